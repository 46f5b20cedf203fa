using Quorvex.Effects;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>
/// The hint stock: spending a hint, earning hints with rewarded videos (one a video, ten while
/// the ten-hints offer runs), the counter on the hint button, and the attention jumps of the hint
/// and free-hint buttons.
/// </summary>
public partial class GameController
{
    /// <summary>Seconds a press on the free-hint button during the ten-hints offer keeps the claim open.</summary>
    public const int TenHintsClaimSeconds = 120;

    private readonly ButtonJump _hintJump = new();
    private readonly ButtonJump _freeHintJump = new();

    /// <summary>Spends a hint on the tray's smallest piece, or opens the shop when there is none.</summary>
    public void OnHintPressed()
    {
        var stats = StoredState.Instance;
        SendLevelEvent("CLICK_HINT");
        if (stats.NumHints <= 0)
        {
            SoundPlayer.Play("click");
            ShopWindow?.Show(true);
            return;
        }

        if (PlayController != null && PlayController.ShowHint())
        {
            SoundPlayer.Play("hint_use");
            stats.NumHints -= 1;
            SendLevelEvent("USE_HINT");
        }
        else if (PlayController != null && PlayController.IsHintPending)
        {
            // Nothing is spent; the player is told why nothing happened.
            ShowMessage(Localization.Get("PLACE_HINTED_PIECE", "Place the shown piece first"));
        }

        UpdateHintCounter();
    }

    /// <summary>The counter on the hint button: the stock, or "+" when there is none to spend.</summary>
    public void UpdateHintCounter()
    {
        if (HintsCountText != null)
        {
            WriteHintCount(HintsCountText, StoredState.Instance.NumHints);
        }
    }

    /// <summary>Writes a hint stock the way the counter shows it, without allocating.</summary>
    public static void WriteHintCount(Engine.UI.Text text, int hints)
    {
        if (hints <= 0)
        {
            text.SetChars("+");
        }
        else
        {
            text.SetNumber(hints);
        }
    }

    /// <summary>Keeps the free-hint button usable exactly while a video is ready, and makes it jump now and then.</summary>
    public void HintUpdate()
    {
        var free = FreeHintButton;
        if (free == null || free.IsDestroyed)
        {
            return;
        }

        bool has = Ads.HasRewardedVideo();
        if (free.Interactable != has)
        {
            free.Interactable = has;
        }

        var fx = free.GameObject.GetComponent<EffectRunner>();
        if (free.Interactable && fx != null && !fx.HasEffects() && Context.Random.Range(0, 100) < 50)
        {
            _freeHintJump.Queue(fx);
        }
    }

    /// <summary>Makes the hint button jump after <paramref name="delay"/> seconds, with a chance of
    /// <paramref name="randPercent"/> in 100, unless it is jumping already.</summary>
    public void JumpHintButton(float delay, int randPercent)
    {
        var fx = HintButton?.GameObject.GetComponent<EffectRunner>();
        if (fx == null || fx.HasEffects() || Context.Random.Range(0, 100) >= randPercent)
        {
            return;
        }

        _hintJump.Queue(fx, delay);
    }

    /// <summary>The HUD's free-hint button: the explainer the first time, a video from then on.</summary>
    public void OnFreeHintPressed()
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        if (stats.GetTimer("sticker_x10") >= 1)
        {
            stats.SetTimer("x10_temp_timer_reward", TenHintsClaimSeconds);
            stats.SetParam("get_freehints_window_show", 1);
            Analytics.SendEvent("STICKER_X10_CLICK", "day", stats.DaysFromStart());
        }

        if (stats.GetParamInt("get_freehints_window_show", 0) != 0)
        {
            Analytics.SendEvent("CLICK_HINT_FREE", "stage", stage, "level", stats.GetCurrentLevel(stage));
            RunRewardHint();
            return;
        }

        stats.SetParam("get_freehints_window_show", 1);
        FreeHintsWindow?.Show();
    }

    /// <summary>The free-hint button pressed while no video is ready: says so instead of doing nothing.</summary>
    public void OnFreeHintUnavailablePressed()
    {
        SoundPlayer.Play("click");
        ShowMessage(NoVideoText());
    }

    private static string NoVideoText() => Localization.Get("NO_VIDEO", "No video available right now. Please try again later.");

    /// <summary>A rewarded video closed before its end pays nothing; the player is told why.</summary>
    private void OnVideoClosedEarly()
    {
        if (!IsDestroyed)
        {
            ShowMessage(Localization.Get("VIDEO_NOT_FINISHED", "Watch to the end to get the reward"));
        }
    }

    /// <summary>The free-hint item of the shop.</summary>
    public void OnShopFreeHintPressed()
    {
        SoundPlayer.Play("click");
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent("CLICK_HINT_FREE_SHOP", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
        RunRewardHint();
    }

    /// <summary>Starts the rewarded video that pays hints.</summary>
    public void RunRewardHint()
    {
        if (Ads.ShowRewardedVideo(OnHintsRewarded))
        {
            return;
        }

        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent("NO_REWARDED", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
        Context.Log.Debug("NO_REWARDED");
        ShowMessage(NoVideoText());
    }

    /// <summary>The hint video's reward: ten hints inside the claim window of the ten-hints offer, else one.</summary>
    private void OnHintsRewarded(int value)
    {
        _ = value;
        var stats = StoredState.Instance;
        int day = stats.DaysFromStart();
        int amount = 1;
        string term = "YOU_GOT_HINT";
        string english = "You got {0} hint!";
        if (stats.GetTimer("x10_temp_timer_reward") >= 1)
        {
            Analytics.SendEvent("STICKER_X10_REWARDED", "day", day);
            TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x10_hints");
            stats.SetTimer("x10_temp_timer_reward", 0);
            stats.SetTimer("sticker_x10", 0);
            amount = 10;
            term = "YOU_GOT_HINTS";
            english = "You got {0} hints!";
        }

        // The reward is the player's even when the screen went away during the video.
        stats.RewardedCount += 1;
        stats.NumHints += amount;
        if (!IsDestroyed)
        {
            if (amount == 10)
            {
                Hud?.HideSticker();
            }

            ShowMessage(Localization.Format(term, english, amount));
            JumpHintButton(0.2f, 100);
            UpdateHintCounter();
            HintUpdate();
            ShopWindow?.Show(false);
            if (FreeHintButton != null)
            {
                FreeHintButton.Interactable = Ads.HasRewardedVideo();
            }
        }

        int stage = stats.CurrentStage;
        Analytics.SendEvent("HINT_REWARDED_OK", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", day, "counter", stats.RewardedCount);
    }
}
