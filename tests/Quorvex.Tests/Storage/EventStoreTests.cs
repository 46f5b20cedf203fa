using Quorvex.Engine.Storage;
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
        using var prefs = PreferenceStore.Open(_dir.Path);
        using var store = EventStore.Open(prefs);
        store.Append("t1", "analytics", "A", "{\"day\":\"0\"}");
        store.Append("t2", "typed_analytics", "B", null);

        Assert.Equal(2, store.PendingCount);
        Assert.True(EventStore.TryReadLast(DbPath, null, out var seen, out _));
        Assert.Equal(["A", "B"], seen.Select(e => e.Name));
        Assert.NotEqual(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);

        store.Flush();
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);
        Assert.True(EventStore.TryReadLast(DbPath, 1, out var last, out _));
        Assert.Equal([(2L, "B", (string?)null)], last.Select(e => (e.Id, e.Name, e.ParamsJson)));
    }

    [Fact]
    public void AJournalLeftByAKillIsReplayedOnceAtTheNextOpen()
    {
        using (var prefs = PreferenceStore.Open(_dir.Path))
        using (var store = EventStore.Open(prefs))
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

        using (var prefs = PreferenceStore.Open(_dir.Path))
        using (var store = EventStore.Open(prefs))
        {
            // The cut line's call never returned, so its id is free again.
            Assert.Equal(3, store.Append("t4", "analytics", "AFTER", null));
            Assert.Equal(
                [(1L, "STORED", (string?)null), (2L, "JOURNALLED", "{\"stage\":\"4\"}"), (3L, "AFTER", null)],
                store.ReadLast(null).Select(e => (e.Id, e.Name, e.ParamsJson)));
        }

        Assert.Equal(1, _log.Count("damaged line was skipped"));
        Assert.Equal(0, new FileInfo(EventStore.JournalPath(DbPath)).Length);
    }

    [Fact]
    public void ManyEventsInOneFrameAreFlushedWithoutWaitingForTheFrame()
    {
        using var prefs = PreferenceStore.Open(_dir.Path);
        using var store = EventStore.Open(prefs);
        for (int i = 0; i < EventStore.MaxPending + 3; i++)
        {
            store.Append("t", "analytics", "E", null);
        }

        Assert.Equal(3, store.PendingCount);
    }
}
