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

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>Decorative pieces, one per child, that pop in and then pulse gently, each out of step.</summary>
    public SceneObject? Pieces;

    public SceneObject? NoThanks;

    public UiWindow? Window { get; set; }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    /// <summary>Declined: the flow may ask for a rating, then goes on with the next level.</summary>
    public event Action? Declined;

    /// <summary>The video was watched: the flow starts the next bonus level.</summary>
    public event Action? Accepted;

    /// <summary>Only once since the last level-complete window, and only when there is a bonus level left to play.</summary>
    public bool CanShow()
    {
        var stats = Services.State;
        return stats.GetTempVarInt("show_oml", 0) == 0 && Services.Levels.GetLevel(StageNumbers.Bonus, stats.BonusLevel) != null;
    }

    public void Show()
    {
        Services.Sounds.Play("hint_use");
        WindowSwitch.Open(Window, GameObject);

        NoThanks?.SetActive(false);
        CancelInvoke(nameof(NoThanksOn));
        Invoke(NoThanksOn, NoThanksDelay);
        Services.State.SetTempVar("show_oml", 1);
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

    /// <summary>Declines: the flow goes on (a rating asked for, or an interstitial, then the next level).</summary>
    public void OnNoThanksPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        Declined?.Invoke();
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

        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(OnRewarded))
        {
            Context.Log.Debug("NO_REWARDED (one more bonus)");
        }
    }

    protected override void Start() => PlayPiecesEffect();

    private void OnRewarded(int value)
    {
        _ = value;
        Services.State.RewardedCount += 1;
        Hide();
        Accepted?.Invoke();
        SendResult("YES");
        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "BonusLevel");
    }

    private void SendResult(string result)
    {
        var stats = Services.State;
        int stage = stats.CurrentStage;
        Services.Analytics.SendEvent("ONE_MORE_BONUS", "RESULT", result, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
