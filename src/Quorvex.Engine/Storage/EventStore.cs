using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quorvex.Engine.Storage;

/// <summary>
/// The <c>events</c> table of the game's database: an append-only record of analytics events.
/// <para>
/// Durability: <see cref="Append"/> writes the event as one JSON line to a journal file beside the
/// database before it returns, so a kill of the process after the call loses nothing. Journalled
/// events are moved into the table in one transaction by <see cref="Flush"/> (by the frame loop, when
/// many are waiting, before a read and at exit), and the journal is then emptied. A journal left
/// by a kill is replayed when the store next opens, and read by <see cref="TryReadLast"/>, so the
/// events are visible at once; ids make the replay idempotent. Nothing is synced to disk per
/// event, so a power cut may lose the events since the database was last synced (every
/// preference write syncs it). One SQLite commit per event would cost about 18 µs; the journal
/// line costs about one write system call.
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

    private static readonly JsonWriterOptions LineOptions = new()
    {
        // Lines are read by people and scripts, not embedded in HTML: "+" of a time zone stays "+".
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _pId;
    private readonly SqliteParameter _pTime;
    private readonly SqliteParameter _pService;
    private readonly SqliteParameter _pName;
    private readonly SqliteParameter _pParams;
    private readonly List<StoredEvent> _pending = [];
    private readonly ArrayBufferWriter<byte> _line = new(768);
    private readonly Utf8JsonWriter _lineWriter;
    private FileStream? _journal;
    private long _nextId;
    private int _lastLineLength;
    private bool _disposed;

    private EventStore(SqliteConnection conn, string? path, FileStream? journal)
    {
        _conn = conn;
        DatabasePath = path;
        _journal = journal;
        _lineWriter = new Utf8JsonWriter(_line, LineOptions);
        _insert = conn.CreateCommand();
        _insert.CommandText = "INSERT OR IGNORE INTO events(id, time, service, name, params) VALUES ($id, $time, $service, $name, $params);";
        _pId = _insert.Parameters.Add("$id", SqliteType.Integer);
        _pTime = _insert.Parameters.Add("$time", SqliteType.Text);
        _pService = _insert.Parameters.Add("$service", SqliteType.Text);
        _pName = _insert.Parameters.Add("$name", SqliteType.Text);
        _pParams = _insert.Parameters.Add("$params", SqliteType.Text);
        _insert.Prepare();
        ReplayJournal();
        _nextId = MaxId(conn) + 1;
    }

    public string? DatabasePath { get; }

    /// <summary>Events journalled but not yet in the table.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The JSON line of the last appended event (valid until the next append).</summary>
    public ReadOnlySpan<byte> LastLine => _line.WrittenSpan[.._lastLineLength];

    /// <summary>Opens the events table in the same database file as <paramref name="prefs"/>; in memory
    /// when the preferences live in memory.</summary>
    public static EventStore Open(PreferenceStore prefs)
    {
        if (prefs.DatabasePath == null)
        {
            return OpenInMemory();
        }

        SqliteConnection? conn = null;
        FileStream? journal = null;
        try
        {
            conn = new SqliteConnection(DatabaseFile.ConnectionString(prefs.DatabasePath));
            conn.Open();
            DatabaseFile.Configure(conn, "NORMAL");
            CreateSchema(conn);
            Trim(conn);
            journal = OpenJournal(JournalPath(prefs.DatabasePath));
            return new EventStore(conn, prefs.DatabasePath, journal);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            journal?.Dispose();
            conn?.Dispose();
            Log.Error($"events table of '{prefs.DatabasePath}' cannot be used ({e.Message}); events of this run are kept in memory only");
            return OpenInMemory();
        }
    }

    public static EventStore OpenInMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        CreateSchema(conn);
        return new EventStore(conn, null, null);
    }

    /// <summary>The journal beside the database at <paramref name="databasePath"/>.</summary>
    public static string JournalPath(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? ".", JournalFileName);

    /// <summary>Appends one event and returns its id; -1 (logged) when it could not be kept.</summary>
    public long Append(string time, string service, string name, string? paramsJson)
    {
        if (_disposed)
        {
            Log.Error($"event '{name}' sent after the event store was closed; dropped");
            return -1;
        }

        var e = new StoredEvent(_nextId++, time, service, name, paramsJson);
        _line.ResetWrittenCount();
        _lineWriter.Reset();
        WriteLine(_lineWriter, e, trustedParams: true);
        _lastLineLength = _line.WrittenCount;
        if (_journal == null)
        {
            return Insert([e]) ? e.Id : -1;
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
            return Insert([e]) ? e.Id : -1;
        }

        _pending.Add(e);
        if (_pending.Count >= MaxPending)
        {
            Flush();
        }

        return e.Id;
    }

    /// <summary>Moves the journalled events into the table in one transaction and empties the journal.</summary>
    public void Flush()
    {
        if (_pending.Count == 0 || _disposed)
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

        try
        {
            using var conn = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            conn.Open();
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events';";
                if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0)
                {
                    events = ReadLast(conn, last);
                }
            }
        }
        catch (SqliteException e)
        {
            error = $"database '{path}' cannot be read: {e.Message}";
            return false;
        }

        long maxId = events.Count > 0 ? events[^1].Id : 0;
        var journalled = ReadJournal(JournalPath(path)).Where(e => e.Id > maxId).ToList();
        if (journalled.Count > 0)
        {
            events.AddRange(journalled);
            if (last is { } n && events.Count > n)
            {
                events.RemoveRange(0, events.Count - Math.Max(0, n));
            }
        }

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
        CloseJournal();
        _lineWriter.Dispose();
        _insert.Dispose();
        _conn.Dispose();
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

    private static FileStream OpenJournal(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    /// <summary>Every well-formed line of a journal; a line cut short by a kill is skipped.</summary>
    private static List<StoredEvent> ReadJournal(string path)
    {
        var list = new List<StoredEvent>();
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return list;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(fs, Encoding.UTF8);
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"event journal '{path}' cannot be read: {e.Message}");
            return list;
        }

        foreach (string line in lines)
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                var p = r.GetProperty("params");
                list.Add(new StoredEvent(
                    r.GetProperty("id").GetInt64(),
                    r.GetProperty("time").GetString() ?? string.Empty,
                    r.GetProperty("service").GetString() ?? string.Empty,
                    r.GetProperty("event").GetString() ?? string.Empty,
                    p.ValueKind == JsonValueKind.Object ? p.GetRawText() : null));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Warn("event journal: a damaged line was skipped");
            }
        }

        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    }

    private void ReplayJournal()
    {
        if (_journal == null || _journal.Length == 0)
        {
            return;
        }

        var left = ReadJournal(_journal.Name);
        if (left.Count == 0 || Insert(left))
        {
            _journal.SetLength(0);
            if (left.Count > 0)
            {
                Log.Info($"{left.Count} events left in the journal by the last run were stored");
            }
        }
    }

    private bool Insert(IReadOnlyList<StoredEvent> events)
    {
        SqliteTransaction? tx = null;
        try
        {
            if (events.Count > 1)
            {
                tx = _conn.BeginTransaction();
                _insert.Transaction = tx;
            }

            foreach (var e in events)
            {
                _pId.Value = e.Id;
                _pTime.Value = e.Time;
                _pService.Value = e.Service;
                _pName.Value = e.Name;
                _pParams.Value = (object?)e.ParamsJson ?? DBNull.Value;
                _insert.ExecuteNonQuery();
            }

            tx?.Commit();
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

    private void CloseJournal()
    {
        _journal?.Dispose();
        _journal = null;
    }

    private static long MaxId(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT coalesce(max(id), 0) FROM events;";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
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
            list.Add(new StoredEvent(
                r.GetInt64(0),
                r.IsDBNull(1) ? string.Empty : r.GetString(1),
                r.IsDBNull(2) ? string.Empty : r.GetString(2),
                r.IsDBNull(3) ? string.Empty : r.GetString(3),
                r.IsDBNull(4) ? null : r.GetString(4)));
        }

        return list;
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
}
