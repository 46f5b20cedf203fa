using BenchmarkDotNet.Attributes;
using Quorvex.Engine;
using Quorvex.Services.Persistence;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>Preference writes synced to disk (goal: at most 0.5 ms) and reads from the cache (goal: at most 50 ns, no allocation).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class StoredStateBenchmarks
{
    private string _dir = string.Empty;
    private PreferenceStore _store = null!;
    private StoredState _stats = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvex-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(_dir, new Log());
        _store.SetInt("num_hints", 7);
        _stats = new StoredState(_store, null, TimeProvider.System);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A new value each time, so no write is skipped as unchanged.</summary>
    [Benchmark]
    public bool DurableIntWrite() => _store.SetInt("bench_counter", ++_value);

    [Benchmark]
    public int CachedIntRead() => _store.GetInt("num_hints", 2);

    [Benchmark]
    public int StatsHintCountRead() => _stats.NumHints;
}
