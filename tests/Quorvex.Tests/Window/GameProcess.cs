using System.Diagnostics;
using System.Text;

namespace Quorvex.Tests.Window;

/// <summary>Runs the built game as a child process, the way a player or a script would.</summary>
public static class GameProcess
{
    /// <summary>Names a published native executable to run instead of the built dll (CI's check of the player's build).</summary>
    public const string PublishedVariable = "QUORVEX_PUBLISHED";

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "quorvex.dll");

    public sealed record Result(int ExitCode, string[] Stdout, string Stderr);

    /// <summary>How the game is started: the built dll under dotnet, or the published executable that
    /// <see cref="PublishedVariable"/> names, on the given display (none: no DISPLAY at all).</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display)
    {
        string? published = Environment.GetEnvironmentVariable(PublishedVariable);
        if (!string.IsNullOrEmpty(published) && !File.Exists(published))
        {
            throw new InvalidOperationException($"{PublishedVariable} names '{published}', which does not exist");
        }

        var psi = new ProcessStartInfo(string.IsNullOrEmpty(published) ? "dotnet" : Path.GetFullPath(published))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (string.IsNullOrEmpty(published))
        {
            psi.ArgumentList.Add(GameDll);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        return psi;
    }

    /// <param name="wrap">Changes how the game is started (in a mount namespace of its own, say).</param>
    /// <param name="environment">Variables set for the game (a null value removes one).</param>
    public static Result Run(IEnumerable<string> args, string? display, string? stdin = null, int timeoutSeconds = 120, Action<ProcessStartInfo>? wrap = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = StartInfo(args, display);
        wrap?.Invoke(psi);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stdout)
                {
                    stdout.AppendLine(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
        }

        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s; stderr: {stderr}");
        }

        p.WaitForExit();
        lock (stdout)
        {
            return new Result(p.ExitCode, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
        }
    }
}
