using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Storage;

namespace Quorvex.Benchmarks.Figures;

/// <summary>
/// The published build's figures as ratios against the shared yardsticks (rawraylib JIT and
/// NativeAOT, craw in C), in one paired, interleaved run: every round runs each program once per
/// pair in a rotating order, so a busy machine weighs on all alike, and each ratio is taken pair by
/// pair. Times are whole processes as the kernel counts them (CPU of every thread, wall from start
/// to exit, peak RSS). Needs an X display (xvfb-run), GNU time, gcc, the published build in
/// out/publish and the shared yardsticks (../shared/yardsticks beside the repository).
/// Usage: dotnet run -c Release --project bench/Quorvex.Benchmarks -- figures [--runs 20]
///   [--rounds 2] [--frame-runs 5] [--levels 1500] [--memory-trace N] [--yardsticks DIR] [--skip-memory] [--game EXE]
/// With --memory-trace N only the memory run is made, with a line every N levels.
/// </summary>
internal static class FiguresRunner
{
    private const int PictureStage = 19, PictureLevel = 20, DrawnFrames = 600;

    public static int Run(string[] args)
    {
        int runs = Int(args, "--runs", 20), rounds = Int(args, "--rounds", 2), frameRuns = Int(args, "--frame-runs", 5);
        int levels = Int(args, "--levels", 1500), trace = Int(args, "--memory-trace", 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("figures: the programs open windows: run under xvfb-run");
            return 2;
        }

        if (!WholeProcess.Available)
        {
            Console.Error.WriteLine($"figures: {WholeProcess.TimeTool} is missing: apt-get install time");
            return 2;
        }

        string repo = Repository();
        string game = Value(args, "--game") ?? Path.Combine(repo, "out", "publish", "quorvex");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"figures: {game} is missing: dotnet publish src/Quorvex -c Release -r linux-x64 -o out/publish");
            return 2;
        }

        if (trace > 0)
        {
            Memory(game, levels, trace);
            return 0;
        }

        string shared = Value(args, "--yardsticks") ?? SharedYardsticks(repo);
        var sticks = Yardsticks.Prepare(shared);
        string plain = TempFolder(), pictured = TempFolder();
        PrepareProgress(plain, pictured);
        string[] plainArgs = ["--automation", "--data-dir", plain], picturedArgs = ["--automation", "--data-dir", pictured];
        const string OneFrame = "frames 1\nquit\n";
        string drag = DragScript(game, pictured);

        var load = new List<string> { Load() };
        var start = new Samples(["craw", "game", "pictured", "aot", "jit"]);
        for (int round = 0; round < rounds; round++)
        {
            Warm(game, plainArgs, picturedArgs, sticks);
            for (int i = 0; i < runs; i++)
            {
                // The five programs one after another, each pair's order turned by one every time.
                var order = Rotate([0, 1, 2, 3, 4], i);
                var pair = new ProcessCost[5];
                foreach (int k in order)
                {
                    pair[k] = k switch
                    {
                        0 => WholeProcess.Run(sticks.Craw, ["1"], null),
                        1 => WholeProcess.Run(game, plainArgs, OneFrame),
                        2 => WholeProcess.Run(game, picturedArgs, OneFrame),
                        3 => WholeProcess.Run(sticks.RawAot, ["1"], null),
                        _ => WholeProcess.Run(sticks.RawJit, ["1"], null),
                    };
                }

                start.Add(round, pair);
            }

            load.Add(Load());
        }

        var frames = new Samples(["aot", "game", "jit"]);
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < frameRuns; i++)
            {
                var pair = new ProcessCost[3];
                foreach (int k in Rotate([0, 1, 2], i))
                {
                    pair[k] = k switch
                    {
                        0 => WholeProcess.Run(sticks.RawAot, [DrawnFrames.ToString(CultureInfo.InvariantCulture)], null),
                        1 => WholeProcess.Run(game, picturedArgs, drag),
                        _ => WholeProcess.Run(sticks.RawJit, [DrawnFrames.ToString(CultureInfo.InvariantCulture)], null),
                    };
                }

                frames.Add(round, pair);
            }

            load.Add(Load());
        }

        // A returning player's level is still between moves; a first start's shows the guide's
        // hand moving until the first press, which keeps every frame new.
        double idle = IdleCores(game, pictured);
        double idleFirst = IdleCores(game, TempFolder());
        load.Add(Load());
        var t = new StringBuilder();
        t.AppendLine(F($"Machine load (uptime's 1-minute average) during the run: {string.Join(", ", load)}; {Environment.ProcessorCount} cores."));
        t.AppendLine(F($"Start-ups: {rounds} rounds × {runs} pairs; drawn frames: {rounds} rounds × {frameRuns} pairs. Ratio: median of the pairs' ratios, each round's median, [interquartile range of all pairs]."));
        t.AppendLine();
        t.AppendLine("| Measure | Quorvex (published) | yardstick | ratio | goal |");
        t.AppendLine("|---|---|---|---|---|");
        t.AppendLine(start.Row("start → first frame → quit, returning player: CPU", "game", "craw", c => c.Cpu, "s", "≤ 1.15"));
        t.AppendLine(start.Row("the same: wall", "game", "craw", c => c.Wall, "s", "—"));
        t.AppendLine(start.Row(F($"the same at a 12-piece picture level (stage {PictureStage}, level {PictureLevel}): CPU"), "pictured", "craw", c => c.Cpu, "s", "≤ 1.30"));
        t.AppendLine(start.Row("the same: wall", "pictured", "craw", c => c.Wall, "s", "—"));
        t.AppendLine(start.Row("start, returning player: CPU against rawraylib NativeAOT", "game", "aot", c => c.Cpu, "s", "—"));
        t.AppendLine(start.Row("start, returning player: CPU against rawraylib JIT", "game", "jit", c => c.Cpu, "s", "—"));
        t.AppendLine(frames.Row(F($"{DrawnFrames} frames, a piece dragged in every one, whole process: CPU against rawraylib NativeAOT"), "game", "aot", c => c.Cpu, "s", "≤ 1.30"));
        t.AppendLine(frames.Row("the same against rawraylib JIT", "game", "jit", c => c.Cpu, "s", "—"));
        t.AppendLine(frames.Row("the same: wall against rawraylib NativeAOT", "game", "aot", c => c.Wall, "s", "—"));
        t.AppendLine(start.Difference("peak RSS at the first frame, returning player", "game", "craw", "≤ +15 MiB"));
        t.AppendLine(start.Difference("the same at the picture level", "pictured", "craw", "≤ +15 MiB"));
        // The start-up and frame rows are printed before the long memory run begins.
        Console.WriteLine();
        Console.Write(t.ToString());
        t.Clear();
        var memory = Args(args, "--skip-memory") ? [] : Memory(game, levels, 0);
        if (memory.Count > 0)
        {
            double first = memory[0].Rss;
            t.AppendLine(F($"| RSS playing in the window: level 1 → {memory[^1].Levels} (every mark: {string.Join(", ", memory.Select(m => F($"{m.Levels}: {m.Rss:F0}")))}) | {first:F1} → {memory[^1].Rss:F1} MiB, highest {memory.Max(m => m.Rss):F1} | — | {memory[^1].Rss - first:+0.0;-0.0} MiB | within 15 MiB |"));
        }

        t.AppendLine(F($"| CPU of a still level window (returning player) | {idle:F3} cores | — | — | the present only |"));
        t.AppendLine(F($"| CPU of the first start's first level, its guide's hand moving | {idleFirst:F3} cores | — | — | — |"));
        t.AppendLine(F($"| executable | {new FileInfo(game).Length / 1e6:F1} MB | rawraylib NativeAOT {new FileInfo(sticks.RawAot).Length / 1e6:F1} MB | — | — |"));
        t.AppendLine(F($"Machine load at the end: {Load()}."));
        Console.Write(t.ToString());
        Directory.Delete(plain, true);
        Directory.Delete(pictured, true);
        return 0;
    }

    private static void Warm(string game, string[] plain, string[] pictured, Yardsticks sticks)
    {
        WholeProcess.Run(sticks.Craw, ["1"], null);
        WholeProcess.Run(game, plain, "frames 1\nquit\n");
        WholeProcess.Run(game, pictured, "frames 1\nquit\n");
        WholeProcess.Run(sticks.RawAot, ["1"], null);
        WholeProcess.Run(sticks.RawJit, ["1"], null);
    }

    private static int[] Rotate(int[] items, int by)
    {
        var r = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            r[i] = items[(i + by) % items.Length];
        }

        // Every other pair backwards too, so that no program always follows the same one.
        if (by % 2 == 1)
        {
            Array.Reverse(r);
        }

        return r;
    }

    /// <summary>The script of the drawn-frames run: the first frame, then the level's first piece
    /// pressed, dragged to its place over the frames that remain, and dropped.</summary>
    private static string DragScript(string game, string data)
    {
        string? stateLine = null;
        WholeProcess.Run(game, ["--automation", "--data-dir", data], "frames 1\nstate\nquit\n", line =>
        {
            if (line.Contains("\"pieces\"", StringComparison.Ordinal))
            {
                stateLine = line;
            }
        });
        var state = JsonDocument.Parse(stateLine ?? throw new InvalidOperationException("no state from the game")).RootElement;
        var pieces = state.GetProperty("pieces");
        if (state.GetProperty("stage").GetInt32() != PictureStage || state.GetProperty("level").GetInt32() != PictureLevel || pieces.GetArrayLength() != 12)
        {
            throw new InvalidOperationException(F($"the picture level is not stage {PictureStage}, level {PictureLevel} of 12 pieces"));
        }

        var piece = pieces[0];
        var r = piece.GetProperty("rect");
        var drop = piece.GetProperty("drop");
        double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);

        // frames 1, then the press, the moves and the release are one frame each.
        double seconds = (DrawnFrames - 3) / 60.0;
        return F($"frames 1\ndrag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} {seconds:F4}\nquit\n");
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void PrepareProgress(string plain, string pictured)
    {
        using (var prefs = PreferenceStore.Open(plain, new Log()))
        {
            prefs.SetInt("curr_stage", 0);
        }

        using (var prefs = PreferenceStore.Open(pictured, new Log()))
        {
            prefs.SetInt("curr_stage", PictureStage);
            prefs.SetInt("stage_unlock" + PictureStage.ToString(CultureInfo.InvariantCulture), 1);
            prefs.SetInt("stage_level" + PictureStage.ToString(CultureInfo.InvariantCulture), PictureLevel);
        }
    }

    /// <summary>Cores used by the game left alone on its level (no automation: paced as a player sees it).</summary>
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

    /// <summary>The published build's RSS while it plays that many levels in its window from a first
    /// start, at level 1 and at marks; with a trace, a line every that many levels splitting the
    /// resident set into its anonymous part (heaps, the renderer's textures) and the rest (mapped files).</summary>
    private static List<(int Levels, double Rss)> Memory(string game, int levels, int trace)
    {
        string data = TempFolder();
        var result = new List<(int, double)>();
        int every = trace > 0 ? trace : 100;
        long t0 = Stopwatch.GetTimestamp();
        using (var play = new PlayedGame(game, data))
        {
            play.Send("frames 30");
            if (trace > 0)
            {
                Console.WriteLine(F($"the game's process: {play.Pid}"));
            }

            for (int played = 0; played < levels; played++)
            {
                play.PlayOneLevel(played);
                int n = played + 1;
                if (n == 1 || n % every == 0 || n == levels)
                {
                    var (rss, anon) = play.Memory();
                    result.Add((n, rss));
                    if (trace > 0)
                    {
                        var timings = play.Send("timings");
                        Console.WriteLine(F($"levels {n,5}  rss {rss,6:F1} MiB  anonymous {anon,6:F1}  managed {timings.GetProperty("managed_mib").GetDouble(),6:F1}  files {rss - anon,6:F1}  {Stopwatch.GetElapsedTime(t0).TotalSeconds,6:F0} s  load {Load()}"));
                    }
                }
            }

            play.Quit();
        }

        Directory.Delete(data, true);
        return result;
    }

    /// <summary>The 1-minute load average, as uptime prints it.</summary>
    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static void WaitSeconds(double seconds)
    {
        using var gate = new ManualResetEventSlim(false);
        gate.Wait(TimeSpan.FromSeconds(seconds));
    }

    private static int Int(string[] args, string name, int fallback) =>
        int.TryParse(Value(args, name), CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static bool Args(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    private static string TempFolder() => Directory.CreateTempSubdirectory("quorvex-figures").FullName;

    // The shared folder sits beside the repository, or beside a folder that holds it (worktrees).
    private static string SharedYardsticks(string repo)
    {
        for (var dir = new DirectoryInfo(repo).Parent; dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "shared", "yardsticks");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(Path.GetDirectoryName(repo)!, "shared", "yardsticks");
    }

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
