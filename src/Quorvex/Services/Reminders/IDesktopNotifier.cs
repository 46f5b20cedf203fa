namespace Quorvex.Services.Reminders;

/// <summary>
/// Hands a reminder to the desktop's notification service. Sending never blocks the frame loop
/// and never throws; what became of a send (sent, or why not) comes back as report lines, taken
/// on the main thread, where the log is written.
/// </summary>
public interface IDesktopNotifier : IDisposable
{
    /// <summary>Shows a bubble with <paramref name="title"/> as its summary.</summary>
    void Send(string title, string message);

    /// <summary>Closes every bubble this run showed that is still on screen: the player is back.</summary>
    void CloseShown();

    /// <summary>Whether the player clicked one of this run's bubbles since the last call.</summary>
    bool TakeActivation();

    bool TryTakeReport(out string line);
}
