namespace Quorvex.Services.Reminders;

/// <summary>No desktop notification service: the first send says so once, the rest are dropped.</summary>
public sealed class NullDesktopNotifier(string reason) : IDesktopNotifier
{
    private bool _reported;
    private bool _pending;

    public void Send(string title, string message)
    {
        if (!_reported)
        {
            _reported = true;
            _pending = true;
        }
    }

    public void CloseShown()
    {
    }

    public bool TakeActivation() => false;

    public bool TryTakeReport(out string line)
    {
        line = _pending ? "reminders: not handed to the desktop: " + reason : string.Empty;
        bool had = _pending;
        _pending = false;
        return had;
    }

    public void Dispose()
    {
    }
}
