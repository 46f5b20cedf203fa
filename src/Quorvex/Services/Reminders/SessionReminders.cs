using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quorvex.Engine;

namespace Quorvex.Services.Reminders;

/// <summary>
/// Reminders that outlive the game: when it quits (or has been left in the back a while), the reminders still to come are handed to the
/// user's systemd as transient timers, each running the installed game's "remind" command when it
/// falls due; the next start cancels them all, and so does switching reminders off. Every timer
/// is named after the data folder (<c>quorvex-reminder-KEY-…</c>), so that a game cancels its own
/// and no other's. Programs are run with argument lists only, and every argument made from
/// anything but the game's own constants is checked against a narrow set of characters (systemd
/// would expand a "$" or "%" in a command line). Without a user systemd nothing is handed over,
/// and the log says so once. Work in the background reports its lines for the main thread to log.
/// </summary>
public sealed partial class SessionReminders
{
    public const string UnitPrefix = "quorvex-reminder-";

    /// <summary>How close to its time a reminder must fire: a minute either way is as good.</summary>
    public const string Accuracy = "30s";

    /// <summary>The variables the remind command needs to reach the player's desktop, passed on by
    /// name only (systemd-run copies their values from its own environment).</summary>
    public static readonly IReadOnlyList<string> PassedVariables =
        ["DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "DBUS_SESSION_BUS_ADDRESS", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "XDG_DATA_DIRS"];

    private readonly ICommandRunner _runner;
    private readonly IReadOnlyList<string> _game;
    private readonly string? _dataDir;
    private readonly IReadOnlyList<string> _variables;
    private readonly string _key;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<string> _reports = new();
    private Task _work = Task.CompletedTask;
    private bool _told;

    /// <param name="runner">Runs systemd-run and systemctl.</param>
    /// <param name="game">The installed game's command: its executable, and the assembly when run
    /// through the dotnet host (<see cref="GameCommand"/>).</param>
    /// <param name="dataFolder">The data folder the timers belong to.</param>
    /// <param name="dataDir">The folder given with --data-dir, passed on to the remind command; null for the usual one.</param>
    /// <param name="variables">Which of <see cref="PassedVariables"/> are set here.</param>
    public SessionReminders(ICommandRunner runner, IReadOnlyList<string> game, string dataFolder, string? dataDir, IReadOnlyList<string> variables, Log log)
    {
        _runner = runner;
        _game = game;
        _dataDir = dataDir;
        _variables = variables;
        _log = log;
        _key = Convert.ToHexStringLower(Quorvex.Storage.Sha256.Hash(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)))), 0, 4);
    }

    /// <summary>A line of the work done in the background, for the log (main thread).</summary>
    public bool TryTakeReport(out string line) => _reports.TryDequeue(out line!);

    /// <summary>The timers of this data folder, as systemctl matches them.</summary>
    public string Pattern => UnitPrefix + _key + "-*.timer";

    /// <summary>
    /// The game's command for a timer: this executable (with the game's assembly when it runs
    /// through the dotnet host), or null with the reason when a path holds a character that a
    /// command line run by systemd cannot take as it is.
    /// </summary>
    public static IReadOnlyList<string>? GameCommand(string? processPath, string baseDirectory, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(processPath))
        {
            error = "the game's own executable is not known";
            return null;
        }

        string[] command = Path.GetFileNameWithoutExtension(processPath) == "dotnet"
            ? [processPath, Path.Combine(baseDirectory, "quorvex.dll")]
            : [processPath];
        foreach (var part in command)
        {
            if (!IsSafePath(part))
            {
                error = $"the game's path {Log.Quote(part, 200)} holds characters a timer's command line does not take";
                return null;
            }
        }

        return command;
    }

    /// <summary>An absolute path of letters, digits and <c>/ . _ + -</c> only.</summary>
    public static bool IsSafePath(string path) => Path.IsPathFullyQualified(path) && SafePath().IsMatch(path);

    /// <summary>Cancels this folder's timers in the background: at the start, and when the player
    /// switches reminders off.</summary>
    public void StartCancel() => Queue(() => Cancel());

    /// <summary>Waits for the work queued before (a cancel at the start), at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task work;
        lock (_gate)
        {
            work = _work;
        }

        return work.Wait(timeout);
    }

    /// <summary>
    /// Hands every reminder due after <paramref name="now"/> to the session, its texts to be read in
    /// <paramref name="language"/>; returns how many timers were made. Stops at the first failure,
    /// saying once why. Used at quit, where the process ends right after.
    /// </summary>
    public int HandOver(IEnumerable<PendingReminder> reminders, string language, DateTimeOffset now)
    {
        WaitIdle(TimeSpan.FromSeconds(30));
        int made = Hand(reminders, language, now);
        LogReports();
        return made;
    }

    /// <summary>The same in the background, after the work queued before (a cancel when the player
    /// came back): for a game left alone for a while, whose reminders must survive its being ended
    /// without a quit (killed, or crashed).</summary>
    public void StartHandOver(IEnumerable<PendingReminder> reminders, string language, DateTimeOffset now)
    {
        PendingReminder[] copy = [.. reminders];
        Queue(() => Hand(copy, language, now));
    }

    private int Hand(IEnumerable<PendingReminder> reminders, string language, DateTimeOffset now)
    {
        string lang = Quorvex.Engine.SystemLocale.LanguageOf(language) == language ? language : "en";
        if (_dataDir != null && !IsSafePath(_dataDir))
        {
            Tell($"the data folder {Log.Quote(_dataDir, 200)} holds characters a timer's command line does not take");
            return 0;
        }

        int made = 0;
        foreach (var reminder in reminders)
        {
            if (reminder.Due <= now || !ReminderTexts.IsKind(reminder.Kind))
            {
                continue;
            }

            var result = _runner.Run("systemd-run", Arguments(reminder, lang));
            if (!result.Ok)
            {
                Tell("systemd-run --user: " + (result.Error.Length > 0 ? result.Error : "exit code " + result.ExitCode.ToString(CultureInfo.InvariantCulture)));
                break;
            }

            made++;
        }

        if (made > 0)
        {
            _reports.Enqueue($"reminders: {made} handed to the session as timers ({Pattern}); they come while the game is closed");
        }

        return made;
    }

    /// <summary>The arguments of systemd-run for one reminder.</summary>
    public IReadOnlyList<string> Arguments(PendingReminder reminder, string language)
    {
        var due = reminder.Due.ToUniversalTime();
        var args = new List<string>
        {
            "--user",
            "--quiet",
            "--collect",
            string.Create(CultureInfo.InvariantCulture, $"--unit={UnitPrefix}{_key}-{due.ToUnixTimeSeconds()}-{reminder.Id}"),
            "--description=Quorvex reminder",
            "--on-calendar=" + due.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=" + Accuracy,
        };
        foreach (var name in _variables)
        {
            args.Add("--setenv=" + name);
        }

        args.Add("--");
        args.AddRange(_game);
        args.AddRange(["remind", "--kind", reminder.Kind, "--language", language]);
        if (_dataDir != null)
        {
            args.AddRange(["--data-dir", _dataDir]);
        }

        return args;
    }

    private void LogReports()
    {
        while (TryTakeReport(out var line))
        {
            _log.Info(line);
        }
    }

    private bool Cancel()
    {
        var result = _runner.Run("systemctl", ["--user", "stop", Pattern]);
        if (!result.Ok)
        {
            Tell("systemctl --user: " + (result.Error.Length > 0 ? result.Error : "exit code " + result.ExitCode.ToString(CultureInfo.InvariantCulture)));
        }

        return result.Ok;
    }

    private void Queue(Action work)
    {
        lock (_gate)
        {
            _work = _work.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Tell(string reason)
    {
        lock (_gate)
        {
            if (_told)
            {
                return;
            }

            _told = true;
        }

        _reports.Enqueue("reminders: not handed to the session, so none comes while the game is closed (" + reason + ")");
    }

    [GeneratedRegex(@"^[A-Za-z0-9/._+-]+$")]
    private static partial Regex SafePath();
}
