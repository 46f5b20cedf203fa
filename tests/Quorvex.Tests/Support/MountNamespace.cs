using System.Diagnostics;

namespace Quorvex.Tests.Support;

/// <summary>
/// Runs a child process in a mount namespace of its own (<c>unshare -rm</c>), where a test may mount
/// a small tmpfs or make a folder read-only without touching the machine's mounts; root's
/// permission checks would pass a folder that is only chmod'ed read-only. The set-up is a fixed
/// shell text whose inputs arrive as positional parameters, never pasted into it.
/// </summary>
public static class MountNamespace
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Why a namespace cannot be made here, or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    /// <summary>Binds the folder onto itself read-only, then runs the command.</summary>
    public const string ReadOnlyFolder = "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && shift 1 && exec \"$@\"";

    /// <summary>Mounts a tmpfs of $2 bytes on the folder $1, then runs the command.</summary>
    public const string SmallTmpfs = "mount -t tmpfs -o size=\"$2\" tmpfs \"$1\" && shift 2 && exec \"$@\"";

    /// <summary>Rewrites <paramref name="psi"/> to run inside a fresh mount namespace after <paramref name="setup"/>.</summary>
    public static void Wrap(ProcessStartInfo psi, string setup, params string[] setupArgs)
    {
        var inner = new List<string> { psi.FileName };
        inner.AddRange(psi.ArgumentList);
        psi.FileName = "unshare";
        psi.ArgumentList.Clear();
        foreach (string a in new[] { "--mount", "--map-root-user", "sh", "-c", setup, "sh" }.Concat(setupArgs).Concat(inner))
        {
            psi.ArgumentList.Add(a);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "mount namespaces are a Linux feature";
        }

        try
        {
            using var dir = new TempDir();
            var psi = new ProcessStartInfo("unshare") { RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "--mount", "--map-root-user", "sh", "-c", SmallTmpfs, "sh", dir.Path, "65536", "true" })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "mounting in a namespace of its own is not allowed here: " + err.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "unshare cannot be run: " + e.Message;
        }
    }
}

/// <summary>A fact that is skipped, with the reason, where a mount namespace cannot be made.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (MountNamespace.WhyUnavailable is { } why)
        {
            Skip = why;
        }
    }
}
