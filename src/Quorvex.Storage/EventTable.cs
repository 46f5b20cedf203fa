using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The <c>events</c> table of the game's database and its prepared insert. Rows take the
/// database's own key, never a counter of this process. The connection belongs to the table
/// once it is made.
/// </summary>
internal sealed class EventTable : IDisposable
{
    private readonly Log _log;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _pTime;
    private readonly SqliteParameter _pService;
    private readonly SqliteParameter _pName;
    private readonly SqliteParameter _pParams;

    /// <summary>Prepares the insert on <paramref name="conn"/>, whose schema is made; the caller
    /// keeps the connection when this throws.</summary>
    public EventTable(SqliteConnection conn, Log log)
    {
        Connection = conn;
        _log = log;
        _insert = conn.CreateCommand();
        try
        {
            // The writer thread tries a locked database again rather than waiting long on it.
            _insert.CommandTimeout = 1;
            _insert.CommandText = "INSERT INTO events(time, service, name, params) VALUES ($time, $service, $name, $params) RETURNING id;";
            _pTime = _insert.Parameters.Add("$time", SqliteType.Text);
            _pService = _insert.Parameters.Add("$service", SqliteType.Text);
            _pName = _insert.Parameters.Add("$name", SqliteType.Text);
            _pParams = _insert.Parameters.Add("$params", SqliteType.Text);
            _insert.Prepare();
        }
        catch
        {
            _insert.Dispose();
            throw;
        }
    }

    public SqliteConnection Connection { get; }

    /// <summary>Opens the events table of the database at <paramref name="path"/>, schema made.</summary>
    public static SqliteConnection Open(string path, int timeoutSeconds, Log log)
    {
        var conn = new SqliteConnection(DatabaseFile.ConnectionString(path));
        try
        {
            conn.DefaultTimeout = timeoutSeconds;
            conn.Open();
            DatabaseFile.Configure(conn, "NORMAL", log);
            CreateSchema(conn);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    public static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 /* BUSY */ or 6 /* LOCKED */;

    public static void CreateSchema(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT);";
        cmd.ExecuteNonQuery();
    }

    public static long MaxId(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT coalesce(max(id), 0) FROM events;";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public static bool HasEventsTable(SqliteConnection conn)
    {
        using var check = conn.CreateCommand();
        check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events';";
        return Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>The last <paramref name="last"/> events (all when null), oldest first.</summary>
    public static List<StoredEvent> ReadLast(SqliteConnection conn, int? last)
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

    public static StoredEvent ReadRow(SqliteDataReader r, long id, int offset) => new(
        id,
        r.IsDBNull(offset) ? string.Empty : r.GetString(offset),
        r.IsDBNull(offset + 1) ? string.Empty : r.GetString(offset + 1),
        r.IsDBNull(offset + 2) ? string.Empty : r.GetString(offset + 2),
        r.IsDBNull(offset + 3) ? null : r.GetString(offset + 3));

    public long MaxId() => MaxId(Connection);

    /// <summary>Inserts one event and returns the id the table gave it.</summary>
    public long InsertOne(StoredEvent e)
    {
        _pTime.Value = e.Time;
        _pService.Value = e.Service;
        _pName.Value = e.Name;
        _pParams.Value = (object?)e.ParamsJson ?? DBNull.Value;
        return Convert.ToInt64(_insert.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inserts the events, more than one in one transaction, and returns the id of the last;
    /// <paramref name="moved"/> tells whether any was stored under another id than it was handed
    /// out with. Throws <see cref="SqliteException"/> when the database refuses.
    /// </summary>
    public long InsertAll(IReadOnlyList<StoredEvent> events, out bool moved)
    {
        SqliteTransaction? tx = null;
        try
        {
            if (events.Count > 1)
            {
                tx = Connection.BeginTransaction();
                _insert.Transaction = tx;
            }

            long lastId = 0;
            moved = false;
            foreach (var e in events)
            {
                lastId = InsertOne(e);
                moved |= lastId != e.Id;
            }

            tx?.Commit();
            return lastId;
        }
        finally
        {
            _insert.Transaction = null;
            tx?.Dispose();
        }
    }

    /// <summary>Runs <paramref name="body"/> in one transaction that the insert takes part in, and
    /// commits when it returns.</summary>
    public T InTransaction<T>(Func<SqliteTransaction, T> body)
    {
        using var tx = Connection.BeginTransaction();
        _insert.Transaction = tx;
        try
        {
            var result = body(tx);
            tx.Commit();
            return result;
        }
        finally
        {
            _insert.Transaction = null;
        }
    }

    /// <summary>Deletes all but the newest <see cref="EventStore.MaxKeptEvents"/> events.</summary>
    public void Trim()
    {
        using var cmd = Connection.CreateCommand();
        cmd.CommandText = "DELETE FROM events WHERE id <= (SELECT max(id) FROM events) - $keep;";
        cmd.Parameters.AddWithValue("$keep", EventStore.MaxKeptEvents);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A table whose ids ran far ahead (a journal of an older version replayed as it was)
    /// is numbered 1, 2, 3… again in the same order, so that new ids neither jump nor wrap.</summary>
    public void RenumberIfDamaged()
    {
        var conn = Connection;
        if (MaxId(conn) <= EventStore.MaxSaneId)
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
        _log.Warn($"events table held ids above {EventStore.MaxSaneId.ToString(CultureInfo.InvariantCulture)}; its events were numbered again from 1 in their order");
    }

    public void Dispose()
    {
        _insert.Dispose();
        Connection.Dispose();
    }
}
