using System.Diagnostics;

namespace Quorvex.Tests.Window;

/// <summary>The game's icon as the desktop sees it on the window.</summary>
[Collection(WindowCollection.Name)]
public class WindowIconTests(XvfbFixture x)
{
    private static string Tool(string tool, string arguments, string display)
    {
        var psi = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"this test reads the window's icon with {tool}: apt-get install x11-utils");
        }

        using (p)
        {
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            return output;
        }
    }

    [Fact]
    public void The_window_carries_the_game_s_icon_in_the_small_and_large_sizes()
    {
        string display = x.RequireDisplay();
        string dir = Directory.CreateTempSubdirectory("quorvex-icon").FullName;
        using var game = new InteractiveGame(["--automation", "--data-dir", dir], display);
        game.Send("frames 10");

        string tree = Tool("xwininfo", "-root -tree", display);
        string? line = tree.Split('\n').FirstOrDefault(l => l.Contains("\"Quorvex\"", StringComparison.Ordinal));
        Assert.True(line != null, "no window named Quorvex: " + tree);
        string id = line!.Trim().Split(' ')[0];
        string icon = Tool("xprop", $"-id {id} _NET_WM_ICON", display);
        foreach (int size in (int[])[16, 32, 48, 64])
        {
            Assert.Contains($"Icon ({size} x {size})", icon);
        }

        game.Send("quit");
    }
}
