using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>Offers to play a finished stage again from its first level.</summary>
public sealed class ReplayWindow : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Text? StageNameText;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show(string stageName)
    {
        if (StageNameText != null)
        {
            StageNameText.Value = Services.Text.Get(stageName, stageName);
        }

        WindowSwitch.Open(Window, GameObject);
    }

    /// <summary>Replay: the flow plays the stage again from its first level.</summary>
    public event Action? ReplayPressed;

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    public void OnReplayPressed() => ReplayPressed?.Invoke();
}
