using Quorvex.App;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Flow;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Windows;

/// <summary>The desktop window's controls, on a headless backend that pretends to be a window.</summary>
public class DesktopControlsTests
{
    private static HeadlessBackend Backend(ShellWorld w) => (HeadlessBackend)w.Host.Backend;

    /// <summary>A run of the game in a window the desktop first opened at <paramref name="opened"/>.</summary>
    private static ShellWorld Run(PreferenceStore prefs, WindowPlacement opened, bool dev = false, (int, int)? asked = null, DisplayArea[]? displays = null)
    {
        var w = new ShellWorld(prefs, dev: dev);
        Backend(w).FakeWindow = opened;
        Backend(w).Displays = displays ?? [];
        DesktopControls.Install(w.Host, w.Services, asked);
        w.Frames(2);
        return w;
    }

    private static void Key(ShellWorld w, params KeyCode[] keys)
    {
        w.Host.InjectKeys(keys);
        w.Frames(2);
    }

    private static (int, int, int, int) Stored(PreferenceStore prefs) =>
        (prefs.GetInt("window_x", -1), prefs.GetInt("window_y", -1), prefs.GetInt("window_w", -1), prefs.GetInt("window_h", -1));

    [Fact]
    public void The_window_opens_where_the_player_left_it_and_as_fullscreen_as_it_was()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        var first = new WindowPlacement(30, 40, 540, 960);
        using (var w = Run(prefs, first))
        {
            // Moved and resized: remembered within half a second.
            Backend(w).FakeWindow = new WindowPlacement(200, 100, 720, 1000);
            w.Wait(0.6f);
            Assert.Equal((200, 100, 720, 1000), Stored(prefs));

            // F11 and Alt+Enter toggle fullscreen, and the choice is stored at once. Neither the
            // full screen nor a minimised window is the place to come back to.
            Key(w, KeyCode.F11);
            Assert.Equal((true, 1), (Backend(w).IsFullscreen, prefs.GetInt(Quorvex.Services.Persistence.GameSettings.FullscreenKey, -1)));
            Backend(w).FakeWindow = new WindowPlacement(0, 0, 1920, 1080);
            w.Wait(0.6f);
            Key(w, KeyCode.LeftAlt, KeyCode.Enter);
            Assert.Equal((false, 0), (Backend(w).IsFullscreen, prefs.GetInt(Quorvex.Services.Persistence.GameSettings.FullscreenKey, -1)));
            Backend(w).IsMinimized = true;
            Backend(w).FakeWindow = new WindowPlacement(0, 1040, 160, 28);
            w.Wait(0.6f);
            Assert.Equal((200, 100, 720, 1000), Stored(prefs));

            Backend(w).IsMinimized = false;
            Backend(w).FakeWindow = new WindowPlacement(200, 100, 720, 1000);
            Key(w, KeyCode.F11);
        }

        using var next = Run(prefs, first);
        Assert.Equal(new WindowPlacement(200, 100, 720, 1000), Backend(next).Placement);
        Assert.Equal((720, 1000), (next.Host.Context.Screen.Width, next.Host.Context.Screen.Height));
        Assert.True(Backend(next).IsFullscreen);
    }

    [Fact]
    public void A_first_start_keeps_the_window_the_desktop_opened_and_stores_it()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using var w = Run(prefs, new WindowPlacement(30, 40, 540, 960));
        Assert.Equal(new WindowPlacement(30, 40, 540, 960), Backend(w).Placement);
        Assert.False(Backend(w).IsFullscreen);
        w.Wait(0.6f);
        Assert.Equal((30, 40, 540, 960), Stored(prefs));
    }

    [Fact]
    public void The_size_given_on_the_command_line_wins_over_the_remembered_one_and_a_lost_window_comes_back()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        DisplayArea[] desktop = [new(new DesktopRect(0, 0, 1920, 1080), new DesktopRect(0, 0, 1920, 1080))];
        using (var w = Run(prefs, new WindowPlacement(30, 40, 540, 960), displays: desktop))
        {
            // A first start: a fitting size, centred, and stored.
            Assert.Equal(new WindowPlacement(690, 80, 540, 960), Backend(w).Placement);
            Backend(w).FakeWindow = new WindowPlacement(200, 100, 720, 1000);
            w.Wait(0.6f);
        }

        using (var w = Run(prefs, new WindowPlacement(30, 40, 540, 960), asked: (800, 600), displays: desktop))
        {
            Assert.Equal(new WindowPlacement(200, 100, 800, 600), Backend(w).Placement);
            Assert.Equal((800, 600), (w.Host.Context.Screen.Width, w.Host.Context.Screen.Height));
            w.Wait(0.6f);
            Assert.Equal((200, 100, 800, 600), Stored(prefs));
        }

        // The monitor it stood on is gone: on the one left, as large as it was.
        prefs.SetInt("window_x", 2400);
        using var lost = Run(prefs, new WindowPlacement(30, 40, 540, 960), displays: desktop);
        Assert.Equal(new WindowPlacement(560, 260, 800, 600), Backend(lost).Placement);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F3_shows_and_hides_the_debug_log_of_the_development_build(bool dev)
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using var w = Run(prefs, new WindowPlacement(30, 40, 540, 960), dev);
        var debug = w.Ui.Screen.DebugText;
        Assert.Equal(dev, debug != null);
        Key(w, KeyCode.F3);
        Assert.Equal(dev, debug?.GameObject.ActiveSelf ?? false);
        Key(w, KeyCode.F3);
        Assert.False(debug?.GameObject.ActiveSelf ?? false);
    }
}
