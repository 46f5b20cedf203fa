using Quorvex.Content.Checking;
using Quorvex.Content.Shapes;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Content.Levels;

/// <summary>
/// Makes the levels of every stage from the shape library. For each level it cuts several
/// candidates with the piece count the stage's ramp asks for, measures each with the exact-cover
/// search, and keeps the one whose search effort sits at the stage's hardness; a level that a
/// player would see as one already in the game (see <see cref="LevelKey"/>) is never kept.
/// </summary>
internal sealed class StageGenerator
{
    private const int Candidates = 7;
    private readonly ulong _seed;
    private readonly IReadOnlyList<string> _pictures;
    private readonly List<Shape> _pool;
    private readonly HashSet<string> _keys = [];

    public StageGenerator(ulong seed, IReadOnlyList<string> pictures)
    {
        _seed = seed;
        _pictures = pictures;
        _pool = [];
        foreach (var s in ShapeLibrary.All)
        {
            _pool.Add(s);
            var m = s.Mirrored();

            // A mirrored animal still reads as the animal; a mirrored letter or digit does not.
            bool readable = !s.Name.StartsWith("letter_", StringComparison.Ordinal) && !s.Name.StartsWith("digit_", StringComparison.Ordinal);
            if (readable && !SameCells(s, m))
            {
                _pool.Add(m);
            }
        }
    }

    /// <summary>Generates a stage. When <paramref name="floor"/> is given, the stage is made again
    /// with a little more hardness each time until its median search effort reaches it, so that
    /// difficulty never falls from one stage of the progression to the next.</summary>
    public List<GeneratedLevel> Generate(StagePlan plan, long floor = 0)
    {
        var keysBefore = new HashSet<string>(_keys);
        for (int attempt = 0; ; attempt++)
        {
            var harder = plan with { Hardness = Math.Min(1, plan.Hardness + (0.1 * attempt)) };
            var levels = GenerateOnce(harder, attempt);
            if (MedianNodes(levels) >= floor || attempt >= 12)
            {
                return levels;
            }

            _keys.Clear();
            _keys.UnionWith(keysBefore);
        }
    }

    public static long MedianNodes(IReadOnlyList<GeneratedLevel> levels) =>
        Median(levels.Select(l => l.Solve.Nodes));

    public static long Median(IEnumerable<long> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[(sorted.Count - 1) / 2];
    }

    private List<GeneratedLevel> GenerateOnce(StagePlan plan, int attempt)
    {
        var rng = SplitMix64.Derive(_seed, $"stage:{plan.Stage}:{attempt}");
        var levels = new List<GeneratedLevel>(plan.Levels);
        var recent = new Queue<string>();
        for (int i = 0; i < plan.Levels; i++)
        {
            int pieces = plan.PiecesAt(i);
            var found = new List<GeneratedLevel>();
            for (int tries = 0; found.Count < Candidates && tries < Candidates * 40; tries++)
            {
                var shape = PickShape(pieces, plan, recent, rng);
                var level = MakeLevel(shape, pieces, plan, rng);
                if (level != null && !found.Any(f => f.Key == level.Key))
                {
                    found.Add(level);
                }
            }

            if (found.Count == 0)
            {
                throw new InvalidOperationException($"stage {plan.Stage}: no level with {pieces} pieces could be made");
            }

            long fewest = found.Min(f => f.Solve.Solutions);
            var within = found.Where(f => f.Solve.Solutions <= Math.Max(plan.SolutionCap, fewest)).ToList();
            within.Sort((a, b) => a.Solve.Nodes.CompareTo(b.Solve.Nodes));
            var kept = within[(int)Math.Round(plan.Hardness * (within.Count - 1))];
            _keys.Add(kept.Key);
            levels.Add(kept);
            recent.Enqueue(BaseName(kept.ShapeName));
            while (recent.Count > 6)
            {
                recent.Dequeue();
            }
        }

        // Play order: fewer pieces first, and within a piece count the easier search first, so that
        // a stage climbs gently instead of jumping about.
        levels = [.. levels.OrderBy(l => l.Solve.Pieces).ThenBy(l => l.Solve.Nodes)];
        return AddPictures(levels, plan, rng);
    }

    private List<GeneratedLevel> AddPictures(List<GeneratedLevel> levels, StagePlan plan, SplitMix64 rng)
    {
        if (plan.PictureShare <= 0 || _pictures.Count == 0)
        {
            return levels;
        }

        var deck = _pictures.ToList();
        rng.Shuffle(deck);
        int every = (int)Math.Round(1 / plan.PictureShare);
        int next = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            if (i % every == every - 1)
            {
                levels[i] = levels[i] with { Picture = deck[next++ % deck.Count] };
            }
        }

        return levels;
    }

    private GeneratedLevel? MakeLevel(Shape shape, int pieces, StagePlan plan, SplitMix64 rng)
    {
        double avg = shape.OpenCount / (double)pieces;
        int minSize = Math.Max(plan.MinPieceSize, (int)Math.Floor(avg * 0.6));
        int maxSize = Math.Max(minSize + 1, (int)Math.Ceiling(avg * 1.45));
        double compactness = rng.Range(0.2, 0.8);
        var labels = Cutter.Cut(shape, pieces, minSize, maxSize, compactness, rng, attempts: 8);
        if (labels == null)
        {
            return null;
        }

        var grid = ColorAssigner.Assign(labels, pieces, shape.ToGrid(CellKind.Free), rng);
        if (grid == null)
        {
            return null;
        }

        string key = LevelKey.Of(grid);
        if (_keys.Contains(key))
        {
            return null;
        }

        return new GeneratedLevel(shape.Name, grid, LevelSolver.Solve(grid), key);
    }

    private Shape PickShape(int pieces, StagePlan plan, Queue<string> recent, SplitMix64 rng)
    {
        var fitting = _pool.Where(s => Fits(s, pieces, plan) && !recent.Contains(BaseName(s.Name))).ToList();
        if (fitting.Count == 0)
        {
            fitting = [.. _pool.Where(s => Fits(s, pieces, plan))];
        }

        return fitting[rng.Next(0, fitting.Count)];
    }

    /// <summary>Shapes whose size suits the piece count: pieces of about four to nine cells, and
    /// small shapes for the first stage's two- and three-piece levels.</summary>
    private static bool Fits(Shape s, int pieces, StagePlan plan)
    {
        double avg = s.OpenCount / (double)pieces;
        return plan.Stage == 0 ? s.OpenCount <= 32 : avg >= 3.6 && avg <= 9.5;
    }

    private static string BaseName(string name) => name.Replace("_mirrored", "", StringComparison.Ordinal);

    private static bool SameCells(Shape a, Shape b)
    {
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if (a.Open[x, y] != b.Open[x, y] || a.Wall[x, y] != b.Wall[x, y])
                {
                    return false;
                }
            }
        }

        return true;
    }
}
