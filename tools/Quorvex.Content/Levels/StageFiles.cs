using Quorvex.Puzzle;

namespace Quorvex.Content.Levels;

/// <summary>Generates every stage in order and writes levels_N.xml.</summary>
internal static class StageFiles
{
    public static void WriteAll(ContentPaths paths, ulong seed, IReadOnlyList<string> pictures, TextWriter log)
    {
        Directory.CreateDirectory(paths.Stages);
        var generator = new StageGenerator(seed, pictures);
        long floor = 0;
        foreach (var plan in StagePlan.All)
        {
            var levels = generator.Generate(plan, plan.Ordinary ? floor : 0);
            if (plan.Ordinary)
            {
                floor = StageGenerator.MedianNodes(levels);
            }

            var stage = new StageLevels();
            stage.Levels.AddRange(levels.Select(l => new LevelRecord(LevelMap.Format(l.Grid), l.Picture)));

            // The repository keeps the history, so the plain write is enough here; the game's own
            // saves go through the atomic writer.
            File.WriteAllText(paths.StageFile(plan.Stage), StageFile.Write(stage));
            log.WriteLine($"levels_{plan.Stage}.xml: {levels.Count} levels, median nodes {StageGenerator.MedianNodes(levels)}");
        }
    }
}
