using System.Text;
using Microsoft.Extensions.Time.Testing;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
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
        DateTimeOffset? start = null)
    {
        Log = new LogCapture();
        _assets = new TestAssets();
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
        Prefs = prefs ?? PreferenceStore.OpenInMemory();
        Remote = new RemoteSettings();
        if (remoteJson != null)
        {
            Remote.Apply(Encoding.UTF8.GetBytes(remoteJson), "test", fresh: false);
        }

        Events = new EventLog(EventStore.OpenInMemory(), Clock);
        GameServices.UseForTests(Prefs, Remote, Clock, Events);
        GameServices.SetAdNetworkForTests(network);
        AdMediation.Configure(network, GameServices.Build, development: network == null);
        LevelStore.ResetInstance();

        var context = new EngineContext(Clock, seed, _assets.Resources, new AppInfo { IsDevelopment = dev }) { DataFolder = _assets.Root };
        Host = new GameHost(context, new HeadlessBackend(width, height)) { FixedStep = true };
        Host.StateProviders.Add(new ServicesStateProvider());
        Host.BeforeUpdate += _ => network?.Tick(Host.Context.Clock.UnscaledDeltaTime);
        Host.Scenes.Register(GameScenes.Game, scene =>
        {
            GameServices.AttachToScene(scene);
            GameScene.Build(scene, new GameOptions(), Host);
        });
        Host.Scenes.LoadNow(GameScenes.Game);
        Host.RunFrame();
    }

    public LogCapture Log { get; }

    /// <summary>An in-memory store holding these stored ints, as a player's device would after some play.</summary>
    public static PreferenceStore Stored(params (string Key, int Value)[] values)
    {
        var prefs = PreferenceStore.OpenInMemory();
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

    public StoredState Stats => StoredState.Instance;

    public GameController Ui => GameController.Instance!;

    public LevelCompleteWindow Complete => Ui.LevelCompleteWindow!;

    public MainMenu Menu => Ui.MainMenu!;

    public UnlockStageWindow Unlock => Ui.UnlockStageWindow!;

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
        GameServices.ResetSingletons();
        LevelStore.ResetInstance();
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
