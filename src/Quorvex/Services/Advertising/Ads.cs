using Quorvex.Engine;
using Quorvex.Services.Persistence;
using Quorvex.Services.Telemetry;

namespace Quorvex.Services.Advertising;

/// <summary>
/// The ads facade the game calls: banner, interstitials and rewarded videos, the pacing of
/// interstitials between levels, the pending reward callback and the impression counters.
/// "Now" for pacing is whole seconds of real time since the process started (a stalled or
/// minimised window counts in full).
/// </summary>
public sealed class Ads
{
    private readonly AdMediation _mediation;
    private readonly Log _log;
    private readonly StoredState _stats;
    private readonly Analytics _analytics;
    private readonly TypedAnalytics _typed;
    private readonly Engine.Time.GameClock _clock;
    private bool _initialized;

    public Ads(AdMediation mediation, StoredState stats, Analytics analytics, TypedAnalytics typed, Engine.Time.GameClock clock, Log log)
    {
        _log = log;
        _mediation = mediation;
        _stats = stats;
        _analytics = analytics;
        _typed = typed;
        _clock = clock;
        NowSeconds = DefaultNow;
        mediation.Facade = this;
    }

    /// <summary>Raised when a rewarded video is closed before it has earned its reward, so the
    /// player can be told why nothing was paid.</summary>
    public event Action? RewardedClosedEarly;

    /// <summary>Run once, with (consent prompt applies, custom consent), when the ads service has started.</summary>
    public List<Action<bool, bool>> InitComplete { get; } = [];

    /// <summary>The pending reward callback; replaced by every successful <see cref="ShowRewardedVideo"/>.</summary>
    internal Action<int>? RewardedCompleted { get; set; }

    public bool IsInitialized => _initialized;

    /// <summary>The mediation service has reported that it started.</summary>
    public bool IsServiceStarted => _mediation.IsServiceStarted;

    /// <summary>Whole seconds since the process started, unscaled; tests may set their own clock.</summary>
    internal Func<int> NowSeconds { get; set; }

    public void Init(AdKind adType, bool showBannerAuto)
    {
        _initialized = true;
        _mediation.Init(adType, showBannerAuto);
    }

    public void UserConsent(bool consent) => _mediation.UserConsent(consent);

    public void Cache(AdKind adType) => _mediation.Cache(adType);

    public bool HasInterstitial() => _mediation.HasInterstitial();

    /// <summary>An interstitial is on screen now (displayed, not yet closed).</summary>
    public bool IsInterstitialOnScreen => _mediation.IsInterstitialOnScreen;

    public bool ShowInterstitial() => _mediation.ShowInterstitial();

    public bool HasRewardedVideo() => _mediation.HasRewardedVideo();

    /// <summary>Shows a rewarded video; false (and the previous callback kept) when none is ready.
    /// <paramref name="callback"/> runs once, with 0, when the player has earned the reward.</summary>
    public bool ShowRewardedVideo(Action<int>? callback) => _mediation.ShowRewardedVideo(callback);

    /// <summary>Creates and shows the banner once; true when a banner exists afterwards.</summary>
    public bool ShowBanner(bool top) => _mediation.ShowBanner(top);

    public void HideBanner(bool top) => _mediation.HideBanner(top);

    public bool HasBanner() => _mediation.HasBanner();

    /// <summary>The paced interstitial between levels; true when one was shown.</summary>
    public bool ShowInterstitialAuto()
    {
        var stats = _stats;
        int d = stats.DaysFromStart();
        int gap = stats.GetRemoteInt("ad_interstitial_interval_day" + d.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.GetRemoteInt("ad_interstitial_interval_day_x", 44));
        int count = stats.AdCounter;
        bool shown;
        if (count == stats.GetRemoteInt("ad_interstitial_show_at_level", -1))
        {
            shown = ShowInterstitialInterval(gap);
            _analytics.SendEvent("SHOW_INTERSTITIAL_AT", "has", shown ? 1 : 0, "at", count);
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
    public bool ShowInterstitialInterval(int seconds)
    {
        var stats = _stats;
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

        _analytics.SendEvent("SHOW_INTERSTITIAL", "has", shown ? 1 : 0);
        return shown;
    }

    /// <summary>The application's pause flag; ads need nothing from it.</summary>
    public void OnPause(bool pause) => _ = pause;

    public void OnBannerLoaded(string adSource)
    {
        _ = adSource;
        _stats.IncrementParam("ad_impr_banner", 1);
    }

    public void OnInterstitialCompleted(string adSource)
    {
        _ = adSource;
        _log.Debug("onInterstitialCompleted");
        var stats = _stats;
        int n = stats.IncrementParam("ad_impr_interstitial", 1);
        _analytics.SendEvent("AdImpression", "ad_type", "interstitial", "day", stats.DaysFromStart(), "counter", n);
        _typed.SendEvent("video_ads_watch", "ad_type", "interstitial");
    }

    public void OnRewardedCompleted(string adSource)
    {
        _ = adSource;
        _log.Debug("onRewardedCompleted");
        var stats = _stats;
        int n = stats.IncrementParam("ad_impr_rewarded", 1);
        _analytics.SendEvent("AdImpression", "ad_type", "rewarded", "day", stats.DaysFromStart(), "counter", n);
        if (stats.GetRemoteBool("ad_interstitial_rewarded_interval", true))
        {
            stats.SetTempVar("last_show_interstitial_time", NowSeconds());
        }
    }

    /// <summary>Runs the pending reward callback once with <paramref name="value"/>. The callback is
    /// then dropped, so a stray second report cannot pay the same reward again.</summary>
    public void OnRewardedClosed(string adSource, int value)
    {
        _ = adSource;
        _log.Debug("onRewardedClosed");
        var callback = RewardedCompleted;
        RewardedCompleted = null;
        callback?.Invoke(value);
    }

    public void OnRewardedShown()
    {
    }

    /// <summary>The video was closed before its end: no reward (unless the network reports one late).</summary>
    public void OnRewardedClosedEarly()
    {
        _log.Debug("onRewardedClosedEarly");
        RewardedClosedEarly?.Invoke();
    }

    public void OnRewardedHidden()
    {
    }

    public void OnInterstitialShown()
    {
    }

    public void OnInterstitialHidden()
    {
    }

    private int DefaultNow() => (int)Math.Min(int.MaxValue, Math.Truncate(_clock.RealTime));
}
