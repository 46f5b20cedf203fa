using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The reward window that pays hints at two moments, as two instances: when a stage is finished
/// (its buttons go on into the next stage) and when a level of the bonus stage is solved, a bonus
/// level or a daily puzzle (its buttons go on with the one-more-bonus offer or the next level).
/// "Get" pays the remote count for free, "x2" twice that for a rewarded video.
/// </summary>
public sealed class BonusHintsWindow : Component
{
    public const string DefaultRemoteBonusKey = "bonus_hints_for_stage_";

    /// <summary>Hints a finished stage pays by default, and a bonus level.</summary>
    public const int StageHintsDefault = 5;

    public const int BonusHintsDefault = 3;

    /// <summary>The most hints one window pays for free, whatever the remote settings say.</summary>
    public const int MaxHints = 999;

    /// <summary>How often the two buttons pulse after an opening.</summary>
    public const int Pulses = 9;

    /// <summary>The window's own pop-in, past its size and back (its frame is set to it).</summary>
    public const float PopPeak = 1.2f;

    public const float PopGrow = 0.16f;

    public const float PopSettle = 0.09f;

    public string RemoteBonusKey = DefaultRemoteBonusKey;
    public SceneObject? GetButton;
    public SceneObject? X2Button;
    public Text? NumText;

    public UiWindow? Window { get; set; }

    /// <summary>The bonus-level-complete instance: its buttons pay the bonus level's count, and it
    /// shows that count rather than the stage's.</summary>
    public bool IsBonusWindow { get; set; }

    /// <summary>The badge and the ribbon take the colours of the stage just finished (the bonus
    /// stage's for the bonus-level window).</summary>
    public WindowSkin Skin { get; } = new();

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>The number of hints for index <paramref name="stage"/>: the remote int of this
    /// window's prefix and the index, or <paramref name="def"/>. A remote value is kept within
    /// 0…<see cref="MaxHints"/>: a negative one would take hints away, a huge one overflow the stock.</summary>
    public int GetCountStageBonusHints(int stage, int def) =>
        Math.Clamp(StoredState.Instance.GetRemoteInt(RemoteBonusKey + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), def), 0, MaxHints);

    /// <summary>What the buttons of this window pay for free (x2 pays twice as many).</summary>
    public int HintsPaid()
    {
        var stats = StoredState.Instance;
        return IsBonusWindow ? GetCountStageBonusHints(stats.BonusLevel, BonusHintsDefault) : GetCountStageBonusHints(stats.CurrentStage, StageHintsDefault);
    }

    /// <summary>Whether the stage-complete window may open after <paramref name="stage"/>: hints to
    /// pay, and, except after a daily puzzle, only for the first few paid videos of a player and
    /// while the stock is still small.</summary>
    public bool CanShow(int stage)
    {
        if (stage == StageNumbers.Bonus)
        {
            return GetCountStageBonusHints(StageNumbers.Bonus, StageHintsDefault) > 0;
        }

        var stats = StoredState.Instance;
        return GetCountStageBonusHints(stage, StageHintsDefault) > 0
            && stats.RewardedCount < stats.GetRemoteInt("bonus_hints_rewards_max", 3)
            && stats.NumHints < stats.GetRemoteInt("bonus_hints_count_max", 10);
    }

    public void Show()
    {
        if (IsOpen)
        {
            // A second hand-over for the same finish must not count an opening twice.
            GameController.DebugOut("bonus hints: already open, Show ignored");
            return;
        }

        SoundPlayer.Play("hint_use");
        var stats = StoredState.Instance;
        Skin.Apply(IsBonusWindow ? StageNumbers.Bonus : stats.CurrentStage);
        WindowSwitch.Open(Window, GameObject);

        QueuePulses(X2Button, 0.5f);
        QueuePulses(GetButton, 1.2f);
        stats.IncrementParam("bonus_hints_shown_count", 1);
        NumText?.SetNumber(HintsPaid());
    }

    /// <summary>Stage-complete window, free: the hints, then the next stage.</summary>
    public void OnGetPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        var stats = StoredState.Instance;
        stats.NumHints += GetCountStageBonusHints(stats.CurrentStage, StageHintsDefault);
        var ui = GameController.Instance;
        ui?.UpdateHintCounter();
        ContinueAfterStage(ui);
        Close();
        SendEvent("BONUS_HINTS_GET");
    }

    /// <summary>Stage-complete window, x2: a rewarded video, then twice the hints and the next stage.</summary>
    public void OnRewardPressed()
    {
        if (IsOpen)
        {
            ShowVideo(CompleteX2);
        }
    }

    /// <summary>Bonus-level-complete window, free: the hints, then one more bonus level if it may
    /// be offered, else an interstitial and the next level.</summary>
    public void OnGetBonusPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        var stats = StoredState.Instance;
        stats.NumHints += GetCountStageBonusHints(stats.BonusLevel, BonusHintsDefault);
        var ui = GameController.Instance;
        ui?.UpdateHintCounter();
        if (ui != null && !ui.ShowOneMoreBonus())
        {
            Ads.ShowInterstitialAuto();
            ui.OnNextPressed();
        }

        Close();
        SendEvent("BONUS_HINTS_GET");
    }

    /// <summary>Bonus-level-complete window, x2: a rewarded video, then twice the hints and the next level.</summary>
    public void OnRewardBonusPressed()
    {
        if (IsOpen)
        {
            ShowVideo(CompleteBonusX2);
        }
    }

    /// <summary>The stage-complete video's reward.</summary>
    public void CompleteX2(int value)
    {
        _ = value;
        PayDouble(GetCountStageBonusHints(StoredState.Instance.CurrentStage, StageHintsDefault), ContinueAfterStage, null);
    }

    /// <summary>The bonus-level-complete video's reward; no one-more-bonus offer and no interstitial on this way.</summary>
    public void CompleteBonusX2(int value)
    {
        _ = value;
        PayDouble(GetCountStageBonusHints(StoredState.Instance.BonusLevel, BonusHintsDefault), static ui => ui.OnNextPressed(), "BONUS_HINTS_REWARDED_X2_BONUS");
    }

    public static string HintsMessage(int n) => Localization.Format("YOU_GOT_HINTS", "You got {0} hints!", n);

    /// <summary>Switches the window off; the flow has already moved on under it.</summary>
    public void Close() => WindowSwitch.Close(Window, GameObject);

    /// <summary>
    /// Twice <paramref name="n"/> hints for a watched video, then the way on. The reward is the
    /// player's in any case; the flow goes on only from the open window. <paramref name="extraEvent"/>
    /// is sent before the common one.
    /// </summary>
    private void PayDouble(int n, Action<GameController> goOn, string? extraEvent)
    {
        var stats = StoredState.Instance;
        n *= 2;
        stats.RewardedCount += 1;
        stats.NumHints += n;
        var ui = GameController.Instance;
        ui?.UpdateHintCounter();
        if (IsOpen && ui != null)
        {
            goOn(ui);
            Close();
        }

        ui?.ShowMessage(HintsMessage(n));
        if (extraEvent != null)
        {
            SendEvent(extraEvent);
        }

        SendEvent("BONUS_HINTS_REWARDED_X2");
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x2_hints");
        stats.IncrementParam("bonus_hints_rewards_count", 1);
    }

    /// <summary>After a daily puzzle the current stage is the bonus stage, which has no next stage
    /// to enter: the player goes back to the menu, where the daily puzzle lives.</summary>
    private static void ContinueAfterStage(GameController? ui)
    {
        if (ui == null)
        {
            return;
        }

        if (StoredState.Instance.CurrentStage == StageNumbers.Bonus)
        {
            ui.OnMenuPressed();
        }
        else
        {
            ui.EnterNextStage();
        }
    }

    private static void ShowVideo(Action<int> reward)
    {
        SoundPlayer.Play("click");
        if (!Ads.ShowRewardedVideo(reward))
        {
            GameController.DebugOut("NO_REWARDED (bonus hints x2)");
        }
    }

    /// <summary>Nine pulses after a first wait, appended to what the button's runner still holds.</summary>
    private static void QueuePulses(SceneObject? button, float wait)
    {
        if (button == null)
        {
            return;
        }

        var fx = EffectRunner.Of(button);
        for (int i = 0; i < Pulses; i++)
        {
            fx.AddEffect(new Effect(wait, false));
            fx.AddEffect(new ScaleEffect(1f, 1.2f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.2f, 0.9f, 0.16f, false));
            fx.AddEffect(new ScaleEffect(0.9f, 1f, 0.1f, false));
            fx.AddEffect(new Effect(2f, false));
        }
    }

    /// <summary>The stage, level and day after the flow went on, so they describe where the player now is.</summary>
    private static void SendEvent(string name)
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
