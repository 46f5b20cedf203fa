using BenchmarkDotNet.Attributes;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Scenes;

namespace Quorvex.Benchmarks;

/// <summary>One headless frame of the demo scene: update passes plus building the draw list.</summary>
[MemoryDiagnoser]
public class DemoFrameBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { ToStandardError = false };
        var context = new EngineContext(TimeProvider.System, 7, log: log) { DataFolder = Path.GetTempPath() };
        _host = new GameHost(context, new HeadlessBackend()) { FixedStep = true };
        var services = BenchServices.Create(context, Storage.PreferenceStore.OpenInMemory(context.Log), new Services.Telemetry.EventLog(Storage.EventStore.OpenInMemory(context.Log), context.WallClock));
        _host.Scenes.Register(GameScenes.Demo, scene => DemoScene.Build(scene, new GameOptions { Demo = true }, services));
        _host.Scenes.LoadNow(GameScenes.Demo);

        // Past the first bursts and loops, so every buffer has grown to its steady size.
        for (int i = 0; i < 900; i++)
        {
            _host.RunFrame();
        }
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
