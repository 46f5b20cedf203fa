using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Services.Configuration;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Tests.Support;

/// <summary>
/// A headless host on a fake wall clock, advancing exactly 1/60 s per frame, with a scene built
/// by the test. Diagnostics are captured instead of printed.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly Action<string> _sink;
    private GameServices? _services;

    public TestHost(Action<Scene>? build = null, ulong seed = 1, int width = 540, int height = 960, DateTimeOffset? now = null, ResourceStore? resources = null, AppInfo? app = null)
    {
        // The resources' log, when they are given, so that what they report is captured too.
        Log = resources?.Log ?? new Log();
        Log.ToStandardError = false;
        Log.AddSink(_sink = Lines.Add);
        Time = new FakeTimeProvider(now ?? new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        Time.SetLocalTimeZone(TimeZoneInfo.Utc);
        DataFolder = Path.Combine(Path.GetTempPath(), "quorvex-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Context = new EngineContext(Time, seed, resources, app, Log) { DataFolder = DataFolder };
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Context, Backend) { FixedStep = true };
        Host.Scenes.Register("test", s => build?.Invoke(s));
        Scene = Host.Scenes.LoadNow("test");
    }

    public FakeTimeProvider Time { get; }

    /// <summary>The host's log; its lines are kept in <see cref="Lines"/>.</summary>
    public Log Log { get; }

    public EngineContext Context { get; }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public string DataFolder { get; }

    public List<string> Lines { get; } = [];

    /// <summary>The game's services over in-memory stores on this host's clock, made at first use,
    /// for components tested on their own (a board, a tray, a piece).</summary>
    public GameServices Services => _services ??= new GameServices(Context, PreferenceStore.OpenInMemory(Log), null, new EventLog(EventStore.OpenInMemory(Log), Time),
        new BuildSettings(), null, development: true, new LocalNotifications(Time, new NullDesktopNotifier("tests"), Log));

    public double GameTime => Context.Clock.Time;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames for this much game time (rounded up to whole frames).</summary>
    public void Wait(float seconds) => Frames((int)MathF.Ceiling((seconds * 60f) - 1e-3f));

    public void Dispose()
    {
        Host.Dispose();
        if (_services != null)
        {
            _services.Dispose();
            _services.Events.Dispose();
            _services.Preferences.Dispose();
        }

        Log.RemoveSink(_sink);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
