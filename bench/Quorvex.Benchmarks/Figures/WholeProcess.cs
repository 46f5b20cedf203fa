using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvex.Benchmarks.Figures;

/// <summary>What the kernel counted for one finished process: wall, user and system seconds and its peak resident set.</summary>
internal readonly record struct ProcessCost(double Wall, double User, double Sys, double PeakMiB)
{
    public double Cpu => User + Sys;
}

/// <summary>
/// Runs a program as a whole process and takes the kernel's own accounting of it once it is
/// reaped: the CPU of every thread (the software renderer's workers too) from the growth of this
/// process's children's usage, in microseconds, so only one program may run at a time; the wall
/// time from start to exit; the peak RSS from GNU time, which the program runs under.
/// </summary>
internal static partial class WholeProcess
{
    public const string TimeTool = "/usr/bin/time";

    public static bool Available => File.Exists(TimeTool);

    public static ProcessCost Run(string exe, IReadOnlyList<string> args, string? stdin, Action<string>? onLine = null)
    {
        string report = Path.GetTempFileName();
        try
        {
            var psi = new ProcessStartInfo(TimeTool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["-f", "%M", "-o", report, exe, .. args])
            {
                psi.ArgumentList.Add(a);
            }

            var before = Children();
            long start = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    onLine?.Invoke(e.Data);
                }
            };
            p.BeginOutputReadLine();
            if (stdin != null)
            {
                p.StandardInput.Write(stdin);
            }

            p.StandardInput.Close();
            if (!p.WaitForExit(300_000))
            {
                p.Kill(true);
                throw new TimeoutException(exe + " did not finish");
            }

            p.WaitForExit();
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var after = Children();
            // The last line: a child killed by a signal gets a "Command terminated" line before it.
            var f = File.ReadAllLines(report).Last(l => l.Length > 0).Split(' ');
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited with {p.ExitCode}");
            }

            return new ProcessCost(wall, after.User - before.User, after.Sys - before.Sys, D(f[0]) / 1024.0);
        }
        finally
        {
            File.Delete(report);
        }
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static (double User, double Sys) Children()
    {
        if (GetRusage(RusageChildren, out var u) != 0)
        {
            throw new InvalidOperationException("getrusage failed");
        }

        return (u.UserSec + (u.UserUsec / 1e6), u.SysSec + (u.SysUsec / 1e6));
    }

    private const int RusageChildren = -1;

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Rusage usage);

    // The first fields of struct rusage on 64-bit Linux; the rest is room the call may fill.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Rusage
    {
        public long UserSec;
        public long UserUsec;
        public long SysSec;
        public long SysUsec;
        public long MaxRss;
        public fixed long Rest[13];
    }
}
