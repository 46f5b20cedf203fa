using Quorvex.App;
using Quorvex.Engine.Hosting;
using Quorvex.Flow;
using Quorvex.Services.Persistence;
using Quorvex.Services.Reminders;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;

namespace Quorvex.Tests.Services;

public class ReminderTests
{
    /// <summary>A game screen whose reminders reach a recording desktop; the clock starts at 10:00 (UTC is local).</summary>
    private static (ShellWorld World, RecordingNotifier Desktop) Game(PreferenceStore? prefs = null, ulong seed = 7, TimeSpan? at = null)
    {
        var desktop = new RecordingNotifier();
        var w = new ShellWorld(prefs, seed: seed, notifier: desktop);
        if (at is { } time)
        {
            w.Clock.Advance(time - TimeSpan.FromHours(10));
        }

        return (w, desktop);
    }

    private static HeadlessBackend Backend(ShellWorld w) => (HeadlessBackend)w.Host.Backend;

    private static IReadOnlyList<PendingReminder> Pending(ShellWorld w) => w.Services.Reminders.Service.Pending;


    private static void Leave(ShellWorld w)
    {
        Backend(w).IsFocused = false;
        w.Frames(1);
    }

    private static void Return(ShellWorld w)
    {
        Backend(w).IsFocused = true;
        w.Frames(1);
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(59, 5)]
    [InlineData(3599, 64)]
    [InlineData(43200, 725)]
    public void Leaving_at_ten_to_midnight_schedules_eleven_reminders_from_tomorrow_and_one_for_the_countdown(int countdown, int? dailyMinutes)
    {
        var (w, _) = Game(at: new TimeSpan(23, 50, 0));
        using var world = w;
        if (countdown != 0)
        {
            w.Stats.SetTimer(DailyPuzzle.DailyTimer, countdown);
        }

        Leave(w);
        var now = w.Clock.GetUtcNow();
        var daily = Pending(w).Where(r => r.Message == ReminderPlanner.DailyReminderText).ToList();
        var others = Pending(w).Where(r => r.Message != ReminderPlanner.DailyReminderText).ToList();
        Assert.Equal(11, others.Count);
        Assert.All(others, r => Assert.Equal("Quorvex", r.Title));
        Assert.All(daily, r => Assert.Equal("Daily puzzle", r.Title));
        if (dailyMinutes is { } minutes)
        {
            Assert.Equal(now.AddMinutes(minutes), Assert.Single(daily).Due);
        }
        else
        {
            Assert.Empty(daily);
        }

        // Tomorrow at 14:30–14:59 or 18:30–18:59, not 24 hours from now; then days 2 and 3 alike.
        var midnight = new DateTimeOffset(now.Date, TimeSpan.Zero);
        for (int k = 0; k < 3; k++)
        {
            var offset = others[k].Due - midnight.AddDays(k + 1);
            Assert.True(offset >= TimeSpan.FromMinutes(870) && offset < TimeSpan.FromMinutes(900)
                || offset >= TimeSpan.FromMinutes(1110) && offset < TimeSpan.FromMinutes(1140), offset.ToString());
        }

        int[] days = [5, 7, 10, 14, 20, 28, 36, 40];
        int[] hours = [14, 18, 14, 18, 14, 18, 14, 18];
        for (int i = 0; i < days.Length; i++)
        {
            var due = others[3 + i].Due;
            Assert.Equal(midnight.AddDays(days[i]).Date, due.Date);
            Assert.Equal(hours[i], due.Hour);
        }
    }

    [Theory]
    [InlineData(2, "Quorvex misses you!")]
    [InlineData(3, "Have free time? Let's play!")]
    [InlineData(4, "Let's play!")]
    [InlineData(5, "Let's play again!")]
    [InlineData(1009, "Let's play again!")]
    public void Reminder_texts_cycle_through_four(int index, string text)
    {
        var (w, _) = Game();
        using var world = w;
        Assert.Equal(text, w.Ui.Reminders.RandomNotificationStr(index));
        Assert.Contains(w.Ui.Reminders.RandomNotificationStr(-1), new[] { "Let's play!", "Let's play again!", "Quorvex misses you!", "Have free time? Let's play!" });
    }

    [Fact]
    public void The_texts_of_a_departure_follow_the_cycle_from_a_random_start_and_a_seed_repeats_the_schedule()
    {
        List<(DateTimeOffset, string)> Schedule(ulong seed)
        {
            var (w, _) = Game(seed: seed);
            using var world = w;
            Leave(w);
            return [.. Pending(w).Select(r => (r.Due, r.Message))];
        }

        var first = Schedule(11);
        Assert.Equal(first, Schedule(11));
        string[] cycle = ["Let's play!", "Let's play again!", "Quorvex misses you!", "Have free time? Let's play!"];
        int a = Array.IndexOf(cycle, first[0].Item2);
        for (int k = 0; k < 11; k++)
        {
            Assert.Equal(cycle[(a + k) % 4], first[k].Item2);
        }
    }

    [Fact]
    public void Coming_back_cancels_every_reminder_and_a_second_departure_replaces_the_first()
    {
        var (w, _) = Game();
        using var world = w;
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 600);
        Leave(w);
        Assert.Equal(12, Pending(w).Count);
        Return(w);
        Assert.Empty(Pending(w));

        w.Ui.Reminders.OnFocusChanged(false);
        w.Ui.Reminders.OnFocusChanged(false);
        Assert.Equal(12, Pending(w).Count);
    }

    [Fact]
    public void Minimising_counts_as_leaving_even_with_the_focus_kept()
    {
        var (w, _) = Game();
        using var world = w;
        Backend(w).IsMinimized = true;
        w.Frames(1);
        Assert.Equal(11, Pending(w).Count);

        // Losing the focus as well while minimised schedules nothing twice; restoring cancels.
        Backend(w).IsFocused = false;
        w.Frames(1);
        Backend(w).IsMinimized = false;
        w.Frames(1);
        Assert.Equal(11, Pending(w).Count);
        Backend(w).IsFocused = true;
        w.Frames(1);
        Assert.Empty(Pending(w));
    }

    [Fact]
    public void A_reminder_that_falls_due_while_the_game_is_away_reaches_the_desktop_and_is_logged()
    {
        var (w, desktop) = Game();
        using var world = w;
        Leave(w);
        var first = Pending(w)[0];
        w.Clock.SetUtcNow(first.Due - TimeSpan.FromSeconds(1));
        w.Frames(1);
        Assert.Empty(desktop.Sent);

        w.Clock.Advance(TimeSpan.FromSeconds(2));
        w.Frames(1);
        Assert.Equal([("Quorvex", first.Message)], desktop.Sent);
        Assert.Equal(1, w.Log.Count("reminder due: " + first.Message));
        Assert.Equal(10, Pending(w).Count);
    }

    [Fact]
    public void With_the_settings_switch_off_a_due_reminder_is_logged_but_not_shown()
    {
        var (w, desktop) = Game();
        using var world = w;
        Assert.True(w.Services.Settings.RemindersOn);
        w.Ui.Screen.SettingsWindow!.OnRemindersPressed();
        Assert.Equal(0, w.Prefs.GetInt(GameSettings.RemindersKey, -1));
        Leave(w);
        w.Clock.SetUtcNow(Pending(w)[0].Due);
        w.Frames(1);
        Assert.Empty(desktop.Sent);
        Assert.Equal(1, w.Log.Count("desktop delivery switched off"));
    }

    [Fact]
    public void Reminders_long_overdue_after_a_sleep_are_dropped_not_shown_in_a_burst()
    {
        var (w, desktop) = Game();
        using var world = w;
        Leave(w);

        // Asleep until day 8: the reminders of days 1, 2, 3, 5 and 7 are far behind.
        w.Clock.SetUtcNow(Pending(w)[3].Due + TimeSpan.FromDays(3));
        w.Frames(1);
        Assert.Empty(desktop.Sent);
        Assert.Equal(1, w.Log.Count("5 fell due more than 15 minutes ago"));
        Assert.Equal(6, Pending(w).Count);

        // The next one still arrives on its own when its time comes.
        w.Clock.SetUtcNow(Pending(w)[0].Due + TimeSpan.FromMinutes(1));
        w.Frames(1);
        Assert.Single(desktop.Sent);
    }

    [Fact]
    public void Reminders_of_a_run_that_ended_are_not_shown_at_the_next_start()
    {
        var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        var (w, _) = Game(prefs);
        using (w)
        {
            Leave(w);
            Assert.NotEmpty(Pending(w));
        }

        var (later, desktop) = Game(prefs, at: TimeSpan.FromHours(10) + TimeSpan.FromDays(3));
        using (later)
        {
            later.Frames(30);
            Assert.Empty(Pending(later));
            Assert.Empty(desktop.Sent);
        }

        prefs.Dispose();
    }

    [Fact]
    public void Some_first_starts_turn_reminders_on_and_report_them_five_seconds_later_and_later_starts_never_do()
    {
        int reported = 0;
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var w = new ShellWorld(seed: seed);
            w.Wait(4.9f);
            Assert.Empty(w.EventParams("NOTIFICATIONS_ENABLED"));
            w.Wait(0.2f);
            var sent = w.EventParams("NOTIFICATIONS_ENABLED");
            Assert.True(sent.Count <= 1);
            if (sent.Count == 1)
            {
                Assert.Equal("{\"enable\":\"0\"}", sent[0]);
                reported++;
            }

            Assert.Equal(1, w.Stats.GetParamInt("init_notifications_is", -1));
        }

        Assert.InRange(reported, 1, 7);

        using var again = new ShellWorld(ShellWorld.Stored(("init_notifications_is", 1)), seed: 1);
        again.Wait(6f);
        Assert.Empty(again.EventParams("NOTIFICATIONS_ENABLED"));
    }
}
