/*
 * Gives the packaging tests a real folder on disk to run scripts and tools in, and ways to check
 * what they left there. The constructor lays down a small fake build and an empty home. Install
 * and Uninstall pass the repository's scripts to Run, which starts a child process and hands back
 * its exit code and output as a Result. Snapshot and FilesUnder read folders back for comparison,
 * which has to happen before Dispose deletes the tree.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Quorvex.Tests.Packaging;

/// <summary>A throw-away folder in which the packaging scripts run with bash on a fake published
/// build (a few small files standing for the native build), with a home of their own.</summary>
public sealed class PackagingSandbox : IDisposable
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
    }

    public PackagingSandbox()
    {
        Root = Directory.CreateTempSubdirectory("quorvex-packaging").FullName;
        Home = Directory.CreateDirectory(Path.Combine(Root, "home")).FullName;
        // Only the path is set here; the folder comes into being with the first Write below, which
        // needs Root to be set already.
        Published = Path.Combine(Root, "published");
        // The stand-in for the game writes its arguments, one a line, where the test asks.
        Write("published/quorvex", "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$QUORVEX_FAKE_OUT\"\n");
        if (!OperatingSystem.IsWindows())
        {
            // A newly written file has no execute bit, so the fake game gets 0755 (rwxr-xr-x)
            // here; the call is not supported on Windows.
            File.SetUnixFileMode(Path.Combine(Published, "quorvex"), (UnixFileMode)0b111_101_101);
        }
        Write("published/libraylib.so", "not really a library");
        Write("published/Assets/Fonts/Face-LICENSE.txt", "licence text");
        // The space in the name shows up a script that leaves a path unquoted, as the shell would
        // split it in two.
        Write("published/Assets/Data/with space.txt", "data");
        foreach (int size in (int[])[16, 48])
        {
            Write($"published/Assets/Icons/quorvex_{size}.png", $"icon {size}");
        }
    }

    public string Root { get; }

    public string Home { get; }

    public string Published { get; }

    /// <summary>Where the fake game says it was started with.</summary>
    public string RanFile => Path.Combine(Root, "ran.txt");

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvex.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new DirectoryNotFoundException("the tests run inside the repository (Quorvex.slnx not found)");
        }
    }

    public static string Script(string name) => Path.Combine(RepositoryRoot, "packaging", "linux", name);

    /// <summary>
    /// Creates missing parent folders, replaces a file already there and returns the full path. The
    /// path given must be relative: Path.Combine drops Root when its second part is rooted.
    /// </summary>
    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public Result Install(string prefix) => Run("bash", [Script("install.sh"), "--from", Published, "--prefix", prefix]);

    public Result Uninstall(string prefix) => Run("bash", [Script("uninstall.sh"), "--prefix", prefix]);

    /// <summary>Runs a program in the sandbox (its working folder), with the sandbox's home.</summary>
    public Result Run(string program, IEnumerable<string> args, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["HOME"] = Home;
        psi.Environment["QUORVEX_FAKE_OUT"] = RanFile;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"'{program}' could not be started ({e.Message}); .ci/run lists the packages the packaging tests need", e);
        }

        using (p)
        {
            // Both reads start before the wait: a child that fills one pipe while nobody empties
            // it would block and run into the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                // Killing the shell alone would leave the commands it started running.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} did not finish within {timeoutSeconds} s");
            }

            return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        }
    }

    /// <summary>Every file, folder and link under the sandbox except those under <paramref name="skip"/>,
    /// with what each holds: two equal snapshots mean nothing there was touched.</summary>
    public SortedDictionary<string, string> Snapshot(params string[] skip)
    {
        var seen = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pending = new Stack<string>([Root]);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
            {
                // Entries of skip are compared with full paths. The added slash keeps a skipped
                // /t/home from also hiding /t/home2, and a skipped folder is not pushed, so
                // nothing below it is read.
                if (skip.Any(s => entry.FullName == s || entry.FullName.StartsWith(s + "/", StringComparison.Ordinal)))
                {
                    continue;
                }

                string key = Path.GetRelativePath(Root, entry.FullName);
                // Links are looked at first, because a link to a folder is also a DirectoryInfo;
                // following it could lead out of the sandbox or round in a circle.
                if (entry.LinkTarget != null)
                {
                    seen[key] = "link " + entry.LinkTarget;
                }
                else if (entry is DirectoryInfo)
                {
                    seen[key] = "folder";
                    pending.Push(entry.FullName);
                }
                else
                {
                    seen[key] = "file " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry.FullName)));
                }
            }
        }

        return seen;
    }

    /// <summary>The files and links under a folder, relative to it.</summary>
    public static string[] FilesUnder(string dir) =>
        Directory.Exists(dir)
            ? [.. Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
                .Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget != null)
                .Select(p => Path.GetRelativePath(dir, p)).Order(StringComparer.Ordinal)]
            : [];

    /// <summary>
    /// Lower-case hex, as sha256sum prints it. Write stores text as UTF-8 without a byte order
    /// mark, so this equals the hash of a file written with the same text.
    /// </summary>
    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so that clean-up does not fail a test
        // that passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
