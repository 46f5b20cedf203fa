using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Window;
using Xunit.Abstractions;

namespace Quorvex.Tests.Storage;

/// <summary>
/// The game played headless through its automation input and killed with SIGKILL at seeded random
/// moments, again and again on one data folder. After every kill the database is whole, the game
/// starts, no stored progress is behind what the game had reported before the kill, and every event
/// it had printed is stored exactly once. QUORVEX_KILLS sets the number of kills (30 by default).
/// </summary>
public class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_game_killed_at_random_moments_keeps_its_database_progress_and_events()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("QUORVEX_KILLS"), out int n) && n > 0 ? n : 30;
        var random = new RandomSource(20261223);
        string db = Path.Combine(_dir.Path, DatabaseFile.FileName);

        // Events by run: every run's clock starts on an hour of its own, so its events are told apart.
        var printedByRun = new List<List<string>>();
        var storedBefore = new Dictionary<string, int>(StringComparer.Ordinal);
        var progress = new Dictionary<string, int>(StringComparer.Ordinal);
        int levelsSolved = 0;
        for (int run = 0; run < kills; run++)
        {
            var start = new DateTime(2030, 1, 1, 0, 0, 0).AddHours(run);
            var printed = new List<string>();
            printedByRun.Add(printed);
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            levelsSolved += Play(start, TimeSpan.FromSeconds(random.Range(0.3f, 2.2f)), printed, seen);

            // A change the killed game had only in its preference journal reaches the database when
            // the store next opens, as at the next start: what a returning player gets is checked.
            PreferenceStore.Open(_dir.Path, Logs.Quiet()).Dispose();

            // Whole, and every event of the runs before is still there exactly as often as before.
            Assert.Equal("ok", Query(db, "PRAGMA integrity_check;").Single()[0]);
            var stored = StoredEvents(db);
            foreach (var (e, count) in storedBefore)
            {
                Assert.True(stored.GetValueOrDefault(e) == count, $"run {run}: an event of an earlier run is stored {stored.GetValueOrDefault(e)} times, was {count}: {e}");
            }

            // Every event this run printed (each printed after its journal line was written) is stored.
            string hour = start.ToString("yyyy-MM-ddTHH", CultureInfo.InvariantCulture);
            foreach (var group in printed.GroupBy(e => e))
            {
                Assert.True(stored.GetValueOrDefault(group.Key) >= group.Count(), $"run {run}: printed {group.Count()} times, stored {stored.GetValueOrDefault(group.Key)}: {group.Key}");
            }

            foreach (var (e, count) in stored)
            {
                if (!storedBefore.ContainsKey(e))
                {
                    Assert.StartsWith("{\"time\":\"" + hour, e, StringComparison.Ordinal);
                }
            }

            storedBefore = stored;

            // Progress reported by the game before the kill is no further than what is stored.
            foreach (var (key, value) in seen)
            {
                progress[key] = Math.Max(progress.GetValueOrDefault(key), value);
            }

            var prefs = Query(db, "SELECT key, value FROM prefs WHERE kind = 'int';").ToDictionary(r => r[0], r => int.Parse(r[1], CultureInfo.InvariantCulture));
            foreach (var (key, value) in progress)
            {
                Assert.True(prefs.GetValueOrDefault(key) >= value, $"run {run}: {key} is {prefs.GetValueOrDefault(key)}, the game had reported {value}");
            }
        }

        // The runs got somewhere: levels were solved across the kills.
        Assert.True(levelsSolved > 0 && progress.Where(p => p.Key.StartsWith("stage_level", StringComparison.Ordinal)).Sum(p => p.Value) > 0, "no level was solved in any run");
        output.WriteLine($"{kills} kills, {levelsSolved} levels played, {printedByRun.Sum(r => r.Count)} events printed, {storedBefore.Values.Sum()} stored, " +
                         $"progress {string.Join(' ', progress.Where(p => p.Value > 0).Select(p => $"{p.Key}={p.Value}"))}");
    }

    /// <summary>One run: starts the game, plays until <paramref name="killAfter"/> of real time has
    /// passed, then kills it. Collects the events printed and the progress keys the game reported.</summary>
    private int Play(DateTime start, TimeSpan killAfter, List<string> printed, Dictionary<string, int> seen)
    {
        var psi = GameProcess.StartInfo(
            ["--headless", "--automation", "--log-events", "--data-dir", _dir.Path, "--seed", "7", "--now", start.ToString("s", CultureInfo.InvariantCulture)],
            display: null);
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        var answers = new System.Collections.Concurrent.BlockingCollection<JsonElement>();
        var reader = new Thread(() =>
        {
            try
            {
                for (string? line = game.StandardOutput.ReadLine(); line != null; line = game.StandardOutput.ReadLine())
                {
                    // The kill may cut the last line short: only whole lines count.
                    if (!IsWholeJson(line, out var doc))
                    {
                        continue;
                    }

                    using (doc)
                    {
                        if (line.StartsWith("{\"id\":", StringComparison.Ordinal))
                        {
                            lock (printed)
                            {
                                printed.Add(Identity(doc!.RootElement));
                            }
                        }
                        else if (line.StartsWith("{\"ok\"", StringComparison.Ordinal))
                        {
                            answers.Add(doc!.RootElement.Clone());
                        }
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
            }

            answers.CompleteAdding();
        });
        reader.Start();

        // The first answer proves the game started on what the last kill left.
        var clock = Stopwatch.StartNew();
        var first = Send(game, answers, "state") ?? throw new InvalidOperationException("the game did not start after a kill");
        Record(first, seen);
        int solved = 0;
        using var killer = new Timer(_ =>
        {
            try
            {
                game.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }, null, killAfter, Timeout.InfiniteTimeSpan);

        while (!game.HasExited && clock.Elapsed < killAfter + TimeSpan.FromSeconds(30))
        {
            var state = Send(game, answers, "state");
            if (state is not { } s)
            {
                break;
            }

            Record(s, seen);
            var windows = s.GetProperty("windows").EnumerateArray().Select(w => w.GetString()).ToList();
            if (windows.Contains("level_complete"))
            {
                Send(game, answers, "click btn_next");
                Send(game, answers, "wait 0.6");
            }
            else if (windows.Any(w => w != "hud"))
            {
                Send(game, answers, "key escape");
                Send(game, answers, "wait 0.5");
            }
            else
            {
                int dragged = 0;
                foreach (var piece in s.GetProperty("pieces").EnumerateArray())
                {
                    if (piece.GetProperty("placed").GetBoolean())
                    {
                        continue;
                    }

                    var r = piece.GetProperty("rect");
                    var drop = piece.GetProperty("drop");
                    double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                    Send(game, answers, string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.1"));
                    dragged++;
                }

                solved += dragged > 0 ? 1 : 0;
                Send(game, answers, "wait 1.6");
            }
        }

        game.WaitForExit(10_000);
        reader.Join(10_000);
        Assert.True(game.HasExited);
        return solved;
    }

    private static bool IsWholeJson(string line, out JsonDocument? doc)
    {
        try
        {
            doc = JsonDocument.Parse(line);
            return true;
        }
        catch (JsonException)
        {
            doc = null;
            return false;
        }
    }

    private static JsonElement? Send(Process game, System.Collections.Concurrent.BlockingCollection<JsonElement> answers, string command)
    {
        try
        {
            game.StandardInput.WriteLine(command);
            game.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }

        return answers.TryTake(out var answer, TimeSpan.FromSeconds(30)) ? answer : null;
    }

    /// <summary>The stored progress keys in a state answer: levels solved per stage and unlocks only grow.</summary>
    private static void Record(JsonElement state, Dictionary<string, int> seen)
    {
        foreach (var p in state.GetProperty("preferences").EnumerateObject())
        {
            if ((p.Name.StartsWith("stage_level", StringComparison.Ordinal) || p.Name.StartsWith("stage_unlock", StringComparison.Ordinal))
                && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
            {
                seen[p.Name] = Math.Max(seen.GetValueOrDefault(p.Name), v);
            }
        }
    }

    /// <summary>An event without its id (which a replay may change): time, service, name, parameters.</summary>
    private static string Identity(JsonElement e) =>
        JsonSerializer.Serialize(new
        {
            time = e.GetProperty("time").GetString(),
            service = e.GetProperty("service").GetString(),
            @event = e.GetProperty("event").GetString(),
            @params = e.GetProperty("params").ValueKind == JsonValueKind.Null ? null : e.GetProperty("params").GetRawText(),
        });

    private static Dictionary<string, int> StoredEvents(string db)
    {
        Assert.True(EventStore.TryReadLast(db, null, Logs.Quiet(), out var events, out var error), error);
        return events
            .Select(e => JsonDocument.Parse(EventStore.FormatLine(e)).RootElement)
            .Select(Identity)
            .GroupBy(e => e, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
    }

    private static List<string[]> Query(string db, string sql)
    {
        using var conn = new SqliteConnection(DatabaseFile.ConnectionString(db, readOnly: true));
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string[]>();
        while (r.Read())
        {
            rows.Add(Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture) ?? string.Empty).ToArray());
        }

        return rows;
    }
}
