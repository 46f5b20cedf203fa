using Quorvex.Services.Reminders;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>Runs only where the user's systemd takes transient timers (a desktop session); elsewhere
/// the test is reported as skipped with the reason, since no timer could fire there.</summary>
public sealed class UserSystemdFactAttribute : FactAttribute
{
    public UserSystemdFactAttribute()
    {
        var probe = new ProcessRunner().Run("systemctl", ["--user", "show-environment"]);
        if (!probe.Ok)
        {
            Skip = "systemd-run --user does not work on this machine (systemctl --user: " + (probe.Error.Length > 0 ? probe.Error : "exit code " + probe.ExitCode) + ")";
        }
    }
}

/// <summary>A reminder handed to the real user systemd fires with the game closed and reaches a
/// real notification daemon on the test's own bus.</summary>
[Collection(WindowCollection.Name)]
public sealed class SessionTimerTests(XvfbFixture x)
{
    [UserSystemdFact]
    public async Task A_reminder_handed_to_the_session_fires_a_few_seconds_later_with_no_game_running()
    {
        using var desktop = await DesktopSession.StartAsync(x.RequireDisplay());
        using var dir = new TempDir();
        var log = new LogCapture();
        var runner = new ProcessRunner();
        runner.Environment["DBUS_SESSION_BUS_ADDRESS"] = desktop.Address;
        var game = SessionReminders.GameCommand(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "/usr/bin/dotnet",
            AppContext.BaseDirectory, out var error);
        Assert.True(game != null, error);
        var session = new SessionReminders(runner, game!, dir.Path, dir.Path, ["DBUS_SESSION_BUS_ADDRESS"], log.Source);
        try
        {
            var now = DateTimeOffset.UtcNow;
            Assert.Equal(1, session.HandOver([new PendingReminder(1, now.AddSeconds(3), "Quorvex", "Let's play!", "0")], "en", now));

            // The timer may fire up to its accuracy late; the daemon's bubble is what counts.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (await desktop.DisplayedAsync() == 0)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), "the timer's reminder did not reach the desktop; log:\n" + string.Join('\n', log.Lines));
                await Task.Delay(200);
            }

            await desktop.CommandAsync("NotificationCloseAll");
            Assert.Equal("Let's play!", Assert.Single(await desktop.HistoryAsync())["body"]);
        }
        finally
        {
            session.StartCancel();
            session.WaitIdle(TimeSpan.FromSeconds(30));
            log.Dispose();
        }
    }
}
