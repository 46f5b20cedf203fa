using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Storage;

namespace Quorvex.Services;

/// <summary>
/// Wires the game's services (stored state, remote settings, analytics sinks, ads, sounds, the
/// log file) to a host at start-up, from the command line's options.
/// <para>
/// After <see cref="Configure"/>: the data folder holds quorvex.db (preferences and events),
/// quorvex.log and the cached remote settings; remote settings and the ad network advance once a
/// frame before the scene updates; every scene loaded gets a "GameServices" object with the
/// <see cref="RealTimeCalls"/> runner, a <see cref="SoundPlayer"/> with the game's sounds and the ad
/// overlay canvas; the automation state carries the stored preferences and the ads on screen.
/// </para>
/// </summary>
public static class GameServices
{
    public const string LogFileName = "quorvex.log";

    /// <summary>How often journalled events are moved into the events table.</summary>
    public const double EventFlushSeconds = 1.0;

    private static PreferenceStore? _preferences;
    private static EventLog? _events;
    private static BuildSettings? _build;
    private static TimeProvider? _wallClock;
    private static RollingLogFile? _logFile;
    private static Action<string>? _logSink;
    private static GameHost? _host;
    private static double _nextEventFlush;
    private static bool _lossTold;

    /// <summary>The preference store; an in-memory one (logged) when nothing was configured.</summary>
    public static PreferenceStore Preferences => _preferences ??= Unconfigured(PreferenceStore.OpenInMemory(), "preferences");

    /// <summary>The remote settings, or null when none were configured (every read gives its default).</summary>
    public static RemoteSettings? Remote { get; private set; }

    /// <summary>The analytics sinks.</summary>
    public static EventLog Events => _events ??= Unconfigured(new EventLog(EventStore.OpenInMemory(), WallClock), "events");

    public static BuildSettings Build => _build ??= BuildSettings.Load(EngineContext.Current?.Resources);

    /// <summary>The ad network drawn in the window, or null in the development environment's stub.</summary>
    public static SimulatedAdNetwork? AdNetwork { get; private set; }

    public static TimeProvider WallClock => _wallClock ?? EngineContext.Current?.WallClock ?? TimeProvider.System;

    /// <summary>
    /// What was lost when the database was found damaged at start-up, handed out once so that the
    /// player is told once in the run; null when nothing was lost or it was taken already.
    /// </summary>
    public static DatabaseRecovery? TakeProgressLoss()
    {
        var recovery = _preferences?.Recovery;
        if (recovery == null || recovery.Complete || _lossTold)
        {
            return null;
        }

        _lossTold = true;
        return recovery;
    }

    /// <summary>The data folder in use.</summary>
    public static string? DataFolder { get; private set; }

    public static void Configure(GameHost host, GameOptions options)
    {
        var context = host.Context;
        _host = host;
        _wallClock = context.WallClock;
        string folder = Path.GetFullPath(options.DataDir ?? context.DataFolder);
        context.DataFolder = folder;
        DataFolder = folder;

        if (Storage.DataFolder.TryPrepare(folder, out var folderError))
        {
            _logFile = new RollingLogFile(Path.Combine(folder, LogFileName), _wallClock);
            _logSink = _logFile.Attach();
        }
        else
        {
            Log.Error(folderError!);
        }

        _preferences = PreferenceStore.Open(folder, _wallClock);
        _lossTold = false;
        _events = new EventLog(EventStore.Open(_preferences, _wallClock), _wallClock, options.LogEvents ? Console.Out : null);

        Remote = new RemoteSettings(folder);
        Remote.LoadCache();
        Remote.Start(options.RemoteSettings, context.Clock.RealTime);

        _build = BuildSettings.Load(context.Resources);
        bool development = options.Dev || context.App.IsDevelopment;
        AdNetwork = development ? null : new SimulatedAdNetwork(ParseAds(options.Ads), _build.InterstitialSeconds, _build.RewardedSeconds);
        AdMediation.Configure(AdNetwork, _build, development);

        _nextEventFlush = 0;
        host.BeforeUpdate += OnBeforeUpdate;
        host.Scenes.Loaded += AttachToScene;
        if (host.Scenes.Active.Roots.Count > 0)
        {
            AttachToScene(host.Scenes.Active);
        }

        ReminderScheduler.Configure(new LocalNotifications(_wallClock, DesktopNotifier(context.App.DisplayName))
        {
            DeliveryEnabled = static () => GameSettings.RemindersOn,
        });

        host.StateProviders.Add(new ServicesStateProvider());
        Log.Info($"services: data folder '{folder}', preferences {(_preferences.IsPersistent ? "on disk" : "in memory only")}, ads {(development ? "completing at once (development)" : options.Ads)}");
    }

    /// <summary>Flushes and closes what <see cref="Configure"/> opened.</summary>
    public static void Shutdown()
    {
        if (_host != null)
        {
            _host.BeforeUpdate -= OnBeforeUpdate;
            _host.Scenes.Loaded -= AttachToScene;
            _host = null;
        }

        ReminderScheduler.ResetForTests();
        Remote?.Dispose();
        _events?.Dispose();
        _preferences?.Dispose();
        if (_logSink != null)
        {
            Log.RemoveSink(_logSink);
            _logSink = null;
        }

        _logFile?.Dispose();
        _logFile = null;
    }

    /// <summary>
    /// Adds the per-scene service objects: the deferred-call runner, the sounds and the ad overlay.
    /// A scene that built its own runner or sounds keeps them.
    /// </summary>
    public static void AttachToScene(Scene scene)
    {
        var context = scene.Context;
        var obj = new SceneObject(scene, "GameServices");
        if (RealTimeCalls.Instance is not { IsDestroyed: false } runner || runner.GameObject.Scene != scene)
        {
            obj.AddComponent<RealTimeCalls>();
        }

        if (scene.Find("SoundsMan", includeInactive: true) == null)
        {
            SoundPlayer.Create(scene, context).Transform.SetParent(obj.Transform, worldPositionStays: false);
        }

        if (AdNetwork != null)
        {
            AdOverlay.Create(scene, AdNetwork);
        }
    }

    /// <summary>Puts the given services in place and clears every service singleton (tests).</summary>
    internal static void UseForTests(PreferenceStore preferences, RemoteSettings? remote, TimeProvider clock, EventLog? events = null, BuildSettings? build = null)
    {
        ResetSingletons();
        _preferences = preferences;
        _lossTold = false;
        Remote = remote;
        _wallClock = clock;
        _events = events ?? new EventLog(EventStore.OpenInMemory(), clock);
        _build = build ?? new BuildSettings();
        AdNetwork = null;
    }

    /// <summary>Forgets the shared instances of every service (tests).</summary>
    internal static void ResetSingletons()
    {
        StoredState.ResetForTests();
        Ads.ResetForTests();
        AdMediation.ResetForTests();
        Analytics.ResetForTests();
        SocialNetwork.ResetForTests();
        SoundPlayer.ResetForTests();
        RealTimeCalls.ResetForTests();
        Haptics.ResetForTests();
        InAppReview.ResetForTests();
        GameController.ResetForTests();
        Localization.ResetForTests();
        ReminderScheduler.ResetForTests();
    }

    internal static void SetAdNetworkForTests(SimulatedAdNetwork? network) => AdNetwork = network;

    private static void OnBeforeUpdate(Engine.Input.InputState input)
    {
        _ = input;
        var clock = EngineContext.Current?.Clock;
        if (clock == null)
        {
            return;
        }

        Remote?.Poll(clock.RealTime);
        AdNetwork?.Tick(clock.UnscaledDeltaTime);

        // Sent events are safe in the journal already; moving them into the table once a second
        // keeps the transaction off most frames.
        if (clock.RealTime >= _nextEventFlush)
        {
            _nextEventFlush = clock.RealTime + EventFlushSeconds;
            _events?.Flush();
        }
    }

    /// <summary>The desktop's notification service over D-Bus on Linux; elsewhere reminders stay in the game.</summary>
    private static IDesktopNotifier DesktopNotifier(string appName) =>
        OperatingSystem.IsLinux() ? new DBusNotifier(null, appName) : new NullDesktopNotifier("no desktop notification service on this system");

    private static AdFillMode ParseAds(string? mode) => mode switch
    {
        "nofill" => AdFillMode.NoFill,
        "fail" => AdFillMode.Fail,
        _ => AdFillMode.Fill,
    };

    private static T Unconfigured<T>(T service, string what)
    {
        Log.Warn($"services not configured: {what} live in memory only");
        return service;
    }
}
