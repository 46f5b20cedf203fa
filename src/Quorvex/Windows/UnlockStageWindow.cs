using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Opens a locked stage early for rewarded videos: 5 for the first stage opened this way, 10 for
/// the second, 15 for the third and so on. The count belongs to the unlock, not to a stage, so
/// videos watched for one stage carry over to whichever locked stage is pressed next.
/// </summary>
public sealed class UnlockStageWindow : Component
{
    /// <summary>The window stays shut for this long after the application starts.</summary>
    public const float StartupGuardSeconds = 5f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Text? RewardCountText;
    public Text? UnlockOneNameText;

    public UiWindow? Window { get; set; }

    /// <summary>"videos left" beside the count.</summary>
    public Text? VideosLeft { get; set; }

    /// <summary>Share of this unlock's videos already watched.</summary>
    public Image? Progress { get; set; }

    /// <summary>The lock badge takes the colours of the stage to unlock.</summary>
    public WindowSkin Skin { get; } = new();

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => Window?.IsOpen ?? GameObject.ActiveSelf;

    /// <summary>The last video asked for was watched: the stage is open (the menu shows it).</summary>
    public event Action<int>? StageUnlocked;

    /// <summary>The title: "UNLOCK", a line break, then the stage's name.</summary>
    public string Title(string stageName) => Services.Text.Format("UNLOCK_STAGE", "UNLOCK\n{0}", stageName);

    /// <summary>Videos an unlock needs in all before any is watched: 5 × index + 5.</summary>
    public static int VideosFor(int index) => (5 * index) + 5;

    /// <summary>Whether the window may open now: not in the first seconds after start.</summary>
    public bool CanShow => Clock.UnscaledTime >= StartupGuardSeconds;

    public void Show(string stageName)
    {
        if (!CanShow)
        {
            Context.Log.Debug("unlock window: not shown in the first 5 s after start");
            return;
        }

        var stats = Services.State;
        Skin.Apply(stats.GetTempVarInt("stage_to_unlock", 0));
        if (Window != null)
        {
            if (!Window.IsOpen)
            {
                Window.Open();
            }
        }
        else
        {
            GameObject.SetActive(true);
        }

        if (UnlockOneNameText != null)
        {
            UnlockOneNameText.Value = Title(Services.Text.Get(stageName, stageName));
        }

        ShowCount(stats.GetRewardsUnlock(stats.RewardsUnlockIndex));
    }

    public void Hide()
    {
        if (Window != null)
        {
            Window.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>A rewarded video towards the unlock; without a video nothing happens and the window stays.</summary>
    public void OnRewardPressed()
    {
        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(OnRewarded))
        {
            Context.Log.Debug("NO_REWARDED (unlock stage)");
        }
    }

    private void OnRewarded(int value)
    {
        _ = value;
        var stats = Services.State;
        int index = stats.RewardsUnlockIndex;
        stats.RewardsUnlockInc(index);
        int left = stats.GetRewardsUnlock(index);
        int stage = stats.GetTempVarInt("stage_to_unlock", 0);
        if (left > 0)
        {
            ShowCount(left);
            Services.Analytics.SendEvent("UNLOCK_STAGE_REWARD", "stage", stage, "day", stats.DaysFromStart(), "counter", stats.RewardedCount);
        }
        else
        {
            // A count already at or below zero (a hand-edited preference) still ends in an unlock.
            stats.RewardsUnlockIndex = index + 1;
            Hide();
            stats.StageUnlock(stage);
            StageUnlocked?.Invoke(stage);
            Services.Analytics.SendEvent("UNLOCK_STAGE_OK", "stage", stage, "day", stats.DaysFromStart());
        }

        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "unlock_stage");
    }

    private void ShowCount(int left)
    {
        RewardCountText?.SetNumber(left);
        if (VideosLeft != null)
        {
            VideosLeft.Value = left == 1 ? Services.Text.Get("VIDEO_LEFT", "VIDEO LEFT") : Services.Text.Get("VIDEOS_LEFT", "VIDEOS LEFT");
        }

        if (Progress != null)
        {
            int all = Math.Max(VideosFor(Services.State.RewardsUnlockIndex), left);
            Progress.FillAmount = all <= 0 ? 1f : (all - left) / (float)all;
        }
    }
}
