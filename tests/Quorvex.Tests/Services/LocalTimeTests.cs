using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Quorvex.App;
using Quorvex.Engine.Hosting;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Services.Persistence;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;
using Quorvex.Windows;

namespace Quorvex.Tests.Services;

/// <summary>
/// The day count, the daily countdown and the reminders on the player's own clock: in zones far
/// from UTC, where the local date differs from the UTC date for half the day, and over the night
/// summer time begins.
/// </summary>
public class LocalTimeTests
{
    private static DateTimeOffset At(string iso) => DateTimeOffset.Parse(iso, CultureInfo.InvariantCulture);

    private static string LocalTicks(string local) => DateTime.Parse(local, CultureInfo.InvariantCulture).Ticks.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("UTC+13", "2026-03-10T10:30:00Z", "2026-03-10", "2026-03-10T11:00:00Z", 24)]
    [InlineData("UTC-10", "2026-03-11T09:30:00Z", "2026-03-10", "2026-03-11T10:00:00Z", 24)]
    [InlineData("Berlin", "2026-03-28T22:30:00Z", "2026-03-28", "2026-03-28T23:00:00Z", 23)] // the day summer time begins has 23 hours
    public void The_day_count_and_the_early_openings_turn_over_at_local_midnight(string zone, string firstStart, string firstDay, string midnight, int hoursOfNextDay)
    {
        using var log = new LogCapture();
        var clock = new FakeTimeProvider(At(firstStart));
        clock.SetLocalTimeZone(Zones.Named(zone));
        using var prefs = PreferenceStore.OpenInMemory(log.Source);
        using var remote = new RemoteSettings(log.Source);
        {
            // Started half an hour before local midnight.
            var s = new StoredState(prefs, remote, clock);
            Assert.Equal(LocalTicks(firstDay), prefs.GetString("n_first_start_day", ""));
            s.DailyFreeUse();

            var first = At(midnight);
            var second = first.AddHours(hoursOfNextDay);
            clock.SetUtcNow(first.AddSeconds(-1));
            Assert.Equal((0, 1), (s.DaysFromStart(), s.GetDailyFreeUse()));
            clock.SetUtcNow(first.AddSeconds(1));
            Assert.Equal((1, 0), (s.DaysFromStart(), s.GetDailyFreeUse()));
            s.DailyFreeUse();
            s.DailyFreeUse();
            clock.SetUtcNow(second.AddSeconds(-1));
            Assert.Equal((1, 2), (s.DaysFromStart(), s.GetDailyFreeUse()));
            clock.SetUtcNow(second.AddSeconds(1));
            Assert.Equal((2, 0), (s.DaysFromStart(), s.GetDailyFreeUse()));
            Assert.Equal((1, 2), (prefs.GetInt("daily_free_use0", 0), prefs.GetInt("daily_free_use1", 0)));
        }
    }

    [Theory]
    [InlineData("UTC+13", "2026-03-10T10:00:00Z", "2026-03-11T11:00:00")] // finished at 23:00 local
    [InlineData("UTC-10", "2026-03-10T10:00:00Z", "2026-03-10T12:00:00")] // finished at midnight local
    [InlineData("Berlin", "2026-03-28T19:00:00Z", "2026-03-29T09:00:00")] // finished at 20:00 CET; the clocks go forward at 02:00
    public void The_daily_countdown_runs_twelve_hours_and_is_stored_as_local_time(string zone, string finished, string runsOut)
    {
        using var w = new ShellWorld(ShellWorld.Stored(("stage_level0", 3)), zone: Zones.Named(zone), start: At(finished));
        w.Ui.OnMenuPressed();
        w.Frames(2);
        var daily = w.Ui.Screen.DailyWidget!;

        // Next after a daily puzzle starts the countdown.
        w.Stats.CurrentStage = StageNumbers.Bonus;
        w.Ui.OnNextPressed();
        w.Frames(1);
        Assert.Equal(43200, w.Stats.GetTimer(DailyPuzzle.DailyTimer));
        Assert.Equal(LocalTicks(runsOut), w.Prefs.GetString("n_timer_" + DailyPuzzle.DailyTimer, ""));

        // Past the change to summer time the countdown neither jumps nor ends an hour early.
        w.Clock.Advance(TimeSpan.FromHours(7));
        w.Frames(1);
        Assert.Equal("05:00:00", daily.TimerText!.Value);
        w.Clock.Advance(TimeSpan.FromHours(5) - TimeSpan.FromSeconds(2));
        w.Frames(1);
        Assert.Equal((DailyState.Countdown, "00:02"), (daily.State, daily.TimerText.Value));
        w.Clock.Advance(TimeSpan.FromSeconds(2));
        w.Frames(1);
        Assert.Equal(DailyState.Play, daily.State);
    }

    [Theory]
    [InlineData("UTC+13", "2026-03-10T10:50:00Z")] // 23:50 local
    [InlineData("UTC-10", "2026-03-11T09:50:00Z")] // 23:50 local
    [InlineData("Berlin", "2026-03-28T19:00:00Z")] // Saturday 20:00 CET: every reminder falls in summer time
    public void Reminders_fall_at_their_local_times_of_day(string zone, string leftAt)
    {
        var tz = Zones.Named(zone);
        using var w = new ShellWorld(zone: tz, start: At(leftAt));
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 43200);
        ((HeadlessBackend)w.Host.Backend).IsFocused = false;
        w.Frames(1);

        var now = w.Clock.GetUtcNow();
        var today = Zones.Local(now, tz).Date;
        var pending = w.Services.Reminders.Service.Pending;
        Assert.Equal(now.AddMinutes(725), Assert.Single(pending, r => r.Message == ReminderPlanner.DailyReminderText).Due);
        var local = pending.Where(r => r.Message != ReminderPlanner.DailyReminderText).Select(r => Zones.Local(r.Due, tz)).ToList();
        int[] days = [1, 2, 3, 5, 7, 10, 14, 20, 28, 36, 40];
        Assert.Equal(days.Select(d => today.AddDays(d)), local.Select(t => t.Date));

        // The near three at half past two or half past six, the later ones within their hour.
        for (int i = 0; i < 3; i++)
        {
            var t = local[i].TimeOfDay;
            Assert.True((t >= new TimeSpan(14, 30, 0) && t < new TimeSpan(15, 0, 0)) || (t >= new TimeSpan(18, 30, 0) && t < new TimeSpan(19, 0, 0)), local[i].ToString("s", CultureInfo.InvariantCulture));
        }

        Assert.Equal([14, 18, 14, 18, 14, 18, 14, 18], local.Skip(3).Select(t => t.Hour));
    }
}
