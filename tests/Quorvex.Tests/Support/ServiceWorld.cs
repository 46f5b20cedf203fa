using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Configuration;
using Quorvex.Services.Persistence;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Tests.Support;

/// <summary>
/// The game's services over an in-memory store, a fake wall clock (UTC as the local zone) and a
/// headless host running one empty scene with the per-scene service objects: a composition root
/// of the test's own, so that worlds side by side share nothing.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 10, 10, 0, 0, TimeSpan.Zero);

    public ServiceWorld(DateTimeOffset? start = null, PreferenceStore? prefs = null, RemoteSettings? remote = null, SimulatedAdNetwork? network = null, bool development = false,
        ResourceStore? resources = null, IAudioDevice? audio = null, Action<global::Quorvex.Engine.Scene.Scene, ServiceWorld>? scene = null, AppInfo? app = null,
        IDesktopNotifier? notifier = null, BuildSettings? build = null, IAdNetwork? scriptedNetwork = null)
    {
        // The log of the stored values or the resources handed in, when they are, is the host's:
        // what they report is captured too.
        Log = new LogCapture(prefs?.Log ?? resources?.Log ?? new Quorvex.Engine.Log());
        var log = Log.Source;
        Clock = new FakeTimeProvider(start ?? DefaultStart);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Prefs = prefs ?? PreferenceStore.OpenInMemory(log);
        Remote = remote ?? new RemoteSettings(log);
        Events = new EventLog(EventStore.OpenInMemory(log), Clock);

        var backend = new HeadlessBackend();
        if (audio != null)
        {
            backend.Audio = audio;
        }

        Host = new GameHost(new EngineContext(Clock, 7, resources ?? ResourceStore.Packaged(log), app, log) { DataFolder = DataFolder }, backend) { FixedStep = true };
        Network = network;
        Notifier = notifier ?? new NullDesktopNotifier("no notification service was set up");
        Services = new GameServices(Host.Context, Prefs, Remote, Events, build ?? new BuildSettings(), scriptedNetwork ?? network, development, new LocalNotifications(Clock, Notifier, log));
        Host.StateProviders.Add(new ServicesStateProvider(Services));
        Host.Scenes.Register("test", built =>
        {
            scene?.Invoke(built, this);
            Services.AttachToScene(built);
        });
        Host.Scenes.LoadNow("test");
        Host.BeforeUpdate += _ => network?.Tick(Host.Context.Clock.UnscaledDeltaTime);
    }

    public LogCapture Log { get; }

    /// <summary>An empty data folder of this world's own (edited stage files would go there).</summary>
    public string DataFolder { get; } = Directory.CreateTempSubdirectory("quorvex-world").FullName;

    public FakeTimeProvider Clock { get; }

    public PreferenceStore Prefs { get; }

    public RemoteSettings Remote { get; }

    public EventLog Events { get; }

    public GameHost Host { get; }

    public SimulatedAdNetwork? Network { get; }

    /// <summary>The world's composition root.</summary>
    public GameServices Services { get; }

    public IDesktopNotifier Notifier { get; }

    public StoredState Stats => Services.State;

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Stored events of one service, oldest first, as (name, params JSON).</summary>
    public List<(string Name, string? Params)> EventsOf(string service) =>
        Events.Store.ReadLast(null).Where(e => e.Service == service).Select(e => (e.Name, e.ParamsJson)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        Services.Reminders.Dispose();
        Events.Dispose();
        Prefs.Dispose();
        Remote.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
