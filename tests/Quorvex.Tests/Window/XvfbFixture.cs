using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvex.Tests.Window;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set, otherwise a private
/// Xvfb started on a free display number and stopped afterwards.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process? _xvfb;

    public XvfbFixture()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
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

        for (int n = 90; n < 200; n++)
        {
            // A lock whose server is gone is stale: Xvfb takes such a display over by itself.
            if (IsHeld(n))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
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
                _xvfb = p;
                Display = ":" + n;
                return;
            }

            Stop(p);
            p.Dispose();
        }

        Error = "Xvfb could not be started on any display from :90 to :199";
    }

    /// <summary>The display to use, or null when none could be had (see <see cref="Error"/>).</summary>
    public string? Display { get; }

    public string? Error { get; }

    public string RequireDisplay() => Display ?? throw new InvalidOperationException(Error);

    public void Dispose()
    {
        if (_xvfb != null)
        {
            Stop(_xvfb);
            _xvfb.Dispose();
        }
    }

    private static bool IsHeld(int display)
    {
        string lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{display}");
        }

        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>Ends the server with SIGTERM, so that it removes its lock file and socket; killed
    /// outright it leaves both behind, and runs on a shared machine soon find no free display.</summary>
    private static void Stop(Process p)
    {
        if (p.HasExited)
        {
            return;
        }

        _ = Kill(p.Id, SigTerm);
        if (!p.WaitForExit(5000))
        {
            p.Kill();
            p.WaitForExit(5000);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private static string? FindOnPath(string name)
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
