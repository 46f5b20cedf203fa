using System.Diagnostics;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>
/// Launching the game again while it runs, under a real window manager (openbox) on a display of
/// the test's own, with a private session bus: the first window comes forward, and the second
/// launch ends at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondLaunchWindowTests
{
    [Fact]
    public async Task A_second_launch_raises_focuses_and_restores_the_first_window_and_without_a_bus_exits_3()
    {
        using var xvfb = XvfbFixture.StartOwn();
        string display = xvfb.RequireDisplay();
        using var wm = WindowManager(display);
        using var bus = await PrivateBus.StartAsync();
        var withBus = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
        using var first = new TempDir();
        using var other = new TempDir();

        using var game = new InteractiveGame(["--automation", "--data-dir", first.Path], display, new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address });
        // A scripted game runs its frames when told to: each step below is followed by some.
        game.Send("frames 10");
        string window = Until(() => Windows(display) is [var only] ? only : null, "the first window did not open");

        // Another window (a game on another folder) covers it and takes the focus.
        using var cover = new InteractiveGame(["--automation", "--data-dir", other.Path], display, new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address });
        cover.Send("frames 10");
        string covering = Until(() => Windows(display).FirstOrDefault(w => w != window), "the covering window did not open");
        Until(() => Active(display) == covering ? covering : null, "the covering window did not take the focus");
        Until(() => game.Stderr.Contains("owns io.github.quorvex.Quorvex.Data", StringComparison.Ordinal) ? "owned" : null, "the first game did not take its name on the bus");

        var again = GameProcess.Run(["--data-dir", first.Path], display, environment: withBus, timeoutSeconds: 60);
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.Contains("its window was brought forward", again.Stderr, StringComparison.Ordinal);
        game.Send("frames 5");
        Until(() => Active(display) == window ? window : null, "the first window did not get the focus");
        Assert.Equal(window, Stacking(display)[^1]);

        // Minimised, it is restored.
        XTools.Run("xdotool", $"windowminimize {window}", display);
        Until(() => XTools.Run("xprop", $"-id {window} WM_STATE", display).Contains("Iconic", StringComparison.Ordinal) ? "iconic" : null, "the window did not minimise");
        again = GameProcess.Run(["--data-dir", first.Path], display, environment: withBus, timeoutSeconds: 60);
        Assert.True(again.ExitCode == 0, again.Stderr);
        game.Send("frames 5");
        Until(() => XTools.Run("xprop", $"-id {window} WM_STATE", display).Contains("Normal", StringComparison.Ordinal) ? "normal" : null, "the window was not restored");
        Until(() => Active(display) == window ? window : null, "the restored window did not get the focus");

        // With no session bus there is nobody to ask: the old answer stays.
        var alone = GameProcess.Run(["--data-dir", first.Path], display, timeoutSeconds: 60,
            environment: new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = null, ["XDG_RUNTIME_DIR"] = null });
        Assert.Equal(3, alone.ExitCode);
        Assert.Equal([$"Quorvex is already running with data folder {first.Path}"], alone.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        cover.Send("quit");
        game.Send("quit");
    }

    /// <summary>openbox on the display, once it has taken the screen over.</summary>
    private static Process WindowManager(string display)
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display;
        Process wm;
        try
        {
            wm = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("this test runs a window manager: apt-get install openbox");
        }

        wm.OutputDataReceived += (_, _) => { };
        wm.ErrorDataReceived += (_, _) => { };
        wm.BeginOutputReadLine();
        wm.BeginErrorReadLine();
        Until(() => XTools.Run("xprop", "-root _NET_SUPPORTING_WM_CHECK", display).Contains("window id", StringComparison.Ordinal) ? "up" : null, "openbox did not start");
        return wm;
    }

    /// <summary>The game windows (titled Quorvex) as decimal ids.</summary>
    private static List<string> Windows(string display) =>
        [.. XTools.Run("xdotool", "search --name ^Quorvex$", display).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    private static string Active(string display) => XTools.Run("xdotool", "getactivewindow", display).Trim();

    /// <summary>The managed windows bottom to top, as decimal ids.</summary>
    private static List<string> Stacking(string display)
    {
        string line = XTools.Run("xprop", "-root _NET_CLIENT_LIST_STACKING", display);
        return [.. line[(line.IndexOf('#') + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(h => Convert.ToInt64(h, 16).ToString(System.Globalization.CultureInfo.InvariantCulture))];
    }

    /// <summary>Polls until <paramref name="probe"/> gives a value (bounded; the machine may be busy).</summary>
    private static string Until(Func<string?> probe, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (probe() is { } value)
            {
                return value;
            }

            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), what);
            Task.Delay(100).Wait();
        }
    }
}
