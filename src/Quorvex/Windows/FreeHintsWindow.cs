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
public sealed class FreeHintsWindow : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The watch button; it pulses twice when the window opens, when it carries an effect runner.</summary>
    public Button? PlayButton;

    public UiWindow? Window { get; set; }

    /// <summary>Open, and not already closing.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public void Show()
    {
        WindowSwitch.Open(Window, GameObject);
        var fx = PlayButton?.GameObject.GetComponent<EffectRunner>();
        if (fx == null)
        {
            return;
        }

        fx.ClearEffects();
        PlayButton!.Transform.LocalScale = System.Numerics.Vector3.One;
        foreach (float wait in (ReadOnlySpan<float>)[0.1f, 1.1f])
        {
            fx.AddEffect(new Effect(wait));
            fx.AddEffect(new ScaleEffect(1f, 1.15f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.15f, 0.96f, 0.1f, false));
            fx.AddEffect(new ScaleEffect(0.96f, 1f, 0.03f, false));
        }
    }

    /// <summary>The player chose to watch: the flow starts the video that pays hints.</summary>
    public event Action? WatchPressed;

    public void Hide() => WindowSwitch.Close(Window, GameObject);

    public void OnWatchPressed()
    {
        SendEvent("click_Reward_HINT_window_WATCH");
        Hide();
        WatchPressed?.Invoke();
    }

    public void OnClosePressed()
    {
        SendEvent("click_RewardHINT_window_close");
        Hide();
    }

    private void SendEvent(string name)
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        Services.Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
