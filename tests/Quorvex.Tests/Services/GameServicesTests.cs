using Microsoft.Extensions.Time.Testing;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Resources;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

/// <summary>The composition root the bootstrap opens, against a real data folder.</summary>
public class GameServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 10, 10, 0, 0, TimeSpan.Zero));
    private GameRoot? _root;

    public GameServicesTests() => _clock.SetLocalTimeZone(TimeZoneInfo.Utc);

    private GameServices Services => _root!.Services;

    public void Dispose()
    {
        _root?.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    private GameHost StartGame(string? remoteSettings)
    {
        var host = new GameHost(new EngineContext(_clock, 1, ResourceStore.Packaged(_log.Source), log: _log.Source), new HeadlessBackend()) { FixedStep = true };
        _root = GameRoot.Open(host, new GameOptions { DataDir = _dir.Path, RemoteSettings = remoteSettings });
        host.Scenes.Register("scene_game", _ => { });
        host.Scenes.LoadNow("scene_game");
        return host;
    }

    private void CloseGame()
    {
        _root?.Dispose();
        _root = null;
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
            var stats = Services.State;
            Assert.True(stats.IsRemoteSettingsUpdated);
            Assert.Equal(7, stats.GetRemoteInt("hints_x2_rewards_max", 5));
            stats.NumHints = 12;
            Services.Analytics.SendEvent("CLICK_SHARE", "day", stats.DaysFromStart());
            host.Context.Log.Debug("hello from the test");

            Assert.NotNull(Services.Timers);
            Assert.NotNull(host.Scenes.Active.Find("AdsCanvas"));
            Assert.NotNull(host.Scenes.Active.Find("SoundsMan", includeInactive: true));

            Services.Ads.Init(AdKind.All, false);
            RunSeconds(host, 0.5);
            Assert.True(Services.Ads.IsServiceStarted);
            Assert.True(Services.Ads.ShowBanner(true));
            RunSeconds(host, 1);
            Assert.True(Services.AdNetwork!.BannerVisible);

            // The settings file changes while the game runs.
            File.WriteAllText(settings, "{\"hints_x2_rewards_max\": 9}");
            File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
            RunSeconds(host, 1.1);
            Assert.Equal(9, stats.GetRemoteInt("hints_x2_rewards_max", 5));
        }

        CloseGame();
        Assert.Contains("hello from the test", File.ReadAllText(_dir.File(GameServices.LogFileName)), StringComparison.Ordinal);
        var printed = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(_dir.Path, null, printed, TextWriter.Null));
        Assert.Contains("\"event\":\"CLICK_SHARE\",\"params\":{\"day\":\"0\"}", printed.ToString(), StringComparison.Ordinal);

        // Next start: stored values and the cached settings are there; no fresh settings this time.
        using (StartGame(remoteSettings: null))
        {
            var stats = Services.State;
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

        Assert.Equal(2, Services.State.NumHints);
        Assert.Single(Directory.GetFiles(_dir.Path, DatabaseFile.FileName + ".damaged-*"));
        Assert.True(Services.Preferences.IsPersistent);
    }
}
