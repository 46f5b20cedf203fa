using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>Offers to play a finished stage again from its first level.</summary>
public sealed class ReplayWindow : Component
{
    public Text? StageNameText;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show(string stageName)
    {
        if (StageNameText != null)
        {
            StageNameText.Value = Localization.Get(stageName, stageName);
        }

        WindowSwitch.Open(Window, GameObject);
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);
}
