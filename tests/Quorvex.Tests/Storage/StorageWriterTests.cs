using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Window;

namespace Quorvex.Tests.Storage;

/// <summary>Storage that never holds up the game: a locked database and a full disk.</summary>
public class StorageWriterTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>With another program holding the write lock, a setter and an event return at once
    /// (they waited about 5 s each for the lock), a key written many times waits as one change,
    /// and everything is stored, in order, once the lock is let go.</summary>
    [Fact]
    public void WritesWhileAnotherProgramHoldsTheDatabaseWaitCoalescedAndAreStoredOnceItLetsGo()
    {
        string db = _dir.File(DatabaseFile.FileName);
        using (PreferenceStore.Open(_dir.Path, Logs.Quiet()))
        {
        }

        using var holder = new SqliteConnection(DatabaseFile.ConnectionString(db));
        holder.Open();
        var tx = holder.BeginTransaction(deferred: false);
        using (var cmd = holder.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ('other', 'int', 1);";
            cmd.ExecuteNonQuery();
        }

        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var events = EventStore.Open(prefs, _log.Source);
        Assert.True(prefs.IsPersistent, string.Join('\n', _log.Lines));
        for (int i = 1; i <= 100; i++)
        {
            Assert.True(prefs.SetInt("stage_level0", i));
            events.Append("t", "analytics", "E" + i.ToString(CultureInfo.InvariantCulture), null);
        }

        prefs.SetString("name", "x");
        prefs.DeleteKey("name");
        events.Flush();
        Assert.False(prefs.WaitForWrites(TimeSpan.FromMilliseconds(300)), "nothing can be stored while the lock is held");
        Assert.Equal(2, prefs.WaitingCount);
        Assert.Equal(100, prefs.GetInt("stage_level0"));

        tx.Rollback();
        holder.Close();
        events.Flush();
        Assert.True(prefs.WaitForWrites(TimeSpan.FromSeconds(60)) && events.WaitForWrites(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, new FileInfo(PreferenceStore.JournalPath(db)).Length);
        using var check = new SqliteConnection(DatabaseFile.ConnectionString(db, readOnly: true));
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT group_concat(key || '=' || value, ',') FROM prefs;";
        Assert.Equal("stage_level0=100", q.ExecuteScalar());
        q.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM events ORDER BY id);";
        Assert.Equal(string.Join(',', Enumerable.Range(1, 100).Select(i => "E" + i.ToString(CultureInfo.InvariantCulture))), q.ExecuteScalar());
    }

    /// <summary>A preference journal left by a run that ended before its writer committed is applied
    /// at the next open, over what the table holds; a line cut short by the end is skipped.</summary>
    [Fact]
    public void AJournalLeftByARunThatEndedFirstIsAppliedAtTheNextOpen()
    {
        using (var first = PreferenceStore.Open(_dir.Path, Logs.Quiet()))
        {
            first.SetInt("stage_level0", 2);
            first.SetInt("num_hints", 5);
        }

        File.WriteAllText(PreferenceStore.JournalPath(_dir.File(DatabaseFile.FileName)),
            "{\"k\":\"stage_level0\",\"t\":\"int\",\"v\":3}\n{\"d\":[\"num_hints\"]}\n{\"k\":\"bad\",\"t\":\"int\",\"v\":\"x\"}\n{\"k\":\"cut\",\"t\":\"in");

        using (var again = PreferenceStore.Open(_dir.Path, _log.Source))
        {
            Assert.Equal(3, again.GetInt("stage_level0"));
            Assert.False(again.HasKey("num_hints"));
            Assert.False(again.HasKey("bad") || again.HasKey("cut"));
        }

        using var third = PreferenceStore.Open(_dir.Path, Logs.Quiet());
        Assert.Equal(3, third.GetInt("stage_level0"));
        Assert.Equal(1, _log.Count("1 bad preference journal line skipped"));
    }

    /// <summary>
    /// The game on a small tmpfs that fills up while it plays: the player is told once, the level's
    /// progress and events wait, and all of it is stored as soon as space returns, in the same run;
    /// filled again at quit, the log says what was not saved, and the game still ends with 0.
    /// </summary>
    [MountFact]
    public void AFullDiskIsToldOnceAndEverythingIsStoredWhenSpaceReturns()
    {
        string folder = _dir.File("data");
        Directory.CreateDirectory(folder);
        using var game = new InteractiveGame(["--headless", "--automation", "--data-dir", folder], display: null,
            wrap: psi => MountNamespace.Wrap(psi, MountNamespace.SmallTmpfs, folder, "4m"));
        game.Send("frames 10");
        string inside = $"/proc/{game.Pid}/root{folder}";
        string filler = Path.Combine(inside, "filler");
        Fill(filler);

        var told = new List<string>();
        Assert.True(SolveLevel(game, told), "the first level was not solved");
        game.Send("frames 10");
        var state = game.Send("state");
        CloseMessage(game, state, told);
        Assert.Equal(1, state.GetProperty("preferences").GetProperty("stage_level0").GetInt32());
        Assert.Single(told);
        Assert.Contains("the disk is full", told[0], StringComparison.Ordinal);

        File.Delete(filler);
        string db = _dir.File("copy/" + DatabaseFile.FileName);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (StoredLevel(inside, db) != 1 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Send("wait 0.5");
        }

        Assert.Equal(1, StoredLevel(inside, db));
        Assert.True(EventStore.TryReadLast(db, null, Logs.Quiet(), out var events, out var error), error);
        Assert.Contains(events, e => e.Name == "level_finish");
        Assert.DoesNotContain("msg", Windows(game.Send("state")));

        // Full again: one more change that cannot be stored, and a quit.
        Fill(filler);
        game.Send("key m");
        game.Send("frames 30");
        Assert.DoesNotContain("msg", Windows(game.Send("state")));
        game.Send("quit");
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("not saved (the disk is full)", game.Stderr, StringComparison.Ordinal);
    }

    private static void Fill(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write);
            var block = new byte[64 * 1024];
            while (true)
            {
                fs.Write(block);
                fs.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static List<string?> Windows(JsonElement state) => [.. state.GetProperty("windows").EnumerateArray().Select(w => w.GetString())];

    /// <summary>The stored level of stage 0 in a copy of the game's database (SQLite would resolve the
    /// namespace's path back to the outside folder), without its event journal.</summary>
    private static int StoredLevel(string inside, string db)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(db)!);
            foreach (string f in Directory.GetFiles(Path.GetDirectoryName(db)!))
            {
                File.Delete(f);
            }

            File.Copy(Path.Combine(inside, DatabaseFile.FileName), db);
            if (File.Exists(Path.Combine(inside, DatabaseFile.FileName + "-wal")))
            {
                File.Copy(Path.Combine(inside, DatabaseFile.FileName + "-wal"), db + "-wal");
            }

            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(db));
            conn.Open();
            using var q = conn.CreateCommand();
            q.CommandText = "SELECT value FROM prefs WHERE key = 'stage_level0';";
            return q.ExecuteScalar() is long v ? (int)v : 0;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            return -1;
        }
    }

    /// <summary>A message on screen: its text is kept and it is closed.</summary>
    private static void CloseMessage(InteractiveGame game, JsonElement state, List<string> told)
    {
        if (Windows(state).Contains("msg"))
        {
            told.Add(state.GetProperty("windowContents").GetRawText());
            game.Send("click btn_msg_ok");
            game.Send("wait 0.5");
        }
    }

    /// <summary>Drags every piece of the level on screen to where it drops, closing a message that
    /// comes up; whether the level-complete window came.</summary>
    private static bool SolveLevel(InteractiveGame game, List<string> told)
    {
        for (int round = 0; round < 5; round++)
        {
            var state = game.Send("state");
            CloseMessage(game, state, told);
            state = game.Send("state");
            if (Windows(state).Contains("level_complete"))
            {
                return true;
            }

            foreach (var piece in state.GetProperty("pieces").EnumerateArray().Where(p => !p.GetProperty("placed").GetBoolean()))
            {
                var r = piece.GetProperty("rect");
                var drop = piece.GetProperty("drop");
                double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                game.Send(string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.1"));
            }

            game.Send("wait 2");
        }

        return Windows(game.Send("state")).Contains("level_complete");
    }
}
