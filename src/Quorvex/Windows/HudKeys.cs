using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Keys for the HUD's buttons while a level is played, since Tab and the arrows belong to the
/// board's keyboard play: H spends a hint, V watches a video for a free hint, R restarts, Home
/// or Backspace returns to the menu; on a pad X, Y and Start do the same for the hint, the restart
/// and the menu. A key works only where a click would.
/// </summary>
public sealed class HudKeys : Component
{
    public Button? Hint { get; set; }

    public Button? FreeHint { get; set; }

    public Button? Restart { get; set; }

    public Button? Menu { get; set; }

    /// <summary>The screen's windows: the keys do nothing under a modal one.</summary>
    public WindowStack? Windows { get; set; }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.Control || input.Alt || input.KeyboardGrabbed || (Windows?.AnyModalOpen() ?? false))
        {
            return;
        }

        var button = input.GetKeyDown(KeyCode.H) || input.GetPadDown(PadButton.X) ? Hint
            : input.GetKeyDown(KeyCode.V) ? FreeHint
            : input.GetKeyDown(KeyCode.R) || input.GetPadDown(PadButton.Y) ? Restart
            : input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.Backspace) || input.GetPadDown(PadButton.Start) ? Menu
            : null;
        if (button != null && !button.Press())
        {
            // A video button with no video still answers, as a click on it would.
            button.GameObject.GetComponent<VideoButtonState>()?.PressUnavailable();
        }
    }
}
