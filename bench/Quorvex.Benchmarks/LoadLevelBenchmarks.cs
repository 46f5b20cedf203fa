using BenchmarkDotNet.Attributes;

namespace Quorvex.Benchmarks;

/// <summary>From <c>PlayController.Load</c> of a 12-piece pictured level to the end of the first frame that shows it (goal: 2 ms).</summary>
[MemoryDiagnoser]
public class LoadLevelBenchmarks
{
    private PlayWorldBench _world = null!;

    [GlobalSetup]
    public void Setup() => _world = new PlayWorldBench();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void LoadAndFirstFrame()
    {
        _world.Play.Load(_world.Stage, _world.Level);
        _world.Host.RunFrame();
    }
}
