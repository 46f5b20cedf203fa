using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Services;

namespace Quorvex.Flow;

/// <summary>
/// The hint stock: spending a hint, earning hints with rewarded videos (one a video, ten while
/// the ten-hints offer runs), the counter on the hint button, and the attention jumps of the hint
/// and free-hint buttons.
/// </summary>
public sealed class HintStock(GameServices services, GameScreen screen, RandomSource random)
{
    /// <summary>Seconds a press on the free-hint button during the ten-hints offer keeps the claim open.</summary>
    public const int TenHintsClaimSeconds = 120;

    private readonly ButtonJump _hintJump = new();
    private readonly ButtonJump _freeHintJump = new();

    /// <summary>Whether the flow's screen is still there; a reward that arrives after it went is kept all the same.</summary>
    public Func<bool> ScreenAlive { get; set; } = static () => true;

    /// <summary>Spends a hint on the tray's smallest piece, or opens the shop when there is none.</summary>
    public void OnHintPressed()
    {
        var stats = services.State;
        SendLevelEvent("CLICK_HINT");
        if (stats.NumHints <= 0)
        {
            services.Sounds.Play("click");
            screen.ShopWindow?.Show(true);
            return;
        }

        var play = screen.Play;
        if (play != null && play.ShowHint())
        {
            services.Sounds.Play("hint_use");
            stats.NumHints -= 1;
            SendLevelEvent("USE_HINT");
        }
        else if (play != null && play.IsHintPending)
        {
            // Nothing is spent; the player is told why nothing happened.
            screen.ShowMessage(services.Text.Get("PLACE_HINTED_PIECE", "Place the shown piece first"));
        }

        UpdateHintCounter();
    }

    /// <summary>The counter on the hint button: the stock, or "+" when there is none to spend.</summary>
    public void UpdateHintCounter()
    {
        if (screen.HintsCountText != null)
        {
            Windows.HintButton.WriteHintCount(screen.HintsCountText, services.State.NumHints);
        }
    }

    /// <summary>Keeps the free-hint button usable exactly while a video is ready, and makes it jump now and then.</summary>
    public void HintUpdate()
    {
        var free = screen.FreeHintButton;
        if (free == null || free.IsDestroyed)
        {
            return;
        }

        bool has = services.Ads.HasRewardedVideo();
        if (free.Interactable != has)
        {
            free.Interactable = has;
        }

        var fx = free.GameObject.GetComponent<EffectRunner>();
        if (free.Interactable && fx != null && !fx.HasEffects() && random.Range(0, 100) < 50)
        {
            _freeHintJump.Queue(fx);
        }
    }

    /// <summary>The free-hint button follows whether a video is ready, at once (entering a level).</summary>
    public void SyncFreeHintButton()
    {
        var free = screen.FreeHintButton;
        bool has = services.Ads.HasRewardedVideo();
        if (free != null && free.Interactable != has)
        {
            free.Interactable = has;
        }
    }

    /// <summary>Makes the hint button jump after <paramref name="delay"/> seconds, with a chance of
    /// <paramref name="randPercent"/> in 100, unless it is jumping already.</summary>
    public void JumpHintButton(float delay, int randPercent)
    {
        var fx = screen.HintButton?.GameObject.GetComponent<EffectRunner>();
        if (fx == null || fx.HasEffects() || random.Range(0, 100) >= randPercent)
        {
            return;
        }

        _hintJump.Queue(fx, delay);
    }

    /// <summary>The HUD's free-hint button: the explainer the first time, a video from then on.</summary>
    public void OnFreeHintPressed()
    {
        services.Sounds.Play("click");
        var stats = services.State;
        int stage = stats.CurrentStage;
        if (stats.GetTimer("sticker_x10") >= 1)
        {
            stats.SetTimer("x10_temp_timer_reward", TenHintsClaimSeconds);
            stats.SetParam("get_freehints_window_show", 1);
            services.Analytics.SendEvent("STICKER_X10_CLICK", "day", stats.DaysFromStart());
        }

        if (stats.GetParamInt("get_freehints_window_show", 0) != 0)
        {
            services.Analytics.SendEvent("CLICK_HINT_FREE", "stage", stage, "level", stats.GetCurrentLevel(stage));
            RunRewardHint();
            return;
        }

        stats.SetParam("get_freehints_window_show", 1);
        screen.FreeHintsWindow?.Show();
    }

    /// <summary>The free-hint button pressed while no video is ready: says so instead of doing nothing.</summary>
    public void OnFreeHintUnavailablePressed()
    {
        services.Sounds.Play("click");
        screen.ShowMessage(NoVideoText());
    }

    /// <summary>A rewarded video closed before its end pays nothing; the player is told why.</summary>
    public void OnVideoClosedEarly()
    {
        if (ScreenAlive())
        {
            screen.ShowMessage(services.Text.Get("VIDEO_NOT_FINISHED", "Watch to the end to get the reward"));
        }
    }

    /// <summary>The free-hint item of the shop.</summary>
    public void OnShopFreeHintPressed()
    {
        services.Sounds.Play("click");
        var stats = services.State;
        int stage = stats.CurrentStage;
        services.Analytics.SendEvent("CLICK_HINT_FREE_SHOP", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
        RunRewardHint();
    }

    /// <summary>Starts the rewarded video that pays hints.</summary>
    public void RunRewardHint()
    {
        if (services.Ads.ShowRewardedVideo(OnHintsRewarded))
        {
            return;
        }

        var stats = services.State;
        int stage = stats.CurrentStage;
        services.Analytics.SendEvent("NO_REWARDED", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
        services.Log.Debug("NO_REWARDED");
        screen.ShowMessage(NoVideoText());
    }

    /// <summary>An event with the level's five usual parameters: stage, level, day, replay, global.</summary>
    public void SendLevelEvent(string name)
    {
        var stats = services.State;
        int stage = stats.CurrentStage;
        int level = stats.GetCurrentLevel(stage);
        services.Analytics.SendEvent(name, "stage", stage, "level", level, "day", stats.DaysFromStart(), "replay", stats.GetReplayCounter(stage),
            "global", services.Levels.CalcLevelGlobal(stage, level));
    }

    private string NoVideoText() => services.Text.Get("NO_VIDEO", "No video available right now. Please try again later.");

    /// <summary>The hint video's reward: ten hints inside the claim window of the ten-hints offer, else one.</summary>
    private void OnHintsRewarded(int value)
    {
        _ = value;
        var stats = services.State;
        int day = stats.DaysFromStart();
        int amount = 1;
        string term = "YOU_GOT_HINT";
        string english = "You got {0} hint!";
        if (stats.GetTimer("x10_temp_timer_reward") >= 1)
        {
            services.Analytics.SendEvent("STICKER_X10_REWARDED", "day", day);
            services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x10_hints");
            stats.SetTimer("x10_temp_timer_reward", 0);
            stats.SetTimer("sticker_x10", 0);
            amount = 10;
            term = "YOU_GOT_HINTS";
            english = "You got {0} hints!";
        }

        // The reward is the player's even when the screen went away during the video.
        stats.RewardedCount += 1;
        stats.NumHints += amount;
        if (ScreenAlive())
        {
            if (amount == 10)
            {
                screen.Hud?.HideSticker();
            }

            screen.ShowMessage(services.Text.Format(term, english, amount));
            JumpHintButton(0.2f, 100);
            UpdateHintCounter();
            HintUpdate();
            screen.ShopWindow?.Show(false);
            if (screen.FreeHintButton != null)
            {
                screen.FreeHintButton.Interactable = services.Ads.HasRewardedVideo();
            }
        }

        int stage = stats.CurrentStage;
        services.Analytics.SendEvent("HINT_REWARDED_OK", "stage", stage, "level", stats.GetCurrentLevel(stage), "day", day, "counter", stats.RewardedCount);
    }
}
