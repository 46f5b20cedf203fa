using Quorvex.Services.Advertising;

namespace Quorvex.Tests.Support;

/// <summary>An ads service whose events the test raises itself, in any order, as a misbehaving network might.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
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

    public bool RewardedReady { get; set; } = true;

    public int RewardedShows { get; private set; }

    public int RewardedLoads { get; private set; }

    public void Start() => SdkInitialized?.Invoke(new AdSdkConfiguration(AdConsentState.Applies, "ZZ"));

    public void Reward() => RewardReceived?.Invoke("unit", new AdReward("coins", 1));

    public void Hide() => RewardedHidden?.Invoke("unit");

    public void SetSdkKey(string sdkKey)
    {
    }

    public void Initialize()
    {
    }

    public void SetHasUserConsent(bool consent)
    {
    }

    public void LoadInterstitial(string adUnit)
    {
    }

    public bool IsInterstitialReady(string adUnit) => false;

    public void ShowInterstitial(string adUnit)
    {
    }

    public void LoadRewarded(string adUnit) => RewardedLoads++;

    public bool IsRewardedReady(string adUnit) => RewardedReady;

    public void ShowRewarded(string adUnit)
    {
        RewardedShows++;
        RewardedDisplayed?.Invoke(adUnit);
    }

    public void CreateBanner(string adUnit, AdBannerPosition position)
    {
    }

    public void ShowBanner(string adUnit)
    {
    }

    public void HideBanner(string adUnit)
    {
    }

    public void DestroyBanner(string adUnit)
    {
    }

    /// <summary>Keeps the compiler from flagging the events this fake never raises.</summary>
    internal void RaiseUnused()
    {
        InterstitialLoaded?.Invoke(string.Empty);
        InterstitialLoadFailed?.Invoke(string.Empty, 0);
        InterstitialFailedToDisplay?.Invoke(string.Empty, 0);
        InterstitialDisplayed?.Invoke(string.Empty);
        InterstitialHidden?.Invoke(string.Empty);
        RewardedLoaded?.Invoke(string.Empty);
        RewardedLoadFailed?.Invoke(string.Empty, 0);
        RewardedFailedToDisplay?.Invoke(string.Empty, 0);
        BannerLoaded?.Invoke(string.Empty);
        BannerLoadFailed?.Invoke(string.Empty, 0);
    }
}
