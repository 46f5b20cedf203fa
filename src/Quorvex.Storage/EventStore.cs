using System.Buffers;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The <c>events</c> table of the game's database: an append-only record of analytics events.
/// This is the face its callers use; the table (<see cref="EventTable"/>), the journal
/// (<see cref="EventJournal"/>) and the line format (<see cref="EventCodec"/>) are its parts.
/// <para>
/// Durability: <see cref="Append"/> writes the event as one JSON line to a journal file beside the
/// database before it returns, so a kill of the process after the call loses nothing. Journalled
/// events are moved into the table in one transaction by <see cref="Flush"/> (by the frame loop, when
/// many are waiting, before a read and at exit), and the journal is then emptied. A journal left
/// by a kill is replayed when the store next opens, and read by <see cref="TryReadLast"/>, so the
/// events are visible at once. Nothing is synced to disk per event, so a power cut may lose the
/// events since the database was last synced (every preference write syncs it). One SQLite commit
/// per event would cost about 18 µs; the journal line costs about one write system call.
/// </para>
/// <para>
/// The journal is outside input: it is read line by line under a size cap, a line's id is taken
/// only to recognise an event already in the table, and every event is stored under the id the
/// database hands out, so a forged or damaged line can neither make ids jump (and the trim then
/// delete the history) nor wrap them. Rows are inserted with the database's own key, never with a
/// counter of this process, so a second writer cannot make events vanish in a collision.
/// </para>
/// <para>
/// A database that is locked when the store opens (another program holding a write transaction)
/// does not turn storage off: events go on into the journal, the database is opened again in the
/// background, and the journal is moved into the table once it opens.
/// </para>
/// Main thread only.
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>Older events are trimmed when the store opens, so the table cannot grow without bound.</summary>
    public const int MaxKeptEvents = 100_000;

    public const string JournalFileName = "quorvex-events.journal";

    /// <summary>A flush is forced once this many events wait in the journal.</summary>
    public const int MaxPending = 256;

    /// <summary>A journal line longer than this is not an event the game wrote (its lines are well under 1 KiB).</summary>
    public const int MaxJournalLineBytes = 64 * 1024;

    /// <summary>At most this much of a journal is read; the game's own never grows near it.</summary>
    public const long MaxJournalBytes = 16L * 1024 * 1024;

    /// <summary>Ids above this are renumbered when the store opens: a table that holds one was
    /// damaged, and ids are written to JSON, where larger integers lose precision.</summary>
    public const long MaxSaneId = 1L << 53;

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly EventJournal? _journal;
    private readonly List<StoredEvent> _pending = [];
    private readonly ArrayBufferWriter<byte> _line = new(768);
    private readonly Utf8JsonWriter _lineWriter;

    // The clock the waits for a locked database are measured on.
    private readonly TimeProvider _clock;
    private EventTable? _table;
    private SqliteConnection? _reopened;
    private CancellationTokenSource? _reopening;
    private Task? _reopenWait;
    private long _nextId = 1;
    private int _lastLineLength;
    private bool _idsMovedReported;
    private bool _disposed;

    private EventStore(string? path, EventJournal? journal, Log log, TimeProvider? clock = null)
    {
        DatabasePath = path;
        _log = log;
        _journal = journal;
        _clock = clock ?? TimeProvider.System;
        _lineWriter = EventCodec.NewWriter(_line);
    }

    public string? DatabasePath { get; }

    /// <summary>Whether the events table is open (false while a locked database is waited for, and in memory).</summary>
    public bool IsOnDisk => _table != null && DatabasePath != null;

    /// <summary>The wait for a locked database to open, while one runs (tests wait for it).</summary>
    internal Task? Reopening => _reopenWait;

    /// <summary>Events journalled but not yet in the table.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The JSON line of the last appended event (valid until the next append).</summary>
    public ReadOnlySpan<byte> LastLine => _line.WrittenSpan[.._lastLineLength];

    /// <summary>Opens the events table in the same database file as <paramref name="prefs"/>; in memory
    /// when the preferences live in memory.</summary>
    public static EventStore Open(PreferenceStore prefs, Log log, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        return prefs.DatabasePath == null ? OpenInMemory(log) : OpenFile(prefs.DatabasePath, log, clock);
    }

    /// <summary>Opens the events table of the database file at <paramref name="path"/> (the game
    /// opens it beside its preferences; tests and tools open the file alone).</summary>
    internal static EventStore OpenFile(string path, Log log, TimeProvider clock)
    {
        var store = new EventStore(path, new EventJournal(JournalPath(path), clock, log), log, clock);
        try
        {
            store.Attach(EventTable.Open(path, DatabaseFile.StartupTimeoutSeconds, log));
        }
        catch (SqliteException e) when (EventTable.IsBusy(e))
        {
            log.Warn($"events table of {Log.Quote(path)} is locked by another program; events wait in the journal until it can be opened");
            store._nextId = NextIdWhileLocked(path, log);
            store.StartReopening();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.Dispose();
            log.Error($"events table of {Log.Quote(path)} cannot be used ({e.Message}); events of this run are kept in memory only");
            return OpenInMemory(log);
        }

        store._journal!.Open();
        return store;
    }

    public static EventStore OpenInMemory(Log log)
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        EventTable.CreateSchema(conn);
        var store = new EventStore(null, null, log);
        store.Attach(conn);
        return store;
    }

    /// <summary>The journal beside the database at <paramref name="databasePath"/>.</summary>
    public static string JournalPath(string databasePath) => EventJournal.PathBeside(databasePath);

    /// <summary>Appends one event and returns its id; -1 (logged) when it could not be kept.</summary>
    public long Append(string time, string service, string name, string? paramsJson)
    {
        if (_disposed)
        {
            _log.Error($"event {Log.Quote(name)} sent after the event store was closed; dropped");
            return -1;
        }

        var e = new StoredEvent(_nextId++, time, service, name, paramsJson);
        _line.ResetWrittenCount();
        _lineWriter.Reset();
        EventCodec.WriteLine(_lineWriter, e, trustedParams: true);
        _lastLineLength = _line.WrittenCount;
        if (_journal is not { IsOpen: true })
        {
            return StoreUnjournalled(e);
        }

        try
        {
            _line.Write("\n"u8);
            _journal.Append(_line.WrittenSpan);
        }
        catch (IOException ex)
        {
            _log.Error($"event journal could not be written ({ex.Message}); events now go straight to the database");
            _journal.Close();
            return StoreUnjournalled(e);
        }

        // While the table is not open the journal alone holds the events; it is replayed whole
        // once the table opens, so memory does not grow with a long wait.
        if (_table != null)
        {
            _pending.Add(e);
            if (_pending.Count >= MaxPending)
            {
                Flush();
            }
        }

        return e.Id;
    }

    /// <summary>Moves the journalled events into the table in one transaction and empties the journal.
    /// While a locked database is waited for, takes the table over once it has opened.</summary>
    public void Flush()
    {
        if (_disposed)
        {
            return;
        }

        if (_table == null)
        {
            TakeReopened();
            return;
        }

        if (_pending.Count == 0)
        {
            return;
        }

        if (Insert(_pending))
        {
            _pending.Clear();
            try
            {
                _journal?.Truncate();
            }
            catch (IOException ex)
            {
                // The events are in the table; a journal left behind is replayed without duplicates.
                _log.Warn("event journal could not be emptied: " + ex.Message);
            }
        }
        else if (_pending.Count >= MaxPending * 16)
        {
            // The database keeps refusing: the journal still holds every event for the next start.
            _log.Error($"{_pending.Count} events wait in the journal; they will be stored at the next start");
            _pending.Clear();
            _journal?.Close();
        }
    }

    /// <summary>The last <paramref name="last"/> events (all when null), oldest first.</summary>
    public List<StoredEvent> ReadLast(int? last)
    {
        Flush();
        if (_table == null)
        {
            // Waiting for a locked database: what this run and the last left in the journal.
            var journalled = _journal == null ? [] : EventJournal.Read(_journal.Path, _log, out _);
            return TakeLast(journalled, last);
        }

        return EventTable.ReadLast(_table.Connection, last);
    }

    /// <summary>
    /// Reads the stored events of the database at <paramref name="path"/>, with those still in its
    /// journal, without creating or changing anything; false with a reason when there is no
    /// readable database.
    /// </summary>
    public static bool TryReadLast(string path, int? last, Log log, out List<StoredEvent> events, out string? error)
    {
        events = [];
        if (!File.Exists(path))
        {
            error = $"no database at '{path}'";
            return false;
        }

        var journalled = EventJournal.Read(JournalPath(path), log, out _);
        var fresh = new List<StoredEvent>();
        try
        {
            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            conn.Open();
            if (EventTable.HasEventsTable(conn))
            {
                events = EventTable.ReadLast(conn, last);

                // Journal lines not yet in the table come after it, numbered as the next start will store them.
                long next = EventTable.MaxId(conn) + 1;
                EventJournal.Sort(conn, null, journalled, e =>
                {
                    fresh.Add(e with { Id = next });
                    return next++;
                });
            }
            else
            {
                long next = 1;
                fresh.AddRange(journalled.Select(e => e with { Id = next++ }));
            }
        }
        catch (SqliteException e)
        {
            error = $"database '{path}' cannot be read: {e.Message}";
            return false;
        }

        events.AddRange(fresh);
        events = TakeLast(events, last);
        error = null;
        return true;
    }

    /// <summary>The JSON line of an event: id, time, service, event name and parameters (null for none).</summary>
    public static string FormatLine(StoredEvent e) => EventCodec.FormatLine(e);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        _disposed = true;
        lock (_gate)
        {
            _reopening?.Cancel();
            _reopened?.Dispose();
            _reopened = null;
        }

        _journal?.Close();
        _lineWriter.Dispose();
        _table?.Dispose();
    }

    /// <summary>The id the next event will get once the table opens: readers are not held up by a
    /// writer's lock, and the journal's lines that continue the table come first.</summary>
    private static long NextIdWhileLocked(string path, Log log)
    {
        long next = 1;
        try
        {
            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            conn.DefaultTimeout = DatabaseFile.StartupTimeoutSeconds;
            conn.Open();
            next = EventTable.HasEventsTable(conn) ? EventTable.MaxId(conn) + 1 : 1;
        }
        catch (SqliteException)
        {
            // Ids are only a guess until the table opens; the replay sorts them out.
        }

        foreach (var e in EventJournal.Read(JournalPath(path), log, out _))
        {
            if (e.Id == next)
            {
                next++;
            }
        }

        return next;
    }

    /// <summary>Takes the table into use: renumbers damaged ids, replays the journal, trims. On a
    /// failure the store is left without a table and the connection is closed.</summary>
    private void Attach(SqliteConnection conn)
    {
        EventTable? table = null;
        try
        {
            table = new EventTable(conn, _log);
            _table = table;
            if (DatabasePath != null)
            {
                table.RenumberIfDamaged();
                _journal?.Replay(table);
                table.Trim();
            }

            _nextId = table.MaxId() + 1;
            conn.DefaultTimeout = DatabaseFile.DefaultTimeoutSeconds;
        }
        catch
        {
            _table = null;
            if (table != null)
            {
                table.Dispose();
            }
            else
            {
                conn.Dispose();
            }

            throw;
        }
    }

    private void StartReopening()
    {
        var cancel = new CancellationTokenSource();
        _reopening = cancel;

        // Started here, not on the pool, so that its first wait is already counting on the store's
        // clock when this returns.
        _reopenWait = ReopenAsync(DatabasePath!, cancel.Token);
    }

    private async Task ReopenAsync(string path, CancellationToken cancel)
    {
        var wait = TimeSpan.FromMilliseconds(250);
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(wait, _clock, cancel).ConfigureAwait(false);
                var conn = EventTable.Open(path, DatabaseFile.DefaultTimeoutSeconds, _log);
                lock (_gate)
                {
                    if (_disposed)
                    {
                        conn.Dispose();
                    }
                    else
                    {
                        _reopened = conn;
                    }
                }

                return;
            }
            catch (SqliteException e) when (EventTable.IsBusy(e))
            {
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                _log.Error($"events table of {Log.Quote(path)} cannot be used ({e.Message}); events stay in the journal for the next start");
                return;
            }
        }
    }

    private void TakeReopened()
    {
        SqliteConnection? conn;
        lock (_gate)
        {
            conn = _reopened;
            _reopened = null;
        }

        if (conn == null)
        {
            return;
        }

        try
        {
            conn.DefaultTimeout = DatabaseFile.StartupTimeoutSeconds;
            Attach(conn);
        }
        catch (SqliteException e) when (EventTable.IsBusy(e))
        {
            StartReopening();
            return;
        }
        catch (SqliteException e)
        {
            _log.Error($"events table of {Log.Quote(DatabasePath)} cannot be used ({e.Message}); events stay in the journal for the next start");
            return;
        }

        _log.Info($"events table of {Log.Quote(DatabasePath)} opened; the events of the wait were stored");
        Flush();
    }

    /// <summary>An event that has no journal line: into the table at once, or kept in memory
    /// while the table is waited for.</summary>
    private long StoreUnjournalled(StoredEvent e)
    {
        if (_table == null)
        {
            if (_pending.Count < MaxPending * 16)
            {
                _pending.Add(e);
                return e.Id;
            }

            _log.Error($"event {Log.Quote(e.Name)} dropped: neither the journal nor the events table can take it");
            return -1;
        }

        return Insert([e]) ? e.Id : -1;
    }

    private bool Insert(IReadOnlyList<StoredEvent> events)
    {
        var table = _table;
        if (table == null)
        {
            return false;
        }

        try
        {
            long lastId = table.InsertAll(events, out bool moved);
            if (moved)
            {
                // Another writer took ids this run had handed out; the next ones follow the table.
                _nextId = Math.Max(_nextId, lastId + 1);
                if (!_idsMovedReported)
                {
                    _idsMovedReported = true;
                    _log.Warn("another program writes to the events table; events are stored under the ids it leaves free");
                }
            }

            return true;
        }
        catch (SqliteException ex)
        {
            _log.Error($"{events.Count} events could not be stored: {ex.Message}");
            return false;
        }
    }

    private static List<StoredEvent> TakeLast(List<StoredEvent> events, int? last)
    {
        if (last is { } n && events.Count > n)
        {
            events.RemoveRange(0, events.Count - Math.Max(0, n));
        }

        return events;
    }
}
