using Quorvex.Engine;
using Quorvex.Services.Configuration;

namespace Quorvex.Services.Advertising;

/// <summary>
/// The adapter between the ads facade and the mediation service: it holds one slot per ad kind
/// (interstitial, rewarded video, banner), pre-loads ads, retries failed loads every 2 seconds and
/// turns the service's events into calls on <see cref="Ads"/>. Only this class and its slots touch
/// the service. In the development environment there is no service: ads complete at once.
/// </summary>
public sealed class AdMediation
{
    private readonly Log _log;
    private readonly IAdNetwork? _network;
    private readonly bool _development;
    private readonly string _sdkKey;
    private readonly Action<Action, float> _runLater;
    private readonly InterstitialSlot? _interstitial;
    private readonly RewardedSlot? _rewarded;
    private readonly BannerSlot? _banner;
    private Ads? _ads;
    private bool _initialized;
    private bool _initializedCore;
    private AdKind _adTypes;
    private bool _showBanneAuto = true;

    /// <summary>The service (none in the development environment) and the build's identifiers;
    /// failed loads are retried through <paramref name="runLater"/>, on real time.</summary>
    public AdMediation(IAdNetwork? network, BuildSettings build, bool development, Action<Action, float> runLater, Log log)
    {
        _log = log;
        _runLater = runLater;
        _network = network;
        _development = development;
        _sdkKey = build.AdSdkKey;
        if (!Stub)
        {
            _interstitial = new InterstitialSlot(network!, build.InterstitialAdUnitId, log, () => Facade, RetryLater);
            _rewarded = new RewardedSlot(network!, build.RewardedAdUnitId, log, () => Facade, RetryLater);
            _banner = new BannerSlot(network!, build.BannerAdUnitId, log, () => Facade);
        }
    }

    private bool Stub => _development || _network == null;

    public bool IsInitialized => _initialized;

    /// <summary>The mediation service has reported that it started.</summary>
    public bool IsServiceStarted => _initializedCore;

    /// <summary>Ads complete at once and no service is used: the development environment, or no
    /// service configured at all (tests of other parts of the game).</summary>
    public bool IsDevelopmentStub => Stub;

    internal AdKind AdTypes => _adTypes;

    internal bool ShowBannerAuto => _showBanneAuto;

    internal IAdNetwork? Network => _network;

    /// <summary>The facade the service's events are reported to; it makes itself known on creation.</summary>
    internal Ads Facade
    {
        get => _ads ?? throw new InvalidOperationException("the ads facade was not created");
        set => _ads = value;
    }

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
        _interstitial!.Attach();
        _rewarded!.Attach();
        _banner!.Attach();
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
        if (adType == AdKind.Rewarded)
        {
            _rewarded?.Load();
        }
        else if (adType == AdKind.Interstitial)
        {
            _interstitial?.Load();
        }

        _log.Debug(">> CACHE + " + adType.ToString());
    }

    /// <summary>An interstitial has been displayed and not yet hidden: what follows it waits.</summary>
    public bool IsInterstitialOnScreen => _interstitial?.OnScreen ?? false;

    public bool HasInterstitial() => Stub || (_interstitial?.IsReady ?? false);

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

        _interstitial!.Show();
        return true;
    }

    public bool HasRewardedVideo() => Stub || (_rewarded?.IsReady ?? false);

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs once, with 0, after the reward is earned.
    /// A video pays at most once, even when the service reports its completion twice or only after it was hidden.</summary>
    public bool ShowRewardedVideo(Action<int>? callback)
    {
        if (Stub)
        {
            Facade.RewardedCompleted = callback;
            Facade.OnRewardedClosed(AdSlot.Source, 0);
            return true;
        }

        if (!HasRewardedVideo())
        {
            return false;
        }

        Facade.RewardedCompleted = callback;
        _rewarded!.Show();
        return true;
    }

    /// <summary>Creates and shows the banner once the service runs; true when a banner exists.</summary>
    public bool ShowBanner(bool top)
    {
        if (_initializedCore)
        {
            _banner?.Show(top);
        }

        return HasBanner();
    }

    public void HideBanner(bool top)
    {
        _ = top;
        _banner?.Hide();
    }

    public bool HasBanner() => _banner?.Created ?? false;

    /// <summary>Retries the loads that failed; scheduled 2 seconds after each failure.</summary>
    public void CheckFailed()
    {
        _log.Debug("CHECK FAILED LOAD");
        _interstitial?.RetryFailedLoad();
        _rewarded?.RetryFailedLoad();
    }

    /// <summary>Stops listening to the service (the game is closing).</summary>
    internal void Detach()
    {
        if (_network != null && _initialized && !Stub)
        {
            _network.SdkInitialized -= OnSdkInitialized;
            _interstitial!.Detach();
            _rewarded!.Detach();
            _banner!.Detach();
        }
    }

    private void RetryLater() => _runLater(CheckFailed, 2f);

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
}
