using BenchmarkDotNet.Attributes;
using Quorvex.Content.Checking;
using Quorvex.Core;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Benchmarks;

/// <summary>
/// Counting every solution of one 12-piece level of the hardest stage: the work the checker does
/// per level. The levels are taken from the packaged stage 19: the 12-piece level of median search
/// effort, and the one of the most.
/// </summary>
[MemoryDiagnoser]
public class ExactCoverBenchmark
{
    private CellKind[,] _median = LevelMap.NewGrid();
    private CellKind[,] _hardest = LevelMap.NewGrid();

    [GlobalSetup]
    public void Setup()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Assets", "Stages", "levels_19.xml");
        if (!StageFile.TryRead(File.ReadAllText(file), file, out var stage, out string? error))
        {
            throw new InvalidDataException(error);
        }

        var twelve = stage!.Levels
            .Select(l => LevelMap.Parse(l.Map, out _)!)
            .Select(g => (Grid: g, Result: LevelSolver.Solve(g)))
            .Where(t => t.Result.Pieces == 12)
            .OrderBy(t => t.Result.Nodes)
            .ToList();
        _median = twelve[twelve.Count / 2].Grid;
        _hardest = twelve[^1].Grid;
        Console.WriteLine($"// median level: {twelve[twelve.Count / 2].Result}; hardest: {twelve[^1].Result}");
    }

    [Benchmark(Baseline = true)]
    public long MedianTwelvePieceLevel() => LevelSolver.Solve(_median).Solutions;

    [Benchmark]
    public long HardestTwelvePieceLevel() => LevelSolver.Solve(_hardest).Solutions;
}
