namespace Quorvex.Services.Reminders;

/// <summary>
/// Reminders where the desktop has no notification service the game can reach (Windows): a reminder
/// that falls due is kept for the game to show in its own window, the last one only, since the
/// player who comes back needs one nudge, not a pile of them.
/// </summary>
public sealed class InGameNotifier : IDesktopNotifier
{
    private (string Title, string Message)? _waiting;
    private bool _reported;
    private bool _pending;

    /// <summary>Takes the reminder waiting to be shown, if any.</summary>
    public bool TryTakeWaiting(out string title, out string message)
    {
        (title, message) = _waiting ?? (string.Empty, string.Empty);
        bool had = _waiting.HasValue;
        _waiting = null;
        return had;
    }

    public void Send(string title, string message)
    {
        _waiting = (title, message);
        if (!_reported)
        {
            _reported = _pending = true;
        }
    }

    /// <summary>Nothing to close: the game's own window is what the player comes back to.</summary>
    public void CloseShown()
    {
    }

    public bool TakeActivation() => false;

    public bool TryTakeReport(out string line)
    {
        line = _pending ? "reminders: no desktop notification service here; due reminders are shown in the game" : string.Empty;
        bool had = _pending;
        _pending = false;
        return had;
    }

    public void Dispose()
    {
    }
}
