using System.Diagnostics;
using System.Globalization;

namespace Quorvex.Tests.Window;

/// <summary>
/// A display of its own that looks like a HiDPI desktop: an Xvfb screen of the given size, the
/// X resource Xft.dpi set as desktops set it for a scaled screen, and a window manager (openbox), so
/// that windows can be maximised. The server keeps its resources between clients (-noreset): it
/// would otherwise forget Xft.dpi when the tool that set it disconnects.
/// </summary>
public sealed class DesktopDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly Process? _manager;

    public DesktopDisplay(string screen, int dpi)
    {
        string xvfb = XvfbFixture.FindOnPath("Xvfb") ?? throw new InvalidOperationException("this test needs Xvfb: apt-get install xvfb xauth");
        string openbox = XvfbFixture.FindOnPath("openbox") ?? throw new InvalidOperationException("this test needs a window manager: apt-get install openbox");
        if (!XvfbFixture.TryStart(xvfb, screen, "-noreset", out _server, out var display))
        {
            throw new InvalidOperationException("Xvfb could not be started on any display from :90 to :199");
        }

        Display = display!;
        XTools.Run("xprop", "-root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER " + string.Create(CultureInfo.InvariantCulture, $"\"Xft.dpi: {dpi}\""), Display);
        var psi = new ProcessStartInfo(openbox) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Display;
        _manager = Process.Start(psi)!;
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.BeginErrorReadLine();
        _manager.OutputDataReceived += (_, _) => { };
        _manager.BeginOutputReadLine();

        // The manager is running once it names itself on the root window.
        var sw = Stopwatch.StartNew();
        while (!XTools.Run("xprop", "-root _NET_SUPPORTING_WM_CHECK", Display).Contains("window id", StringComparison.Ordinal))
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(20) || _manager.HasExited)
            {
                throw new InvalidOperationException("openbox did not start on " + Display);
            }

            _manager.WaitForExit(50);
        }
    }

    public string Display { get; }

    /// <summary>The game window's place and size in device pixels, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var lines = XTools.Run("xwininfo", "-id " + window, Display).Split('\n');
        int Value(string label) => int.Parse(lines.Single(l => l.Trim().StartsWith(label, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
    }

    /// <summary>Runs xdotool with these arguments (the real pointer, through the X server).</summary>
    public void Pointer(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Display;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("this test moves the pointer with xdotool: apt-get install xdotool");
        }

        using (p)
        {
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(10000), "xdotool did not finish");
            Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        }
    }

    public void Dispose()
    {
        if (_manager is { HasExited: false })
        {
            _manager.Kill();
            _manager.WaitForExit(5000);
        }

        _manager?.Dispose();
        XvfbFixture.Stop(_server, Display);
    }
}
