using System.Diagnostics;

namespace Quorvex.Benchmarks.Figures;

/// <summary>
/// The shared yardstick programs, built as they are from a copy outside the repository (so that
/// none of its build settings reach them): rawraylib run JIT and published with NativeAOT, and
/// craw, the same scene in C, built with its own script. A copy whose sources are unchanged is
/// built only once.
/// </summary>
internal sealed record Yardsticks(string RawJit, string RawAot, string Craw)
{
    public static Yardsticks Prepare(string shared)
    {
        string raw = Path.Combine(shared, "rawraylib"), c = Path.Combine(shared, "craw");
        if (!File.Exists(Path.Combine(raw, "Program.cs")) || !File.Exists(Path.Combine(c, "build.sh")))
        {
            throw new InvalidOperationException($"no yardsticks in {shared}: pass --yardsticks DIR");
        }

        string stamp = Stamp(raw, c);
        string root = Path.Combine(Path.GetTempPath(), "quorvex-yardsticks", stamp);
        var sticks = new Yardsticks(Path.Combine(root, "jit", "rawraylib"), Path.Combine(root, "aot", "rawraylib"), Path.Combine(root, "craw", "craw"));
        if (File.Exists(sticks.RawJit) && File.Exists(sticks.RawAot) && File.Exists(sticks.Craw))
        {
            return sticks;
        }

        string source = Path.Combine(root, "src");
        Directory.CreateDirectory(source);
        foreach (var file in Directory.GetFiles(raw))
        {
            File.Copy(file, Path.Combine(source, Path.GetFileName(file)), overwrite: true);
        }

        Console.Error.WriteLine($"figures: building the yardsticks in {root}");
        Exec("dotnet", source, "build", "-c", "Release", "-o", Path.Combine(root, "jit"));
        Exec("dotnet", source, "publish", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", Path.Combine(root, "aot"));
        Exec("bash", c, Path.Combine(c, "build.sh"), Path.Combine(root, "craw"));
        return sticks;
    }

    // The sources' names, sizes and times: a changed yardstick is built again in a folder of its own.
    private static string Stamp(params string[] folders)
    {
        long h = 17;
        foreach (var file in folders.SelectMany(Directory.GetFiles).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            h = unchecked((h * 31) + info.Length);
            h = unchecked((h * 31) + info.LastWriteTimeUtc.Ticks);
            foreach (char ch in info.Name)
            {
                h = unchecked((h * 31) + ch);
            }
        }

        return ((ulong)h).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Exec(string exe, string folder, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = folder, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed:\n{output}");
        }
    }
}
