using Quorvex.Engine.Hosting;
using Quorvex.Services.Persistence;
using Quorvex.Services.Reminders;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;

namespace Quorvex.Tests.Services;

/// <summary>The reminders handed to the user's systemd at quit, seen through the commands that would be run.</summary>
public sealed class SessionReminderTests
{
    private static readonly string[] Game = ["/usr/lib/quorvex/quorvex"];

    /// <summary>Records each program run and answers as told (success unless <see cref="Answer"/> says otherwise).</summary>
    private sealed class FakeRunner : ICommandRunner
    {
        public List<(string Program, string[] Args)> Runs { get; } = [];

        public Func<string, CommandResult> Answer { get; set; } = _ => new CommandResult(0, string.Empty);

        public CommandResult Run(string program, IReadOnlyList<string> arguments)
        {
            lock (Runs)
            {
                Runs.Add((program, [.. arguments]));
            }

            return Answer(program);
        }

        public List<string[]> Of(string program)
        {
            lock (Runs)
            {
                return [.. Runs.Where(r => r.Program == program).Select(r => r.Args)];
            }
        }
    }

    private static (ShellWorld World, FakeRunner Runner, SessionReminders Session) Start(string? dataDir = null)
    {
        var w = new ShellWorld();
        var runner = new FakeRunner();
        var session = new SessionReminders(runner, Game, "/home/p/.local/share/Quorvex", dataDir, ["DISPLAY", "DBUS_SESSION_BUS_ADDRESS"], w.Log.Source);
        w.Services.SessionReminders = session;
        return (w, runner, session);
    }

    private static void Leave(ShellWorld w)
    {
        ((HeadlessBackend)w.Host.Backend).IsFocused = false;
        w.Frames(1);
    }

    [Fact]
    public void Quitting_from_the_front_hands_the_departures_reminders_to_the_session_as_timers_that_run_the_remind_command()
    {
        var (w, runner, session) = Start();
        using var world = w;
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 600);
        w.Services.Settings.Language = "de";
        w.Host.NotifyQuit();

        var made = runner.Of("systemd-run");
        var pending = w.Services.Reminders.Service.Pending;
        Assert.Equal(12, made.Count);
        Assert.Equal(12, pending.Count);
        Assert.Equal(1, w.Log.Count("12 handed to the session"));

        // The soonest is the end of the daily countdown, fifteen minutes on.
        var daily = pending[0];
        Assert.Equal(ReminderTexts.Daily, daily.Kind);
        var due = daily.Due.ToUniversalTime();
        Assert.Equal(
            [
                "--user", "--quiet", "--collect", $"--unit=quorvex-reminder-{Key(session)}-{due.ToUnixTimeSeconds()}-{daily.Id}", "--description=Quorvex reminder",
                "--on-calendar=" + due.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC",
                "--timer-property=AccuracySec=30s", "--setenv=DISPLAY", "--setenv=DBUS_SESSION_BUS_ADDRESS",
                "--", "/usr/lib/quorvex/quorvex", "remind", "--kind", "daily", "--language", "de",
            ],
            made[0]);

        // Every other one is a play reminder of its own, each timer named apart and after this folder.
        Assert.Equal(pending.Select(r => r.Kind), made.Select(a => a[Array.IndexOf(a, "--kind") + 1]));
        Assert.All(pending.Skip(1), r => Assert.Contains(r.Kind, (string[])["0", "1", "2", "3"]));
        Assert.Equal(12, made.Select(a => a[3]).Distinct().Count());
        Assert.All(made, a => Assert.StartsWith("--unit=" + session.Pattern[..^"*.timer".Length], a[3], StringComparison.Ordinal));
    }

    [Fact]
    public void After_leaving_only_the_reminders_still_to_come_are_handed_over_and_the_data_folder_given_goes_with_them()
    {
        var (w, runner, _) = Start(dataDir: "/tmp/quorvex-profile");
        using var world = w;
        Leave(w);
        Assert.Equal(11, w.Services.Reminders.Service.Pending.Count);
        w.Clock.SetUtcNow(w.Services.Reminders.Service.Pending[0].Due);
        w.Frames(1);
        w.Host.NotifyQuit();

        var made = runner.Of("systemd-run");
        Assert.Equal(10, made.Count);
        Assert.All(made, a => Assert.Equal(["--data-dir", "/tmp/quorvex-profile"], a[^2..]));
    }

    [Fact]
    public void A_game_left_alone_for_a_while_hands_its_reminders_over_once_coming_back_cancels_them_and_a_later_quit_adds_none()
    {
        var (w, runner, session) = Start();
        using var world = w;
        var backend = (HeadlessBackend)w.Host.Backend;
        Leave(w);
        w.Clock.Advance(Quorvex.Flow.ReminderPlanner.AwayForGood - TimeSpan.FromSeconds(1));
        w.Frames(1);
        Assert.True(session.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.Empty(runner.Runs);

        w.Clock.Advance(TimeSpan.FromSeconds(1));
        w.Frames(3);
        Assert.True(session.WaitIdle(TimeSpan.FromSeconds(30)));
        w.Frames(1);
        Assert.Equal(11, runner.Of("systemd-run").Count);
        Assert.Equal(1, w.Log.Count("11 handed to the session"));

        // Back in front: the session's copies go, and the next departure makes its own.
        backend.IsFocused = true;
        w.Frames(1);
        Assert.True(session.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.Equal([["--user", "stop", session.Pattern]], runner.Of("systemctl"));

        Leave(w);
        w.Clock.Advance(Quorvex.Flow.ReminderPlanner.AwayForGood);
        w.Frames(1);
        w.Host.NotifyQuit();
        var made = runner.Of("systemd-run");
        Assert.Equal(22, made.Count);
        Assert.Equal(22, made.Select(a => a[3]).Distinct().Count());
    }

    [Theory]
    [InlineData("Failed to connect to bus: No medium found")]
    [InlineData("")]
    public void Without_a_user_systemd_nothing_is_handed_over_and_the_log_says_why_once(string error)
    {
        var (w, runner, session) = Start();
        using var world = w;
        runner.Answer = _ => new CommandResult(1, error);
        session.StartCancel();
        Assert.True(session.WaitIdle(TimeSpan.FromSeconds(30)));
        w.Host.NotifyQuit();

        Assert.Single(runner.Of("systemd-run"));
        string reason = error.Length > 0 ? error : "exit code 1";
        Assert.Equal(1, w.Log.Count("reminders: not handed to the session, so none comes while the game is closed (systemctl --user: " + reason + ")"));
        Assert.Equal(1, w.Log.Count("not handed to the session"));
        Assert.Equal(0, w.Log.Count("handed to the session as timers"));
    }

    [Fact]
    public void The_start_and_the_switch_turned_off_cancel_this_folders_timers_and_with_reminders_off_quitting_hands_none_over()
    {
        var (w, runner, session) = Start();
        using var world = w;
        session.StartCancel();
        w.Ui.Screen.SettingsWindow!.OnRemindersPressed();
        Assert.False(w.Services.Settings.RemindersOn);
        Assert.True(session.WaitIdle(TimeSpan.FromSeconds(30)));
        w.Host.NotifyQuit();

        var stops = runner.Of("systemctl");
        Assert.Equal(2, stops.Count);
        Assert.All(stops, a => Assert.Equal(["--user", "stop", session.Pattern], a));
        Assert.Empty(runner.Of("systemd-run"));

        // Another data folder's timers have a name of their own.
        var other = new SessionReminders(runner, Game, "/tmp/quorvex-profile", "/tmp/quorvex-profile", [], w.Log.Source);
        Assert.NotEqual(session.Pattern, other.Pattern);
        Assert.Matches("^quorvex-reminder-[0-9a-f]{8}-\\*\\.timer$", session.Pattern);
    }

    [Theory]
    [InlineData("/usr/lib/quorvex/quorvex", "/usr/lib/quorvex/quorvex")]
    [InlineData("/usr/share/dotnet/dotnet", "/usr/share/dotnet/dotnet /opt/game/quorvex.dll")]
    [InlineData("/opt/My Games/quorvex", null)]
    [InlineData("/home/p/$HOME/quorvex", null)]
    [InlineData("/home/p/100%/quorvex", null)]
    [InlineData("quorvex", null)]
    [InlineData(null, null)]
    public void The_games_command_is_taken_only_from_paths_a_timers_command_line_cannot_misread(string? processPath, string? expected)
    {
        var command = SessionReminders.GameCommand(processPath, "/opt/game", out var error);
        Assert.Equal(expected, command == null ? null : string.Join(' ', command));
        Assert.Equal(expected == null, error != null);
    }

    [Fact]
    public void A_language_or_data_folder_that_does_not_look_right_goes_no_further()
    {
        var runner = new FakeRunner();
        var log = new LogCapture(new Quorvex.Engine.Log());
        var now = DateTimeOffset.UnixEpoch.AddYears(56);
        PendingReminder[] reminders = [new(1, now.AddDays(1), "Quorvex", "Let's play!", "0"), new(2, now.AddDays(2), "Quorvex", "x", "../../x")];

        var session = new SessionReminders(runner, Game, "/d", null, [], log.Source);
        Assert.Equal(1, session.HandOver(reminders, "de;rm -rf", now));
        Assert.Equal(["--language", "en"], runner.Of("systemd-run").Single()[^2..]);

        var odd = new SessionReminders(runner, Game, "/d", "/tmp/a b", [], log.Source);
        Assert.Equal(0, odd.HandOver(reminders, "de", now));
        Assert.Single(runner.Of("systemd-run"));
        Assert.Equal(1, log.Count("holds characters a timer's command line does not take"));
        log.Dispose();
    }

    private static string Key(SessionReminders session) => session.Pattern["quorvex-reminder-".Length..^"-*.timer".Length];
}
