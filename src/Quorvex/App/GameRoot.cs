using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Configuration;
using Quorvex.Services.Desktop;
using Quorvex.Services.Reminders;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;

namespace Quorvex.App;

/// <summary>
/// The composition root of a running game: opens what the data folder holds (the log file, the
/// preferences and events database, the cached remote settings), makes the game's services once
/// from the command line's options, and attaches them to the host. Tests make their own services
/// the same way, over in-memory stores.
/// </summary>
public sealed class GameRoot : IDisposable
{
    private readonly RollingLogFile? _logFile;
    private readonly Action<string>? _logSink;
    private readonly DataFolderClaim? _ownClaim;

    private GameRoot(GameServices services, RollingLogFile? logFile, Action<string>? logSink, DataFolderClaim? ownClaim)
    {
        Services = services;
        _logFile = logFile;
        _logSink = logSink;
        _ownClaim = ownClaim;
    }

    public GameServices Services { get; }

    /// <summary>
    /// After this the data folder holds quorvex.db (preferences and events), the state folder
    /// quorvex.log and the cache folder the cached remote settings (all three one folder with
    /// --data-dir); remote settings and the ad network advance once a frame before the
    /// scene updates; every scene loaded gets its per-scene service objects; the automation state
    /// carries the stored preferences and the ads on screen.
    /// </summary>
    /// <param name="claim">The data folder's lock, taken by the caller before it opened anything
    /// (it keeps and releases it); null: the root takes it here and releases it on
    /// <see cref="Dispose"/>. The database is never opened without it.</param>
    public static GameRoot Open(GameHost host, GameOptions options, DataFolderClaim? claim = null)
    {
        var root = Prepare(host.Context, options, claim);
        root.Attach(host, options);
        return root;
    }

    /// <summary>
    /// What <see cref="Open"/> does before it needs the host: the data folder's files opened and
    /// the services made, nothing attached. It touches no window, so a windowed start does it on
    /// a worker while the window opens (which is mostly waiting, above all under Wine).
    /// </summary>
    public static GameRoot Prepare(EngineContext context, GameOptions options, DataFolderClaim? claim = null)
    {
        var log = context.Log;
        var wallClock = context.WallClock;
        string folder = Path.GetFullPath(options.DataDir ?? context.DataFolder);
        context.DataFolder = folder;

        DataFolderClaim? ownClaim = null;
        if (claim == null)
        {
            claim = ownClaim = DataFolderClaim.Take(folder);
            if (claim.Access == DataFolderAccess.HeldElsewhere)
            {
                ownClaim.Dispose();
                throw new InvalidOperationException($"another game holds the data folder {folder}");
            }
        }

        var folders = options.DataDir != null ? GameFolders.InOne(folder) : GameFolders.ForDesktop(folder);
        // Files are moved out of the data folder only by the game that holds it.
        var moved = claim.IsWritable ? folders.MoveOldFiles(RemoteSettings.CacheFileName) : [];

        RollingLogFile? logFile = null;
        Action<string>? logSink = null;
        if (Storage.DataFolder.TryPrepare(folders.State, out var folderError))
        {
            logFile = new RollingLogFile(folders.LogFile, wallClock);
            logSink = logFile.Attach(log);
        }
        else
        {
            log.Error(folderError!);
        }

        if (!claim.IsWritable && ownClaim != null)
        {
            // A caller that took the claim itself has said this already.
            log.Error(claim.Problem + "; progress is kept for this run only");
        }

        foreach (var line in moved)
        {
            log.Info(line);
        }

        var preferences = claim.IsWritable ? PreferenceStore.Open(folder, log, wallClock) : PreferenceStore.OpenReadOnlyCopy(folder, log);
        var events = new EventLog(EventStore.Open(preferences, log, wallClock), wallClock, options.LogEvents ? Console.Out : null);

        var remote = new RemoteSettings(log, Storage.DataFolder.TryPrepare(folders.Cache, out var cacheError) ? folders.Cache : null);
        if (cacheError != null)
        {
            log.Warn(cacheError + "; the remote settings are not cached");
        }

        remote.LoadCache();
        remote.Start(options.RemoteSettings, context.Clock.RealTime);

        var build = BuildSettings.Load(context.Resources);
        bool development = options.Dev || context.App.IsDevelopment;
        var network = development ? null : new SimulatedAdNetwork(ParseAds(options.Ads), build.InterstitialSeconds, build.RewardedSeconds);
        var notifier = DesktopNotifier(context.App.DisplayName, context.Resources.Root);
        var reminders = new LocalNotifications(wallClock, notifier, log);

        var services = new GameServices(context, preferences, remote, events, build, network, development, reminders) { FolderProblem = claim.Problem };
        if (notifier is DBusNotifier bubbles)
        {
            bubbles.OpenLabel = () => services.Text.Get("REMINDER_OPEN", "Play");
        }

        log.Info($"services: data folder '{folder}', preferences {(preferences.IsPersistent ? "on disk" : "in memory only")}, ads {(development ? "completing at once (development)" : options.Ads)}");
        return new GameRoot(services, logFile, logSink, ownClaim);
    }

    /// <summary>Attaches the prepared services to <paramref name="host"/>, with what depends on
    /// its having a window (on Linux the game's name on the session bus and the reminders' timers).</summary>
    public void Attach(GameHost host, GameOptions options)
    {
        var services = Services;
        if (host.Backend.IsWindowed && OperatingSystem.IsLinux())
        {
            string folder = services.Context.DataFolder;
            services.AppBus = AppBus.Start(null, SessionBus.NameFor(folder, Storage.DataFolder.Default()));
            if (!options.Scripted)
            {
                services.SessionReminders = Session(folder, options.DataDir != null, services.Log);
                services.SessionReminders?.StartCancel();
            }
        }

        services.Attach(host);
    }

    /// <summary>Flushes and closes what <see cref="Open"/> opened.</summary>
    public void Dispose()
    {
        Services.Dispose();
        Services.AppBus?.Dispose();
        Services.Reminders.Dispose();
        Services.Remote?.Dispose();
        Services.Events.Dispose();
        Services.Preferences.Dispose();
        if (_logSink != null)
        {
            Services.Log.RemoveSink(_logSink);
        }

        _logFile?.Dispose();
        _ownClaim?.Dispose();
    }

    /// <summary>The desktop's notification service over D-Bus on Linux; elsewhere reminders are shown in the game.</summary>
    private static IDesktopNotifier DesktopNotifier(string appName, string assets) =>
        OperatingSystem.IsLinux() ? new DBusNotifier(null, appName, AppIcon.For(assets)) : new InGameNotifier();

    /// <summary>The user's systemd, to which the reminders go at quit; null (said in the log) when
    /// the game's own command cannot be given to it.</summary>
    private static SessionReminders? Session(string folder, bool folderGiven, Log log)
    {
        var game = SessionReminders.GameCommand(Environment.ProcessPath, AppContext.BaseDirectory, out var error);
        if (game == null)
        {
            log.Info("reminders: not handed to the session, so none comes while the game is closed (" + error + ")");
            return null;
        }

        var variables = SessionReminders.PassedVariables.Where(n => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(n))).ToList();
        return new SessionReminders(new ProcessRunner(), game, folder, folderGiven ? folder : null, variables, log);
    }

    private static AdFillMode ParseAds(string? mode) => mode switch
    {
        "nofill" => AdFillMode.NoFill,
        "fail" => AdFillMode.Fail,
        _ => AdFillMode.Fill,
    };
}
