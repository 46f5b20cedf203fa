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
/// events are moved into the table in one transaction by the store's writer thread
/// (<see cref="StorageWriter"/>) when <see cref="Flush"/> asks (the frame loop does once a second,
/// and so does a full batch), so no frame waits on the database; the journal is emptied once
/// nothing waits. An event whose journal line cannot be written (a full disk) waits in memory
/// and is stored in its order once the database takes it. A journal left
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
/// does not turn storage off: events go on into the journal, the writer tries the database again,
/// and the journal is moved into the table once it opens.
/// </para>
/// Main thread only, apart from the writer's own thread.
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>Older events are trimmed when the store opens, so the table cannot grow without bound.</summary>
    public const int MaxKeptEvents = 100_000;

    public const string JournalFileName = "quorvex-events.journal";

    /// <summary>The writer is asked to store the waiting events once this many have come.</summary>
    public const int MaxPending = 256;

    /// <summary>At most this many events wait in memory for a database that does not take them;
    /// past it the oldest that the journal also holds are left to the journal alone.</summary>
    public const int MaxWaitingInMemory = MaxPending * 256;

    /// <summary>A journal line longer than this is not an event the game wrote (its lines are well under 1 KiB).</summary>
    public const int MaxJournalLineBytes = 64 * 1024;

    /// <summary>At most this much of a journal is read; the game's own never grows near it.</summary>
    public const long MaxJournalBytes = 16L * 1024 * 1024;

    /// <summary>Ids above this are renumbered when the store opens: a table that holds one was
    /// damaged, and ids are written to JSON, where larger integers lose precision.</summary>
    public const long MaxSaneId = 1L << 53;

    // Guards what both threads touch: the waiting events, the next id and the journal's file.
    // Nothing holds it across a database operation; the journal's one write call is the longest.
    private readonly object _gate = new();
    private readonly Log _log;
    private readonly EventJournal? _journal;
    private readonly ArrayBufferWriter<byte> _line = new(768);
    private readonly Utf8JsonWriter _lineWriter;
    private List<Waiting> _pending = [];
    private bool _storing;
    private StorageWriter? _writer;
    private EventTable? _table;
    private volatile bool _tableOpen;
    private long _nextId = 1;
    private int _appendsSinceKick;
    private int _lastLineLength;
    private bool _idsMovedReported;
    private bool _journalKeepsDropped;
    private bool _journalFailedReported;
    private string? _lastRefusal;
    private volatile bool _diskFull;
    private volatile bool _diskFullSeen;
    private bool _disposed;

    private EventStore(string? path, EventJournal? journal, Log log)
    {
        DatabasePath = path;
        _log = log;
        _journal = journal;
        _lineWriter = EventCodec.NewWriter(_line);
    }

    public string? DatabasePath { get; }

    /// <summary>Whether the events table is open (false while a locked database is waited for, and in memory).</summary>
    public bool IsOnDisk => _tableOpen && DatabasePath != null;

    /// <summary>Events not yet in the table that the writer has still to store.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Whether the disk was found full while storing, at any time in this run.</summary>
    public bool DiskFullSeen => _diskFullSeen;

    /// <summary>Whether the last try to store found the disk full.</summary>
    public bool DiskFull => _diskFull;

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
        var store = new EventStore(path, new EventJournal(JournalPath(path), clock, log), log);
        try
        {
            store.Attach(EventTable.Open(path, DatabaseFile.StartupTimeoutSeconds, log), replayUpTo: long.MaxValue);
        }
        catch (SqliteException e) when (EventTable.IsBusy(e))
        {
            log.Warn($"events table of {Log.Quote(path)} is locked by another program; events wait in the journal until it can be opened");
            store._nextId = NextIdWhileLocked(path, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.Dispose();
            log.Error($"events table of {Log.Quote(path)} cannot be used ({e.Message}); events of this run are kept in memory only");
            return OpenInMemory(log);
        }

        store._journal!.Open();
        store._writer = new StorageWriter("event writer", store.WriteRound);
        store._writer.Kick();
        return store;
    }

    /// <summary>A store whose table lives in memory: written at once on the calling thread, no journal, no writer.</summary>
    public static EventStore OpenInMemory(Log log)
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        EventTable.CreateSchema(conn);
        var store = new EventStore(null, null, log);
        store.Attach(conn, replayUpTo: 0);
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

        if (_writer == null)
        {
            // In memory: nothing here waits on a disk.
            var now = new StoredEvent(_nextId++, time, service, name, paramsJson);
            WriteLine(now);
            return Insert([now]) ? now.Id : -1;
        }

        StoredEvent e;
        bool full;
        lock (_gate)
        {
            e = new StoredEvent(_nextId++, time, service, name, paramsJson);
            WriteLine(e);
            bool journalled = false;
            if (_journal is { IsOpen: true })
            {
                try
                {
                    _line.Write("\n"u8);
                    _journal.Append(_line.WrittenSpan);
                    journalled = true;
                }
                catch (IOException ex)
                {
                    NoteJournalFailure(ex);
                }
            }

            // While the table is not open a journalled event is held by the journal alone: it is
            // replayed whole once the table opens, so memory does not grow with a long wait.
            if (!journalled || _tableOpen)
            {
                if (_pending.Count >= MaxWaitingInMemory && !DropOldestJournalled() && !journalled)
                {
                    _log.Error($"event {Log.Quote(name)} dropped: neither the journal nor the events table can take it");
                    return -1;
                }

                _pending.Add(new Waiting(e, journalled));
            }

            // Counted by appends, not by what waits: a round of the writer that takes some of the
            // waiting events meanwhile must not leave the rest of a full batch waiting for a flush.
            full = ++_appendsSinceKick >= MaxPending;
            if (full)
            {
                _appendsSinceKick = 0;
            }
        }

        if (full)
        {
            _writer.Kick();
        }

        return e.Id;
    }

    /// <summary>Asks the writer to move the waiting events into the table; never waits for it.</summary>
    public void Flush() => _writer?.Kick();

    /// <summary>Waits until the writer has stored every event appended so far, or
    /// <paramref name="timeout"/> has passed; whether it did. Tests and tools only.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer == null || _writer.WaitForRound(IsSettled, timeout);

    /// <summary>The table holds every event so far and the journal is empty (or must keep lines it alone holds).</summary>
    private bool IsSettled()
    {
        lock (_gate)
        {
            return _tableOpen && _pending.Count == 0 && !_storing && (_journalKeepsDropped || _journal is not { IsOpen: true } || _journal.Length == 0);
        }
    }

    /// <summary>The last <paramref name="last"/> events (all when null), oldest first: what the
    /// writer has stored, with what still waits in the journal (tests and tools; it waits a while
    /// for the writer).</summary>
    public List<StoredEvent> ReadLast(int? last)
    {
        if (_writer == null)
        {
            return EventTable.ReadLast(_table!.Connection, last);
        }

        WaitForWrites(TimeSpan.FromSeconds(10));
        return TryReadLast(DatabasePath!, last, _log, out var events, out _) ? events : [];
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

        _disposed = true;
        _writer?.Dispose();
        ReportUnsaved();
        _journal?.Close();
        _lineWriter.Dispose();
        _table?.Dispose();
    }

    private void WriteLine(StoredEvent e)
    {
        _line.ResetWrittenCount();
        _lineWriter.Reset();
        EventCodec.WriteLine(_lineWriter, e, trustedParams: true);
        _lastLineLength = _line.WrittenCount;
    }

    /// <summary>Under the gate, with memory full: lets the journal alone hold the oldest event it
    /// holds; false when every waiting event lacks its journal line.</summary>
    private bool DropOldestJournalled()
    {
        int i = _pending.FindIndex(w => w.Journalled);
        if (i < 0)
        {
            return false;
        }

        _pending.RemoveAt(i);
        _journalKeepsDropped = true;
        return true;
    }

    private void NoteJournalFailure(IOException e)
    {
        if (StorageWriter.IsDiskFull(e))
        {
            _diskFull = _diskFullSeen = true;
        }

        if (!_journalFailedReported)
        {
            _journalFailedReported = true;
            _log.Error($"event journal could not be written ({e.Message}); events wait in memory until the database takes them");
        }
    }

    /// <summary>
    /// The writer's step: opens the table if it is still waited for, then stores every waiting event
    /// in one transaction. Refused events go back in front of those sent meanwhile; the journal is
    /// emptied once nothing waits.
    /// </summary>
    private bool WriteRound()
    {
        if (_table == null && !TryOpenTable())
        {
            return false;
        }

        List<Waiting> batch;
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                EmptyJournalIfDone();
                return true;
            }

            batch = _pending;
            _pending = [];
            _storing = true;
        }

        if (!Insert(batch.ConvertAll(w => w.Event)))
        {
            lock (_gate)
            {
                batch.AddRange(_pending);
                _pending = batch;
                _storing = false;
            }

            return false;
        }

        _diskFull = false;
        lock (_gate)
        {
            _storing = false;
            if (_pending.Count == 0)
            {
                EmptyJournalIfDone();
                return true;
            }
        }

        return false;
    }

    /// <summary>Under the gate: the table holds every line of the journal.</summary>
    private void EmptyJournalIfDone()
    {
        if (_journalKeepsDropped || _journal is not { IsOpen: true } || _journal.Length == 0)
        {
            return;
        }

        try
        {
            _journal.Truncate();
        }
        catch (IOException ex)
        {
            // The events are in the table; a journal left behind is replayed without duplicates.
            _log.Warn("event journal could not be emptied: " + ex.Message);
        }
    }

    /// <summary>On the writer: opens the table that was locked at start and replays what the journal
    /// took meanwhile; false while the database is still locked.</summary>
    private bool TryOpenTable()
    {
        SqliteConnection conn;
        try
        {
            conn = EventTable.Open(DatabasePath!, 1, _log);
        }
        catch (SqliteException e) when (EventTable.IsBusy(e))
        {
            return false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReportRefusal(e.Message);
            return false;
        }

        long upTo;
        lock (_gate)
        {
            // From here on every event also waits in memory; the journal's lines so far are replayed.
            _tableOpen = true;
            upTo = _journal?.Length ?? 0;
        }

        try
        {
            Attach(conn, upTo);
        }
        catch (SqliteException e)
        {
            lock (_gate)
            {
                _tableOpen = false;
            }

            if (!EventTable.IsBusy(e))
            {
                ReportRefusal(e.Message);
            }

            return false;
        }

        _log.Info($"events table of {Log.Quote(DatabasePath)} opened; the events of the wait were stored");
        return true;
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

    /// <summary>Takes the table into use: renumbers damaged ids, replays the journal's first
    /// <paramref name="replayUpTo"/> bytes, trims. On a failure the store is left without a table
    /// and the connection is closed.</summary>
    private void Attach(SqliteConnection conn, long replayUpTo)
    {
        EventTable? table = null;
        try
        {
            table = new EventTable(conn, _log);
            if (DatabasePath != null)
            {
                table.RenumberIfDamaged();
                if (_journal != null && _journal.Replay(table, replayUpTo))
                {
                    lock (_gate)
                    {
                        _journal.MoveAside();
                    }
                }

                table.Trim();
            }

            lock (_gate)
            {
                _nextId = Math.Max(_nextId, table.MaxId() + 1);
                _table = table;
                _tableOpen = true;
            }

            conn.DefaultTimeout = DatabasePath == null ? DatabaseFile.DefaultTimeoutSeconds : 1;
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
                lock (_gate)
                {
                    _nextId = Math.Max(_nextId, lastId + 1);
                }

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
            bool full = StorageWriter.IsDiskFull(ex);
            _diskFull = full || _diskFull;
            _diskFullSeen |= full;
            ReportRefusal($"{events.Count} events could not be stored: {ex.Message}");
            return false;
        }
    }

    private void ReportRefusal(string message)
    {
        // One line per kind of refusal, not one per retry.
        if (!string.Equals(_lastRefusal, message, StringComparison.Ordinal))
        {
            _lastRefusal = message;
            _log.Warn(message + "; they wait and are tried again");
        }
    }

    /// <summary>At the close: the events the writer could not store, and which of them no journal line holds either.</summary>
    private void ReportUnsaved()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            int lost = _pending.Count(w => !w.Journalled);
            int kept = _pending.Count - lost;
            string why = _diskFull ? "the disk is full" : _lastRefusal ?? "the database refused them";
            if (lost > 0)
            {
                var names = _pending.Where(w => !w.Journalled).Select(w => w.Event.Name).Distinct().Take(10);
                _log.Error($"{lost} event{(lost == 1 ? " was" : "s were")} not saved ({why}): {string.Join(", ", names.Select(Log.Quote))}");
            }

            if (kept > 0)
            {
                _log.Warn($"{kept} event{(kept == 1 ? "" : "s")} could not be written to the database ({why}); the journal keeps {(kept == 1 ? "it" : "them")} for the next start");
            }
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

    /// <summary>An event waiting for the writer; whether its journal line was written.</summary>
    private readonly record struct Waiting(StoredEvent Event, bool Journalled);
}
