using System.Globalization;
using System.Text.Json;
using Quorvex.Engine;

namespace Quorvex.Services.Reminders;

/// <summary>
/// The game's local reminders: scheduled with a delay, kept in due order, cancelled all at once.
/// While the game runs (unfocused or minimised, since focus cancels them) each reminder that falls
/// due is logged and handed to the desktop's notification service, unless the player switched
/// the desktop delivery off. A reminder found long overdue (the computer slept, the process was
/// stopped) is dropped instead of being shown in a burst with the others. Main thread only.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    /// <summary>A reminder later than this when first seen due is dropped.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(15);

    private readonly List<PendingReminder> _pending = [];
    private readonly TimeProvider _clock;
    private readonly IDesktopNotifier _desktop;
    private readonly Log _log;
    private int _nextId = 1;

    public LocalNotifications(TimeProvider clock, IDesktopNotifier desktop, Log log)
    {
        _log = log;
        _clock = clock;
        _desktop = desktop;
    }

    /// <summary>Where due reminders go.</summary>
    public IDesktopNotifier Desktop => _desktop;

    /// <summary>The reminders still to come, soonest first.</summary>
    public IReadOnlyList<PendingReminder> Pending => _pending;

    /// <summary>Whether a reminder that falls due goes to the desktop (the player's switch); on when not set.</summary>
    public Func<bool>? DeliveryEnabled { get; set; }

    /// <summary>Reminders handed to the desktop so far.</summary>
    public int Delivered { get; private set; }

    /// <summary>Schedules a reminder <paramref name="delay"/> from now and returns its id.</summary>
    public int Schedule(TimeSpan delay, string title, string message, string kind = "")
    {
        var reminder = new PendingReminder(_nextId++, _clock.GetUtcNow() + delay, title, message, kind);
        int at = _pending.Count;
        while (at > 0 && _pending[at - 1].Due > reminder.Due)
        {
            at--;
        }

        _pending.Insert(at, reminder);
        return reminder.Id;
    }

    public void CancelAll() => _pending.Clear();

    /// <summary>Closes the bubbles this run showed that are still on the desktop.</summary>
    public void CloseShown() => _desktop.CloseShown();

    /// <summary>Whether the player clicked one of this run's bubbles since the last call (main thread).</summary>
    public bool TakeActivation() => _desktop.TakeActivation();

    /// <summary>Delivers what fell due and logs what the desktop reported; once a frame.</summary>
    public void Poll()
    {
        while (_desktop.TryTakeReport(out var line))
        {
            _log.Info(line);
        }

        if (_pending.Count == 0)
        {
            return;
        }

        var now = _clock.GetUtcNow();
        int dropped = 0;
        while (_pending.Count > 0 && _pending[0].Due <= now)
        {
            var reminder = _pending[0];
            _pending.RemoveAt(0);
            if (now - reminder.Due > StaleAfter)
            {
                dropped++;
                continue;
            }

            Deliver(reminder);
        }

        if (dropped > 0)
        {
            _log.Info($"reminders: {dropped} fell due more than {StaleAfter.TotalMinutes:0} minutes ago (the computer slept or the game was stopped); dropped, not shown late");
        }
    }

    /// <summary>The pending reminders for the automation state: local due time and text.</summary>
    public void WriteState(Utf8JsonWriter json, TimeZoneInfo zone)
    {
        json.WriteStartArray("reminders");
        foreach (var r in _pending)
        {
            json.WriteStartObject();
            json.WriteString("due", TimeZoneInfo.ConvertTime(r.Due, zone).DateTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            json.WriteString("text", r.Message);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    public void Dispose() => _desktop.Dispose();

    private void Deliver(PendingReminder reminder)
    {
        if (!(DeliveryEnabled?.Invoke() ?? true))
        {
            _log.Info($"reminder due, desktop delivery switched off: {reminder.Message}");
            return;
        }

        _log.Info($"reminder due: {reminder.Message}");
        _desktop.Send(reminder.Title, reminder.Message);
        Delivered++;
    }
}
