namespace Quorvex.Services;

/// <summary>The build's identifiers and keys, as the game's services read them (see <see cref="BuildSettings"/>).</summary>
public static class ServiceKeys
{
    public static string BundleIos => GameServices.Build.BundleIos;

    public static string BundleAndroid => GameServices.Build.BundleAndroid;

    public static string AppIdIos => GameServices.Build.AppIdIos;

    public static string AnalyticsKeyIos => GameServices.Build.AnalyticsKeyIos;

    public static string AnalyticsKeyAndroid => GameServices.Build.AnalyticsKeyAndroid;

    public static string AttributionKey => GameServices.Build.AttributionKey;

    /// <summary>The game's page in the Android app store.</summary>
    public static string StorePageUrl() => GameServices.Build.StoreDetailsUrl + BundleAndroid;
}
