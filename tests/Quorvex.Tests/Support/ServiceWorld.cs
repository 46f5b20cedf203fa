using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Services;
using Quorvex.Storage;

namespace Quorvex.Tests.Support;

/// <summary>
/// The game's services over an in-memory store, a fake wall clock (UTC as the local zone) and a
/// headless host running one empty scene with the per-scene service objects. Every singleton is
/// reset on creation and disposal.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 10, 10, 0, 0, TimeSpan.Zero);

    public ServiceWorld(DateTimeOffset? start = null, PreferenceStore? prefs = null, RemoteSettings? remote = null, SimulatedAdNetwork? network = null, bool development = false,
        ResourceStore? resources = null, IAudioDevice? audio = null, Action<global::Quorvex.Engine.Scene.Scene, GameHost>? scene = null, AppInfo? app = null)
    {
        Log = new LogCapture();
        Clock = new FakeTimeProvider(start ?? DefaultStart);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Prefs = prefs ?? PreferenceStore.OpenInMemory();
        Remote = remote ?? new RemoteSettings();
        Events = new EventLog(EventStore.OpenInMemory(), Clock);
        GameServices.UseForTests(Prefs, Remote, Clock, Events);

        var backend = new HeadlessBackend();
        if (audio != null)
        {
            backend.Audio = audio;
        }

        Host = new GameHost(new EngineContext(Clock, 7, resources ?? ResourceStore.Packaged(), app) { DataFolder = DataFolder }, backend) { FixedStep = true };
        Network = network;
        GameServices.SetAdNetworkForTests(network);
        if (network != null || development)
        {
            AdMediation.Configure(network, GameServices.Build, development);
        }

        Host.StateProviders.Add(new ServicesStateProvider());
        Host.Scenes.Register("test", built =>
        {
            scene?.Invoke(built, Host);
            GameServices.AttachToScene(built);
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

    public StoredState Stats => StoredState.Instance;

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
        GameServices.ResetSingletons();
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
