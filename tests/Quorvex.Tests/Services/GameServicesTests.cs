using Microsoft.Extensions.Time.Testing;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Services;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

/// <summary>The one call the bootstrap makes, against a real data folder.</summary>
public class GameServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 10, 10, 0, 0, TimeSpan.Zero));

    public GameServicesTests()
    {
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        GameServices.ResetSingletons();
    }

    public void Dispose()
    {
        GameServices.Shutdown();
        GameServices.ResetSingletons();
        _log.Dispose();
        _dir.Dispose();
    }

    private GameHost StartGame(string? remoteSettings)
    {
        var host = new GameHost(new EngineContext(_clock, 1, ResourceStore.Packaged()), new HeadlessBackend()) { FixedStep = true };
        GameServices.Configure(host, new GameOptions { DataDir = _dir.Path, RemoteSettings = remoteSettings });
        host.Scenes.Register("scene_game", _ => { });
        host.Scenes.LoadNow("scene_game");
        return host;
    }

    private static void RunSeconds(GameHost host, double seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            host.RunFrame();
        }
    }

    [Fact]
    public void ARunStoresItsStateAndTheNextRunFindsIt()
    {
        string settings = _dir.File("remote.json");
        File.WriteAllText(settings, "{\"hints_x2_rewards_max\": 7}");
        using (var host = StartGame(settings))
        {
            RunSeconds(host, 0.1);
            var stats = StoredState.Instance;
            Assert.True(stats.IsRemoteSettingsUpdated);
            Assert.Equal(7, stats.GetRemoteInt("hints_x2_rewards_max", 5));
            stats.NumHints = 12;
            Analytics.SendEvent("CLICK_SHARE", "day", stats.DaysFromStart());
            GameController.DebugOut("hello from the test");

            Assert.NotNull(RealTimeCalls.Instance);
            Assert.NotNull(host.Scenes.Active.Find("AdsCanvas"));
            Assert.NotNull(host.Scenes.Active.Find("SoundsMan", includeInactive: true));

            Ads.Init(AdKind.All, false);
            RunSeconds(host, 0.5);
            Assert.True(AdMediation.IsServiceStarted);
            Assert.True(Ads.ShowBanner(true));
            RunSeconds(host, 1);
            Assert.True(GameServices.AdNetwork!.BannerVisible);

            // The settings file changes while the game runs.
            File.WriteAllText(settings, "{\"hints_x2_rewards_max\": 9}");
            File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
            RunSeconds(host, 1.1);
            Assert.Equal(9, stats.GetRemoteInt("hints_x2_rewards_max", 5));
        }

        GameServices.Shutdown();
        GameServices.ResetSingletons();
        Assert.Contains("hello from the test", File.ReadAllText(_dir.File(GameServices.LogFileName)), StringComparison.Ordinal);
        var printed = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(_dir.Path, null, printed, TextWriter.Null));
        Assert.Contains("\"event\":\"CLICK_SHARE\",\"params\":{\"day\":\"0\"}", printed.ToString(), StringComparison.Ordinal);

        // Next start: stored values and the cached settings are there; no fresh settings this time.
        using (StartGame(remoteSettings: null))
        {
            var stats = StoredState.Instance;
            Assert.Equal(12, stats.NumHints);
            Assert.Equal(9, stats.GetRemoteInt("hints_x2_rewards_max", 5));
            Assert.False(stats.IsRemoteSettingsUpdated);
        }
    }

    [Fact]
    public void ADamagedDatabaseDoesNotStopTheGame()
    {
        File.WriteAllText(_dir.File(DatabaseFile.FileName), new string('#', 10000));
        using var host = StartGame(remoteSettings: null);
        RunSeconds(host, 0.1);

        Assert.Equal(2, StoredState.Instance.NumHints);
        Assert.Single(Directory.GetFiles(_dir.Path, DatabaseFile.FileName + ".damaged-*"));
        Assert.True(GameServices.Preferences.IsPersistent);
    }
}
