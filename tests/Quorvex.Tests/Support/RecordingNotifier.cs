using Quorvex.Services.Reminders;

namespace Quorvex.Tests.Support;

/// <summary>A desktop that records what it was handed.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(string Title, string Message)> Sent { get; } = [];

    public void Send(string title, string message) => Sent.Add((title, message));

    /// <summary>How often the bubbles shown were closed.</summary>
    public int Closed { get; private set; }

    /// <summary>Set to make the next <see cref="TakeActivation"/> say the player clicked a bubble.</summary>
    public bool Clicked { get; set; }

    public void CloseShown() => Closed++;

    public bool TakeActivation()
    {
        bool clicked = Clicked;
        Clicked = false;
        return clicked;
    }

    public bool TryTakeReport(out string line)
    {
        line = string.Empty;
        return false;
    }

    public void Dispose()
    {
    }
}
