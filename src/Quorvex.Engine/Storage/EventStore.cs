using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorvex.Engine.Resources;

namespace Quorvex.Engine.Storage;

/// <summary>
/// The <c>events</c> table of the game's database: an append-only record of analytics events.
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

    private static readonly JsonWriterOptions LineOptions = new()
    {
        // Lines are read by people and scripts, not embedded in HTML: "+" of a time zone stays "+".
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly string? _journalPath;
    private readonly List<StoredEvent> _pending = [];
    private readonly ArrayBufferWriter<byte> _line = new(768);
    private readonly Utf8JsonWriter _lineWriter;
    private SqliteConnection? _conn;
    private SqliteCommand? _insert;
    private SqliteParameter? _pTime;
    private SqliteParameter? _pService;
    private SqliteParameter? _pName;
    private SqliteParameter? _pParams;
    private FileStream? _journal;
    private SqliteConnection? _reopened;
    private CancellationTokenSource? _reopening;
    private long _nextId = 1;
    private int _lastLineLength;
    private bool _idsMovedReported;
    private bool _disposed;

    private EventStore(string? path, string? journalPath, TimeProvider clock)
    {
        DatabasePath = path;
        _journalPath = journalPath;
        _clock = clock;
        _lineWriter = new Utf8JsonWriter(_line, LineOptions);
    }

    public string? DatabasePath { get; }

    /// <summary>Whether the events table is open (false while a locked database is waited for, and in memory).</summary>
    public bool IsOnDisk => _conn != null && DatabasePath != null;

    /// <summary>Events journalled but not yet in the table.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The JSON line of the last appended event (valid until the next append).</summary>
    public ReadOnlySpan<byte> LastLine => _line.WrittenSpan[.._lastLineLength];

    /// <summary>Opens the events table in the same database file as <paramref name="prefs"/>; in memory
    /// when the preferences live in memory.</summary>
    public static EventStore Open(PreferenceStore prefs, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        return prefs.DatabasePath == null ? OpenInMemory() : OpenFile(prefs.DatabasePath, clock);
    }

    /// <summary>Opens the events table of the database file at <paramref name="path"/> (the game
    /// opens it beside its preferences; tests and tools open the file alone).</summary>
    internal static EventStore OpenFile(string path, TimeProvider clock)
    {
        var store = new EventStore(path, JournalPath(path), clock);
        try
        {
            store.Attach(OpenTable(path, DatabaseFile.StartupTimeoutSeconds));
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            Log.Warn($"events table of {Log.Quote(path)} is locked by another program; events wait in the journal until it can be opened");
            store._nextId = NextIdWhileLocked(path);
            store.StartReopening();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.Dispose();
            Log.Error($"events table of {Log.Quote(path)} cannot be used ({e.Message}); events of this run are kept in memory only");
            return OpenInMemory();
        }

        store.OpenJournal();
        return store;
    }

    public static EventStore OpenInMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        CreateSchema(conn);
        var store = new EventStore(null, null, TimeProvider.System);
        store.Attach(conn);
        return store;
    }

    /// <summary>The journal beside the database at <paramref name="databasePath"/>.</summary>
    public static string JournalPath(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? ".", JournalFileName);

    /// <summary>Appends one event and returns its id; -1 (logged) when it could not be kept.</summary>
    public long Append(string time, string service, string name, string? paramsJson)
    {
        if (_disposed)
        {
            Log.Error($"event {Log.Quote(name)} sent after the event store was closed; dropped");
            return -1;
        }

        var e = new StoredEvent(_nextId++, time, service, name, paramsJson);
        _line.ResetWrittenCount();
        _lineWriter.Reset();
        WriteLine(_lineWriter, e, trustedParams: true);
        _lastLineLength = _line.WrittenCount;
        if (_journal == null)
        {
            return StoreUnjournalled(e);
        }

        try
        {
            // One write call for the line and its end, so that a line is never split by another.
            _line.Write("\n"u8);
            _journal.Write(_line.WrittenSpan);
        }
        catch (IOException ex)
        {
            Log.Error($"event journal could not be written ({ex.Message}); events now go straight to the database");
            CloseJournal();
            return StoreUnjournalled(e);
        }

        // While the table is not open the journal alone holds the events; it is replayed whole
        // once the table opens, so memory does not grow with a long wait.
        if (_conn != null)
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

        if (_conn == null)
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
                _journal?.SetLength(0);
            }
            catch (IOException ex)
            {
                // The events are in the table; a journal left behind is replayed without duplicates.
                Log.Warn("event journal could not be emptied: " + ex.Message);
            }
        }
        else if (_pending.Count >= MaxPending * 16)
        {
            // The database keeps refusing: the journal still holds every event for the next start.
            Log.Error($"{_pending.Count} events wait in the journal; they will be stored at the next start");
            _pending.Clear();
            CloseJournal();
        }
    }

    /// <summary>The last <paramref name="last"/> events (all when null), oldest first.</summary>
    public List<StoredEvent> ReadLast(int? last)
    {
        Flush();
        if (_conn == null)
        {
            // Waiting for a locked database: what this run and the last left in the journal.
            var journalled = _journalPath == null ? [] : ReadJournal(_journalPath, out _);
            return TakeLast(journalled, last);
        }

        return ReadLast(_conn, last);
    }

    /// <summary>
    /// Reads the stored events of the database at <paramref name="path"/>, with those still in its
    /// journal, without creating or changing anything; false with a reason when there is no
    /// readable database.
    /// </summary>
    public static bool TryReadLast(string path, int? last, out List<StoredEvent> events, out string? error)
    {
        events = [];
        if (!File.Exists(path))
        {
            error = $"no database at '{path}'";
            return false;
        }

        var journalled = ReadJournal(JournalPath(path), out _);
        var fresh = new List<StoredEvent>();
        try
        {
            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            conn.Open();
            if (HasEventsTable(conn))
            {
                events = ReadLast(conn, last);

                // Journal lines not yet in the table come after it, numbered as the next start will store them.
                long next = MaxId(conn) + 1;
                Sort(conn, null, journalled, e =>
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
    public static string FormatLine(StoredEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            WriteLine(w, e, trustedParams: false);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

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

        CloseJournal();
        _lineWriter.Dispose();
        _insert?.Dispose();
        _conn?.Dispose();
    }

    /// <summary>Opens the events table of the database at <paramref name="path"/>, schema made.</summary>
    private static SqliteConnection OpenTable(string path, int timeoutSeconds)
    {
        var conn = new SqliteConnection(DatabaseFile.ConnectionString(path));
        try
        {
            conn.DefaultTimeout = timeoutSeconds;
            conn.Open();
            DatabaseFile.Configure(conn, "NORMAL");
            CreateSchema(conn);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>The id the next event will get once the table opens: readers are not held up by a
    /// writer's lock, and the journal's lines that continue the table come first.</summary>
    private static long NextIdWhileLocked(string path)
    {
        long next = 1;
        try
        {
            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            conn.DefaultTimeout = DatabaseFile.StartupTimeoutSeconds;
            conn.Open();
            next = HasEventsTable(conn) ? MaxId(conn) + 1 : 1;
        }
        catch (SqliteException)
        {
            // Ids are only a guess until the table opens; the replay sorts them out.
        }

        foreach (var e in ReadJournal(JournalPath(path), out _))
        {
            if (e.Id == next)
            {
                next++;
            }
        }

        return next;
    }

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 /* BUSY */ or 6 /* LOCKED */;

    /// <summary>Takes the table into use: renumbers damaged ids, replays the journal, trims. On a
    /// failure the store is left without a table and the connection is closed.</summary>
    private void Attach(SqliteConnection conn)
    {
        try
        {
            AttachTable(conn);
            conn.DefaultTimeout = DatabaseFile.DefaultTimeoutSeconds;
        }
        catch
        {
            _insert?.Dispose();
            _insert = null;
            _conn = null;
            conn.Dispose();
            throw;
        }
    }

    private void AttachTable(SqliteConnection conn)
    {
        _conn = conn;
        _insert = conn.CreateCommand();
        _insert.CommandTimeout = DatabaseFile.DefaultTimeoutSeconds;
        _insert.CommandText = "INSERT INTO events(time, service, name, params) VALUES ($time, $service, $name, $params) RETURNING id;";
        _pTime = _insert.Parameters.Add("$time", SqliteType.Text);
        _pService = _insert.Parameters.Add("$service", SqliteType.Text);
        _pName = _insert.Parameters.Add("$name", SqliteType.Text);
        _pParams = _insert.Parameters.Add("$params", SqliteType.Text);
        _insert.Prepare();
        if (DatabasePath != null)
        {
            RenumberIfDamaged();
            ReplayJournal();
            Trim(conn);
        }

        _nextId = MaxId(conn) + 1;
    }

    private void StartReopening()
    {
        var cancel = new CancellationTokenSource();
        _reopening = cancel;
        string path = DatabasePath!;
        _ = Task.Run(async () =>
        {
            var wait = TimeSpan.FromMilliseconds(250);
            while (!cancel.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(wait, cancel.Token).ConfigureAwait(false);
                    var conn = OpenTable(path, DatabaseFile.DefaultTimeoutSeconds);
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
                catch (SqliteException e) when (IsBusy(e))
                {
                    wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"events table of {Log.Quote(path)} cannot be used ({e.Message}); events stay in the journal for the next start");
                    return;
                }
            }
        });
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
        catch (SqliteException e) when (IsBusy(e))
        {
            StartReopening();
            return;
        }
        catch (SqliteException e)
        {
            Log.Error($"events table of {Log.Quote(DatabasePath)} cannot be used ({e.Message}); events stay in the journal for the next start");
            return;
        }

        Log.Info($"events table of {Log.Quote(DatabasePath)} opened; the events of the wait were stored");
        Flush();
    }

    /// <summary>An event that has no journal line: into the table at once, or kept in memory
    /// while the table is waited for.</summary>
    private long StoreUnjournalled(StoredEvent e)
    {
        if (_conn == null)
        {
            if (_pending.Count < MaxPending * 16)
            {
                _pending.Add(e);
                return e.Id;
            }

            Log.Error($"event {Log.Quote(e.Name)} dropped: neither the journal nor the events table can take it");
            return -1;
        }

        return Insert([e]) ? e.Id : -1;
    }

    private static void WriteLine(Utf8JsonWriter w, StoredEvent e, bool trustedParams)
    {
        w.WriteStartObject();
        w.WriteNumber("id", e.Id);
        w.WriteString("time", e.Time);
        w.WriteString("service", e.Service);
        w.WriteString("event", e.Name);
        w.WritePropertyName("params");
        if (e.ParamsJson != null && (trustedParams || IsJsonObject(e.ParamsJson)))
        {
            w.WriteRawValue(e.ParamsJson, skipInputValidation: true);
        }
        else
        {
            w.WriteNullValue();
        }

        w.WriteEndObject();
        w.Flush();
    }

    // Rows written by this class are always objects; a row edited by hand must not break the line.
    private static bool IsJsonObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void OpenJournal()
    {
        if (_journalPath == null)
        {
            return;
        }

        try
        {
            _journal = new FileStream(_journalPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

            // Lines a failed replay left behind stay where they are; new ones go after them.
            _journal.Seek(0, SeekOrigin.End);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"event journal {Log.Quote(_journalPath)} cannot be opened ({e.Message}); events go straight to the database");
            _journal = null;
        }
    }

    /// <summary>The events of a journal in file order, with what was wrong with the rest.</summary>
    private static List<StoredEvent> ReadJournal(string path, out JournalDamage damage)
    {
        var list = new List<StoredEvent>();
        damage = default;
        try
        {
            if (!File.Exists(path))
            {
                return list;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var reader = new CappedLineReader(fs, MaxJournalLineBytes, MaxJournalBytes);
            while (true)
            {
                var kind = reader.Next(out var line);
                if (kind == LineKind.End)
                {
                    break;
                }

                if (kind == LineKind.Line && line.IsEmpty)
                {
                    continue;
                }

                if (kind != LineKind.TooLong && TryParseLine(line, out var e))
                {
                    list.Add(e);
                }
                else if (kind == LineKind.Unterminated && !reader.CapReached)
                {
                    damage.CutLast = true;
                }
                else
                {
                    damage.BadLines++;
                    if (damage.FirstBadLine == 0)
                    {
                        damage.FirstBadLine = reader.LineNumber;
                    }
                }
            }

            damage.Oversized = reader.CapReached;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"event journal {Log.Quote(path)} cannot be read: {e.Message}");
        }

        return list;
    }

    private static bool TryParseLine(ReadOnlySpan<byte> line, out StoredEvent e)
    {
        e = default;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object
                || !r.TryGetProperty("id", out var id) || !id.TryGetInt64(out long idValue)
                || !r.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !r.TryGetProperty("service", out var service) || service.ValueKind != JsonValueKind.String
                || !r.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String
                || !r.TryGetProperty("params", out var p) || p.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            {
                return false;
            }

            e = new StoredEvent(
                idValue,
                time.GetString()!,
                service.GetString()!,
                name.GetString()!,
                p.ValueKind == JsonValueKind.Object ? p.GetRawText() : null);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Stores what a journal holds that the table does not: a line whose id names a row with the
    /// same event is already stored; every other line is stored under the next id of the table,
    /// whatever id it claims. Then the journal is emptied, or moved aside when it was damaged.
    /// </summary>
    private void ReplayJournal()
    {
        if (_journalPath == null || !File.Exists(_journalPath) || new FileInfo(_journalPath).Length == 0)
        {
            return;
        }

        var lines = ReadJournal(_journalPath, out var damage);
        var conn = _conn!;
        ReplayCounts counts;
        using (var tx = conn.BeginTransaction())
        {
            _insert!.Transaction = tx;
            try
            {
                counts = Sort(conn, tx, lines, InsertOne);
                tx.Commit();
            }
            finally
            {
                _insert.Transaction = null;
            }
        }

        if (counts.Stored > 0)
        {
            Log.Info($"{counts.Stored} events left in the journal by the last run were stored");
        }

        if (counts.Collided > 0)
        {
            Log.Warn($"{counts.Collided} journal event{(counts.Collided == 1 ? " had the id of another stored event" : "s had the ids of other stored events")}; stored under new ids");
        }

        if (counts.OutOfSequence > 0)
        {
            Log.Warn($"{counts.OutOfSequence} journal event{(counts.OutOfSequence == 1 ? "" : "s")} out of the table's id sequence (first {counts.FirstOutOfSequence.ToString(CultureInfo.InvariantCulture)}); stored under the next ids");
        }

        if (damage.CutLast)
        {
            Log.Info("the journal's last line was cut short (the game was stopped while writing it); skipped");
        }

        if (damage.BadLines > 0)
        {
            Log.Warn($"{damage.BadLines} bad journal line{(damage.BadLines == 1 ? "" : "s")} skipped, first at line {damage.FirstBadLine}");
        }

        if (damage.Oversized)
        {
            Log.Warn($"event journal is larger than {MaxJournalBytes / (1024 * 1024)} MiB; only its start was read");
        }

        EmptyJournal(damage.BadLines > 0 || damage.Oversized);
    }

    /// <summary>
    /// Hands every journal line the table does not hold yet to <paramref name="store"/>, which
    /// returns the id it was stored under. A line whose id names a row holding the same event is
    /// already stored (the run was stopped between the table's commit and the journal's emptying);
    /// any other line is new, whatever id it claims, and only a line that continues the sequence
    /// goes uncounted.
    /// </summary>
    private static ReplayCounts Sort(SqliteConnection conn, SqliteTransaction? tx, List<StoredEvent> lines, Func<StoredEvent, long> store)
    {
        var counts = default(ReplayCounts);
        using var find = conn.CreateCommand();
        find.Transaction = tx;
        find.CommandText = "SELECT time, service, name, params FROM events WHERE id = $id;";
        var pId = find.Parameters.Add("$id", SqliteType.Integer);
        long expected = MaxId(conn) + 1;
        foreach (var e in lines)
        {
            if (e.Id < expected)
            {
                pId.Value = e.Id;
                using (var r = find.ExecuteReader())
                {
                    if (r.Read() && Content(ReadRow(r, e.Id, offset: 0)) == Content(e))
                    {
                        continue;
                    }
                }

                counts.Collided++;
            }
            else if (e.Id > expected && counts.OutOfSequence++ == 0)
            {
                counts.FirstOutOfSequence = e.Id;
            }

            expected = store(e) + 1;
            counts.Stored++;
        }

        return counts;
    }

    /// <summary>Empties the journal after a replay; a damaged one is kept for a look, renamed with a time stamp.</summary>
    private void EmptyJournal(bool damaged)
    {
        string path = _journalPath!;
        bool wasOpen = _journal != null;
        try
        {
            if (damaged)
            {
                CloseJournal();
                string aside = path + ".damaged-" + _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                for (int n = 2; File.Exists(aside); n++)
                {
                    aside = path + ".damaged-" + _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
                }

                File.Move(path, aside);
                File.Create(path).Dispose();
                Log.Warn($"the damaged event journal was moved to {Log.Quote(aside)}");
                if (wasOpen)
                {
                    OpenJournal();
                }
            }
            else if (_journal != null)
            {
                _journal.SetLength(0);
            }
            else
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                fs.SetLength(0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every line is in the table; a journal left as it is is recognised at the next replay.
            Log.Warn("event journal could not be emptied: " + e.Message);
            if (wasOpen && _journal == null)
            {
                OpenJournal();
            }
        }
    }

    private bool Insert(IReadOnlyList<StoredEvent> events)
    {
        var conn = _conn;
        if (conn == null || _insert == null)
        {
            return false;
        }

        SqliteTransaction? tx = null;
        try
        {
            if (events.Count > 1)
            {
                tx = conn.BeginTransaction();
                _insert.Transaction = tx;
            }

            long lastId = 0;
            bool moved = false;
            foreach (var e in events)
            {
                lastId = InsertOne(e);
                moved |= lastId != e.Id;
            }

            tx?.Commit();
            if (moved)
            {
                // Another writer took ids this run had handed out; the next ones follow the table.
                _nextId = Math.Max(_nextId, lastId + 1);
                if (!_idsMovedReported)
                {
                    _idsMovedReported = true;
                    Log.Warn("another program writes to the events table; events are stored under the ids it leaves free");
                }
            }

            return true;
        }
        catch (SqliteException ex)
        {
            Log.Error($"{events.Count} events could not be stored: {ex.Message}");
            return false;
        }
        finally
        {
            _insert.Transaction = null;
            tx?.Dispose();
        }
    }

    private long InsertOne(StoredEvent e)
    {
        _pTime!.Value = e.Time;
        _pService!.Value = e.Service;
        _pName!.Value = e.Name;
        _pParams!.Value = (object?)e.ParamsJson ?? DBNull.Value;
        return Convert.ToInt64(_insert!.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void CloseJournal()
    {
        _journal?.Dispose();
        _journal = null;
    }

    /// <summary>A table whose ids ran far ahead (a journal of an older version replayed as it was)
    /// is numbered 1, 2, 3… again in the same order, so that new ids neither jump nor wrap.</summary>
    private void RenumberIfDamaged()
    {
        var conn = _conn!;
        if (MaxId(conn) <= MaxSaneId)
        {
            return;
        }

        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText =
            "CREATE TEMP TABLE renumber AS SELECT id AS old, row_number() OVER (ORDER BY id) AS new FROM events;" +
            "UPDATE events SET id = -(SELECT new FROM renumber WHERE old = events.id);" +
            "UPDATE events SET id = -id;" +
            "DROP TABLE renumber;";
        cmd.ExecuteNonQuery();
        tx.Commit();
        Log.Warn($"events table held ids above {MaxSaneId.ToString(CultureInfo.InvariantCulture)}; its events were numbered again from 1 in their order");
    }

    private static long MaxId(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT coalesce(max(id), 0) FROM events;";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static bool HasEventsTable(SqliteConnection conn)
    {
        using var check = conn.CreateCommand();
        check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events';";
        return Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static List<StoredEvent> ReadLast(SqliteConnection conn, int? last)
    {
        var list = new List<StoredEvent>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT id, time, service, name, params FROM " +
                          "(SELECT id, time, service, name, params FROM events ORDER BY id DESC LIMIT $n) ORDER BY id;";
        cmd.Parameters.AddWithValue("$n", last is { } n ? Math.Max(0, n) : -1);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(ReadRow(r, r.GetInt64(0), offset: 1));
        }

        return list;
    }

    private static StoredEvent ReadRow(SqliteDataReader r, long id, int offset) => new(
        id,
        r.IsDBNull(offset) ? string.Empty : r.GetString(offset),
        r.IsDBNull(offset + 1) ? string.Empty : r.GetString(offset + 1),
        r.IsDBNull(offset + 2) ? string.Empty : r.GetString(offset + 2),
        r.IsDBNull(offset + 3) ? null : r.GetString(offset + 3));

    private static (string, string, string, string?) Content(StoredEvent e) => (e.Time, e.Service, e.Name, e.ParamsJson);

    private static List<StoredEvent> TakeLast(List<StoredEvent> events, int? last)
    {
        if (last is { } n && events.Count > n)
        {
            events.RemoveRange(0, events.Count - Math.Max(0, n));
        }

        return events;
    }

    private static void CreateSchema(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT);";
        cmd.ExecuteNonQuery();
    }

    private static void Trim(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "DELETE FROM events WHERE id <= (SELECT max(id) FROM events) - $keep;";
        cmd.Parameters.AddWithValue("$keep", MaxKeptEvents);
        cmd.ExecuteNonQuery();
    }

    private struct ReplayCounts
    {
        public int Stored;
        public int Collided;
        public int OutOfSequence;
        public long FirstOutOfSequence;
    }

    private struct JournalDamage
    {
        public int BadLines;
        public int FirstBadLine;
        public bool CutLast;
        public bool Oversized;
    }
}
