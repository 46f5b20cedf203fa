using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>Shows the hint stock on the hint button every frame, so every change of the stock shows at once.</summary>
#pragma warning disable IDE1006, SA1401 // documented member name, set by the scene
public sealed class HintBtn : Component
{
    public Text? _txt;

    protected override void Update()
    {
        if (_txt != null)
        {
            UIProc.WriteHintCount(_txt, Stats.Instance.numHints);
        }
    }
}
#pragma warning restore IDE1006, SA1401
