using System.ComponentModel;
using System.Diagnostics;
using Quorvex.Engine.Input;
using Quorvex.Flow;
using Quorvex.Services;
using Quorvex.Services.Configuration;
using Quorvex.Services.Desktop;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

/// <summary>The update prompt, the rate window and the menu's rate button, with the browser replaced by a recorder.</summary>
public sealed class PromptsTests : IDisposable
{
    private readonly List<ProcessStartInfo> _opened = [];
    private readonly TempDir _dir = new();
    private Func<ProcessStartInfo, bool> _launch;

    public PromptsTests() => _launch = start =>
    {
        _opened.Add(start);
        return true;
    };

    public void Dispose() => _dir.Dispose();

    private static string StorePage => new BuildSettings().StorePageUrl();

    /// <summary>A world whose browser only records what it would have opened.</summary>
    private ShellWorld Recorded(ShellWorld w)
    {
        w.Services.Browser.Launcher = _launch;
        return w;
    }

    /// <summary>The remote settings read fresh from a file in this run, as "--remote-settings FILE" does.</summary>
    private void FreshRemote(ShellWorld w, string json)
    {
        string file = Path.Combine(_dir.Path, "remote.json");
        File.WriteAllText(file, json);
        Assert.True(w.Remote.Start(file));
        w.Remote.Poll(0);
        Assert.True(w.Stats.IsRemoteSettingsUpdated);
    }

    [Theory]
    [InlineData("1.2.5", "1.3.0", 1)]
    [InlineData("1.2.5", "1.2.6", 1)]
    [InlineData("1.2.5", "1.2.5", 0)]
    [InlineData("1.2.5", "1.2", 0)]
    [InlineData("1.3.0", "1.2.9", -1)]
    [InlineData("1.9.0", "2.0.0", 1)]
    [InlineData("2.0.0", "1.9.9", -1)]
    [InlineData("1.9.0", "1.10.0", 1)]
    [InlineData("1.2.5", "1.3.0.1", 1)]
    [InlineData("1.0.0", "1.0.1.5", 1)]
    [InlineData("1.0.1.9", "1.0.1.5", 0)]
    [InlineData("1.0.1.2", "1.0.0.7", -1)]
    [InlineData("1.2.5", "1.3.x.1", 0)]
    [InlineData("1.2.5", "1.3.0.x", 1)]
    [InlineData("1.2.5", "1.2.x", 0)]
    [InlineData("1.2.5", "1.-3.0", 0)]
    [InlineData("1.2.5", " 1.3.0", 0)]
    [InlineData("1.2.5", "1..3", 0)]
    [InlineData("1.2.5", "1.3.99999999999", 0)]
    [InlineData("1.2.5", "", 0)]
    [InlineData("1.2.5", null, 0)]
    [InlineData("garbage", "1.3.0", 0)]
    public void Versions_compare_by_major_minor_and_patch_and_anything_else_is_no_update(string? current, string? published, int expected) =>
        Assert.Equal(expected, UpdateWindow.CmpVersions(current, published));

    [Fact]
    public void The_update_prompt_comes_on_the_way_to_the_menu_at_most_once_in_20_hours_across_restarts()
    {
        using var prefs = PreferenceStore.Open(_dir.Path, Logs.Quiet(), TimeProvider.System);
        const string Newer = "{\"version_current_android\": \"1.1.0\"}";
        using (var w = Recorded(new ShellWorld(prefs)))
        {
            // Only fresh settings count: the same values without an update in this run do nothing.
            w.Remote.Apply(System.Text.Encoding.UTF8.GetBytes(Newer), "cache", fresh: false);
            w.Ui.OnMenuPressed();
            Assert.False(w.Ui.Screen.UpdateWindow!.IsOpen);

            FreshRemote(w, Newer);
            w.Ui.EnterStage(0);
            w.Ui.OnMenuPressed();
            w.Wait(0.5f);
            Assert.Contains("update", w.Ui.OpenWindowNames());
            Assert.True(w.Ui.AnyWindowOpened());
            Assert.Equal("Version 1.1.0", w.Ui.Screen.UpdateWindow.VersionText!.Value);
            Assert.Single(w.EventParams("WND_UPDATE_SHOW"));

            w.Button("btn_update_later").Press();
            w.Wait(0.4f);
            Assert.False(w.Ui.Screen.UpdateWindow.IsOpen);
            Assert.Single(w.EventParams("WND_UPDATE_CLOSE"));
            w.Ui.OnMenuPressed();
            Assert.False(w.Ui.Screen.UpdateWindow.IsOpen);
        }

        // Shown at 10:00: not again at 05:59 the next day, in another run; again at 06:00.
        using (var w = Recorded(new ShellWorld(prefs)))
        {
            FreshRemote(w, Newer);
            w.Clock.Advance(TimeSpan.FromHours(19) + TimeSpan.FromMinutes(59));
            w.Ui.OnMenuPressed();
            Assert.False(w.Ui.Screen.UpdateWindow!.IsOpen);
            w.Clock.Advance(TimeSpan.FromMinutes(1));
            w.Ui.OnMenuPressed();
            Assert.True(w.Ui.Screen.UpdateWindow.IsOpen);

            // "Update" opens the store page; the back key would only have closed it.
            w.Wait(0.5f);
            w.Button("btn_update").Press();
            Assert.Equal(StorePage, Assert.Single(_opened).ArgumentList.Single());
            Assert.Single(w.EventParams("WND_UPDATE_CLICK_OK"));
        }
    }

    [Theory]
    [InlineData("{\"version_current_android\": \"1.0.0\"}")]
    [InlineData("{\"version_current_android\": \"0.9.9\"}")]
    [InlineData("{\"version_current_android\": 2}")]
    [InlineData("{\"version_current_android\": \"99.0\"}")]
    [InlineData("{\"version_current_android\": \"2.0.0-beta\"}")]
    public void No_prompt_for_a_version_that_is_not_newer_or_not_a_version(string json)
    {
        using var w = Recorded(new ShellWorld());
        FreshRemote(w, json);
        w.Ui.OnMenuPressed();
        w.Wait(0.3f);
        Assert.DoesNotContain("update", w.Ui.OpenWindowNames());
    }

    [Fact]
    public void The_back_key_closes_the_update_prompt_without_an_event()
    {
        using var w = Recorded(new ShellWorld());
        FreshRemote(w, "{\"version_current_android\": \"1.0.1\"}");
        w.Ui.OnMenuPressed();
        w.Wait(0.5f);
        w.Host.InjectKeys(KeyCode.Escape);
        w.Frames(1);
        Assert.False(w.Ui.Screen.UpdateWindow!.IsOpen);
        Assert.Empty(w.EventParams("WND_UPDATE_CLOSE"));
    }

    [Theory]
    [InlineData(2, false, false, 0, null, true)]
    [InlineData(3, false, false, 0, null, false)]
    [InlineData(0, true, false, 0, null, false)]
    [InlineData(0, true, true, 0, null, false)]
    [InlineData(0, false, false, 3, "{\"inapp_rate_level_android\": 5}", false)]
    [InlineData(0, false, true, 3, "{\"inapp_rate_level_android\": 5}", true)]
    [InlineData(0, false, false, 5, "{\"inapp_rate_level_android\": 5}", true)]
    public void The_rate_window_waits_for_its_pause_its_count_and_enough_levels_unless_forced(int shown, bool pausing, bool force, int completed, string? remote, bool expected)
    {
        using var prefs = ShellWorld.Stored(("rateus_is_showed", shown), ("level_compls", completed));
        using var w = Recorded(new ShellWorld(prefs, remoteJson: remote));
        if (pausing)
        {
            w.Stats.SetTimer("rateus_t", 60);
        }

        Assert.Equal(expected, w.Ui.Prompts.ShowRateUs(force));
        Assert.Equal(expected, w.Ui.Screen.RateWindow!.IsOpen);
    }

    [Fact]
    public void The_third_showing_is_the_last_and_each_one_starts_a_12_hour_pause()
    {
        using var prefs = ShellWorld.Stored(("rateus_is_showed", 1));
        using var w = Recorded(new ShellWorld(prefs));
        Assert.True(w.Ui.Prompts.ShowRateUs(false));
        w.Wait(0.3f);
        w.Button("btn_rate_close").Press();
        w.Wait(0.4f);
        Assert.Equal(2, w.Stats.GetParamInt("rateus_is_showed", 0));
        Assert.Single(w.EventParams("RATE_WND_CLICK_CLOSE"));

        w.Clock.Advance(TimeSpan.FromHours(11.9));
        Assert.False(w.Ui.Prompts.ShowRateUs(true));
        w.Clock.Advance(TimeSpan.FromHours(0.2));
        Assert.True(w.Ui.Prompts.ShowRateUs(true));
        w.Wait(0.3f);

        // The back key answers as the close button does.
        w.Host.InjectKeys(KeyCode.Escape);
        w.Frames(1);
        Assert.Equal(2, w.EventParams("RATE_WND_CLICK_CLOSE").Count);
        w.Clock.Advance(TimeSpan.FromDays(3));
        Assert.False(w.Ui.Prompts.ShowRateUs(true));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void A_rating_ends_the_window_for_good_and_only_five_stars_open_the_store_page(int stars, int opened)
    {
        using var w = Recorded(new ShellWorld());
        w.Ui.Prompts.ShowRateUs(true);
        w.Wait(0.3f);
        var rate = w.Ui.Screen.RateWindow!;
        Assert.False(w.Button("btn_rate_us").IsInteractable());
        Assert.All(Stars(rate), a => Assert.Equal(RateWindow.DimStar, a, 3));

        w.Button("btn_star_" + stars).Press();
        Assert.True(w.Button("btn_rate_us").IsInteractable());
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars ? 1f : RateWindow.DimStar), Stars(rate));

        w.Button("btn_rate_us").Press();
        w.Wait(0.4f);
        Assert.False(rate.IsOpen);
        Assert.Equal(opened, _opened.Count);
        Assert.Equal([$"{{\"level\":\"0\",\"stars\":\"{stars}\"}}"], w.EventParams("RATE_WND_RATE_US"));
        Assert.Contains("click_rate_us", w.EventNames(EventLog.SecondService));
        Assert.Equal(11, w.Stats.GetParamInt("rateus_is_showed", 0));
        w.Clock.Advance(TimeSpan.FromDays(30));
        Assert.False(w.Ui.Prompts.ShowRateUs(true));
    }

    private static List<float> Stars(RateWindow rate) =>
        [.. rate.Stars!.Transform.ChildrenList.Select(s => s.GameObject.GetComponent<Quorvex.Engine.UI.Button>()!.TargetGraphic!.Color.A)];

    [Fact]
    public void The_menu_rate_button_opens_the_store_page_with_the_address_as_one_argument_and_no_shell()
    {
        using var w = Recorded(new ShellWorld());
        w.Ui.OnMenuPressed();
        w.Wait(0.5f);
        w.Button("btn_rate").Press();

        var start = Assert.Single(_opened);
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : start.FileName, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([StorePage], start.ArgumentList);
        Assert.Empty(start.Arguments);
        Assert.Single(w.EventParams("CLICK_RATE"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://play.example.com/app")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("--help")]
    [InlineData("example.com/app")]
    public void Only_absolute_https_addresses_are_handed_to_the_browser(string url)
    {
        Assert.False(Browser.IsAllowed(url, out var error));
        Assert.NotNull(error);
        Assert.False(new Browser { Launcher = _launch }.TryOpen(url, out _));
        Assert.Empty(_opened);
        Assert.True(Browser.IsAllowed("https://play.example.com/store/apps/details?id=com.quorvex.blockpuzzle", out _));
        Assert.False(Browser.IsAllowed("https://example.com/" + new string('a', Browser.MaxAddressLength), out _));
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_said_in_one_line_and_a_message()
    {
        _launch = _ => throw new Win32Exception(2, "No such file or directory");
        using var w = Recorded(new ShellWorld());
        w.Ui.Prompts.OnRatePressed();
        w.Frames(1);

        Assert.Single(w.Log.Lines, l => l.Contains("not opened", StringComparison.Ordinal) && l.Contains("could not be started", StringComparison.Ordinal));
        Assert.True(w.Ui.Screen.MessageWindow!.IsOpen);
        Assert.Equal("The store page could not be opened.", w.Ui.Screen.MessageWindow.MessageText!.Value);
        Assert.Single(w.EventParams("CLICK_RATE"));
    }
}
