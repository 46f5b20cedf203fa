using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;
using Quorvex.Storage;

namespace Quorvex.Benchmarks;

/// <summary>
/// What the frame loop spends in storage while another connection holds the database's write lock:
/// a preference write, an event and, every 60th "frame", the once-a-second flush, timed call by
/// call on the calling thread, which is the frame's thread in the game. Then the lock is let go and
/// everything must reach the database in order. Usage: locked-storage [--frames N] (20,000 by default).
/// The whole game's frames under a locked database are measured by <c>soak --locked</c>.
/// </summary>
internal static class LockedStorage
{
    public static int Run(string[] args)
    {
        int frames = 20_000;
        int i0 = Array.IndexOf(args, "--frames");
        if (i0 >= 0 && i0 + 1 < args.Length && int.TryParse(args[i0 + 1], CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            frames = n;
        }

        string data = Path.Combine(Path.GetTempPath(), "quorvex-locked-" + Guid.NewGuid().ToString("N"));
        var log = new Log { ToStandardError = false };
        string db = Path.Combine(data, DatabaseFile.FileName);
        using (PreferenceStore.Open(data, log))
        {
        }

        var blocker = new SqliteConnection(DatabaseFile.ConnectionString(db));
        blocker.Open();
        var tx = blocker.BeginTransaction(deferred: false);
        using (var cmd = blocker.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ('other_program', 'int', 1);";
            cmd.ExecuteNonQuery();
        }

        var open = Stopwatch.StartNew();
        var prefs = PreferenceStore.Open(data, log);
        var events = EventStore.Open(prefs, log);
        double openMs = open.Elapsed.TotalMilliseconds;

        var times = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            prefs.SetInt("key" + (f % 50).ToString(CultureInfo.InvariantCulture), f);
            events.Append("t", "analytics", "E", "{\"f\":\"" + f.ToString(CultureInfo.InvariantCulture) + "\"}");
            if (f % 60 == 0)
            {
                events.Flush();
            }

            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        Console.WriteLine($"locked-storage: open {openMs:0.0} ms with the database locked; {frames} frames of one preference write and one event " +
                          $"(a flush every 60): median {times[frames / 2] * 1000:0.0} µs, 99.9th {times[(int)(frames * 0.999)] * 1000:0.0} µs, worst {times[^1]:0.00} ms");
        int waiting = prefs.WaitingCount;
        tx.Rollback();
        blocker.Dispose();
        var drain = Stopwatch.StartNew();
        events.Flush();
        bool stored = prefs.WaitForWrites(TimeSpan.FromSeconds(60)) && events.WaitForWrites(TimeSpan.FromSeconds(60));
        prefs.Dispose();
        events.Dispose();

        using var check = new SqliteConnection(DatabaseFile.ConnectionString(db, readOnly: true));
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT count(*) FROM events;";
        long eventRows = Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
        q.CommandText = "SELECT value FROM prefs WHERE key = 'key" + ((frames - 1) % 50).ToString(CultureInfo.InvariantCulture) + "';";
        long lastValue = Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
        bool whole = stored && eventRows == frames && lastValue == frames - 1;
        Console.WriteLine($"locked-storage: {waiting} keys waited; lock let go, stored in {drain.Elapsed.TotalMilliseconds:0} ms: {eventRows} of {frames} events, " +
                          $"last value {lastValue} {(whole ? "(everything)" : "(NOT everything)")}");
        Directory.Delete(data, recursive: true);
        return whole && times[^1] < 20 ? 0 : 1;
    }
}
