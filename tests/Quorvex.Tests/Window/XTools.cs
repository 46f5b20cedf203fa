using System.Diagnostics;

namespace Quorvex.Tests.Window;

/// <summary>The X utilities the window tests read window properties with (x11-utils).</summary>
public static class XTools
{
    public static string Run(string tool, string arguments, string display)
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
            throw new InvalidOperationException($"this test reads the window's properties with {tool}: apt-get install x11-utils");
        }

        using (p)
        {
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            return output;
        }
    }

    /// <summary>The id of the game's window (titled Quorvex), found in the display's window tree.</summary>
    public static string GameWindowId(string display)
    {
        string tree = Run("xwininfo", "-root -tree", display);
        string? line = tree.Split('\n').FirstOrDefault(l => l.Contains("\"Quorvex\"", StringComparison.Ordinal));
        Assert.True(line != null, "no window named Quorvex: " + tree);
        return line!.Trim().Split(' ')[0];
    }
}
