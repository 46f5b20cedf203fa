using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Flow;
using Quorvex.Services;
using Quorvex.Services.Configuration;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>The game's services for a benchmark: in-memory stores, ads completing at once.</summary>
internal static class BenchServices
{
    public static GameServices Create(EngineContext context, PreferenceStore prefs, EventLog events, RemoteSettings? remote = null) =>
        new(context, prefs, remote, events, new BuildSettings(), null, development: true,
            new LocalNotifications(context.WallClock, new NullDesktopNotifier("benchmark"), context.Log));

    /// <summary>The game screen's flow on the scene a host shows.</summary>
    public static GameFlow Flow(GameHost host) =>
        host.Scenes.Active.Find("UIProc", includeInactive: true)?.GetComponent<GameFlow>() ?? throw new InvalidOperationException("the game scene is not running");
}
