using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvex.Engine;
using Quorvex.Engine.Resources;

namespace Quorvex.Services.Configuration;

/// <summary>
/// The build's identifiers and keys (package names, store and service keys, ad units, ad
/// durations). The defaults have the documented shapes and serve a development build; a release
/// build supplies its own values in the packaged "Config/build.json", a JSON object keyed by these
/// property names. A value of the wrong shape is refused (logged) and the default kept.
/// </summary>
public sealed partial class BuildSettings
{
    public const string ResourceName = "Config/build";

    public string BundleIos { get; private set; } = "com.quorvex.blockpuzzle";

    public string BundleAndroid { get; private set; } = "com.quorvex.blockpuzzle";

    /// <summary>The numeric store identifier, 10 decimal digits.</summary>
    public string AppIdIos { get; private set; } = "1000000001";

    /// <summary>The first analytics service's keys, 20 upper-case letters and digits.</summary>
    public string AnalyticsKeyIos { get; private set; } = "QVXIOS00000000000001";

    public string AnalyticsKeyAndroid { get; private set; } = "QVXAND00000000000001";

    /// <summary>The attribution service's developer key, 22 letters and digits.</summary>
    public string AttributionKey { get; private set; } = "QvxAttributionDevKey01";

    /// <summary>The app store's app-details address; the package identifier is appended to it.</summary>
    public string StoreDetailsUrl { get; private set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>The project's own page, which the desktop build's invitation links to (https only).</summary>
    public string ProjectPageUrl { get; private set; } = "https://github.com/quorvex/quorvex";

    /// <summary>The ads service's SDK key: 86 letters, digits, "-" and "_".</summary>
    public string AdSdkKey { get; private set; } = "qvx-development-sdk-key_" + new string('0', 62);

    /// <summary>Ad unit identifiers, 16 lower-case hexadecimal digits each.</summary>
    public string InterstitialAdUnitId { get; private set; } = "a1b2c3d4e5f60001";

    public string RewardedAdUnitId { get; private set; } = "a1b2c3d4e5f60002";

    public string BannerAdUnitId { get; private set; } = "a1b2c3d4e5f60003";

    /// <summary>How long the simulated interstitial runs before it can be closed.</summary>
    public int InterstitialSeconds { get; private set; } = 5;

    /// <summary>How long the simulated rewarded video runs before the reward is earned.</summary>
    public int RewardedSeconds { get; private set; } = 15;

    /// <summary>The game's own store page: the app-details address with the package identifier.</summary>
    public string StorePageUrl() => StoreDetailsUrl + BundleAndroid;

    /// <summary>The defaults, overridden by the packaged settings file when there is one.</summary>
    public static BuildSettings Load(ResourceStore? resources)
    {
        var settings = new BuildSettings();
        if (resources != null && resources.TryReadBytes(ResourceName, ".json", out var bytes))
        {
            settings.Apply(bytes, resources.Log);
        }

        return settings;
    }

    /// <summary>Applies the overrides of a JSON object; false (logged to <paramref name="log"/>) when it is not one.</summary>
    public bool Apply(ReadOnlySpan<byte> json, Log log)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn("build settings ignored: not a JSON object");
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                Set(p.Name, p.Value, log);
            }

            return true;
        }
        catch (JsonException e)
        {
            log.Warn("build settings ignored: " + e.Message);
            return false;
        }
    }

    // The keys are the stored file's, spelled out so that renaming a property cannot change them.
    private void Set(string name, JsonElement value, Log log)
    {
        switch (name)
        {
            case "BundleIOS": BundleIos = Text(log, name, value, BundleRegex(), BundleIos); break;
            case "BundleAndroid": BundleAndroid = Text(log, name, value, BundleRegex(), BundleAndroid); break;
            case "AppID_IOS": AppIdIos = Text(log, name, value, AppIdRegex(), AppIdIos); break;
            case "AnalyticsKeyIOS": AnalyticsKeyIos = Text(log, name, value, AnalyticsKeyRegex(), AnalyticsKeyIos); break;
            case "AnalyticsKeyAndroid": AnalyticsKeyAndroid = Text(log, name, value, AnalyticsKeyRegex(), AnalyticsKeyAndroid); break;
            case "AttributionKey": AttributionKey = Text(log, name, value, AttributionKeyRegex(), AttributionKey); break;
            case "StoreDetailsUrl": StoreDetailsUrl = Text(log, name, value, HttpsRegex(), StoreDetailsUrl); break;
            case "ProjectPageUrl": ProjectPageUrl = Text(log, name, value, HttpsRegex(), ProjectPageUrl, IsHttpsPage); break;
            case "AdSdkKey": AdSdkKey = Text(log, name, value, SdkKeyRegex(), AdSdkKey); break;
            case "InterstitialAdUnitId": InterstitialAdUnitId = Text(log, name, value, AdUnitRegex(), InterstitialAdUnitId); break;
            case "RewardedAdUnitId": RewardedAdUnitId = Text(log, name, value, AdUnitRegex(), RewardedAdUnitId); break;
            case "BannerAdUnitId": BannerAdUnitId = Text(log, name, value, AdUnitRegex(), BannerAdUnitId); break;
            case "InterstitialSeconds": InterstitialSeconds = Seconds(log, name, value, InterstitialSeconds); break;
            case "RewardedSeconds": RewardedSeconds = Seconds(log, name, value, RewardedSeconds); break;
            default: log.Warn($"build setting '{name}' is unknown; ignored"); break;
        }
    }

    private static string Text(Log log, string name, JsonElement value, Regex shape, string current, Func<string, bool>? check = null)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } s && shape.IsMatch(s) && (check == null || check(s)))
        {
            return s;
        }

        // The value may be a key: it is not repeated in the log.
        log.Warn($"build setting '{name}' does not have the expected form; the default is kept");
        return current;
    }

    /// <summary>An absolute https address with a host and no user part: what may be handed to others.</summary>
    private static bool IsHttpsPage(string s) =>
        s.Length <= 2048 && Uri.TryCreate(s, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && uri.UserInfo.Length == 0
        && !s.Any(char.IsControl);

    private static int Seconds(Log log, string name, JsonElement value, int current)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n is >= 0 and <= 600)
        {
            return n;
        }

        log.Warn($"build setting '{name}' must be a whole number of seconds from 0 to 600; the default is kept");
        return current;
    }

    [GeneratedRegex(@"^[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$")]
    private static partial Regex BundleRegex();

    [GeneratedRegex(@"^[0-9]{10}$")]
    private static partial Regex AppIdRegex();

    [GeneratedRegex(@"^[A-Z0-9]{20}$")]
    private static partial Regex AnalyticsKeyRegex();

    [GeneratedRegex(@"^[A-Za-z0-9]{22}$")]
    private static partial Regex AttributionKeyRegex();

    [GeneratedRegex(@"^https://[^\s]+$")]
    private static partial Regex HttpsRegex();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyRegex();

    [GeneratedRegex(@"^[0-9a-f]{16}$")]
    private static partial Regex AdUnitRegex();
}
