using Quorvex.Content;
using Quorvex.Content.Checking;
using Quorvex.Content.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Content;

/// <summary>The checker names the file, the level and the rule of every fault, and keeps going.</summary>
public sealed class ContentCheckerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvex-check-" + Guid.NewGuid().ToString("N"));
    private readonly ContentPaths _paths;

    public ContentCheckerTests()
    {
        _paths = new ContentPaths(_root);
        var packaged = ContentPaths.Packaged();
        foreach (string folder in (string[])["Sprites", "Sounds", "Data", "Locale"])
        {
            CopyFolder(Path.Combine(packaged.AssetsRoot, folder), Path.Combine(_root, folder));
        }

        Directory.CreateDirectory(_paths.Stages);
        Directory.CreateDirectory(_paths.Pictures);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ReportsEveryFaultWithFileLevelAndRule()
    {
        WriteStage(0,
            new LevelRecord("1 1 1"),
            new LevelRecord(Map(("2...", 0), ("..2.", 0))),
            new LevelRecord(Map(("22", 0), ("33", 1)), "no_such_picture"),
            new LevelRecord(Map(("223", 0), ("443", 1))),
            new LevelRecord(Map(("..344", 5), ("..322", 6))),
            new LevelRecord(Map(("25", 0), ("55", 1))),
            new LevelRecord(Map(("27", 0), ("27", 1))));

        var report = ContentChecker.Run(_paths, [Plan(0, levels: 9), Plan(1, levels: 3)]);

        Assert.False(report.Passed);
        string all = string.Join("\n", report.Faults);
        Assert.Contains("levels_0.xml: level count: 7 levels, the plan has 9", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 0: map: expected 81 tokens", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 1: piece connected: CM_BLUE", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 2: picture: \"no_such_picture\"", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 4: unique: same puzzle as levels_0.xml level 3", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 5: piece size: CM_BLUE is a single cell", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 6: colour families: CM_BLUE touches CM_AQUA", all, StringComparison.Ordinal);
        Assert.Contains("levels_0.xml level 1: piece count: 1, the stage asks for 2 to 3", all, StringComparison.Ordinal);
        Assert.Contains("levels_1.xml: stage file: missing", all, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenStageFileIsReportedWithItsLine()
    {
        File.WriteAllText(_paths.StageFile(0), "<?xml version=\"1.0\"?>\n<xml>\n  <levels>\n    <level map=\"1\"\n</xml>\n");

        var report = ContentChecker.Run(_paths, [Plan(0, levels: 1)]);

        Assert.Contains(report.Faults, f => f.StartsWith("levels_0.xml: stage file: levels_0.xml(5,", StringComparison.Ordinal));
    }

    [Fact]
    public void DifficultyMustNotFallAlongTheProgression()
    {
        // Each piece below has one place only, so the search spends one node per piece.
        WriteStage(0, new LevelRecord(Map(("223", 0), ("..3", 1))));
        WriteStage(1, new LevelRecord(Map(("22", 0))));
        WriteStage(2, new LevelRecord(Map(("2", 0))));

        var report = ContentChecker.Run(_paths, [Plan(0, 1), Plan(1, 1) with { MinPieces = 1 }, Plan(2, 1) with { Ordinary = false, MinPieces = 1, MinPieceSize = 1 }]);

        Assert.Equal(["levels_1.xml: difficulty: median search nodes 1 fall below 2 of levels_0.xml"], report.Faults);
        Assert.Equal([2L, 1L, 1L], report.Stages.Select(s => s.NodesMedian));
    }

    private static StagePlan Plan(int stage, int levels) => new(stage, levels, 2, 3, 0, 2, 0, 1, true);

    private void WriteStage(int stage, params LevelRecord[] levels)
    {
        var file = new StageLevels();
        file.Levels.AddRange(levels);
        File.WriteAllText(_paths.StageFile(stage), StageFile.Write(file));
    }

    /// <summary>A map from rows of cell kinds 0…9 (a dot is outside the shape), each at the given
    /// row counted from the bottom.</summary>
    private static string Map(params (string Cells, int Row)[] rows)
    {
        var grid = LevelMap.NewGrid();
        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 9; y++)
            {
                grid[x, y] = CellKind.Free;
            }
        }

        foreach (var (cells, row) in rows)
        {
            for (int x = 0; x < cells.Length; x++)
            {
                if (cells[x] != '.')
                {
                    grid[x, row] = (CellKind)(cells[x] - '0');
                }
            }
        }

        return LevelMap.Format(grid);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
