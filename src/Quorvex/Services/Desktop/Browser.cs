using System.ComponentModel;
using System.Diagnostics;

namespace Quorvex.Services.Desktop;

/// <summary>
/// Opens store pages in the desktop's default browser. Only an absolute https address is handed
/// on, and it goes to the platform's opener as one argument of an argument list, never through a
/// shell, so no address can become a command.
/// </summary>
public sealed class Browser
{
    /// <summary>Longer addresses are refused; no store page needs one.</summary>
    public const int MaxAddressLength = 2048;

    /// <summary>Starts the opener; false when no process came up. Tests put in one that only records.</summary>
    internal Func<ProcessStartInfo, bool> Launcher { get; set; } = Launch;

    /// <summary>Opens <paramref name="url"/>; false, with the reason, when the address is refused
    /// or no browser could be started.</summary>
    public bool TryOpen(string? url, out string? error)
    {
        if (!IsAllowed(url, out error))
        {
            return false;
        }

        var start = CommandFor(url!);
        if (start == null)
        {
            error = "this platform has no known way to open a browser";
            return false;
        }

        try
        {
            if (Launcher(start))
            {
                return true;
            }

            error = $"'{start.FileName}' did not start";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            error = $"'{start.FileName}' could not be started: {e.Message}";
        }

        return false;
    }

    /// <summary>Whether an address may be opened: absolute https with a host, no user part, no
    /// spaces or control characters, of a sensible length.</summary>
    public static bool IsAllowed(string? url, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(url))
        {
            error = "no address is configured";
            return false;
        }

        if (url.Length > MaxAddressLength)
        {
            error = $"the address is longer than {MaxAddressLength} characters";
            return false;
        }

        foreach (char c in url)
        {
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c) || char.IsControl(c))
            {
                error = "the address holds spaces or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0 || uri.UserInfo.Length > 0)
        {
            error = "it is not an absolute https address";
            return false;
        }

        return true;
    }

    /// <summary>The opener of this platform with the address as its only argument, or null.</summary>
    internal static ProcessStartInfo? CommandFor(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowsDesktop.ShellOpen(url);
        }

        string? opener = OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : null;
        if (opener == null)
        {
            return null;
        }

        // Its output is not ours: under automation standard output carries the answers.
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start);
        if (start.UseShellExecute)
        {
            // The shell hands the address to the browser and may start no process of its own.
            process?.Dispose();
            return true;
        }

        if (process == null)
        {
            return false;
        }

        process.StandardInput.Close();
        process.OutputDataReceived += Discard;
        process.ErrorDataReceived += Discard;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => process.Dispose();
        return true;
    }

    private static void Discard(object sender, DataReceivedEventArgs e)
    {
    }
}
