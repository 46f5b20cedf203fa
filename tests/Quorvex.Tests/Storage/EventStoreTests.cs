using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

public class EventStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string DbPath => _dir.File(DatabaseFile.FileName);

    [Fact]
    public void EventsWaitInTheJournalUntilTheFlushAndAreVisibleMeanwhile()
    {
        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var store = EventStore.Open(prefs, _log.Source);
        store.Append("t1", "analytics", "A", "{\"day\":\"0\"}");
        store.Append("t2", "typed_analytics", "B", null);

        // Visible at once, whether the writer has moved them into the table yet or not.
        Assert.True(EventStore.TryReadLast(DbPath, null, _log.Source, out var seen, out _));
        Assert.Equal(["A", "B"], seen.Select(e => e.Name));

        store.Flush();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);
        Assert.True(EventStore.TryReadLast(DbPath, 1, _log.Source, out var last, out _));
        Assert.Equal([(2L, "B", (string?)null)], last.Select(e => (e.Id, e.Name, e.ParamsJson)));
    }

    [Fact]
    public void AJournalLeftByAKillIsReplayedOnceAtTheNextOpen()
    {
        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var store = EventStore.Open(prefs, _log.Source))
        {
            store.Append("t1", "analytics", "STORED", null);
        }

        // A kill after the journal lines were written, one of them already in the table and the
        // last cut short in the middle of its write.
        File.WriteAllText(
            EventStore.JournalPath(DbPath),
            "{\"id\":1,\"time\":\"t1\",\"service\":\"analytics\",\"event\":\"STORED\",\"params\":null}\n" +
            "{\"id\":2,\"time\":\"t2\",\"service\":\"analytics\",\"event\":\"JOURNALLED\",\"params\":{\"stage\":\"4\"}}\n" +
            "{\"id\":3,\"time\":\"t3\",\"serv");

        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var store = EventStore.Open(prefs, _log.Source))
        {
            // The cut line's call never returned, so its id is free again.
            Assert.Equal(3, store.Append("t4", "analytics", "AFTER", null));
            Assert.Equal(
                [(1L, "STORED", (string?)null), (2L, "JOURNALLED", "{\"stage\":\"4\"}"), (3L, "AFTER", null)],
                store.ReadLast(null).Select(e => (e.Id, e.Name, e.ParamsJson)));
        }

        Assert.Equal(1, _log.Count("last line was cut short"));
        Assert.Equal(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);
    }

    [Fact]
    public void ManyEventsInOneFrameAreFlushedWithoutWaitingForTheFrame()
    {
        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var store = EventStore.Open(prefs, _log.Source);
        for (int i = 0; i < EventStore.MaxPending; i++)
        {
            store.Append("t", "analytics", "E", null);
        }

        // No flush is asked for: a full batch goes to the writer by itself, which empties the journal.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (new FileInfo(EventStore.JournalPath(DbPath)).Length > 0 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Yield();
        }

        Assert.Equal(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);
        Assert.Equal(0, store.PendingCount);
    }

    [Theory]
    [InlineData(1_000_000_000L)]
    [InlineData(long.MaxValue)]
    public void AJournalIdFarAboveTheTableIsStoredInSequenceAndKeepsTheHistory(long forged)
    {
        StoreThree();
        File.WriteAllText(EventStore.JournalPath(DbPath), Line(forged, "FORGED") + "\n");

        var printed = new StringWriter();
        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var log = new Quorvex.Services.Telemetry.EventLog(EventStore.Open(prefs, _log.Source), TimeProvider.System, printed))
        {
            log.Send("analytics", "AFTER", [], hasMap: false);
            Assert.Equal(
                [(1L, "A"), (2L, "B"), (3L, "C"), (4L, "FORGED"), (5L, "AFTER")],
                log.Store.ReadLast(null).Select(e => (e.Id, e.Name)));
        }

        Assert.Contains("\"id\":5,", printed.ToString(), StringComparison.Ordinal);
        Assert.Contains("AFTER", printed.ToString(), StringComparison.Ordinal);

        // The next run goes on from there: nothing wraps, nothing is trimmed.
        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var store = EventStore.Open(prefs, _log.Source))
        {
            Assert.Equal(6, store.Append("t", "analytics", "NEXT", null));
            Assert.Equal(6, store.ReadLast(null).Count);
        }
    }

    [Fact]
    public void AJournalLineCollidingWithAnotherStoredEventIsKeptUnderANewIdAndSaidSo()
    {
        StoreThree();
        File.WriteAllText(
            EventStore.JournalPath(DbPath),
            Line(3, "C") + "\n" + Line(2, "OTHER") + "\n");

        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var store = EventStore.Open(prefs, _log.Source);
        Assert.Equal(
            [(1L, "A"), (2L, "B"), (3L, "C"), (4L, "OTHER")],
            store.ReadLast(null).Select(e => (e.Id, e.Name)));
        Assert.Equal(1, _log.Count("1 journal event had the id of another stored event"));
    }

    [Fact]
    public void TwoStoresOnOneDatabaseLoseNoEvent()
    {
        using var prefsA = PreferenceStore.Open(_dir.Path, _log.Source);
        using var a = EventStore.Open(prefsA, _log.Source);
        using var prefsB = PreferenceStore.Open(_dir.Path, _log.Source);
        using var b = EventStore.Open(prefsB, _log.Source);
        for (int i = 0; i < 20; i++)
        {
            a.Append("t", "analytics", "A" + i, null);
            a.Flush();
            b.Append("t", "analytics", "B" + i, null);
            b.Flush();
        }

        Assert.True(a.WaitForWrites(TimeSpan.FromSeconds(30)) && b.WaitForWrites(TimeSpan.FromSeconds(30)));

        Assert.True(EventStore.TryReadLast(DbPath, null, _log.Source, out var stored, out _));
        Assert.Equal(40, stored.Select(e => e.Name).Distinct().Count());
        Assert.Equal(40, stored.Select(e => e.Id).Distinct().Count());
    }

    private void StoreThree()
    {
        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var store = EventStore.Open(prefs, _log.Source);
        foreach (string name in new[] { "A", "B", "C" })
        {
            store.Append("t", "analytics", name, null);
        }
    }

    private static string Line(long id, string name) =>
        "{\"id\":" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"time\":\"t\",\"service\":\"analytics\",\"event\":\"" + name + "\",\"params\":null}";

    [Fact]
    public void AnOversizedJournalIsReplayedUpToItsCapAndMovedAside()
    {
        StoreThree();
        string journal = EventStore.JournalPath(DbPath);
        using (var fs = new FileStream(journal, FileMode.Create))
        {
            fs.Write(System.Text.Encoding.UTF8.GetBytes(Line(4, "GOOD") + "\n" + new string('x', 200_000) + "\n" + Line(5, "ALSO") + "\n"));

            // Sparse: a 1.5 GiB tail that costs no disk.
            fs.SetLength(3L << 29);
        }

        Assert.True(EventStore.TryReadLast(DbPath, null, _log.Source, out var seen, out _));
        Assert.Equal(["A", "B", "C", "GOOD", "ALSO"], seen.Select(e => e.Name));

        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var store = EventStore.Open(prefs, _log.Source))
        {
            Assert.Equal(["A", "B", "C", "GOOD", "ALSO"], store.ReadLast(null).Select(e => e.Name));
        }

        Assert.Single(Directory.GetFiles(_dir.Path, EventStore.JournalFileName + ".damaged-*"));
        Assert.Equal(0, new FileInfo(journal).Length);
    }

    [Fact]
    public void BadJournalLinesAreSummedUpInOneLogLine()
    {
        StoreThree();
        var lines = new List<string> { Line(4, "D"), Line(5, "E") };
        lines.AddRange(Enumerable.Repeat("{\"id\":\"x\"} error: forged", 287));
        File.WriteAllText(EventStore.JournalPath(DbPath), string.Join('\n', lines) + "\n");

        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source))
        using (var store = EventStore.Open(prefs, _log.Source))
        {
            Assert.Equal(5, store.ReadLast(null).Count);
        }

        Assert.Equal(1, _log.Count("bad journal line"));
        Assert.Equal(1, _log.Count("287 bad journal lines skipped, first at line 3"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("forged", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockedDatabaseAtStartDelaysTheEventsTableAndLosesNothing()
    {
        StoreThree();
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection(DatabaseFile.ConnectionString(DbPath));
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }

        using var prefs = PreferenceStore.Open(_dir.Path, _log.Source);
        using var store = EventStore.Open(prefs, _log.Source);
        store.Append("t", "analytics", "WHILE_LOCKED", null);
        store.Flush();
        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }

        holder.Close();

        // The wait for writes wakes the writer, whose next try finds the database free and takes
        // the table over.
        store.Append("t", "analytics", "AFTER", null);
        store.Flush();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.True(store.IsOnDisk);
        Assert.Equal(0, _log.Count("kept in memory only"));
        using var check = new Microsoft.Data.Sqlite.SqliteConnection(DatabaseFile.ConnectionString(DbPath, readOnly: true));
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM events ORDER BY id);";
        Assert.Equal("A,B,C,WHILE_LOCKED,AFTER", count.ExecuteScalar());
    }
}
