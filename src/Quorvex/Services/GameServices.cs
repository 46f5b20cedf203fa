using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Services.Advertising;
using Quorvex.Services.Audio;
using Quorvex.Services.Configuration;
using Quorvex.Services.Desktop;
using Quorvex.Services.Language;
using Quorvex.Services.Persistence;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.Services;

/// <summary>
/// Every service of one running game, made once by the composition root (<c>Bootstrap</c>, or a
/// test's own world) and handed to the scene builders, which hand it to the components they wire.
/// Nothing here is global: two games in one process (two tests running side by side) each have
/// their own.
/// <para>
/// Once <see cref="Attach"/>ed to a host, remote settings and the ad network advance once a frame
/// before the scene updates, journalled events move into the database once a second, and every
/// scene loaded gets a "GameServices" object with the real-time call runner, a "SoundsMan" with
/// the game's sounds and the ad overlay canvas.
/// </para>
/// </summary>
public sealed class GameServices : IDisposable
{
    public const string LogFileName = GameFolders.LogFileName;

    /// <summary>How often journalled events are moved into the events table.</summary>
    public const double EventFlushSeconds = 1.0;

    private readonly Func<LevelStore> _openLevels;
    private LevelStore? _levels;
    private GameHost? _host;
    private double _nextEventFlush;
    private bool _lossTold;
    private bool _folderTold;
    private bool _diskFullTold;

    public GameServices(EngineContext context, PreferenceStore preferences, RemoteSettings? remote, EventLog events, BuildSettings build,
        IAdNetwork? adNetwork, bool development, LocalNotifications reminders, Func<LevelStore>? openLevels = null)
    {
        Context = context;
        Preferences = preferences;
        Remote = remote;
        Events = events;
        Build = build;
        AdNetwork = adNetwork as SimulatedAdNetwork;
        _openLevels = openLevels ?? (() => new LevelStore(context.DataFolder, context.Resources));
        State = new StoredState(preferences, remote, context.WallClock, () => Levels);
        Analytics = new Analytics(events, build, context.Log);
        TypedAnalytics = new TypedAnalytics(events);
        Mediation = new AdMediation(adNetwork, build, development, RunLater, context.Log);
        Ads = new Ads(Mediation, State, Analytics, TypedAnalytics, context.Clock, context.Log);
        Sounds = new Sounds(context.Log);
        Text = new Localization(context.Resources, context.App.SystemLanguages, context.Log);
        Settings = new GameSettings(State, Sounds, Text, context, context.Log);
        reminders.DeliveryEnabled = () => Settings.RemindersOn;
        Reminders = new ReminderScheduler(reminders, State, context.App.DisplayName);
        Social = new SocialNetwork(context.Log);
        Haptics = new Haptics(context.Clock);
        Review = new InAppReview(context.Log);
        Browser = new Browser();
        Hints = new HintMemory(State);
        Gallery = new PictureGallery(State, () => Levels);
        Daily = new DailyPuzzle(State, () => Levels, context.Log);
        Pictures = new TextureCache(context.Resources);
        Blocks = new BlockSprites(context.Resources);
        Outlines = new OutlineSprites();
    }

    public EngineContext Context { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>The remote settings, or null when none were configured (every read gives its default).</summary>
    public RemoteSettings? Remote { get; }

    /// <summary>The analytics sinks.</summary>
    public EventLog Events { get; }

    public BuildSettings Build { get; }

    /// <summary>The ad network drawn in the window, or null in the development environment's stub.</summary>
    public SimulatedAdNetwork? AdNetwork { get; }

    /// <summary>The one facade over what outlives a run.</summary>
    public StoredState State { get; }

    /// <summary>Every level of the game by stage, read from the stage files at first use.</summary>
    public LevelStore Levels => _levels ??= _openLevels();

    public Analytics Analytics { get; }

    public TypedAnalytics TypedAnalytics { get; }

    public AdMediation Mediation { get; }

    public Ads Ads { get; }

    public Sounds Sounds { get; }

    public Localization Text { get; }

    public GameSettings Settings { get; }

    public ReminderScheduler Reminders { get; }

    public SocialNetwork Social { get; }

    public Haptics Haptics { get; }

    public InAppReview Review { get; }

    public Browser Browser { get; }

    /// <summary>The hints paid for on each stage's level, kept until it is solved.</summary>
    public HintMemory Hints { get; }

    /// <summary>The pictures solved so far.</summary>
    public PictureGallery Gallery { get; }

    /// <summary>The daily puzzle's rules and countdown.</summary>
    public DailyPuzzle Daily { get; }

    /// <summary>The level pictures by name, loaded once.</summary>
    public TextureCache Pictures { get; }

    /// <summary>The block sprites of the cell kinds, loaded once.</summary>
    public BlockSprites Blocks { get; }

    /// <summary>The pieces' outline pictures, reused from level to level.</summary>
    public OutlineSprites Outlines { get; }

    /// <summary>The game's name on the session bus, through which another launch brings this
    /// window forward; null in a run without a window.</summary>
    public AppBus? AppBus { get; set; }

    /// <summary>Where the reminders go when the game quits, to come with the game closed; null in
    /// a run that is not a player's (headless, scripted, tests) or without a way to hand them over.</summary>
    public SessionReminders? SessionReminders { get; set; }

    /// <summary>The real-time call runner of the scene on screen (made with the scene's service objects).</summary>
    public RealTimeCalls? Timers { get; private set; }

    /// <summary>The host's log.</summary>
    public Log Log => Context.Log;

    /// <summary>The data folder in use.</summary>
    public string DataFolder => Context.DataFolder;

    /// <summary>Runs <paramref name="method"/> once after <paramref name="waitSeconds"/> of real
    /// time, on the scene's runner; lost with the scene.</summary>
    public void RunLater(Action? method, float waitSeconds)
    {
        var runner = Timers;
        if (runner == null || runner.IsDestroyed)
        {
            Log.Error("TimerCall obj NOT INITIALIZED!!");
            return;
        }

        runner.RunLater(method, waitSeconds);
    }

    /// <summary>Reads the stage files again at the next use (the editor saved one; a test replaced one).</summary>
    public void ReloadLevels() => _levels = null;

    /// <summary>
    /// What was lost when the database was found damaged at start-up, handed out once so that the
    /// player is told once in the run; null when nothing was lost or it was taken already.
    /// </summary>
    public DatabaseRecovery? TakeProgressLoss()
    {
        var recovery = Preferences.Recovery;
        if (recovery == null || recovery.Complete || _lossTold)
        {
            return null;
        }

        _lossTold = true;
        return recovery;
    }

    /// <summary>Why nothing of this run can be stored (the data folder cannot be written), or null.</summary>
    public string? FolderProblem { get; init; }

    /// <summary>
    /// What the player must hear about storage, each thing once in the run: a data folder that
    /// cannot be written, a disk found full (the stores go on trying, and store everything once
    /// there is space again); null when there is nothing new to tell.
    /// </summary>
    public string? TakeStorageNotice()
    {
        if (FolderProblem != null && !_folderTold)
        {
            _folderTold = true;
            return Text.Get("PROGRESS_NOT_SAVED", "Your progress cannot be saved: the game's data folder cannot be written. You can play, but nothing of this game is kept.");
        }

        if (!_diskFullTold && (Preferences.DiskFullSeen || Events.Store.DiskFullSeen))
        {
            _diskFullTold = true;
            Log.Warn("the disk is full: progress and events wait in memory and are stored once there is space");
            return Text.Get("PROGRESS_DISK_FULL", "Your progress cannot be saved right now: the disk is full.");
        }

        return null;
    }

    /// <summary>Runs with <paramref name="host"/>: the per-frame upkeep, the per-scene objects and the automation state.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        _nextEventFlush = 0;
        host.BeforeUpdate += OnBeforeUpdate;
        host.Scenes.Loaded += AttachToScene;
        if (host.Scenes.Active.Roots.Count > 0)
        {
            AttachToScene(host.Scenes.Active);
        }

        host.StateProviders.Add(new ServicesStateProvider(this));
    }

    /// <summary>
    /// Adds the per-scene service objects: the deferred-call runner, the sounds and the ad overlay.
    /// A scene that built its own runner or sounds keeps them.
    /// </summary>
    public void AttachToScene(Scene scene)
    {
        var obj = new SceneObject(scene, "GameServices");
        if (Timers is not { IsDestroyed: false } runner || runner.GameObject.Scene != scene)
        {
            Timers = obj.AddComponent<RealTimeCalls>();
        }

        if (scene.Find("SoundsMan", includeInactive: true) == null)
        {
            SoundPlayer.Create(scene, scene.Context, Sounds).Transform.SetParent(obj.Transform, worldPositionStays: false);
        }

        if (AdNetwork != null)
        {
            AdOverlay.Create(scene, AdNetwork);
        }
    }

    /// <summary>Lets go of the host and the ad network. The stores stay open: whoever opened them
    /// closes them (the composition root at the end of a run, a test when it is done with them).</summary>
    public void Dispose()
    {
        if (_host != null)
        {
            _host.BeforeUpdate -= OnBeforeUpdate;
            _host.Scenes.Loaded -= AttachToScene;
            _host = null;
        }

        Mediation.Detach();
    }

    private void OnBeforeUpdate(Engine.Input.InputState input)
    {
        _ = input;
        var clock = Context.Clock;
        Remote?.Poll(clock.RealTime);
        AdNetwork?.Tick(clock.UnscaledDeltaTime);

        // Sent events are safe in the journal already; moving them into the table once a second
        // keeps the transaction off most frames.
        if (clock.RealTime >= _nextEventFlush)
        {
            _nextEventFlush = clock.RealTime + EventFlushSeconds;
            Events.Flush();
        }

        if (_host != null)
        {
            PresentWhenAsked(_host.Backend);
        }
    }

    /// <summary>Brings the window forward when another launch, or a click on one of this run's
    /// bubbles, asked for it; logs what the desktop's workers reported. Once a frame.</summary>
    public void PresentWhenAsked(IBackend backend)
    {
        if (AppBus is { } bus)
        {
            while (bus.TryTakeReport(out var line))
            {
                Log.Info(line);
            }
        }

        if (SessionReminders is { } session)
        {
            while (session.TryTakeReport(out var line))
            {
                Log.Info(line);
            }
        }

        bool asked = Reminders.Service.TakeActivation() | (AppBus?.TakeActivation() ?? false);
        if (asked)
        {
            Log.Info("desktop: the window is brought forward");
            backend.Present();
        }
    }
}
