using System.Runtime.ExceptionServices;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Resources;
using Quorvex.Levels;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.App;

/// <summary>Builds the engine context, the backend and the host from the options, then runs the game.</summary>
public static class Bootstrap
{
    /// <summary>Exit code of a start on a data folder that another running game holds.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>Runs the game; <paramref name="startup"/> takes the marks of the start and says where it went once the first frame is shown.</summary>
    public static int Run(GameOptions options, StartupTimeline? startup = null)
    {
        if (options.Headless && !options.Scripted && options.Frames == null)
        {
            Tell("quorvex: --headless needs --automation, --script FILE or --frames N");
            return 2;
        }

        if (options.Script != null && !File.Exists(options.Script))
        {
            Tell($"quorvex: script '{options.Script}' not found");
            return 2;
        }

        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        using var signals = QuitSignals.Listen();

        // Before anything opens a file of the folder: a second game on it must leave it as it is.
        using var claim = DataFolderClaim.Take(dataDir);
        if (claim.Access == DataFolderAccess.HeldElsewhere)
        {
            // Launched again from the desktop: the running game comes forward instead.
            if (!options.Headless && !options.Scripted && SecondLaunch.TryBringForward(dataDir))
            {
                return 0;
            }

            Tell($"Quorvex is already running with data folder {dataDir}");
            return AlreadyRunningExitCode;
        }

        if (!claim.IsWritable)
        {
            // The game is still worth playing; the player is told on screen as well, since a start
            // from the desktop's menu shows no standard error.
            Console.Error.WriteLine($"quorvex: {claim.Problem}; progress is kept for this run only");
        }

        var app = new AppInfo
        {
            IsDevelopment = options.Dev,
            Version = typeof(Bootstrap).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
        };
        // A run whose frames are fixed steps replays only if its dates follow the frames too.
        bool fixedStep = options.Headless || options.Scripted;
        TimeProvider wallClock = options.Now is not { } now ? TimeProvider.System
            : fixedStep ? new ScriptedWallClock(now, TimeProvider.System.LocalTimeZone) : new ShiftedTimeProvider(now);
        ulong seed = options.SeedGiven ? options.Seed : (ulong)TimeProvider.System.GetTimestamp();
        var log = new Log();
        var context = new EngineContext(wallClock, seed, ResourceStore.Packaged(log), app, log) { DataFolder = dataDir };
        if (wallClock is ScriptedWallClock scripted)
        {
            scripted.Frames = context.Clock;
        }

        startup?.Mark("data folder");

        // The pictures the start needs are decoded on a worker while the window opens.
        var startPictures = options.Headless ? null : StartPictures.Begin(dataDir, context.Resources);
        if (signals.Received)
        {
            // Asked to end before there was anything to end: nothing was opened yet.
            return 0;
        }

        // Once the display has answered, the data folder's files are opened and the services made
        // on a worker while the window opens, which is mostly waiting (for the GL context, under
        // Wine for its desktop). The stored progress is read once the guess at the start's
        // pictures has closed it again.
        RootOnWorker? preparing = null;
        void Prepare() => preparing = new RootOnWorker(() =>
        {
            startPictures?.WaitForGuess();
            return GameRoot.Prepare(context, options, claim);
        });

        IBackend backend;
        if (options.Headless)
        {
            backend = new HeadlessBackend(options.Width, options.Height);
        }
        // Text fields exist only in the development tools (the editor, the widget gallery).
        else if (RaylibBackend.TryOpen(app.DisplayName, options.Width, options.Height, context.Resources, log, context.Fonts, out var window, out var error, textEntry: options.Dev || options.Scene != null, opening: Prepare))
        {
            backend = window!;
        }
        else
        {
            Tell("quorvex: " + error);
            preparing?.Abandon();
            return 1;
        }

        startup?.Mark("window");
        using var host = new GameHost(context, backend) { FixedStep = fixedStep, Startup = startup };
        signals.Attach(host);
        GameRoot? root = null;
        int code;
        try
        {
            root = preparing?.Take() ?? GameRoot.Prepare(context, options, claim);
            root.Attach(host, options);
            var services = root.Services;
            if (OperatingSystem.IsWindows() && backend is RaylibBackend windowed)
            {
                windowed.MarkForSecondLaunch(Services.Desktop.SessionBus.NameFor(dataDir, DataFolder.Default()));
                var opened = root;
                windowed.SessionEnding = () =>
                {
                    // Windows ends the process when this returns: the quit's own way out, here.
                    host.NotifyQuit();
                    opened.Dispose();
                    signals.Stored();
                    Environment.Exit(0);
                };
            }

            startup?.Mark("services");
            DesktopControls.Install(host, services, options.SizeGiven ? (options.Width, options.Height) : null);
            GameScenes.Register(host, options, services);
            host.Scenes.LoadNow(GameScenes.StartScene(host, options));
            startup?.Mark("scene");
            code = Play(host, options);
        }
        finally
        {
            host.NotifyQuit();
            root?.Dispose();
            signals.Stored();
        }

        // Progress, events and the log are closed and on disk: nothing else needs to wait.
        if (backend is RaylibBackend)
        {
            ProcessEnd.Now(code);
        }

        return code;
    }

    private static int Play(GameHost host, GameOptions options)
    {
        if (options.Scripted)
        {
            var driver = new AutomationDriver(host, Console.Out);
            if (options.Script != null)
            {
                using var reader = File.OpenText(options.Script);
                return driver.Run(reader);
            }

            return driver.Run(Console.In);
        }

        if (options.Headless)
        {
            for (int i = 0; i < options.Frames && !host.QuitRequested; i++)
            {
                host.RunFrame();
            }

            return host.ExitCode;
        }

        return host.Run();
    }

    /// <summary>The game's root made on a thread of its own (not the thread pool's, which nothing
    /// else of the start needs and which costs threads to start).</summary>
    private sealed class RootOnWorker
    {
        private readonly Thread _thread;
        private GameRoot? _root;
        private ExceptionDispatchInfo? _failure;

        public RootOnWorker(Func<GameRoot> open)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    _root = open();
                }
                catch (Exception e)
                {
                    // Thrown again where the root is taken, as if it had been opened there.
                    _failure = ExceptionDispatchInfo.Capture(e);
                }
            })
            { IsBackground = true, Name = "open services" };
            _thread.Start();
        }

        public GameRoot Take()
        {
            _thread.Join();
            _failure?.Throw();
            return _root!;
        }

        /// <summary>Closes what was opened when there is no window to play it in; the start ends
        /// with the window's own error, so a failure of the root's is not thrown on top of it.</summary>
        public void Abandon()
        {
            _thread.Join();
            _root?.Dispose();
        }
    }

    /// <summary>A line that ends the start: on standard error, and on Windows in a message window
    /// when the game was started without a console.</summary>
    private static void Tell(string line)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.Tell(line);
            return;
        }

        Console.Error.WriteLine(line);
    }

    /// <summary>The "remind" command of a reminder handed to the session: shows it, and starts the
    /// game when the player clicks it and no game runs.</summary>
    public static int Remind(string kind, string language, string? dataDir)
    {
        string folder = Path.GetFullPath(dataDir ?? DataFolder.Default());
        string name = Services.Desktop.SessionBus.NameFor(folder, DataFolder.Default());
        int code = Services.Desktop.RemindCommand.Run(kind, language, name, null, Console.Error, out var outcome);
        return outcome == Services.Desktop.RemindCommand.Outcome.StartGame ? Run(new GameOptions { DataDir = dataDir }) : code;
    }

    /// <summary>The "events" command: prints the stored analytics events.</summary>
    public static int PrintEvents(string? dataDir, int? last) => Services.Telemetry.EventsCommand.Run(dataDir, last, Console.Out, Console.Error);
}
