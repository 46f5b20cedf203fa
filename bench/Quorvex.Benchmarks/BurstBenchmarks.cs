using BenchmarkDotNet.Attributes;

namespace Quorvex.Benchmarks;

/// <summary>
/// Frames of the completion burst of a 12-piece pictured level (the board swells, every cell
/// leaps and falls): each iteration solves the level anew and measures its next 45 frames (the level-complete window opens at the 48th).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(45)]
public class BurstBenchmarks
{
    private PlayWorldBench _world = null!;

    [GlobalSetup]
    public void Setup() => _world = new PlayWorldBench();

    [IterationSetup]
    public void Solve()
    {
        _world.Play.Load(_world.Stage, _world.Level);
        _world.Host.RunFrame();
        _world.Solve();
        _world.Host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void BurstFrame() => _world.Host.RunFrame();
}
