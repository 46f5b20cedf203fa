using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Benchmarks.Figures;

/// <summary>
/// The start-up, frame, memory and idle figures of the published build, side by side with the
/// minimal Raylib-cs program, in one run. Start-ups are paired (the two programs alternate, run
/// after run) so that a busy machine weighs on both alike. Needs an X display (xvfb-run), the
/// published build in out/publish and the solution built in Release.
/// Usage: dotnet run -c Release --project bench/Quorvex.Benchmarks -- figures [--runs 20] [--levels 1500]
/// With --memory-trace N only the memory run is made, with a line every N levels that splits the
/// process's memory into the managed heap and the rest (native: the driver's textures, Raylib, SQLite).
/// </summary>
internal static class FiguresRunner
{
    public static int Run(string[] args)
    {
        int runs = Int(args, "--runs", 20);
        int levels = Int(args, "--levels", 1500);
        int trace = Int(args, "--memory-trace", 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("figures: the programs open windows: run under xvfb-run");
            return 2;
        }

        if (trace > 0)
        {
            Memory(levels, trace);
            return 0;
        }

        string repo = Repository();
        string game = Path.Combine(repo, "out", "publish", "quorvex");
        string minimal = Path.Combine(repo, "bench", "Quorvex.MinimalRaylib", "bin", "Release", "net10.0", "quorvex-minimal");
        string assets = Path.Combine(repo, "src", "Quorvex", "Assets");
        foreach (var (path, how) in new[] { (game, "dotnet publish src/Quorvex -c Release -r linux-x64 -o out/publish"), (minimal, "dotnet build Quorvex.slnx -c Release") })
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"figures: {path} is missing: {how}");
                return 2;
            }
        }

        string plain = TempFolder();
        string pictured = TempFolder();
        var (stage, level) = PrepareProgress(plain, pictured);
        Time(game, ["--automation", "--data-dir", plain], "frames 1\nquit\n");
        Time(game, ["--automation", "--data-dir", pictured], "frames 1\nquit\n");

        var minimalStart = new List<double>();
        var gameStart = new List<double>();
        var picturedStart = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bool gameFirst = i % 2 == 1;
            if (gameFirst)
            {
                gameStart.Add(Time(game, ["--automation", "--data-dir", plain], "frames 1\nquit\n"));
                picturedStart.Add(Time(game, ["--automation", "--data-dir", pictured], "frames 1\nquit\n"));
            }

            minimalStart.Add(Time(minimal, ["--assets", assets], null));
            if (!gameFirst)
            {
                gameStart.Add(Time(game, ["--automation", "--data-dir", plain], "frames 1\nquit\n"));
                picturedStart.Add(Time(game, ["--automation", "--data-dir", pictured], "frames 1\nquit\n"));
            }
        }

        var gameFrame = GameFrame(game, plain);
        var minimalFrame = MinimalFrame(minimal, assets);
        // A returning player's level is still between moves; a first start's shows the guide's
        // hand moving until the first press, which keeps every frame new.
        double idle = IdleCores(game, pictured);
        double idleFirst = IdleCores(game, plain);
        var memory = Memory(levels, 0);

        double m = Median(minimalStart), g = Median(gameStart), p = Median(picturedStart);
        double gameCpu = gameFrame.Update + gameFrame.DrawList + gameFrame.Render;
        double minimalCpu = minimalFrame.Update + minimalFrame.Calls;
        Console.WriteLine();
        Console.WriteLine($"| Measure ({runs} paired runs) | Quorvex (published) | minimal Raylib-cs program | ratio |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine(F($"| whole process: exec → first frame → quit (median) | {g:F3} s | {m:F3} s | {g / m:F2} |"));
        Console.WriteLine(F($"| start at a 12-piece pictured level (stage {stage}, level {level}) | {p:F3} s | {m:F3} s | {p / m:F2} |"));
        Console.WriteLine(F($"| windowed frame: update + draw list + Raylib calls | {gameCpu:F3} ms ({gameFrame.Update:F3} + {gameFrame.DrawList:F3} + {gameFrame.Render:F3}) | {minimalCpu:F3} ms ({minimalFrame.Update:F3} + {minimalFrame.Calls:F3}) | {gameCpu / minimalCpu:F2} |"));
        Console.WriteLine(F($"| present (swap, not counted above) | {gameFrame.Present:F3} ms | {minimalFrame.Present:F3} ms | — |"));
        foreach (var (n, rss) in memory)
        {
            Console.WriteLine(F($"| RSS after {n} levels | {rss:F0} MiB | — | — |"));
        }

        Console.WriteLine(F($"| CPU of an idle level window under Xvfb (returning player) | {idle:F2} cores | — | — |"));
        Console.WriteLine(F($"| CPU of the first start's first level, its guide's hand moving | {idleFirst:F2} cores | — | — |"));
        Console.WriteLine(F($"| start-up spread: game min/max {gameStart.Min():F3}/{gameStart.Max():F3} s, minimal {minimalStart.Min():F3}/{minimalStart.Max():F3} s | | | |"));
        Directory.Delete(plain, true);
        Directory.Delete(pictured, true);
        return 0;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static (int Stage, int Level) PrepareProgress(string plain, string pictured)
    {
        using (var prefs = PreferenceStore.Open(plain, new Log()))
        {
            prefs.SetInt("curr_stage", 0);
        }

        using var world = new PlayWorldBench();
        var (stage, level) = (world.Stage, world.Level);
        using (var prefs = PreferenceStore.Open(pictured, new Log()))
        {
            prefs.SetInt("curr_stage", stage);
            prefs.SetInt("stage_unlock" + stage.ToString(CultureInfo.InvariantCulture), 1);
            prefs.SetInt("stage_level" + stage.ToString(CultureInfo.InvariantCulture), level);
        }

        return (stage, level);
    }

    /// <summary>Seconds from starting the process to its exit.</summary>
    private static double Time(string exe, string[] args, string? stdin)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
        }

        p.StandardInput.Close();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException(exe + " did not finish");
        }

        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static (double Update, double DrawList, double Render, double Present) GameFrame(string game, string data)
    {
        var lines = Output(game, ["--automation", "--data-dir", data], "frames 120\ntimings\nframes 600\ntimings\nquit\n");
        var t = JsonDocument.Parse(lines.Last(l => l.Contains("update_ms", StringComparison.Ordinal))).RootElement;
        return (t.GetProperty("update_ms").GetDouble(), t.GetProperty("drawlist_ms").GetDouble(), t.GetProperty("render_ms").GetDouble(), t.GetProperty("present_ms").GetDouble());
    }

    private static (double Update, double Calls, double Present) MinimalFrame(string minimal, string assets)
    {
        var t = JsonDocument.Parse(Output(minimal, ["--assets", assets, "--frames", "720"], null).Last()).RootElement;
        return (t.GetProperty("update_ms").GetDouble(), t.GetProperty("calls_ms").GetDouble(), t.GetProperty("present_ms").GetDouble());
    }

    private static List<string> Output(string exe, string[] args, string? stdin)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
        }

        p.StandardInput.Close();
        var lines = new List<string>();
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line.StartsWith('{'))
            {
                lines.Add(line);
            }
        }

        p.WaitForExit();
        return lines;
    }

    /// <summary>Cores used by the game left alone on its first level (no automation: paced as a player sees it).</summary>
    private static double IdleCores(string game, string data)
    {
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        WaitSeconds(3);
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        WaitSeconds(6);
        p.Refresh();
        double cores = (p.TotalProcessorTime - cpu0).TotalSeconds / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        p.Kill(true);
        p.WaitForExit();
        return cores;
    }

    /// <summary>RSS of the game in its window after loading and drawing that many levels, every stage in turn.</summary>
    private static List<(int Levels, double Rss)> Memory(int levels, int trace)
    {
        string data = TempFolder();
        var log = new Log { ToStandardError = false };
        var options = new GameOptions { DataDir = data };
        var context = new EngineContext(TimeProvider.System, 7, ResourceStore.Packaged(log), new AppInfo(), log) { DataFolder = data };
        if (!RaylibBackend.TryOpen("figures", 540, 960, context.Resources, log, context.Fonts, out var window, out var error))
        {
            throw new InvalidOperationException(error);
        }

        var result = new List<(int, double)>();
        using (var host = new GameHost(context, window!) { FixedStep = true })
        {
            window!.VSync = false;
            using var root = GameRoot.Open(host, options);
            GameScenes.Register(host, options, root.Services);
            host.Scenes.LoadNow(GameScenes.Game);
            for (int i = 0; i < 30; i++)
            {
                host.RunFrame();
            }

            var store = root.Services.Levels;
            var play = BenchServices.Flow(host).Screen.Play!;
            int played = 0, stage = 0, level = 0;
            int[] marks = [1, 50, 500, levels];
            while (played < levels)
            {
                if (store.GetLevel(stage, level) == null)
                {
                    stage = (stage + 1) % StageNumbers.Ordinary;
                    level = 0;
                    continue;
                }

                play.Load(stage, level++);
                for (int f = 0; f < 3; f++)
                {
                    host.RunFrame();
                }

                played++;
                bool traced = trace > 0 && (played == 1 || played % trace == 0);
                if (marks.Contains(played) || traced)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    double rss = Environment.WorkingSet / 1048576.0;
                    result.Add((played, rss));
                    if (traced)
                    {
                        var info = GC.GetGCMemoryInfo();
                        double heap = info.HeapSizeBytes / 1048576.0, committed = info.TotalCommittedBytes / 1048576.0;
                        Console.WriteLine(F($"levels {played,5}  rss {rss,6:F1} MiB  managed heap {heap,6:F1}  committed {committed,6:F1}  rest {rss - committed,6:F1}"));
                    }
                }
            }
        }

        Directory.Delete(data, true);
        return result;
    }

    private static void WaitSeconds(double seconds)
    {
        using var gate = new ManualResetEventSlim(false);
        gate.Wait(TimeSpan.FromSeconds(seconds));
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }

    private static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static string TempFolder() => Directory.CreateTempSubdirectory("quorvex-figures").FullName;

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvex.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("run from inside the repository");
    }
}
