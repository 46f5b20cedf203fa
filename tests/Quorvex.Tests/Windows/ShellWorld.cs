using System.Text;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Configuration;
using Quorvex.Services.Persistence;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

/// <summary>
/// The real game scene, headless on a fake clock, over in-memory services and a small stage set:
/// stages 0…19 of a few levels each (counts given by the test) and stage 20 with the bonus levels.
/// The store can be handed to a second world to play a restart. The local zone is UTC unless given.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    /// <summary>A 1 × 2 piece, a 5-cell L and a 1 × 3 row: handed out 2, 3, 5 cells.</summary>
    public static readonly string BonusLevel = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 2 2 1 1 1 1 1 1",
        "1 1 1 1 3 1 1 1 1",
        "1 1 1 1 3 1 1 1 1",
        "1 4 4 4 3 3 3 1 1",
        "1 1 1 1 1 1 1 1 1");

    public static readonly string Level = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 2 2 3 3 1 1 1",
        "1 1 2 2 3 3 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1");

    private readonly bool _ownsPrefs;
    private readonly TestAssets _assets;

    public ShellWorld(
        PreferenceStore? prefs = null,
        string? remoteJson = null,
        int[]? levelsPerStage = null,
        int bonusLevels = 2,
        SimulatedAdNetwork? network = null,
        int width = 540,
        int height = 960,
        ulong seed = 7,
        string? level = null,
        bool dev = false,
        TimeZoneInfo? zone = null,
        DateTimeOffset? start = null,
        IDesktopNotifier? notifier = null,
        IAdNetwork? scriptedNetwork = null)
    {
        // The log of the stored values handed in, when they are, is the host's: what they report is captured too.
        Log = new LogCapture(prefs?.Log ?? new Quorvex.Engine.Log());
        var log = Log.Source;
        _assets = new TestAssets(log);
        CopyPackaged("Data");
        CopyPackaged("Locale");
        for (int stage = 0; stage < 20; stage++)
        {
            int n = levelsPerStage != null && stage < levelsPerStage.Length ? levelsPerStage[stage] : 3;
            _assets.AddStage(stage, [.. Enumerable.Range(0, n).Select(_ => new LevelRecord(level ?? Level))]);
        }

        _assets.AddStage(StageNumbers.Bonus, [.. Enumerable.Range(0, bonusLevels).Select(_ => new LevelRecord(BonusLevel))]);

        Clock = new FakeTimeProvider(start ?? ServiceWorld.DefaultStart);
        Clock.SetLocalTimeZone(zone ?? TimeZoneInfo.Utc);
        _ownsPrefs = prefs == null;
        Prefs = prefs ?? PreferenceStore.OpenInMemory(log);
        Remote = new RemoteSettings(log);
        if (remoteJson != null)
        {
            Remote.Apply(Encoding.UTF8.GetBytes(remoteJson), "test", fresh: false);
        }

        Events = new EventLog(EventStore.OpenInMemory(log), Clock);

        var context = new EngineContext(Clock, seed, _assets.Resources, new AppInfo { IsDevelopment = dev }, log) { DataFolder = _assets.Root };
        Host = new GameHost(context, new HeadlessBackend(width, height)) { FixedStep = true };
        Services = new GameServices(context, Prefs, Remote, Events, new BuildSettings(), scriptedNetwork ?? network, development: network == null && scriptedNetwork == null,
            new LocalNotifications(Clock, notifier ?? new NullDesktopNotifier("no notification service was set up"), log));
        Host.StateProviders.Add(new ServicesStateProvider(Services));
        Host.BeforeUpdate += _ => network?.Tick(Host.Context.Clock.UnscaledDeltaTime);
        Host.BeforeUpdate += _ => Services.PresentWhenAsked(Host.Backend);
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            Services.AttachToScene(scene);
            GameScene.Build(scene, Services, Host);
        });
        Host.Scenes.LoadNow(GameScenes.Game);
        Host.RunFrame();
    }

    public LogCapture Log { get; }

    /// <summary>An in-memory store holding these stored ints, as a player's device would after some play.</summary>
    public static PreferenceStore Stored(params (string Key, int Value)[] values)
    {
        var prefs = PreferenceStore.OpenInMemory(new Quorvex.Engine.Log());
        foreach (var (key, value) in values)
        {
            prefs.SetInt(key, value);
        }

        return prefs;
    }

    public FakeTimeProvider Clock { get; }

    public PreferenceStore Prefs { get; }

    public RemoteSettings Remote { get; }

    public EventLog Events { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.Scenes.Active;

    public GameServices Services { get; }

    public StoredState Stats => Services.State;

    public GameFlow Ui => GameWorld.FlowOf(Host)!;

    public LevelCompleteWindow Complete => Ui.Screen.LevelCompleteWindow!;

    public MainMenu Menu => Ui.Screen.MainMenu!;

    public UnlockStageWindow Unlock => Ui.Screen.UnlockStageWindow!;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Host.RunFrame();
        }
    }

    public void Wait(float seconds) => Frames((int)MathF.Ceiling((seconds * 60f) - 1e-3f));

    public SceneObject Find(string name) => Scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException("no object " + name);

    public Button Button(string name) => Find(name).GetComponent<Button>()!;

    /// <summary>Names of the events sent so far through the analytics fan-out (or the second service).</summary>
    public List<string> EventNames(string service = EventLog.MainService) =>
        Events.Store.ReadLast(null).Where(e => e.Service == service).Select(e => e.Name).ToList();

    public List<string?> EventParams(string name) =>
        Events.Store.ReadLast(null).Where(e => e.Name == name).Select(e => e.ParamsJson).ToList();

    /// <summary>Opens the level-complete window as the play controller does after a solve, and lets its pop-ins run.</summary>
    public void OpenComplete(int level = 1, float settle = 1.5f)
    {
        Complete.Show(level);
        Wait(settle);
    }

    public void CloseComplete()
    {
        Complete.Hide();
        Wait(0.4f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        Services.Reminders.Dispose();
        Events.Dispose();
        if (_ownsPrefs)
        {
            Prefs.Dispose();
        }

        Remote.Dispose();
        _assets.Dispose();
        Log.Dispose();
    }

    private void CopyPackaged(string folder)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "Assets", folder);
        string to = Path.Combine(_assets.Root, folder);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
