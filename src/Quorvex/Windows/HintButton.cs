using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>Shows the hint stock on the hint button every frame, so every change of the stock shows at once.</summary>
#pragma warning disable SA1401 // fields the scene builder wires
public sealed class HintButton : Component
{
    public Text? CountText;

    protected override void Update()
    {
        if (CountText != null)
        {
            GameController.WriteHintCount(CountText, StoredState.Instance.NumHints);
        }
    }
}
#pragma warning restore SA1401
