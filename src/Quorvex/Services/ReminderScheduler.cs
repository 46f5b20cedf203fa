using Quorvex.Engine;

namespace Quorvex.Services;

/// <summary>
/// The thin facade over the local reminders: schedule one for a local date-time or after some
/// minutes, hours or days, cancel them all. Every reminder carries the game's name as its title.
/// </summary>
public static class ReminderScheduler
{
    private static LocalNotifications? _service;

    /// <summary>The reminders of this run; one that reaches no desktop until configured.</summary>
    public static LocalNotifications Service =>
        _service ??= new LocalNotifications(GameServices.WallClock, new NullDesktopNotifier("no notification service was set up"), HostLog.Current);

    public static void Configure(LocalNotifications service)
    {
        if (!ReferenceEquals(service, _service))
        {
            _service?.Dispose();
        }

        _service = service;
    }

    /// <summary>Asks for no permission: the desktop needs none.</summary>
    public static void EnableNotifications()
    {
    }

    /// <summary>Schedules a reminder for the local date-time <paramref name="dt"/>: at that time of
    /// day on the clock, also when summer time begins or ends before it.</summary>
    public static void AddNotification(DateTime dt, string message) =>
        Service.Schedule(StoredState.Instance.Until(dt), Title, message);

    /// <summary>Schedules a reminder that many minutes of real time from now.</summary>
    public static void AddNotificationMins(int minutes, string message) =>
        Service.Schedule(TimeSpan.FromMinutes(minutes), Title, message);

    public static void AddNotificationHours(int hours, string message) => AddNotificationMins(hours * 60, message);

    public static void AddNotificationDays(int days, string message) => AddNotificationMins(days * 1440, message);

    public static void ClearNotifications() => Service.CancelAll();

    public static bool IsNotificationsEnabled() => false;

    /// <summary>Local midnight of today plus <paramref name="days"/> days, plus <paramref name="timeMins"/> minutes.</summary>
    public static DateTime NextDayTime(int days, int timeMins) => StoredState.Instance.TimeNow().Date.AddDays(days).AddMinutes(timeMins);

    internal static void ResetForTests()
    {
        _service?.Dispose();
        _service = null;
    }

    private static string Title => EngineContext.Current?.App.DisplayName ?? "Quorvex";
}
