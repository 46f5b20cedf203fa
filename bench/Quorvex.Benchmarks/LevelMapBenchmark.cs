using BenchmarkDotNet.Attributes;
using Quorvex.Puzzle;
using Quorvex.Scenes;

namespace Quorvex.Benchmarks;

/// <summary>Parsing one level map into an existing grid.</summary>
[MemoryDiagnoser]
public class LevelMapBenchmark
{
    private readonly CellKind[,] _grid = LevelMap.NewGrid();
    private readonly string _map = EffectsDemoScene.HeartMap + " ";

    [Benchmark]
    public bool Parse() => LevelMap.TryParse(_map, _grid, out _);
}
