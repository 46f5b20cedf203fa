using Quorvex.Services.Reminders;

namespace Quorvex.Tests.Support;

/// <summary>A desktop that records what it was handed.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(string Title, string Message)> Sent { get; } = [];

    public void Send(string title, string message) => Sent.Add((title, message));

    public bool TryTakeReport(out string line)
    {
        line = string.Empty;
        return false;
    }

    public void Dispose()
    {
    }
}
