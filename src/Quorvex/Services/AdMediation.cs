using System.Globalization;
using Quorvex.App;

namespace Quorvex.Services;

/// <summary>
/// The adapter between the ads facade and the mediation service: it holds the ad units, pre-loads
/// ads, retries failed loads every 2 seconds and turns the service's events into calls on
/// <see cref="Ads"/>. Only this class touches the service.
/// <para>
/// A rewarded video pays at most once: a second completion report for the same video is
/// ignored, and a completion reported only after the video was hidden still pays, at once.
/// </para>
/// In the development environment there is no service: ads complete at once.
/// </summary>
public static class AdMediation
{
    private const string AdSource = "mediation";

#pragma warning disable SA1308
    private static bool _initialized;
    private static bool _initializedCore;
    private static AdKind _adTypes;
    private static bool _rewardedFinished;
    private static bool _bannerCreated;
    private static bool _showBanneAuto = true;
    private static bool _rewardedFailed;
    private static bool _interstitialFailed;
    private static string _interstitialAdUnitId = string.Empty;
    private static string _rewardedAdUnitId = string.Empty;
    private static string _bannerAdUnitId = string.Empty;
#pragma warning restore SA1308
    private static RewardedSession _session;
    private static bool _interstitialOnScreen;
    private static IAdNetwork? _network;
    private static bool _development;
    private static string _sdkKey = string.Empty;

    private static bool Stub => _development || _network == null;

    private enum RewardedSession
    {
        Idle,
        Showing,
        Earned,
        ClosedUnpaid,
    }

    public static bool IsInitialized => _initialized;

    /// <summary>The mediation service has reported that it started.</summary>
    public static bool IsServiceStarted => _initializedCore;

    /// <summary>Ads complete at once and no service is used: the development environment, or no
    /// service configured at all (tests of other parts of the game).</summary>
    public static bool IsDevelopmentStub => Stub;

    internal static AdKind AdTypes => _adTypes;

    internal static bool ShowBannerAuto => _showBanneAuto;

    internal static IAdNetwork? Network => _network;

    /// <summary>Sets the service and the build's identifiers; done once at start-up, before <see cref="Init"/>.</summary>
    public static void Configure(IAdNetwork? network, BuildSettings build, bool development)
    {
        _network = network;
        _development = development;
        _interstitialAdUnitId = build.InterstitialAdUnitId;
        _rewardedAdUnitId = build.RewardedAdUnitId;
        _bannerAdUnitId = build.BannerAdUnitId;
        _sdkKey = build.AdSdkKey;
    }

    public static void Init(AdKind adType, bool showBannerAuto)
    {
        if (_initialized)
        {
            return;
        }

        _adTypes = adType;
        _showBanneAuto = showBannerAuto;
        _initialized = true;
        if (Stub)
        {
            // No service to wait for: report the start at once so the start-up handlers run.
            OnSdkInitialized(new AdSdkConfiguration(AdConsentState.DoesNotApply, "ZZ"));
            return;
        }

        var n = _network!;
        n.SdkInitialized += OnSdkInitialized;
        n.SetSdkKey(_sdkKey);
        n.Initialize();

        n.InterstitialLoaded += OnInterstitialLoaded;
        n.InterstitialLoadFailed += OnInterstitialLoadFailed;
        n.InterstitialFailedToDisplay += OnInterstitialFailedToDisplay;
        n.InterstitialHidden += OnInterstitialHidden;
        n.InterstitialDisplayed += OnInterstitialDisplayed;

        n.RewardedLoaded += OnRewardedLoaded;
        n.RewardedHidden += OnRewardedHidden;
        n.RewardedLoadFailed += OnRewardedLoadFailed;
        n.RewardedFailedToDisplay += OnRewardedFailedToDisplay;
        n.RewardReceived += OnRewardReceived;
        n.RewardedDisplayed += OnRewardedDisplayed;

        n.BannerLoaded += OnBannerLoaded;
        n.BannerLoadFailed += OnBannerLoadFailed;
    }

    public static void UserConsent(bool consent)
    {
        if (!Stub)
        {
            _network?.SetHasUserConsent(consent);
        }
    }

    public static void Cache(AdKind adType)
    {
        if (!Stub)
        {
            if (adType == AdKind.Rewarded)
            {
                _network?.LoadRewarded(_rewardedAdUnitId);
            }
            else if (adType == AdKind.Interstitial)
            {
                _network?.LoadInterstitial(_interstitialAdUnitId);
            }
        }

        HostLog.Current.Debug(">> CACHE + " + adType.ToString());
    }

    /// <summary>An interstitial has been displayed and not yet hidden: what follows it waits.</summary>
    public static bool IsInterstitialOnScreen => _interstitialOnScreen;

    public static bool HasInterstitial() => Stub || (_network?.IsInterstitialReady(_interstitialAdUnitId) ?? false);

    public static bool ShowInterstitial()
    {
        if (Stub)
        {
            return true;
        }

        if (!HasInterstitial())
        {
            return false;
        }

        _network!.ShowInterstitial(_interstitialAdUnitId);
        return true;
    }

    public static bool HasRewardedVideo() => Stub || (_network?.IsRewardedReady(_rewardedAdUnitId) ?? false);

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs once, with 0, after the reward is earned.</summary>
    public static bool ShowRewardedVideo(Action<int>? callback)
    {
        if (Stub)
        {
            Ads.RewardedCompleted = callback;
            Ads.OnRewardedClosed(AdSource, 0);
            return true;
        }

        if (!HasRewardedVideo())
        {
            return false;
        }

        Ads.RewardedCompleted = callback;
        _rewardedFinished = false;
        _session = RewardedSession.Showing;
        _network!.ShowRewarded(_rewardedAdUnitId);
        return true;
    }

    /// <summary>Creates and shows the banner once the service runs; true when a banner exists.</summary>
    public static bool ShowBanner(bool top)
    {
        if (!_bannerCreated && _initializedCore && !Stub && _network != null)
        {
            _network.CreateBanner(_bannerAdUnitId, top ? AdBannerPosition.TopCenter : AdBannerPosition.BottomCenter);
            _network.ShowBanner(_bannerAdUnitId);
            _bannerCreated = true;
        }

        return _bannerCreated;
    }

    public static void HideBanner(bool top)
    {
        _ = top;
        _bannerCreated = false;
        if (!Stub && _network != null)
        {
            _network.HideBanner(_bannerAdUnitId);
            _network.DestroyBanner(_bannerAdUnitId);
        }
    }

    public static bool HasBanner() => _bannerCreated;

    /// <summary>Retries the loads that failed; scheduled 2 seconds after each failure.</summary>
    public static void CheckFailed()
    {
        HostLog.Current.Debug("CHECK FAILED LOAD");
        if (_interstitialFailed)
        {
            _interstitialFailed = false;
            _network?.LoadInterstitial(_interstitialAdUnitId);
        }

        if (_rewardedFailed)
        {
            _rewardedFailed = false;
            _network?.LoadRewarded(_rewardedAdUnitId);
        }
    }

    internal static void ResetForTests()
    {
        if (_network != null && _initialized && !Stub)
        {
            var n = _network;
            n.SdkInitialized -= OnSdkInitialized;
            n.InterstitialLoaded -= OnInterstitialLoaded;
            n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
            n.InterstitialFailedToDisplay -= OnInterstitialFailedToDisplay;
            n.InterstitialHidden -= OnInterstitialHidden;
            n.InterstitialDisplayed -= OnInterstitialDisplayed;
            n.RewardedLoaded -= OnRewardedLoaded;
            n.RewardedHidden -= OnRewardedHidden;
            n.RewardedLoadFailed -= OnRewardedLoadFailed;
            n.RewardedFailedToDisplay -= OnRewardedFailedToDisplay;
            n.RewardReceived -= OnRewardReceived;
            n.RewardedDisplayed -= OnRewardedDisplayed;
            n.BannerLoaded -= OnBannerLoaded;
            n.BannerLoadFailed -= OnBannerLoadFailed;
        }

        _initialized = false;
        _initializedCore = false;
        _adTypes = AdKind.All;
        _rewardedFinished = false;
        _bannerCreated = false;
        _showBanneAuto = true;
        _rewardedFailed = false;
        _interstitialFailed = false;
        _session = RewardedSession.Idle;
        _interstitialOnScreen = false;
        _network = null;
        _development = false;
    }

    private static void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        HostLog.Current.Debug("INIT AD SDK COMPLETED >> " + configuration);
        _initializedCore = true;
        bool applies = configuration.ConsentDialogState == AdConsentState.Applies;

        // A handler may add another; only those present now are run.
        foreach (var handler in Ads.InitComplete.ToArray())
        {
            handler(applies, false);
        }
    }

    private static void OnInterstitialLoaded(string unit) => HostLog.Current.Debug("Interst Loaded " + unit);

    private static void OnInterstitialLoadFailed(string unit, int code)
    {
        HostLog.Current.Debug("Interst FAILED " + unit + " >err: " + Code(code));
        _interstitialFailed = true;
        RealTimeCalls.RunLater(CheckFailed, 2f);
    }

    private static void OnInterstitialFailedToDisplay(string unit, int code)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        HostLog.Current.Debug("Interst fail Display! " + unit + " >err: " + Code(code));
    }

    private static void OnInterstitialDisplayed(string unit)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        HostLog.Current.Debug("Interst Show Success " + unit);
        _interstitialOnScreen = true;
        Ads.OnInterstitialCompleted(AdSource);
    }

    private static void OnInterstitialHidden(string unit)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        HostLog.Current.Debug("Interst Dismissed !! [!]" + unit);
        _interstitialOnScreen = false;
        Ads.OnInterstitialHidden();
    }

    private static void OnRewardedLoaded(string unit) => HostLog.Current.Debug("REW Loaded " + unit);

    private static void OnRewardedLoadFailed(string unit, int code)
    {
        HostLog.Current.Debug("REW FAILED ! " + unit + " >err: " + Code(code));
        _rewardedFailed = true;
        RealTimeCalls.RunLater(CheckFailed, 2f);
    }

    private static void OnRewardedFailedToDisplay(string unit, int code)
    {
        _ = code;
        HostLog.Current.Debug("FAILED TO DISPLAY " + unit);

        // The video never ran: no reward will follow for it.
        if (_session == RewardedSession.Showing)
        {
            _session = RewardedSession.Idle;
        }

        _network?.LoadRewarded(_rewardedAdUnitId);
    }

    private static void OnRewardedDisplayed(string unit)
    {
        HostLog.Current.Debug("REW SHOWN " + unit);
        Ads.OnRewardedShown();
    }

    private static void OnRewardReceived(string unit, AdReward reward)
    {
        HostLog.Current.Debug("REW " + unit + " > " + reward);
        switch (_session)
        {
            case RewardedSession.Showing:
                _rewardedFinished = true;
                _session = RewardedSession.Earned;
                Ads.OnRewardedCompleted(AdSource);
                break;
            case RewardedSession.ClosedUnpaid:
                // Reported after the video was hidden: pay now, once.
                _session = RewardedSession.Idle;
                Ads.OnRewardedCompleted(AdSource);
                Ads.OnRewardedClosed(AdSource, 0);
                break;
            default:
                HostLog.Current.Debug("REW ignored: no video is waiting for this reward");
                break;
        }
    }

    private static void OnRewardedHidden(string unit)
    {
        _network?.LoadRewarded(_rewardedAdUnitId);
        HostLog.Current.Debug("REW Closed " + unit);
        if (_rewardedFinished)
        {
            // Cleared before the callback, which may well start the next video.
            _rewardedFinished = false;
            _session = RewardedSession.Idle;
            Ads.OnRewardedClosed(AdSource, 0);
        }
        else if (_session == RewardedSession.Showing)
        {
            _session = RewardedSession.ClosedUnpaid;
            Ads.OnRewardedClosedEarly();
        }

        Ads.OnRewardedHidden();
    }

    private static void OnBannerLoaded(string unit)
    {
        _ = unit;
        Ads.OnBannerLoaded(AdSource);
    }

    private static void OnBannerLoadFailed(string unit, int code) => HostLog.Current.Debug("Banner FAILED " + unit + " >err: " + Code(code));

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);
}
