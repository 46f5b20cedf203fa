namespace Quorvex.Services.Reminders;

/// <summary>
/// Hands a reminder to the desktop's notification service. Sending never blocks the frame loop
/// and never throws; what became of a send (sent, or why not) comes back as report lines, taken
/// on the main thread, where the log is written.
/// </summary>
public interface IDesktopNotifier : IDisposable
{
    void Send(string title, string message);

    bool TryTakeReport(out string line);
}
