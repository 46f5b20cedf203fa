namespace Quorvex.Services.Advertising;

/// <summary>
/// The desktop's ads service: ads are drawn in the game's window by <see cref="AdOverlay"/>. It
/// starts shortly after <see cref="Initialize"/>, loads take a moment and then succeed or fail as
/// <see cref="Mode"/> says, an interstitial can be closed once its countdown has run out, and a
/// rewarded video pays (<see cref="RewardReceived"/>) only when its countdown has run to the end
/// before it is closed. Time is real time, advanced by <see cref="Tick"/> once a frame.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const int NoFillErrorCode = 204;
    public const int NetworkErrorCode = -1009;
    public const int DisplayErrorCode = -23;

    private readonly Dictionary<string, double> _interstitialLoads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _rewardedLoads = new(StringComparer.Ordinal);
    private readonly HashSet<string> _interstitialReady = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rewardedReady = new(StringComparer.Ordinal);
    private double _now;
    private double _startAt = double.MaxValue;
    private double _bannerLoadAt = double.MaxValue;

    public SimulatedAdNetwork(AdFillMode mode = AdFillMode.Fill, float interstitialSeconds = 5f, float rewardedSeconds = 15f)
    {
        Mode = mode;
        InterstitialSeconds = interstitialSeconds;
        RewardedSeconds = rewardedSeconds;
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialFailedToDisplay;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string, int>? RewardedFailedToDisplay;

    public event Action<string>? RewardedDisplayed;

    public event Action<string, AdReward>? RewardReceived;

    public event Action<string>? RewardedHidden;

    public event Action<string>? BannerLoaded;

    public event Action<string, int>? BannerLoadFailed;

    public AdFillMode Mode { get; set; }

    public float InterstitialSeconds { get; set; }

    public float RewardedSeconds { get; set; }

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Seconds from <see cref="Initialize"/> to <see cref="SdkInitialized"/>.</summary>
    public float StartSeconds { get; set; } = 0.3f;

    public bool IsStarted { get; private set; }

    public bool HasConsent { get; private set; }

    public string? SdkKey { get; private set; }

    /// <summary>The full-screen ad now on screen, or null.</summary>
    public SimulatedAd? Showing { get; private set; }

    public string? BannerUnit { get; private set; }

    public AdBannerPosition BannerPosition { get; private set; }

    public bool BannerLoadedState { get; private set; }

    /// <summary>A banner exists, has loaded and is shown.</summary>
    public bool BannerVisible => BannerUnit != null && BannerLoadedState && BannerShown;

    public int Loads { get; private set; }

    private bool BannerShown { get; set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void Initialize()
    {
        if (!IsStarted && _startAt == double.MaxValue)
        {
            _startAt = _now + StartSeconds;
        }
    }

    public void SetHasUserConsent(bool consent) => HasConsent = consent;

    public void LoadInterstitial(string adUnit) => RequestLoad(_interstitialLoads, _interstitialReady, adUnit);

    public bool IsInterstitialReady(string adUnit) => _interstitialReady.Contains(adUnit);

    public void ShowInterstitial(string adUnit)
    {
        if (Showing != null || !_interstitialReady.Remove(adUnit))
        {
            InterstitialFailedToDisplay?.Invoke(adUnit, DisplayErrorCode);
            return;
        }

        Showing = new SimulatedAd(false, adUnit, InterstitialSeconds);
        InterstitialDisplayed?.Invoke(adUnit);
    }

    public void LoadRewarded(string adUnit) => RequestLoad(_rewardedLoads, _rewardedReady, adUnit);

    public bool IsRewardedReady(string adUnit) => _rewardedReady.Contains(adUnit);

    public void ShowRewarded(string adUnit)
    {
        if (Showing != null || !_rewardedReady.Remove(adUnit))
        {
            RewardedFailedToDisplay?.Invoke(adUnit, DisplayErrorCode);
            return;
        }

        Showing = new SimulatedAd(true, adUnit, RewardedSeconds);
        RewardedDisplayed?.Invoke(adUnit);
    }

    public void CreateBanner(string adUnit, AdBannerPosition position)
    {
        BannerUnit = adUnit;
        BannerPosition = position;
        BannerLoadedState = false;
        BannerShown = false;
        Loads++;
        _bannerLoadAt = _now + LoadSeconds;
    }

    public void ShowBanner(string adUnit)
    {
        if (adUnit == BannerUnit)
        {
            BannerShown = true;
        }
    }

    public void HideBanner(string adUnit)
    {
        if (adUnit == BannerUnit)
        {
            BannerShown = false;
        }
    }

    public void DestroyBanner(string adUnit)
    {
        if (adUnit == BannerUnit)
        {
            BannerUnit = null;
            BannerLoadedState = false;
            BannerShown = false;
            _bannerLoadAt = double.MaxValue;
        }
    }

    /// <summary>Whether the close button of the ad on screen may be used now.</summary>
    public bool CanClose => Showing is { } ad && (ad.Rewarded || ad.Elapsed >= ad.Duration);

    /// <summary>
    /// The player closes the ad on screen. A rewarded video pays only when it has run to the end;
    /// if it just has and the reward was not reported yet, the reward comes before the close.
    /// </summary>
    public bool Close()
    {
        var ad = Showing;
        if (ad == null || !CanClose)
        {
            return false;
        }

        if (ad.Rewarded && !ad.RewardSent && ad.Elapsed >= ad.Duration)
        {
            ad.RewardSent = true;
            RewardReceived?.Invoke(ad.Unit, new AdReward("reward", 1));
        }

        Showing = null;
        if (ad.Rewarded)
        {
            RewardedHidden?.Invoke(ad.Unit);
        }
        else
        {
            InterstitialHidden?.Invoke(ad.Unit);
        }

        return true;
    }

    /// <summary>Advances the network by <paramref name="seconds"/> of real time; its events fire from here.</summary>
    public void Tick(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        _now += seconds;
        if (!IsStarted && _now >= _startAt)
        {
            IsStarted = true;
            _startAt = double.MaxValue;
            SdkInitialized?.Invoke(new AdSdkConfiguration(AdConsentState.DoesNotApply, "ZZ"));
        }

        Answer(_interstitialLoads, _interstitialReady, InterstitialLoaded, InterstitialLoadFailed);
        Answer(_rewardedLoads, _rewardedReady, RewardedLoaded, RewardedLoadFailed);
        if (BannerUnit != null && _now >= _bannerLoadAt)
        {
            _bannerLoadAt = double.MaxValue;
            if (Mode == AdFillMode.Fill)
            {
                BannerLoadedState = true;
                BannerLoaded?.Invoke(BannerUnit);
            }
            else
            {
                BannerLoadFailed?.Invoke(BannerUnit, ErrorCode);
            }
        }

        if (Showing is { } ad)
        {
            ad.Elapsed += seconds;
            if (ad.Rewarded && !ad.RewardSent && ad.Elapsed >= ad.Duration)
            {
                ad.RewardSent = true;
                RewardReceived?.Invoke(ad.Unit, new AdReward("reward", 1));
            }
        }
    }

    private int ErrorCode => Mode == AdFillMode.NoFill ? NoFillErrorCode : NetworkErrorCode;

    private void RequestLoad(Dictionary<string, double> loads, HashSet<string> ready, string adUnit)
    {
        if (ready.Contains(adUnit) || loads.ContainsKey(adUnit))
        {
            return;
        }

        Loads++;
        loads[adUnit] = _now + LoadSeconds;
    }

    private void Answer(Dictionary<string, double> loads, HashSet<string> ready, Action<string>? loaded, Action<string, int>? failed)
    {
        if (loads.Count == 0)
        {
            return;
        }

        List<string>? due = null;
        foreach (var (unit, at) in loads)
        {
            if (_now >= at)
            {
                (due ??= []).Add(unit);
            }
        }

        if (due == null)
        {
            return;
        }

        foreach (var unit in due)
        {
            loads.Remove(unit);
            if (Mode == AdFillMode.Fill)
            {
                ready.Add(unit);
                loaded?.Invoke(unit);
            }
            else
            {
                failed?.Invoke(unit, ErrorCode);
            }
        }
    }
}
