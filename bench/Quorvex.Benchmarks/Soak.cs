using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;

namespace Quorvex.Benchmarks;

/// <summary>
/// The soak: the real game with its real services on a data folder of its own, played headless
/// through the automation commands level after level across every stage (a stage played through
/// is entered again from its first level), as a player who never closes the window would.
/// Reports levels per second, the errors met, and the managed heap and the process's memory at
/// the start and the end. Usage: soak [--levels N] [--locked] (10,000 levels by default).
/// <para>
/// With --locked another connection holds the database's write lock for the whole run (from
/// before the game opens it until the levels are played), as another program could: the soak then
/// reports the frame times (each frame run inside one automation command, from one frame's start
/// to the next one's), whose worst must stay under 20 ms since no frame may wait on the disk, and
/// after the lock is let go, that everything the run stored reached the database.
/// </para>
/// </summary>
internal static class Soak
{
    public static int Run(string[] args)
    {
        int target = 10_000;
        bool locked = args.Contains("--locked");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--levels" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                target = n;
            }
        }

        string data = Path.Combine(Path.GetTempPath(), "quorvex-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var blocker = locked ? LockedDatabase.Hold(data) : null;
        int errors = 0;
        var firstErrors = new List<string>();
        var log = new Log { ToStandardError = false };
        log.AddSink(line =>
        {
            if (line.StartsWith("error:", StringComparison.Ordinal))
            {
                errors++;
                if (firstErrors.Count < 5)
                {
                    firstErrors.Add(line);
                }
            }
        });

        using var host = new GameHost(new EngineContext(TimeProvider.System, 7, log: log) { DataFolder = data }, new HeadlessBackend()) { FixedStep = true };
        var options = new GameOptions { DataDir = data, Dev = true };
        using var root = GameRoot.Open(host, options);
        var services = root.Services;
        GameScenes.Register(host, options, services);
        host.Scenes.LoadNow(GameScenes.StartScene(host, options));
        var output = new StringWriter();
        var driver = new AutomationDriver(host, output);
        // Frame times count after a warm-up of levels, so that what is timed is the steady game and
        // not the first compilation of its code.
        int warmUp = Math.Min(30, target / 4);
        int solvedSoFar = 0;
        var frames = new List<double>();
        long frameStart = 0;
        bool inCommand = false;
        host.BeforeUpdate += _ =>
        {
            long now = Stopwatch.GetTimestamp();
            if (inCommand && frameStart != 0 && solvedSoFar >= warmUp)
            {
                frames.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
            }

            frameStart = now;
        };

        JsonElement Do(string command)
        {
            output.GetStringBuilder().Clear();
            inCommand = true;
            frameStart = 0;
            driver.Execute(command);
            inCommand = false;
            string text = output.ToString();
            int last = text.LastIndexOf("{\"ok\"", StringComparison.Ordinal);
            return JsonDocument.Parse(text[last..]).RootElement.Clone();
        }

        Do("frames 10");
        var (heapStart, rssStart) = Memory();
        var clock = Stopwatch.StartNew();
        int solved = 0, refused = 0, stalls = 0, next = 0;
        bool counted = false;
        var stagesSeen = new HashSet<int>();
        while (solved < target)
        {
            var state = Do("state");
            var windows = state.GetProperty("windows").EnumerateArray().Select(w => w.GetString()).ToList();
            if (windows.Contains("level_complete"))
            {
                if (counted)
                {
                    // Its buttons are still popping in, or it offers a bonus level instead of the next one.
                    var buttons = state.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()).ToList();
                    Do(buttons.Contains("btn_next") ? "click btn_next" : buttons.Contains("btn_bonus") ? "click btn_bonus" : "wait 0.3");
                    Do("wait 0.3");
                    continue;
                }

                counted = true;
                solved++;
                solvedSoFar = solved;
                if (solved % Math.Max(1, target / 10) == 0)
                {
                    int objects = 0;
                    host.Scenes.Active.Visit(_ => objects++, includeInactive: true);
                    Console.WriteLine($"{solved} levels, {clock.Elapsed.TotalSeconds:0} s, heap {GC.GetTotalMemory(true) / 1048576.0:0.0} MiB, rss {Environment.WorkingSet / 1048576.0:0.0} MiB, {objects} scene objects");
                }

                Do("click btn_next");
                Do("wait 0.6");
                continue;
            }

            if (windows.Contains("main_menu"))
            {
                // Every stage played through: the next stage in turn, from its first level.
                int stage = next++ % (StageNumbers.LastOrdinary + 1);
                var stats = services.State;
                stats.StageUnlock(stage);
                stats.SetCurrentLevel(stage, 0);
                BenchServices.Flow(host).EnterStage(stage);
                Do("wait 0.5");
                continue;
            }

            if (windows.Any(w => w != "hud"))
            {
                // Another window (bonus hints, an offer, a prompt): the way out it offers, else the back key.
                string? way = state.GetProperty("buttons").EnumerateArray()
                    .Select(b => b.GetProperty("name").GetString() ?? string.Empty)
                    .FirstOrDefault(b => b is "btn_get" or "btn_no_thanks" or "btn_update_later" or "btn_quit_cancel" or "btn_settings_reset_cancel" || b.Contains("close", StringComparison.Ordinal));
                Do(way != null ? "click " + way : "key escape");
                Do("wait 0.5");
                continue;
            }

            int dragged = 0;
            foreach (string drag in PieceDrags.Of(state))
            {
                Do(drag);
                dragged++;
            }

            stagesSeen.Add(state.GetProperty("stage").GetInt32());
            if (dragged == 0)
            {
                // A board with nothing left to place and no window: a level that could not load.
                if (++stalls > 50)
                {
                    refused++;
                    stalls = 0;
                    BenchServices.Flow(host).OnMenuPressed();
                }
            }
            else
            {
                stalls = 0;
                counted = false;
            }

            Do("wait 1.2");
        }

        double seconds = clock.Elapsed.TotalSeconds;
        var (heapEnd, rssEnd) = Memory();
        Console.WriteLine($"soak: {solved} levels solved in {seconds:0.0} s ({solved / seconds:0.0} levels/s), stages {string.Join(',', stagesSeen.Order())}");
        Console.WriteLine($"soak: {errors} error lines, {refused} levels that would not play, game time {host.Context.Clock.Time / 3600:0.0} h in {host.Context.Clock.FrameCount} frames");
        foreach (var line in firstErrors)
        {
            Console.WriteLine("  " + line);
        }

        Console.WriteLine($"soak: managed heap {heapStart:0.0} MiB at the start, {heapEnd:0.0} MiB at the end; RSS {rssStart:0.0} MiB at the start, {rssEnd:0.0} MiB at the end");
        frames.Sort();
        double worst = frames.Count == 0 ? 0 : frames[^1];
        Console.WriteLine($"soak: {frames.Count} frames after {warmUp} levels{(locked ? " with the database locked by another connection" : string.Empty)}: median {Percentile(frames, 0.5):0.00} ms, " +
                          $"99th percentile {Percentile(frames, 0.99):0.00} ms, 99.9th {Percentile(frames, 0.999):0.00} ms, worst {worst:0.00} ms");
        bool stored = true;
        if (blocker != null)
        {
            int waiting = services.Preferences.WaitingCount;
            blocker.Dispose();
            services.Events.Flush();
            stored = services.Preferences.WaitForWrites(TimeSpan.FromSeconds(30)) && services.Events.Store.WaitForWrites(TimeSpan.FromSeconds(30));
            Console.WriteLine($"soak: {waiting} preference keys waited for the lock; once it was let go {(stored ? "everything was stored" : "NOT everything was stored")}");
            stored &= worst < 20;
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return errors == 0 && refused == 0 && stored ? 0 : 1;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>Another program's connection holding the database's write lock.</summary>
    private sealed class LockedDatabase : IDisposable
    {
        private readonly Microsoft.Data.Sqlite.SqliteConnection _conn;
        private readonly Microsoft.Data.Sqlite.SqliteTransaction _tx;

        private LockedDatabase(Microsoft.Data.Sqlite.SqliteConnection conn, Microsoft.Data.Sqlite.SqliteTransaction tx)
        {
            _conn = conn;
            _tx = tx;
        }

        public static LockedDatabase Hold(string folder)
        {
            // The game's own schema first, so that the game opens a database it knows and only the lock is in its way.
            using (Quorvex.Storage.PreferenceStore.Open(folder, new Log { ToStandardError = false }))
            {
            }

            var conn = new Microsoft.Data.Sqlite.SqliteConnection(Quorvex.Storage.DatabaseFile.ConnectionString(Path.Combine(folder, Quorvex.Storage.DatabaseFile.FileName)));
            conn.Open();
            var tx = conn.BeginTransaction(deferred: false);
            using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ('soak_lock', 'int', 1);";
            cmd.ExecuteNonQuery();
            return new LockedDatabase(conn, tx);
        }

        public void Dispose()
        {
            _tx.Rollback();
            _tx.Dispose();
            _conn.Dispose();
        }
    }

    private static (double Heap, double Rss) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (GC.GetTotalMemory(true) / 1048576.0, Environment.WorkingSet / 1048576.0);
    }
}
