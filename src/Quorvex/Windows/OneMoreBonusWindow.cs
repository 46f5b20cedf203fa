using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Offers one more bonus level straight after one, for a rewarded video, once per level-complete
/// window. The decline button comes up only after a moment, and declining leads to the rating
/// prompts or an interstitial before the game goes on.
/// </summary>
public sealed class OneMoreBonusWindow : Component
{
    /// <summary>Seconds after opening before the decline button shows.</summary>
    public const float NoThanksDelay = 1.75f;

    /// <summary>The window's own pop-in, past its size and back (its frame is set to it).</summary>
    public const float PopPeak = 1.2f;

    public const float PopGrow = 0.16f;

    public const float PopSettle = 0.09f;

    /// <summary>Decorative pieces, one per child, that pop in and then pulse gently, each out of step.</summary>
    public SceneObject? Pieces;

    public SceneObject? NoThanks;

    public UiWindow? Window { get; set; }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>Only once since the last level-complete window, and only when there is a bonus level left to play.</summary>
    public static bool CanShow()
    {
        var stats = StoredState.Instance;
        return stats.GetTempVarInt("show_oml", 0) == 0 && LevelStore.Instance.GetLevel(StageNumbers.Bonus, stats.BonusLevel) != null;
    }

    public void Show()
    {
        SoundPlayer.Play("hint_use");
        WindowSwitch.Open(Window, GameObject);

        NoThanks?.SetActive(false);
        CancelInvoke(nameof(NoThanksOn));
        Invoke(NoThanksOn, NoThanksDelay);
        StoredState.Instance.SetTempVar("show_oml", 1);
    }

    public void Hide()
    {
        CancelInvoke(nameof(NoThanksOn));
        WindowSwitch.Close(Window, GameObject);
    }

    public void NoThanksOn() => NoThanks?.SetActive(true);

    /// <summary>Pops the decorative pieces in and sets each pulsing at its own pace (once, on the first opening).</summary>
    public void PlayPiecesEffect()
    {
        var figures = Pieces?.Transform;
        if (figures == null)
        {
            return;
        }

        var random = Context.Random;
        for (int i = 0; i < figures.ChildCount; i++)
        {
            var piece = figures.GetChild(i).GameObject;
            piece.Transform.LocalScale = System.Numerics.Vector3.Zero;
            var fx = EffectRunner.Of(piece);
            fx.ClearEffects();
            fx.AddEffect(new Effect(random.Range(0.02f, 0.5f), false));
            fx.AddEffect(new ScaleEffect(0f, 1.2f, 0.16f, false));
            fx.AddEffect(new ScaleEffect(1.2f, 1f, 0.09f, false));
            fx.AddEffect(new ScalePulseEffect(1f, random.Range(1.15f, 1.3f), random.Range(0.96f, 1.12f), 99999f, true));
        }
    }

    /// <summary>Declines: the platform's rating dialog the first time it can be shown, the rate
    /// window when it is due, an interstitial when neither came up; then the next level.</summary>
    public void OnNoThanksPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        var stats = StoredState.Instance;
        bool dialog = false;
        if (stats.GetParamInt("rate_showed", 0) == 0 && InAppReview.CanShow())
        {
            InAppReview.Show();
            stats.SetParam("rate_showed", 1);
            stats.SetParam("rate_showed_day", stats.DaysFromStart());
            dialog = true;
        }

        var ui = GameController.Instance;
        bool rate = ui != null && ui.ShowRateUs(false);
        if (!dialog && !rate)
        {
            Ads.ShowInterstitialAuto();
        }

        ui?.OnNextPressed();
        Hide();
        SendResult("NO");
    }

    /// <summary>Accepts: a rewarded video, then the next bonus level; without a video nothing happens.</summary>
    public void OnOneMorePressed()
    {
        if (!IsOpen)
        {
            return;
        }

        SoundPlayer.Play("click");
        if (!Ads.ShowRewardedVideo(OnRewarded))
        {
            GameController.DebugOut("NO_REWARDED (one more bonus)");
        }
    }

    protected override void Start() => PlayPiecesEffect();

    private void OnRewarded(int value)
    {
        _ = value;
        StoredState.Instance.RewardedCount += 1;
        Hide();
        GameController.Instance?.OnBonusPressed();
        SendResult("YES");
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "BonusLevel");
    }

    private static void SendResult(string result)
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent("ONE_MORE_BONUS", "RESULT", result, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
