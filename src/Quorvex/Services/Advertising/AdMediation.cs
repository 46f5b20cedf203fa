using System.Globalization;
using Quorvex.Engine;
using Quorvex.Services.Configuration;

namespace Quorvex.Services.Advertising;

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
public sealed class AdMediation
{
    private const string AdSource = "mediation";

    private readonly Log _log;
    private readonly IAdNetwork? _network;
    private readonly bool _development;
    private readonly string _sdkKey;
    private readonly string _interstitialAdUnitId;
    private readonly string _rewardedAdUnitId;
    private readonly string _bannerAdUnitId;
    private readonly Action<Action, float> _runLater;
    private Ads? _ads;
    private bool _initialized;
    private bool _initializedCore;
    private AdKind _adTypes;
    private bool _rewardedFinished;
    private bool _bannerCreated;
    private bool _showBanneAuto = true;
    private bool _rewardedFailed;
    private bool _interstitialFailed;
    private RewardedSession _session;
    private bool _interstitialOnScreen;

    /// <summary>The service (none in the development environment) and the build's identifiers;
    /// failed loads are retried through <paramref name="runLater"/>, on real time.</summary>
    public AdMediation(IAdNetwork? network, BuildSettings build, bool development, Action<Action, float> runLater, Log log)
    {
        _log = log;
        _runLater = runLater;
        _network = network;
        _development = development;
        _interstitialAdUnitId = build.InterstitialAdUnitId;
        _rewardedAdUnitId = build.RewardedAdUnitId;
        _bannerAdUnitId = build.BannerAdUnitId;
        _sdkKey = build.AdSdkKey;
    }

    private bool Stub => _development || _network == null;

    private enum RewardedSession
    {
        Idle,
        Showing,
        Earned,
        ClosedUnpaid,
    }

    public bool IsInitialized => _initialized;

    /// <summary>The mediation service has reported that it started.</summary>
    public bool IsServiceStarted => _initializedCore;

    /// <summary>Ads complete at once and no service is used: the development environment, or no
    /// service configured at all (tests of other parts of the game).</summary>
    public bool IsDevelopmentStub => Stub;

    internal AdKind AdTypes => _adTypes;

    internal bool ShowBannerAuto => _showBanneAuto;

    internal IAdNetwork? Network => _network;

    public void Init(AdKind adType, bool showBannerAuto)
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

    public void UserConsent(bool consent)
    {
        if (!Stub)
        {
            _network?.SetHasUserConsent(consent);
        }
    }

    public void Cache(AdKind adType)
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

        _log.Debug(">> CACHE + " + adType.ToString());
    }

    /// <summary>An interstitial has been displayed and not yet hidden: what follows it waits.</summary>
    public bool IsInterstitialOnScreen => _interstitialOnScreen;

    public bool HasInterstitial() => Stub || (_network?.IsInterstitialReady(_interstitialAdUnitId) ?? false);

    public bool ShowInterstitial()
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

    public bool HasRewardedVideo() => Stub || (_network?.IsRewardedReady(_rewardedAdUnitId) ?? false);

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs once, with 0, after the reward is earned.</summary>
    public bool ShowRewardedVideo(Action<int>? callback)
    {
        if (Stub)
        {
            Facade.RewardedCompleted = callback;
            Facade.OnRewardedClosed(AdSource, 0);
            return true;
        }

        if (!HasRewardedVideo())
        {
            return false;
        }

        Facade.RewardedCompleted = callback;
        _rewardedFinished = false;
        _session = RewardedSession.Showing;
        _network!.ShowRewarded(_rewardedAdUnitId);
        return true;
    }

    /// <summary>Creates and shows the banner once the service runs; true when a banner exists.</summary>
    public bool ShowBanner(bool top)
    {
        if (!_bannerCreated && _initializedCore && !Stub && _network != null)
        {
            _network.CreateBanner(_bannerAdUnitId, top ? AdBannerPosition.TopCenter : AdBannerPosition.BottomCenter);
            _network.ShowBanner(_bannerAdUnitId);
            _bannerCreated = true;
        }

        return _bannerCreated;
    }

    public void HideBanner(bool top)
    {
        _ = top;
        _bannerCreated = false;
        if (!Stub && _network != null)
        {
            _network.HideBanner(_bannerAdUnitId);
            _network.DestroyBanner(_bannerAdUnitId);
        }
    }

    public bool HasBanner() => _bannerCreated;

    /// <summary>Retries the loads that failed; scheduled 2 seconds after each failure.</summary>
    public void CheckFailed()
    {
        _log.Debug("CHECK FAILED LOAD");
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

    /// <summary>The facade the service's events are reported to; it makes itself known on creation.</summary>
    internal Ads Facade
    {
        get => _ads ?? throw new InvalidOperationException("the ads facade was not created");
        set => _ads = value;
    }

    /// <summary>Stops listening to the service (the game is closing).</summary>
    internal void Detach()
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
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        _log.Debug("INIT AD SDK COMPLETED >> " + configuration);
        _initializedCore = true;
        bool applies = configuration.ConsentDialogState == AdConsentState.Applies;

        // A handler may add another; only those present now are run.
        foreach (var handler in Facade.InitComplete.ToArray())
        {
            handler(applies, false);
        }
    }

    private void OnInterstitialLoaded(string unit) => _log.Debug("Interst Loaded " + unit);

    private void OnInterstitialLoadFailed(string unit, int code)
    {
        _log.Debug("Interst FAILED " + unit + " >err: " + Code(code));
        _interstitialFailed = true;
        _runLater(CheckFailed, 2f);
    }

    private void OnInterstitialFailedToDisplay(string unit, int code)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        _log.Debug("Interst fail Display! " + unit + " >err: " + Code(code));
    }

    private void OnInterstitialDisplayed(string unit)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        _log.Debug("Interst Show Success " + unit);
        _interstitialOnScreen = true;
        Facade.OnInterstitialCompleted(AdSource);
    }

    private void OnInterstitialHidden(string unit)
    {
        _network?.LoadInterstitial(_interstitialAdUnitId);
        _log.Debug("Interst Dismissed !! [!]" + unit);
        _interstitialOnScreen = false;
        Facade.OnInterstitialHidden();
    }

    private void OnRewardedLoaded(string unit) => _log.Debug("REW Loaded " + unit);

    private void OnRewardedLoadFailed(string unit, int code)
    {
        _log.Debug("REW FAILED ! " + unit + " >err: " + Code(code));
        _rewardedFailed = true;
        _runLater(CheckFailed, 2f);
    }

    private void OnRewardedFailedToDisplay(string unit, int code)
    {
        _ = code;
        _log.Debug("FAILED TO DISPLAY " + unit);

        // The video never ran: no reward will follow for it.
        if (_session == RewardedSession.Showing)
        {
            _session = RewardedSession.Idle;
        }

        _network?.LoadRewarded(_rewardedAdUnitId);
    }

    private void OnRewardedDisplayed(string unit)
    {
        _log.Debug("REW SHOWN " + unit);
        Facade.OnRewardedShown();
    }

    private void OnRewardReceived(string unit, AdReward reward)
    {
        _log.Debug("REW " + unit + " > " + reward);
        switch (_session)
        {
            case RewardedSession.Showing:
                _rewardedFinished = true;
                _session = RewardedSession.Earned;
                Facade.OnRewardedCompleted(AdSource);
                break;
            case RewardedSession.ClosedUnpaid:
                // Reported after the video was hidden: pay now, once.
                _session = RewardedSession.Idle;
                Facade.OnRewardedCompleted(AdSource);
                Facade.OnRewardedClosed(AdSource, 0);
                break;
            default:
                _log.Debug("REW ignored: no video is waiting for this reward");
                break;
        }
    }

    private void OnRewardedHidden(string unit)
    {
        _network?.LoadRewarded(_rewardedAdUnitId);
        _log.Debug("REW Closed " + unit);
        if (_rewardedFinished)
        {
            // Cleared before the callback, which may well start the next video.
            _rewardedFinished = false;
            _session = RewardedSession.Idle;
            Facade.OnRewardedClosed(AdSource, 0);
        }
        else if (_session == RewardedSession.Showing)
        {
            _session = RewardedSession.ClosedUnpaid;
            Facade.OnRewardedClosedEarly();
        }

        Facade.OnRewardedHidden();
    }

    private void OnBannerLoaded(string unit)
    {
        _ = unit;
        Facade.OnBannerLoaded(AdSource);
    }

    private void OnBannerLoadFailed(string unit, int code) => _log.Debug("Banner FAILED " + unit + " >err: " + Code(code));

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);
}
