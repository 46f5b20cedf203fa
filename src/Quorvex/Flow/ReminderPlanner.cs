using Quorvex.Engine;
using Quorvex.Services;
using Quorvex.Services.Reminders;

namespace Quorvex.Flow;

/// <summary>
/// The reminders: when the player leaves the game (the window loses the focus or is minimised)
/// eleven reminders over the next forty days are scheduled, and one for the end of the daily
/// countdown while it runs; coming back cancels them all. Their texts cycle through four, from a
/// random start; every draw comes from the game's random source.
/// </summary>
public sealed class ReminderPlanner(GameServices services, RandomSource random)
{
    public const string DailyReminderText = ReminderTexts.DailyText;

    /// <summary>The later reminders: day, first minute of the hour after midnight, text index after a.</summary>
    private static readonly (int Day, int Hour, int Index)[] LaterReminders =
    [
        (5, 840, 3), (7, 1080, 4), (10, 840, 5), (14, 1080, 6), (20, 840, 7), (28, 1080, 8), (36, 840, 9), (40, 1080, 10),
    ];

    /// <summary>How long the game stays in the back before its reminders go to the session too: a
    /// game left alone that long may well be ended without a quit (killed, or crashed), and they
    /// would go with it. Their timers stay quiet while the game runs (the remind command sees it on
    /// the bus), and coming back cancels them.</summary>
    public static readonly TimeSpan AwayForGood = TimeSpan.FromMinutes(10);

    private bool _hasFocus = true;
    private bool _minimised;
    private bool _away;
    private DateTimeOffset _awaySince;
    private bool _handedOver;

    /// <summary>The text of reminder <paramref name="i"/> (a random one for a negative index).</summary>
    public string RandomNotificationStr(int i)
    {
        if (i < 0)
        {
            i = random.Range(0, 100);
        }

        return ReminderTexts.Message(ReminderTexts.PlayKind(i), services.Text);
    }

    public void CheckNotifications() =>
        services.Analytics.SendEvent("NOTIFICATIONS_ENABLED", "enable", services.Reminders.IsNotificationsEnabled() ? 1 : 0);

    /// <summary>
    /// The game came to the front (<paramref name="hasFocus"/>) or went to the back: every pending
    /// reminder is cancelled, and on leaving the schedule is made anew.
    /// </summary>
    public void OnFocusChanged(bool hasFocus)
    {
        var reminders = services.Reminders;
        reminders.ClearNotifications();
        if (hasFocus)
        {
            reminders.Service.CloseShown();
            return;
        }

        int a = random.Range(0, 999);
        for (int k = 0; k < 3; k++)
        {
            int r = random.Range(0, 100);
            int m = random.Range(30, 60);
            int time = m + (r < 45 ? 840 : 1080);
            reminders.AddNotification(reminders.NextDayTime(k + 1, time), RandomNotificationStr(a + k), ReminderTexts.PlayKind(a + k));
        }

        foreach (var (day, hour, index) in LaterReminders)
        {
            reminders.AddNotification(reminders.NextDayTime(day, hour + random.Range(0, 60)), RandomNotificationStr(a + index), ReminderTexts.PlayKind(a + index));
        }

        int left = services.Daily.SecondsLeft();
        if (left >= 1)
        {
            reminders.AddNotificationMins((left / 60) + 5, ReminderTexts.Message(ReminderTexts.Daily, services.Text), ReminderTexts.Daily,
                ReminderTexts.Title(ReminderTexts.Daily, services.Text, services.Context.App.DisplayName));
        }
    }

    public void FocusChanged(bool focused)
    {
        _hasFocus = focused;
        UpdateAway();
    }

    public void PauseChanged(bool paused)
    {
        _minimised = paused;
        UpdateAway();
    }

    /// <summary>
    /// The game quits: the reminders of a departure (made now when the player quits from the
    /// front) are handed to the session, unless the player switched reminders off, this run has
    /// no session to hand them to, or they were handed over while the game was left alone.
    /// </summary>
    public void OnQuit()
    {
        var session = services.SessionReminders;
        if (session == null || !services.Settings.RemindersOn)
        {
            return;
        }

        if (_handedOver)
        {
            // The process ends right after: what is still being handed over must be done first.
            session.WaitIdle(TimeSpan.FromSeconds(30));
            return;
        }

        if (!_away)
        {
            _away = true;
            OnFocusChanged(false);
        }

        session.HandOver(services.Reminders.Service.Pending, services.Text.Language, services.Context.WallClock.GetUtcNow());
    }

    /// <summary>Delivers the reminders that fell due while the game is away, and hands them to the
    /// session once the game has been away for <see cref="AwayForGood"/>.</summary>
    public void Poll()
    {
        services.Reminders.Service.Poll();
        if (!_away || _handedOver || services.SessionReminders is not { } session || !services.Settings.RemindersOn)
        {
            return;
        }

        var now = services.Context.WallClock.GetUtcNow();
        if (now - _awaySince >= AwayForGood)
        {
            _handedOver = true;
            session.StartHandOver(services.Reminders.Service.Pending, services.Text.Language, now);
        }
    }

    /// <summary>Minimising counts as leaving: a window can be minimised and keep the focus.</summary>
    private void UpdateAway()
    {
        bool away = !_hasFocus || _minimised;
        if (away == _away)
        {
            return;
        }

        _away = away;
        _awaySince = services.Context.WallClock.GetUtcNow();
        if (!away && _handedOver)
        {
            _handedOver = false;
            services.SessionReminders?.StartCancel();
        }

        OnFocusChanged(!away);
    }
}
