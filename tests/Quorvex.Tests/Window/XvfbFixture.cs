using System.Diagnostics;

namespace Quorvex.Tests.Window;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set, otherwise a private
/// Xvfb started on a free display number and stopped afterwards.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbFixture()
        : this(own: false)
    {
    }

    private XvfbFixture(bool own)
    {
        string? display = own ? null : Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            Display = display;
            return;
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Error = "window tests need an X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth)";
            return;
        }

        // Without -noreset the server resets whenever its last client leaves and drops the
        // connections that arrive meanwhile: a window opened just after another closed failed.
        if (TryStart(xvfb, "1280x1024x24", "-noreset", out _xvfb, out var started))
        {
            Display = started;
            return;
        }

        Error = "Xvfb could not be started on any display from :90 to :199";
    }

    /// <summary>Starts an Xvfb with one screen of <paramref name="screen"/> (such as 1280x1024x24) on
    /// the first free display from :90, with <paramref name="options"/> besides; the caller stops it.</summary>
    public static bool TryStart(string xvfb, string screen, string options, out Process? server, out string? display)
    {
        for (int n = 90; n < 200; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {screen} -nolisten tcp {options}")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                p.WaitForExit(50);
            }

            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                display = ":" + n;
                return true;
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        server = null;
        display = null;
        return false;
    }

    /// <summary>An Xvfb of the caller's own, whatever DISPLAY says: for a test that runs a window
    /// manager, which must not change the windows of the others.</summary>
    public static XvfbFixture StartOwn() => new(own: true);

    /// <summary>The display to use, or null when none could be had (see <see cref="Error"/>).</summary>
    public string? Display { get; }

    public string? Error { get; }

    /// <summary>Whether display <paramref name="n"/> is taken. A lock left by a server that is gone (a killed
    /// test run) does not count: Xvfb takes such a display over itself.</summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}");
        }

        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    public string RequireDisplay() => Display ?? throw new InvalidOperationException(Error);

    public void Dispose() => Stop(_xvfb, Display);

    /// <summary>Stops a server that <see cref="TryStart"/> started and removes what it leaves behind.</summary>
    public static void Stop(Process? server, string? display)
    {
        if (server is { HasExited: false })
        {
            // Asked to stop, the server removes its lock and socket itself.
            _ = Terminate(server.Id, 15);
            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }

        server?.Dispose();

        // A killed server leaves its lock and socket behind; without this every run would use up a display number.
        if (server != null && display is [':', .. var number])
        {
            foreach (var leftover in (string[])[$"/tmp/.X{number}-lock", $"/tmp/.X11-unix/X{number}"])
            {
                try
                {
                    File.Delete(leftover);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
