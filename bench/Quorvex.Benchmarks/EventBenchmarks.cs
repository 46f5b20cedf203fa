using BenchmarkDotNet.Attributes;
using Quorvex.Engine;
using Quorvex.Services;
using Quorvex.Services.Configuration;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>
/// One event with four parameters on the game thread, to the events journal and table and to the
/// JSON lines of <c>--log-events</c> (a real write to /dev/null). Goal: at most 20 µs. The store's
/// own flush every 256 events is part of the figure; the once-a-second flush of the
/// frame loop is measured apart.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class EventBenchmarks
{
    private string _dir = string.Empty;
    private PreferenceStore _store = null!;
    private EventLog _events = null!;
    private StreamWriter _stdout = null!;
    private int _i;
    private Analytics _analytics = null!;
    private TypedAnalytics _typed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvex-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Log();
        _store = PreferenceStore.Open(_dir, log);
        _stdout = new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        _events = new EventLog(EventStore.Open(_store, log), TimeProvider.System, _stdout);
        _analytics = new Analytics(_events, new BuildSettings(), log);
        _typed = new TypedAnalytics(_events);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _events.Dispose();
        _store.Dispose();
        _stdout.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void EventWithFourParameters() => _analytics.SendEvent("LEVEL_COMPLETE", "stage", 3, "level", ++_i, "replay", 0, "day", 2);

    /// <summary>Two events and the flush that moves them into the table (the frame loop's, once a second).</summary>
    [Benchmark]
    public void TwoEventsAndFlush()
    {
        _analytics.SendEvent("LEVEL_COMPLETE", "stage", 3, "level", ++_i, "replay", 0, "day", 2);
        _typed.SendEvent("level_finish", "level", _i, "result", "win", "day", 2, "stage", 3);
        _events.Flush();
    }

    [Benchmark]
    public void EventWithFourParametersToBothServices()
    {
        _analytics.SendEvent("STAGE_COMPLETED", "stage", 3, "day", 2, "replay", 0, "global", ++_i);
        _typed.SendEvent("STAGE_COMPLETED", "stage", 3, "day", 2, "replay", 0, "global", _i);
    }
}
