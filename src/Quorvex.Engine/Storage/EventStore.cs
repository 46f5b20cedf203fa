using Microsoft.Data.Sqlite;

namespace Quorvex.Engine.Storage;

/// <summary>
/// The <c>events</c> table of the game's database: an append-only record of analytics events.
/// <para>
/// Durability: events are written on the caller's thread, one autocommit insert each, on a
/// connection of their own with <c>synchronous=NORMAL</c> in WAL mode. When <see cref="Append"/>
/// returns, the event is in the WAL file in the operating system's hands, so killing the process
/// loses nothing and nothing is left to flush at exit. A power cut can lose the events written
/// since the WAL was last synced, which happens at every preference write (those run with FULL)
/// and at each checkpoint. That trade keeps an event at a few microseconds instead of a disk sync.
/// </para>
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>Older events are trimmed when the store opens, so the table cannot grow without bound.</summary>
    public const int MaxKeptEvents = 100_000;

    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _pTime;
    private readonly SqliteParameter _pService;
    private readonly SqliteParameter _pName;
    private readonly SqliteParameter _pParams;
    private bool _disposed;

    private EventStore(SqliteConnection conn, string? path)
    {
        _conn = conn;
        DatabasePath = path;
        _insert = conn.CreateCommand();
        _insert.CommandText = "INSERT INTO events(time, service, name, params) VALUES ($time, $service, $name, $params);";
        _pTime = _insert.Parameters.Add("$time", SqliteType.Text);
        _pService = _insert.Parameters.Add("$service", SqliteType.Text);
        _pName = _insert.Parameters.Add("$name", SqliteType.Text);
        _pParams = _insert.Parameters.Add("$params", SqliteType.Text);
        _insert.Prepare();
    }

    public string? DatabasePath { get; }

    /// <summary>Opens the events table in the same database file as <paramref name="prefs"/>; in memory
    /// when the preferences live in memory.</summary>
    public static EventStore Open(PreferenceStore prefs)
    {
        if (prefs.DatabasePath == null)
        {
            return OpenInMemory();
        }

        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(DatabaseFile.ConnectionString(prefs.DatabasePath));
            conn.Open();
            DatabaseFile.Configure(conn, "NORMAL");
            CreateSchema(conn);
            Trim(conn);
            return new EventStore(conn, prefs.DatabasePath);
        }
        catch (SqliteException e)
        {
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
        return new EventStore(conn, null);
    }

    /// <summary>Appends one event; false (logged) when the database refused it.</summary>
    public bool Append(string time, string service, string name, string? paramsJson)
    {
        if (_disposed)
        {
            Log.Error($"event '{name}' sent after the event store was closed; dropped");
            return false;
        }

        try
        {
            _pTime.Value = time;
            _pService.Value = service;
            _pName.Value = name;
            _pParams.Value = (object?)paramsJson ?? DBNull.Value;
            _insert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"event '{name}' could not be stored: {e.Message}");
            return false;
        }
    }

    /// <summary>The last <paramref name="last"/> events (all when null), oldest first.</summary>
    public List<StoredEvent> ReadLast(int? last) => ReadLast(_conn, last);

    /// <summary>
    /// Reads the stored events of the database at <paramref name="path"/> without creating or changing
    /// anything; false with a reason when there is no readable database.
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
                if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                {
                    error = null;
                    return true;
                }
            }

            events = ReadLast(conn, last);
            error = null;
            return true;
        }
        catch (SqliteException e)
        {
            error = $"database '{path}' cannot be read: {e.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _insert.Dispose();
        _conn.Dispose();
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
