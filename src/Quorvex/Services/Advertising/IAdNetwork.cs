namespace Quorvex.Services.Advertising;

/// <summary>
/// The ads mediation service as the adapter uses it. Every event is raised on the main thread;
/// ad units are the identifiers the adapter loads and shows.
/// </summary>
public interface IAdNetwork
{
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string>? InterstitialLoaded;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string, int>? InterstitialFailedToDisplay;

    event Action<string>? InterstitialDisplayed;

    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string, int>? RewardedFailedToDisplay;

    event Action<string>? RewardedDisplayed;

    event Action<string, AdReward>? RewardReceived;

    event Action<string>? RewardedHidden;

    event Action<string>? BannerLoaded;

    event Action<string, int>? BannerLoadFailed;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the service; <see cref="SdkInitialized"/> follows.</summary>
    void Initialize();

    void SetHasUserConsent(bool consent);

    void LoadInterstitial(string adUnit);

    bool IsInterstitialReady(string adUnit);

    void ShowInterstitial(string adUnit);

    void LoadRewarded(string adUnit);

    bool IsRewardedReady(string adUnit);

    void ShowRewarded(string adUnit);

    void CreateBanner(string adUnit, AdBannerPosition position);

    void ShowBanner(string adUnit);

    void HideBanner(string adUnit);

    void DestroyBanner(string adUnit);
}
