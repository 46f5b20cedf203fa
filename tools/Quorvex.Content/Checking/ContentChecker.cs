using Quorvex.Content.Imaging;
using Quorvex.Content.Levels;
using Quorvex.Content.Sprites;
using Quorvex.Engine.Rendering;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Content.Checking;

/// <summary>
/// Checks the packaged content: every stage file and level against the rules of the level map and
/// of good puzzles, the pictures they name, the block sprites and the sounds. Each fault names the
/// file, the level index and the rule, and checking goes on after a fault.
/// </summary>
/// <remarks>
/// Difficulty is graded by the median search effort of a stage: the placements the exact-cover
/// search tries (choosing the most constrained cell or piece first) to count every solution of a
/// level. Along the progression — stages 0 to 19 in order — that median must never fall.
/// </remarks>
internal static class ContentChecker
{
    public const int PictureSize = 1024;
    public static readonly string[] SoundNames = ["click", "hint_use", "reset", "4pok", "win", "win2"];
    private const int N = LevelMap.Size;

    public static CheckReport Run(ContentPaths paths, IReadOnlyList<StagePlan>? plans = null)
    {
        plans ??= StagePlan.All;
        var report = new CheckReport();
        var seen = new Dictionary<string, string>();
        var pictures = new Dictionary<string, bool>();
        var stageLevels = new List<(StagePlan Plan, string File, List<(int Index, CellKind[,] Grid)> Levels, int Pictured)>();

        foreach (var plan in plans)
        {
            string file = Path.GetFileName(paths.StageFile(plan.Stage));
            var levels = ReadStage(paths, plan, file, report, seen, pictures, out int pictured);
            stageLevels.Add((plan, file, levels, pictured));
        }

        // The searches are independent, so they run side by side; faults are reported in file order.
        var solved = stageLevels.Select(s => new SolveResult[s.Levels.Count]).ToArray();
        Parallel.For(0, stageLevels.Sum(s => s.Levels.Count), k =>
        {
            int si = 0;
            while (k >= stageLevels[si].Levels.Count)
            {
                k -= stageLevels[si].Levels.Count;
                si++;
            }

            solved[si][k] = LevelSolver.Solve(stageLevels[si].Levels[k].Grid);
        });

        long previousMedian = 0;
        string? previousFile = null;
        for (int si = 0; si < stageLevels.Count; si++)
        {
            var (plan, file, levels, pictured) = stageLevels[si];
            for (int k = 0; k < levels.Count; k++)
            {
                if (solved[si][k].Solutions == 0)
                {
                    report.Fault($"{file} level {levels[k].Index}", LevelRules.SolvableRule, LevelRules.UnsolvableDetail);
                }
            }

            if (levels.Count == 0)
            {
                continue;
            }

            var pieces = solved[si].Select(r => (long)r.Pieces).ToList();
            var stats = new StageStats(
                plan.Stage,
                levels.Count,
                (int)pieces.Min(),
                (int)StageGenerator.Median(pieces),
                (int)pieces.Max(),
                StageGenerator.Median(solved[si].Select(r => r.Solutions)),
                StageGenerator.Median(solved[si].Select(r => r.Nodes)),
                pictured);
            report.Stages.Add(stats);
            if (plan.Ordinary)
            {
                if (stats.NodesMedian < previousMedian)
                {
                    report.Fault(file, "difficulty", $"median search nodes {stats.NodesMedian} fall below {previousMedian} of {previousFile}");
                }

                previousMedian = stats.NodesMedian;
                previousFile = file;
            }
        }

        CheckPictureFiles(paths, pictures, report);
        CheckSprites(paths, report);
        CheckSounds(paths, report);
        TextChecker.Check(paths, report);
        return report;
    }

    private static List<(int Index, CellKind[,] Grid)> ReadStage(ContentPaths paths, StagePlan plan, string file, CheckReport report,
        Dictionary<string, string> seen, Dictionary<string, bool> pictures, out int pictured)
    {
        var levels = new List<(int, CellKind[,])>();
        pictured = 0;
        string path = paths.StageFile(plan.Stage);
        if (!File.Exists(path))
        {
            report.Fault(file, "stage file", "missing");
            return levels;
        }

        if (!StageFile.TryRead(File.ReadAllText(path), file, out var stage, out string? error))
        {
            report.Fault(file, "stage file", error ?? "unreadable");
            return levels;
        }

        if (stage!.Levels.Count != plan.Levels)
        {
            report.Fault(file, "level count", $"{stage.Levels.Count} levels, the plan has {plan.Levels}");
        }

        for (int i = 0; i < stage.Levels.Count; i++)
        {
            string where = $"{file} level {i}";
            var record = stage.Levels[i];
            var grid = LevelMap.NewGrid();
            if (!LevelMap.TryParse(record.Map, grid, out string? mapError))
            {
                report.Fault(where, "map", mapError ?? "invalid");
                continue;
            }

            bool ok = CheckLevel(grid, plan, where, report);
            if (!string.IsNullOrEmpty(record.Texture))
            {
                pictured++;
                if (!pictures.ContainsKey(record.Texture))
                {
                    pictures[record.Texture] = File.Exists(paths.Picture(record.Texture));
                }

                if (!pictures[record.Texture])
                {
                    report.Fault(where, "picture", $"\"{record.Texture}\" has no file {record.Texture}.png");
                }
            }

            string key = LevelKey.Of(grid);
            if (seen.TryGetValue(key, out string? first))
            {
                report.Fault(where, "unique", $"same puzzle as {first} (up to position, rotation, mirroring and colours)");
            }
            else
            {
                seen[key] = where;
            }

            if (ok)
            {
                levels.Add((i, grid));
            }
        }

        return levels;
    }

    /// <summary>The level rules every level follows (shared with the editor), then this stage's own:
    /// its piece count and piece size, and no two colours of one family side by side. False when
    /// the level is not fit to be solved.</summary>
    private static bool CheckLevel(CellKind[,] grid, StagePlan plan, string where, CheckReport report)
    {
        var faults = new List<LevelFault>();
        bool ok = LevelRules.CheckStructure(grid, faults);
        foreach (var f in faults)
        {
            report.Fault(where, f.Rule, f.Detail);
        }

        var colours = LevelRules.Colours(grid);
        if (colours.Count == 0)
        {
            return false;
        }

        if (colours.Count < plan.MinPieces || colours.Count > plan.MaxPieces)
        {
            report.Fault(where, "piece count", $"{colours.Count}, the stage asks for {plan.MinPieces} to {plan.MaxPieces}");
        }

        foreach (var c in colours)
        {
            int size = 0;
            foreach (var v in grid)
            {
                size += v == c ? 1 : 0;
            }

            if (size == 1 && plan.MinPieceSize > 1)
            {
                report.Fault(where, "piece size", $"{CellKindNames.Of(c)} is a single cell");
            }
        }

        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                var a = grid[x, y];
                if (!GridRules.IsColour(a))
                {
                    continue;
                }

                foreach (var (nx, ny) in GridRules.Neighbours(x, y))
                {
                    var b = grid[nx, ny];
                    if (GridRules.IsColour(b) && a < b && ColorFamilies.FamilyOf(a) == ColorFamilies.FamilyOf(b))
                    {
                        report.Fault(where, "colour families", $"{CellKindNames.Of(a)} touches {CellKindNames.Of(b)} at ({x},{y})");
                    }
                }
            }
        }

        return ok;
    }

    /// <summary>Every picture a level names must be a plain PNG of the size the cell sprite's scale
    /// assumes, and the engine's own decoder must read it. Decoding is the slow part of checking,
    /// so the pictures are decoded side by side.</summary>
    private static void CheckPictureFiles(ContentPaths paths, Dictionary<string, bool> used, CheckReport report)
    {
        var names = used.Where(u => u.Value).Select(u => u.Key).Order(StringComparer.Ordinal).ToList();
        var faults = new string?[names.Count];
        Parallel.For(0, names.Count, i => faults[i] = ImageFault(paths.Picture(names[i]), PictureSize));
        for (int i = 0; i < names.Count; i++)
        {
            if (faults[i] is { } fault)
            {
                report.Fault($"Pictures/{names[i]}.png", "picture format", fault);
            }
        }
    }

    private static void CheckSprites(ContentPaths paths, CheckReport report)
    {
        foreach (var (_, name, _) in BlockPalette.Blocks)
        {
            if (ImageFault(Path.Combine(paths.Sprites, name + ".png"), BlockSpriteGenerator.Size) is { } fault)
            {
                report.Fault($"Sprites/{name}.png", "sprite", fault);
            }
        }

        string wall = BlockSpriteGenerator.WallName;
        if (ImageFault(Path.Combine(paths.Sprites, wall + ".png"), BlockSpriteGenerator.Size) is { } wallFault)
        {
            report.Fault($"Sprites/{wall}.png", "sprite", wallFault);
        }
    }

    private static string? ImageFault(string path, int size)
    {
        var info = PngInfo.Read(path);
        if (info is not { IsPlain: true } i || i.Width != size || i.Height != size)
        {
            return $"expected a plain 8-bit RGB(A) PNG of {size} × {size}, found {Describe(info)}";
        }

        return PngCodec.TryDecode(File.ReadAllBytes(path), out _, out string? error) ? null : "the game cannot decode it: " + error;
    }

    private static void CheckSounds(ContentPaths paths, CheckReport report)
    {
        foreach (string name in SoundNames)
        {
            string path = Path.Combine(paths.Sounds, name + ".wav");
            if (!File.Exists(path) || new FileInfo(path).Length <= 44)
            {
                report.Fault($"Sounds/{name}.wav", "sound", "missing or empty");
            }
        }
    }

    private static string Describe(PngInfo? info) => info is { } i
        ? $"{i.Width} × {i.Height}, depth {i.BitDepth}, colour type {i.ColourType}, interlace {i.Interlace}"
        : "no readable PNG";
}
