using Quorvex.Services.Persistence;
namespace Quorvex.Services.Reminders;

/// <summary>
/// The thin facade over the local reminders: schedule one for a local date-time or after some
/// minutes, hours or days, cancel them all. Every reminder carries the game's name as its title.
/// </summary>
public sealed class ReminderScheduler : IDisposable
{
    private readonly StoredState _stats;
    private readonly string _title;

    public ReminderScheduler(LocalNotifications service, StoredState stats, string title)
    {
        Service = service;
        _stats = stats;
        _title = title;
    }

    /// <summary>The reminders of this run.</summary>
    public LocalNotifications Service { get; }

    /// <summary>Asks for no permission: the desktop needs none.</summary>
    public void EnableNotifications()
    {
    }

    /// <summary>Schedules a reminder for the local date-time <paramref name="dt"/>: at that time of
    /// day on the clock, also when summer time begins or ends before it.</summary>
    public void AddNotification(DateTime dt, string message, string kind = "") =>
        Service.Schedule(_stats.Until(dt), _title, message, kind);

    /// <summary>Schedules a reminder that many minutes of real time from now; its summary is the
    /// game's name unless <paramref name="title"/> says what it is about.</summary>
    public void AddNotificationMins(int minutes, string message, string kind = "", string? title = null) =>
        Service.Schedule(TimeSpan.FromMinutes(minutes), title ?? _title, message, kind);

    public void AddNotificationHours(int hours, string message) => AddNotificationMins(hours * 60, message);

    public void AddNotificationDays(int days, string message) => AddNotificationMins(days * 1440, message);

    public void ClearNotifications() => Service.CancelAll();

    public bool IsNotificationsEnabled() => false;

    /// <summary>Local midnight of today plus <paramref name="days"/> days, plus <paramref name="timeMins"/> minutes.</summary>
    public DateTime NextDayTime(int days, int timeMins) => _stats.TimeNow().Date.AddDays(days).AddMinutes(timeMins);

    public void Dispose() => Service.Dispose();
}
