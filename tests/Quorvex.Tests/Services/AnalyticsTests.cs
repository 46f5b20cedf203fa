using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Configuration;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class AnalyticsTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    private Analytics Analytics => _world.Services.Analytics;
    private TypedAnalytics TypedAnalytics => _world.Services.TypedAnalytics;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheMainServiceGetsTextValuesAndTheSecondNothing()
    {
        Analytics.SendEvent("CLICK_RATE", "day", 3);
        Analytics.SendEvent("AD_VOSK_CLICK", "clicks", -2, "stage", 4, "level", 17, "day", 0);

        Assert.Equal(
            [("CLICK_RATE", "{\"day\":\"3\"}"), ("AD_VOSK_CLICK", "{\"clicks\":\"-2\",\"stage\":\"4\",\"level\":\"17\",\"day\":\"0\"}")],
            _world.EventsOf(EventLog.MainService));
        Assert.Empty(_world.EventsOf(EventLog.SecondService));
    }

    [Fact]
    public void TheSecondServiceKeepsIntegersAndOrder()
    {
        TypedAnalytics.SendEvent("level_finish", "level", 12, "result", "win", "day", 1, "level_loc", 3, "stage", 0);

        Assert.Equal(
            [("level_finish", "{\"level\":12,\"result\":\"win\",\"day\":1,\"level_loc\":3,\"stage\":0}")],
            _world.EventsOf(EventLog.SecondService));
    }

    [Fact]
    public void AnEventWithoutAMapIsNotOneWithAnEmptyMap()
    {
        Analytics.SendEvent("NO_PARAMS");
        Analytics.SendEvent("EMPTY_MAP", new Dictionary<string, object>());
        Analytics.SendEvent("READY_MAP", new Dictionary<string, object> { ["b"] = 2, ["a"] = "x", ["c"] = 1.5f });
        TypedAnalytics.SendEvent("typed_none");

        Assert.Equal(
            [("NO_PARAMS", null), ("EMPTY_MAP", "{}"), ("READY_MAP", "{\"b\":\"2\",\"a\":\"x\",\"c\":\"1.5\"}")],
            _world.EventsOf(EventLog.MainService));
        Assert.Equal([("typed_none", (string?)null)], _world.EventsOf(EventLog.SecondService));
    }

    [Fact]
    public void InitializeStartsTheServiceOnceAndTheAttributionWhenAsked()
    {
        Analytics.Initialize(false);
        Analytics.Initialize(false);
        Assert.True(Analytics.IsInitialized());
        Assert.False(Analytics.IsAttributionStarted);

        // Asked for once the service runs, the attribution still starts.
        Analytics.Initialize(true);
        Assert.True(Analytics.IsAttributionStarted);
    }

    [Fact]
    public void EveryGameScreenReportsAnAppActivationAndStartsTheServicesWithoutWritingTheirKeysToTheLog()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        var services = game.Services;

        // The development ads start at once, and the attribution with them.
        Assert.True(services.Analytics.IsInitialized());
        Assert.True(services.Analytics.IsAttributionStarted);
        Assert.Equal(1, services.Social.Activations);

        game.Host.Scenes.LoadNow(GameScenes.Game);
        game.Run(0.1);
        Assert.Equal(2, services.Social.Activations);

        var build = services.Build;
        Assert.All(new[] { build.AnalyticsKeyAndroid, build.AttributionKey }, key => Assert.True(key.Length > 4));
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Contains(build.AnalyticsKeyAndroid, StringComparison.Ordinal) || l.Contains(build.AttributionKey, StringComparison.Ordinal));
    }

    [Fact]
    public void CoreConfigFormsTheStorePageFromTheAndroidPackage()
    {
        var build = new BuildSettings();
        Assert.True(build.Apply("{\"BundleAndroid\": \"com.example.game\", \"AppID_IOS\": \"12345\", \"AdSdkKey\": \"short\"}"u8, _world.Log.Source));

        Assert.Equal("com.example.game", build.BundleAndroid);
        Assert.Equal("1000000001", build.AppIdIos);
        Assert.Equal(86, build.AdSdkKey.Length);
        Assert.Equal(2, _world.Log.Count("does not have the expected form"));
        Assert.EndsWith("?id=" + _world.Services.Build.BundleAndroid, _world.Services.Build.StorePageUrl(), StringComparison.Ordinal);
    }
}
