using Quorvex.App;
using Quorvex.Engine;

namespace Quorvex.Services;

/// <summary>
/// The ads facade the game calls: banner, interstitials and rewarded videos, the pacing of
/// interstitials between levels, the pending reward callback and the impression counters.
/// "Now" for pacing is whole seconds of real time since the process started (a stalled or
/// minimised window counts in full).
/// </summary>
public static class Ads
{
#pragma warning disable SA1401, CA2211 // fields the scene builder wires
    /// <summary>The pending reward callback; replaced by every successful <see cref="ShowRewardedVideo"/>.</summary>
    internal static Action<int>? RewardedCompleted;

    /// <summary>Run once, with (consent prompt applies, custom consent), when the ads service has started.</summary>
    public static readonly List<Action<bool, bool>> InitComplete = [];
#pragma warning restore SA1401, CA2211

    private static bool _initialized;

    public static bool IsInitialized => _initialized;

    /// <summary>Whole seconds since the process started, unscaled; tests may set their own clock.</summary>
    internal static Func<int> NowSeconds { get; set; } = DefaultNow;

    public static void Init(AdKind adType, bool showBannerAuto)
    {
        _initialized = true;
        AdMediation.Init(adType, showBannerAuto);
    }

    public static void UserConsent(bool consent) => AdMediation.UserConsent(consent);

    public static void Cache(AdKind adType) => AdMediation.Cache(adType);

    public static bool HasInterstitial() => AdMediation.HasInterstitial();

    /// <summary>An interstitial is on screen now (displayed, not yet closed).</summary>
    public static bool IsInterstitialOnScreen => AdMediation.IsInterstitialOnScreen;

    /// <summary>Raised when a rewarded video is closed before it has earned its reward, so the
    /// player can be told why nothing was paid.</summary>
    public static event Action? RewardedClosedEarly;

    public static bool ShowInterstitial() => AdMediation.ShowInterstitial();

    public static bool HasRewardedVideo() => AdMediation.HasRewardedVideo();

    /// <summary>Shows a rewarded video; false (and the previous callback kept) when none is ready.
    /// <paramref name="callback"/> runs once, with 0, when the player has earned the reward.</summary>
    public static bool ShowRewardedVideo(Action<int>? callback) => AdMediation.ShowRewardedVideo(callback);

    /// <summary>Creates and shows the banner once; true when a banner exists afterwards.</summary>
    public static bool ShowBanner(bool top) => AdMediation.ShowBanner(top);

    public static void HideBanner(bool top) => AdMediation.HideBanner(top);

    public static bool HasBanner() => AdMediation.HasBanner();

    /// <summary>The paced interstitial between levels; true when one was shown.</summary>
    public static bool ShowInterstitialAuto()
    {
        var stats = StoredState.Instance;
        int d = stats.DaysFromStart();
        int gap = stats.GetRemoteInt("ad_interstitial_interval_day" + d.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.GetRemoteInt("ad_interstitial_interval_day_x", 44));
        int count = stats.AdCounter;
        bool shown;
        if (count == stats.GetRemoteInt("ad_interstitial_show_at_level", -1))
        {
            shown = ShowInterstitialInterval(gap);
            Analytics.SendEvent("SHOW_INTERSTITIAL_AT", "has", shown ? 1 : 0, "at", count);
        }
        else if (count < stats.GetRemoteInt("ad_interstitial_start_at", 3))
        {
            shown = false;
        }
        else
        {
            shown = ShowInterstitialInterval(gap);
        }

        stats.AdCounter = count + 1;
        return shown;
    }

    /// <summary>Shows an interstitial if at least <paramref name="seconds"/> passed since the last one in this run.</summary>
    public static bool ShowInterstitialInterval(int seconds)
    {
        var stats = StoredState.Instance;
        int now = NowSeconds();
        int last = stats.GetTempVarInt("last_show_interstitial_time", now - seconds);
        if (now - last < seconds)
        {
            return false;
        }

        bool shown = ShowInterstitial();
        if (shown)
        {
            stats.SetTempVar("last_show_interstitial_time", now);
        }

        Analytics.SendEvent("SHOW_INTERSTITIAL", "has", shown ? 1 : 0);
        return shown;
    }

    /// <summary>The application's pause flag; ads need nothing from it.</summary>
    public static void OnPause(bool pause) => _ = pause;

    public static void OnBannerLoaded(string adSource)
    {
        _ = adSource;
        StoredState.Instance.IncrementParam("ad_impr_banner", 1);
    }

    public static void OnInterstitialCompleted(string adSource)
    {
        _ = adSource;
        HostLog.Current.Debug("onInterstitialCompleted");
        var stats = StoredState.Instance;
        int n = stats.IncrementParam("ad_impr_interstitial", 1);
        Analytics.SendEvent("AdImpression", "ad_type", "interstitial", "day", stats.DaysFromStart(), "counter", n);
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "interstitial");
    }

    public static void OnRewardedCompleted(string adSource)
    {
        _ = adSource;
        HostLog.Current.Debug("onRewardedCompleted");
        var stats = StoredState.Instance;
        int n = stats.IncrementParam("ad_impr_rewarded", 1);
        Analytics.SendEvent("AdImpression", "ad_type", "rewarded", "day", stats.DaysFromStart(), "counter", n);
        if (stats.GetRemoteBool("ad_interstitial_rewarded_interval", true))
        {
            stats.SetTempVar("last_show_interstitial_time", NowSeconds());
        }
    }

    /// <summary>Runs the pending reward callback once with <paramref name="value"/>. The callback is
    /// then dropped, so a stray second report cannot pay the same reward again.</summary>
    public static void OnRewardedClosed(string adSource, int value)
    {
        _ = adSource;
        HostLog.Current.Debug("onRewardedClosed");
        var callback = RewardedCompleted;
        RewardedCompleted = null;
        callback?.Invoke(value);
    }

    public static void OnRewardedShown()
    {
    }

    /// <summary>The video was closed before its end: no reward (unless the network reports one late).</summary>
    public static void OnRewardedClosedEarly()
    {
        HostLog.Current.Debug("onRewardedClosedEarly");
        RewardedClosedEarly?.Invoke();
    }

    public static void OnRewardedHidden()
    {
    }

    public static void OnInterstitialShown()
    {
    }

    public static void OnInterstitialHidden()
    {
    }

    internal static void ResetForTests()
    {
        _initialized = false;
        RewardedCompleted = null;
        InitComplete.Clear();
        RewardedClosedEarly = null;
        NowSeconds = DefaultNow;
    }

    private static int DefaultNow() => (int)Math.Min(int.MaxValue, Math.Truncate(EngineContext.Current?.Clock.RealTime ?? 0.0));
}
