using System.Diagnostics;

namespace Quorvex.Tests.Support;

/// <summary>A session bus of the test's own, ended with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    private PrivateBus(Process daemon, string folder, string address)
    {
        _daemon = daemon;
        _folder = folder;
        Address = address;
    }

    /// <summary>How long a test waits for an answer over the bus.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public string Address { get; }

    /// <summary>A folder beside the bus, removed with it (a daemon's configuration, say).</summary>
    public string Folder => _folder;

    /// <summary>Finds a program on PATH, or null.</summary>
    public static string? Find(string name) => FindOnPath(name);

    public static async Task<PrivateBus> StartAsync()
    {
        string? daemon = FindOnPath("dbus-daemon");
        Assert.True(daemon != null, "dbus-daemon is not installed: install the Debian package 'dbus' (apt-get install dbus) to run the D-Bus delivery test");
        string folder = Directory.CreateTempSubdirectory("quorvex-bus").FullName;
        var start = new ProcessStartInfo(daemon!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["--session", "--nofork", "--nopidfile", "--print-address", "--address=unix:path=" + Path.Combine(folder, "bus")])
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        string? line = null;
        try
        {
            line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
        }

        if (string.IsNullOrWhiteSpace(line))
        {
            process.Kill();
            Assert.Fail("dbus-daemon did not print its address: " + await process.StandardError.ReadToEndAsync());
        }

        return new PrivateBus(process, folder, line.Trim());
    }

    public void Dispose()
    {
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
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

