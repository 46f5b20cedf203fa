using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;
using Quorvex.Services.Advertising;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class AdsTests : IDisposable
{
    private ServiceWorld _world = null!;
    private SimulatedAdNetwork _network = null!;

    public void Dispose() => _world?.Dispose();

    private Ads Ads => _world.Services.Ads;

    /// <summary>A world whose simulated network has started and holds one ad of each kind.</summary>
    private void Start(AdFillMode mode = AdFillMode.Fill, string? remoteJson = null)
    {
        var remote = new RemoteSettings(Logs.Quiet());
        if (remoteJson != null)
        {
            Assert.True(remote.Apply(System.Text.Encoding.UTF8.GetBytes(remoteJson), "test", fresh: false));
        }

        _network = new SimulatedAdNetwork(mode);
        _world = new ServiceWorld(remote: remote, network: _network);
        Ads.InitComplete.Add((_, _) =>
        {
            Ads.UserConsent(true);
            Ads.ShowBanner(true);
            Ads.Cache(AdKind.Rewarded);
            Ads.Cache(AdKind.Interstitial);
        });
        Ads.Init(AdKind.All, false);
        _world.Run(1.0);
    }

    private List<string> MainEvents(string name) =>
        _world.EventsOf(EventLog.MainService).Where(e => e.Name == name).Select(e => e.Params ?? "null").ToList();

    private int Counter => _world.Prefs.GetInt("ad_counter", 0);

    private void CloseAdThroughTheWindow() => new AutomationDriver(_world.Host, TextWriter.Null).Execute("click ad_close");

    [Fact]
    public void TheFirstThreeAutomaticInterstitialsAreNeverTried()
    {
        Start();
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Ads.ShowInterstitialAuto());
        }

        Assert.Null(_network.Showing);
        Assert.Empty(MainEvents("SHOW_INTERSTITIAL"));
        Assert.Equal(3, Counter);

        Assert.True(Ads.ShowInterstitialAuto());
        Assert.NotNull(_network.Showing);
        Assert.Equal(["{\"has\":\"1\"}"], MainEvents("SHOW_INTERSTITIAL"));
        Assert.Equal(["{\"ad_type\":\"interstitial\",\"day\":\"0\",\"counter\":\"1\"}"], MainEvents("AdImpression"));
        Assert.Equal([("video_ads_watch", "{\"ad_type\":\"interstitial\"}")], _world.EventsOf(EventLog.SecondService));
        Assert.Equal(4, Counter);
    }

    [Fact]
    public void TheForcedPointTriesBelowTheStartThreshold()
    {
        Start(remoteJson: "{\"ad_interstitial_show_at_level\": 1}");
        Assert.False(Ads.ShowInterstitialAuto());
        Assert.True(Ads.ShowInterstitialAuto());

        Assert.Equal(["{\"has\":\"1\"}"], MainEvents("SHOW_INTERSTITIAL"));
        Assert.Equal(["{\"has\":\"1\",\"at\":\"1\"}"], MainEvents("SHOW_INTERSTITIAL_AT"));
        Assert.Equal(2, Counter);
    }

    [Fact]
    public void InterstitialsAreHeldBackByTheGapButStillCounted()
    {
        Start(remoteJson: "{\"ad_interstitial_start_at\": 0}");
        Assert.True(Ads.ShowInterstitialAuto());
        _world.Run(6);
        CloseAdThroughTheWindow();
        _world.Run(4);

        Assert.False(Ads.ShowInterstitialAuto());
        Assert.Single(MainEvents("SHOW_INTERSTITIAL"));
        Assert.Equal(2, Counter);

        _world.Run(35);
        Assert.True(Ads.ShowInterstitialAuto());
        Assert.Equal(3, Counter);
    }

    [Fact]
    public void ADayOfItsOwnHasItsOwnGap()
    {
        Start(remoteJson: "{\"ad_interstitial_start_at\": 0, \"ad_interstitial_interval_day2\": 120}");
        _world.Clock.Advance(TimeSpan.FromDays(2));
        Assert.True(Ads.ShowInterstitialAuto());
        _world.Run(6);
        CloseAdThroughTheWindow();
        _world.Run(54);
        Assert.False(Ads.ShowInterstitialAuto()); // 60 s on day 2: below its 120 s

        _world.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(Ads.ShowInterstitialAuto()); // day 3 has no key of its own: 44 s
    }

    [Fact]
    public void ARewardedVideoClosedEarlyPaysNothingAndTheNextOneWorks()
    {
        Start();
        int paid = 0;
        Assert.True(Ads.ShowRewardedVideo(v => paid++));
        _world.Run(10);
        CloseAdThroughTheWindow();
        _world.Run(1);

        Assert.Equal(0, paid);
        Assert.Empty(MainEvents("AdImpression"));
        Assert.Null(_network.Showing);

        Assert.True(Ads.ShowRewardedVideo(v => paid += 10 + v));
        _world.Run(15.1);
        CloseAdThroughTheWindow();
        Assert.Equal(10, paid);
        Assert.Equal(["{\"ad_type\":\"rewarded\",\"day\":\"0\",\"counter\":\"1\"}"], MainEvents("AdImpression"));
    }

    [Fact]
    public void AWatchedRewardedVideoRestartsTheInterstitialGap()
    {
        Start(remoteJson: "{\"ad_interstitial_start_at\": 0}");
        Assert.True(Ads.ShowRewardedVideo(_ => { }));
        _world.Run(15.1);
        CloseAdThroughTheWindow();
        _world.Run(30);

        Assert.False(Ads.ShowInterstitialAuto());
        Assert.Empty(MainEvents("SHOW_INTERSTITIAL"));
    }

    [Fact]
    public void TheRewardedVideoShowsItsCountdownAndPaysOnceWhenClosedAtTheEnd()
    {
        Start();
        var countdown = _world.Host.Scenes.Active.Find("ad_countdown", includeInactive: true)!;
        int paid = 0;
        Assert.True(Ads.ShowRewardedVideo(_ => paid++));
        _world.Host.RunFrame();
        Assert.Equal("15", countdown.GetComponent<Text>()!.Value);
        Assert.NotNull(_world.Host.Scenes.Active.Find("ad_close"));
        _world.Run(5);
        Assert.Equal("10", countdown.GetComponent<Text>()!.Value);
        _world.Run(10);
        Assert.Equal("0", countdown.GetComponent<Text>()!.Value);

        var state = new StringWriter();
        new AutomationDriver(_world.Host, state).Execute("state");
        using (var doc = JsonDocument.Parse(state.ToString()))
        {
            var ads = doc.RootElement.GetProperty("ads");
            Assert.Equal("rewarded", ads.GetProperty("showing").GetString());
            Assert.Equal(0, ads.GetProperty("seconds_left").GetInt32());
        }

        CloseAdThroughTheWindow();
        CloseAdThroughTheWindow();
        _world.Run(1);
        Assert.Equal(1, paid);
        Assert.Equal(1, _world.Prefs.GetInt("ad_impr_rewarded", 0));
        Assert.False(_world.Host.Scenes.Active.Find("ad_fullscreen") != null);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsCountdown()
    {
        Start();
        Assert.True(Ads.ShowInterstitial());
        _world.Run(4);
        Assert.False(_network.Close());
        Assert.Null(_world.Host.Scenes.Active.Find("ad_close"));
        _world.Run(1.1);
        CloseAdThroughTheWindow();
        Assert.Null(_network.Showing);
        _world.Run(1);
        Assert.True(Ads.HasInterstitial()); // reloaded after it was shown
    }

    [Theory]
    [InlineData(AdFillMode.Fail, "-1009")]
    [InlineData(AdFillMode.NoFill, "204")]
    public void FailedLoadsAreRetriedEveryTwoSeconds(AdFillMode mode, string code)
    {
        Start(mode);
        Assert.Contains($"Interst FAILED {_world.Services.Build.InterstitialAdUnitId} >err: {code}", _world.Log.Lines);
        int loads = _network.Loads;
        _world.Run(10);

        // Each retry: 2 s wait, then 0.5 s for the load to fail again.
        Assert.InRange(_network.Loads - loads, 6, 10);
        Assert.InRange(_world.Log.Count("CHECK FAILED LOAD"), 6, 10);
        Assert.False(Ads.HasRewardedVideo());
        Assert.False(Ads.ShowRewardedVideo(_ => { }));
        Assert.False(Ads.ShowInterstitialInterval(0));
        Assert.Equal(["{\"has\":\"0\"}"], MainEvents("SHOW_INTERSTITIAL"));
    }

    [Fact]
    public void ShowBannerReportsWhetherABannerExists()
    {
        _network = new SimulatedAdNetwork();
        _world = new ServiceWorld(network: _network);
        Ads.Init(AdKind.All, false);
        Assert.False(Ads.ShowBanner(true)); // the service has not started yet
        _world.Run(0.5);
        Assert.True(Ads.ShowBanner(true));
        _world.Run(1);
        Assert.True(_network.BannerVisible);
        Assert.Equal(1, _world.Prefs.GetInt("ad_impr_banner", 0));

        Ads.HideBanner(true);
        Assert.False(Ads.HasBanner());
        Assert.False(_network.BannerVisible);
    }

    [Fact]
    public void TheDevelopmentEnvironmentCompletesAdsAtOnce()
    {
        _world = new ServiceWorld(development: true);
        bool started = false;
        Ads.InitComplete.Add((_, _) => started = true);
        Ads.Init(AdKind.All, false);
        Assert.True(started);

        int paid = -1;
        Assert.True(Ads.HasRewardedVideo());
        Assert.True(Ads.ShowRewardedVideo(v => paid = v));
        Assert.Equal(0, paid);
        Assert.True(Ads.HasInterstitial());
        Assert.True(Ads.ShowInterstitial());
        Assert.False(Ads.ShowBanner(true));
        Assert.Null(_world.Host.Scenes.Active.Find("AdsCanvas"));
    }

    [Theory]
    [InlineData("RH", 1)]
    [InlineData("RRH", 1)]
    [InlineData("RHH", 1)]
    [InlineData("HR", 1)]
    [InlineData("HRR", 1)]
    [InlineData("H", 0)]
    [InlineData("HRH", 1)]
    public void ARewardIsPaidOnceWhateverOrderTheNetworkReportsIn(string reports, int payments)
    {
        var network = new ScriptedAdNetwork();
        _world = new ServiceWorld(scriptedNetwork: network);
        Ads.Init(AdKind.All, false);
        network.Start();

        int paid = 0;
        Assert.True(Ads.ShowRewardedVideo(_ => paid++));
        foreach (char c in reports)
        {
            if (c == 'R')
            {
                network.Reward();
            }
            else
            {
                network.Hide();
            }
        }

        Assert.Equal(payments, paid);
        Assert.Equal(payments, _world.Prefs.GetInt("ad_impr_rewarded", 0));

        // Once paid, a stray report pays nothing more (unpaid, it is the late reward: see "H" then "R").
        network.Reward();
        network.Hide();
        Assert.Equal(1, paid);
        Assert.True(Ads.ShowRewardedVideo(_ => paid += 10));
        network.Reward();
        network.Hide();
        Assert.Equal(11, paid);
    }
}
