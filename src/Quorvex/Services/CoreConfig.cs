namespace Quorvex.Services;

/// <summary>The build's identifiers and keys, as the game's services read them (see <see cref="BuildSettings"/>).</summary>
public static class CoreConfig
{
    public static string BundleIOS => GameServices.Build.BundleIOS;

    public static string BundleAndroid => GameServices.Build.BundleAndroid;

    public static string AppID_IOS => GameServices.Build.AppID_IOS;

    public static string AnalyticsKeyIOS => GameServices.Build.AnalyticsKeyIOS;

    public static string AnalyticsKeyAndroid => GameServices.Build.AnalyticsKeyAndroid;

    public static string AttributionKey => GameServices.Build.AttributionKey;

    /// <summary>The game's page in the Android app store.</summary>
    public static string GetMyURL() => GameServices.Build.StoreDetailsUrl + BundleAndroid;
}
