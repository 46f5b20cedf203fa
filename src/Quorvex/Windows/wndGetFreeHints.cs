using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Explains the free-hint button the first time it is pressed: a short video pays a hint. Its
/// watch button starts the video, its close button only closes.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndGetFreeHints : Component
{
    /// <summary>The watch button; it pulses twice when the window opens, when it carries an effect runner.</summary>
    public Button? m_btnPlay;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show()
    {
        WindowSwitch.Open(Window, GameObject);
        var fx = m_btnPlay?.GameObject.GetComponent<EffectProcMono>();
        if (fx == null)
        {
            return;
        }

        fx.ClearEffects();
        m_btnPlay!.Transform.LocalScale = System.Numerics.Vector3.One;
        foreach (float wait in (ReadOnlySpan<float>)[0.1f, 1.1f])
        {
            fx.AddEffect(new Effect(wait));
            fx.AddEffect(new FxScale(1f, 1.15f, 0.2f, false));
            fx.AddEffect(new FxScale(1.15f, 0.96f, 0.1f, false));
            fx.AddEffect(new FxScale(0.96f, 1f, 0.03f, false));
        }
    }

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    public void onClickWatch()
    {
        SendEvent("click_Reward_HINT_window_WATCH");
        Hide();
        UIProc.Instance?.RunRewardHint();
    }

    public void onClickClose()
    {
        SendEvent("click_RewardHINT_window_close");
        Hide();
    }

    private static void SendEvent(string name)
    {
        var stats = Stats.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
#pragma warning restore IDE1006
