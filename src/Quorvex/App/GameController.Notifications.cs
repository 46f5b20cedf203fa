using Quorvex.Services;

namespace Quorvex.App;

/// <summary>
/// The reminders: when the player leaves the game (the window loses the focus or is minimised)
/// eleven reminders over the next forty days are scheduled, and one for the end of the daily
/// countdown while it runs; coming back cancels them all. Their texts cycle through four, from a
/// random start; every draw comes from the game's random source.
/// </summary>
public partial class GameController
{
    public const string DailyReminderText = "Daily puzzle is Unlocked!";

    private static readonly string[] ReminderTexts = ["Let's play!", "Let's play again!", "Quorvex misses you!", "Have free time? Let's play!"];

    /// <summary>The later reminders: day, first minute of the hour after midnight, text index after a.</summary>
    private static readonly (int Day, int Hour, int Index)[] LaterReminders =
    [
        (5, 840, 3), (7, 1080, 4), (10, 840, 5), (14, 1080, 6), (20, 840, 7), (28, 1080, 8), (36, 840, 9), (40, 1080, 10),
    ];

    private bool _hasFocus = true;
    private bool _minimised;
    private bool _away;

    /// <summary>The text of reminder <paramref name="i"/> (a random one for a negative index).</summary>
    public string RandomNotificationStr(int i)
    {
        if (i < 0)
        {
            i = Context.Random.Range(0, 100);
        }

        int k = i % 4;
        return Localization.Get("REMINDER_" + k, ReminderTexts[k]);
    }

    public void CheckNotifications() =>
        Analytics.SendEvent("NOTIFICATIONS_ENABLED", "enable", ReminderScheduler.IsNotificationsEnabled() ? 1 : 0);

    /// <summary>
    /// The game came to the front (<paramref name="hasFocus"/>) or went to the back: every pending
    /// reminder is cancelled, and on leaving the schedule is made anew.
    /// </summary>
    public void OnFocusChanged(bool hasFocus)
    {
        ReminderScheduler.ClearNotifications();
        if (hasFocus)
        {
            return;
        }

        var rnd = Context.Random;
        int a = rnd.Range(0, 999);
        for (int k = 0; k < 3; k++)
        {
            int r = rnd.Range(0, 100);
            int m = rnd.Range(30, 60);
            int time = m + (r < 45 ? 840 : 1080);
            ReminderScheduler.AddNotification(ReminderScheduler.NextDayTime(k + 1, time), RandomNotificationStr(a + k));
        }

        foreach (var (day, hour, index) in LaterReminders)
        {
            ReminderScheduler.AddNotification(ReminderScheduler.NextDayTime(day, hour + rnd.Range(0, 60)), RandomNotificationStr(a + index));
        }

        int left = DailySecondsLeft();
        if (left >= 1)
        {
            ReminderScheduler.AddNotificationMins((left / 60) + 5, Localization.Get("REMINDER_DAILY", DailyReminderText));
        }
    }

    partial void EnableNotifications()
    {
        ReminderScheduler.EnableNotifications();
        Invoke(CheckNotifications, 5f);
    }

    partial void ApplicationFocusChanged(bool focused)
    {
        _hasFocus = focused;
        UpdateAway();
    }

    partial void ApplicationPauseChanged(bool paused)
    {
        _minimised = paused;
        UpdateAway();
    }

    /// <summary>Minimising counts as leaving: a window can be minimised and keep the focus.</summary>
    private void UpdateAway()
    {
        bool away = !_hasFocus || _minimised;
        if (away != _away)
        {
            _away = away;
            OnFocusChanged(!away);
        }
    }

    partial void PollReminders() => ReminderScheduler.Service.Poll();
}
