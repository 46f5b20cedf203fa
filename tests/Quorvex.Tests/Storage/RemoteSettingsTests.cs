using Microsoft.Extensions.Time.Testing;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

public class RemoteSettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    // Fetch deadlines run on this clock: a loaded machine never meets one, and a test meets one by advancing it.
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private DateTime _stamp = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void AChangedFileIsPickedUpWhileRunning()
    {
        string file = WriteSource("{\"ad_interstitial_start_at\": 5}");
        using var remote = new RemoteSettings(_log.Source, _dir.Path);
        int updates = 0;
        remote.Updated += () => updates++;
        Assert.True(remote.Start(file, now: 0));
        Assert.Equal(3, remote.GetInt("ad_interstitial_start_at", 3));

        remote.Poll(0);
        Assert.Equal((1, 5), (updates, remote.GetInt("ad_interstitial_start_at", 3)));

        WriteSource("{\"ad_interstitial_start_at\": 7}");
        remote.Poll(0.5);
        Assert.Equal(1, updates); // not looked at again before a second has passed
        remote.Poll(1.0);
        Assert.Equal((2, 7), (updates, remote.GetInt("ad_interstitial_start_at", 3)));

        remote.Poll(2.0);
        remote.Poll(3.0);
        Assert.Equal(2, updates);
    }

    public static TheoryData<string> BadDocuments => new()
    {
        "[1, 2, 3]",
        "\"just a text\"",
        "{\"unclosed\": ",
        "{\"big\": \"" + new string('x', RemoteSettings.MaxDocumentBytes) + "\"}",
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ABadDocumentKeepsTheLastGoodValuesWithOneLogLine(string bad)
    {
        string file = WriteSource("{\"daily_puzzle_timer\": 600}");
        using var remote = new RemoteSettings(_log.Source, _dir.Path);
        int updates = 0;
        remote.Updated += () => updates++;
        remote.Start(file);
        remote.Poll(0);
        int linesBefore = _log.Lines.Count;

        WriteSource(bad);
        remote.Poll(1);
        remote.Poll(2);

        Assert.Equal(1, updates);
        Assert.Equal(600, remote.GetInt("daily_puzzle_timer", 43200));
        Assert.Single(_log.Lines.Skip(linesBefore));
        Assert.Contains("last good values stay", _log.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void AValueWhoseTypeChangedKeepsItsLastGoodValue()
    {
        string file = WriteSource("{\"ad_interstitial_interval_day_x\": 44, \"version_current_android\": \"1.0.0\"}");
        using var remote = new RemoteSettings(_log.Source, _dir.Path);
        remote.Start(file);
        remote.Poll(0);

        WriteSource("{\"ad_interstitial_interval_day_x\": \"soon\", \"version_current_android\": \"1.2.0\", \"ad__vosk_on\": true}");
        int linesBefore = _log.Lines.Count;
        remote.Poll(1);

        Assert.Equal(44, remote.GetInt("ad_interstitial_interval_day_x", 10));
        Assert.Equal("1.2.0", remote.GetString("version_current_android", "x"));
        Assert.True(remote.GetBool("ad__vosk_on", false));
        Assert.Single(_log.Lines.Skip(linesBefore), l => l.Contains("'ad_interstitial_interval_day_x'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("3", 3, 3f)]
    [InlineData("3.0", 3, 3f)]
    [InlineData("-2", -2, -2f)]
    [InlineData("3.5", -1, 3.5f)]
    [InlineData("1e12", -1, 1e12f)]
    [InlineData("\"3\"", -1, -1f)]
    [InlineData("true", -1, -1f)]
    [InlineData("null", -1, -1f)]
    [InlineData("[3]", -1, -1f)]
    public void TypedReadsAcceptOnlyTheirOwnType(string json, int expectedInt, float expectedFloat)
    {
        using var remote = new RemoteSettings(_log.Source);
        Assert.True(remote.Apply(System.Text.Encoding.UTF8.GetBytes("{\"k\": " + json + "}"), "test", fresh: false));

        Assert.True(remote.HasKey("k"));
        Assert.Equal(expectedInt, remote.GetInt("k", -1));
        Assert.Equal(expectedFloat, remote.GetFloat("k", -1f));
        Assert.Equal(json == "true", remote.GetBool("k", false));
        Assert.Equal(json == "\"3\"" ? "3" : "def", remote.GetString("k", "def"));
    }

    [Fact]
    public void TheCachedCopyIsUsedAtTheNextStartWithoutAnUpdate()
    {
        string file = WriteSource("{\"stage_unlock_window\": true}");
        using (var first = new RemoteSettings(_log.Source, _dir.Path))
        {
            first.Start(file);
            first.Poll(0);
        }

        File.Delete(file);
        using var second = new RemoteSettings(_log.Source, _dir.Path);
        int updates = 0;
        second.Updated += () => updates++;
        Assert.True(second.LoadCache());
        second.Start(file);
        second.Poll(0);
        second.Poll(5);

        Assert.True(second.GetBool("stage_unlock_window", false));
        Assert.Equal(0, updates);
        Assert.Equal(0, second.UpdateCount);
    }

    [Fact]
    public void OtherSchemesAreRefused()
    {
        using var remote = new RemoteSettings(_log.Source);
        Assert.False(remote.Start("ftp://127.0.0.1/settings.json"));
        Assert.Null(remote.Source);
    }

    [Fact]
    public async Task SettingsAreFetchedFromAnHttpServerAndRefreshed()
    {
        using var server = new LoopbackHttpServer { Body = "{\"hints_x2_rewards_max\": 8}" };
        using var remote = new RemoteSettings(_log.Source, _dir.Path, clock: _clock) { HttpRefreshSeconds = 1 };
        int updates = 0;
        remote.Updated += () => updates++;

        Assert.True(remote.Start(server.Url));
        await remote.PendingFetch!;
        remote.Poll(0);
        Assert.Equal((1, 8), (updates, remote.GetInt("hints_x2_rewards_max", 5)));

        server.Body = "{\"hints_x2_rewards_max\": 9}";
        remote.Poll(0.5);
        Assert.Null(remote.PendingFetch);
        remote.Poll(1.0);
        await remote.PendingFetch!;
        remote.Poll(1.1);
        Assert.Equal((2, 9), (updates, remote.GetInt("hints_x2_rewards_max", 5)));

        server.Status = 503;
        remote.Poll(2.2);
        await remote.PendingFetch!;
        remote.Poll(2.3);
        Assert.Equal((2, 9), (updates, remote.GetInt("hints_x2_rewards_max", 5)));
        Assert.Contains(_log.Lines, l => l.Contains("HTTP 503", StringComparison.Ordinal));
        Assert.Equal(3, server.Requests);
    }

    [Theory]
    [InlineData("file", "redirect")]      // to another scheme
    [InlineData("loop", "redirects")]     // more than 3 in a row
    [InlineData("elsewhere", "redirect")] // to another host
    [InlineData("trickle", "timed out")]  // a body still coming when the deadline passes
    public async Task AFetchThatGoesWrongIsOneLineAndTheNextPollFetchesAgain(string trouble, string line)
    {
        using var server = new LoopbackHttpServer();
        string other = server.Root.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        server.Route = path => (trouble, path) switch
        {
            (_, "/good.json") => new Answer(200, "{\"hints_x2_rewards_max\": 8}"),
            ("file", _) => new Answer(302, "", "file:///etc/passwd"),
            ("loop", _) => new Answer(302, "", server.Root + "/again" + path.Length + ".json"),
            ("elsewhere", _) => new Answer(302, "", other + "/good.json"),
            _ => new Answer(200, "{\"hints_x2_rewards_max\": 9}", TrickleSeconds: 5),
        };
        var deadline = TimeSpan.FromSeconds(10);
        using var remote = new RemoteSettings(_log.Source, _dir.Path, clock: _clock) { HttpRefreshSeconds = 1, HttpTimeout = deadline };

        Assert.True(remote.Start(server.Url));
        var fetch = remote.PendingFetch!;
        if (trouble == "trickle")
        {
            // The answer has begun, a byte at a time, when the deadline passes.
            Assert.True(SpinWait.SpinUntil(() => server.Requests > 0, TimeSpan.FromMinutes(1)), "the request never reached the server");
            _clock.Advance(deadline);
        }

        await fetch.WaitAsync(TimeSpan.FromMinutes(1));
        remote.Poll(0);
        Assert.Equal(5, remote.GetInt("hints_x2_rewards_max", 5));
        Assert.Single(_log.Lines, l => l.Contains("not fetched", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));

        // The fetcher is still alive: the next refresh asks again, and a good answer is taken.
        int asked = server.Requests;
        server.Route = _ => new Answer(200, "{\"hints_x2_rewards_max\": 7}");
        remote.HttpTimeout = TimeSpan.FromSeconds(30);
        remote.Poll(1.5);
        Assert.NotNull(remote.PendingFetch);
        await remote.PendingFetch!;
        remote.Poll(1.6);
        Assert.True(server.Requests > asked);
        Assert.Equal(7, remote.GetInt("hints_x2_rewards_max", 5));
    }

    [Fact]
    public async Task ARedirectOnTheSameHostIsFollowed()
    {
        using var server = new LoopbackHttpServer();
        server.Route = path => path == "/moved.json"
            ? new Answer(200, "{\"hints_x2_rewards_max\": 6}")
            : new Answer(301, "", "/moved.json");
        using var remote = new RemoteSettings(_log.Source, _dir.Path, clock: _clock);
        Assert.True(remote.Start(server.Url));
        await remote.PendingFetch!;
        remote.Poll(0);
        Assert.Equal(6, remote.GetInt("hints_x2_rewards_max", 5));
    }

    private string WriteSource(string json)
    {
        string file = _dir.File("remote.json");
        File.WriteAllText(file, json);

        // File systems with coarse time stamps must still see every rewrite as a change.
        _stamp = _stamp.AddSeconds(10);
        File.SetLastWriteTimeUtc(file, _stamp);
        return file;
    }
}
