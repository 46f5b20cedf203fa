using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The key-value preference store: 32-bit ints, 32-bit floats and texts under text keys, kept in
/// the table <c>prefs(key, kind, value)</c> of the game's SQLite database.
/// <para>
/// Durability: the connection runs in WAL mode with <c>synchronous=FULL</c>, so every write is a
/// transaction whose WAL frames are synced to disk before the call returns; a kill or a power cut
/// after a setter returned loses nothing. (NORMAL would survive a kill of the process but not a
/// power cut; measured, FULL still costs well under half a millisecond per write here.)
/// </para>
/// <para>
/// Every row is read once when the store opens and reads are served from memory. Rows that are
/// not usable (an unknown kind, a value of another type than its kind, a float that is not a
/// number, a text over <see cref="MaxTextLength"/> characters, an int out of range) are left in the
/// file but read as absent, with one diagnostic line each.
/// </para>
/// Main thread only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Longer texts are refused on write and read as absent.</summary>
    public const int MaxTextLength = 64 * 1024;

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindText = "text";

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey;
    private readonly SqliteParameter _pKind;
    private readonly SqliteParameter _pValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pDeleteKey;
    private bool _disposed;

    private PreferenceStore(SqliteConnection conn, string? path, string? movedAsideTo, Log log)
    {
        _conn = conn;
        _log = log;
        DatabasePath = path;
        MovedAsideTo = movedAsideTo;

        _upsert = conn.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();

        _delete = conn.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        if (movedAsideTo != null)
        {
            Recovery = Salvage(movedAsideTo);
        }

        LoadAll();
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? DatabasePath { get; }

    /// <summary>Where this store reports unusable rows, refused writes and damage.</summary>
    public Log Log => _log;

    /// <summary>Whether values outlive the process.</summary>
    public bool IsPersistent => DatabasePath != null;

    /// <summary>Where a damaged database found at open was moved to, if one was.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>What was read back out of a damaged database found at open; null when there was none.</summary>
    public DatabaseRecovery? Recovery { get; }

    public int Count => _cache.Count;

    /// <summary>
    /// Opens (or creates) <see cref="DatabaseFile.FileName"/> in <paramref name="folder"/>. Never throws
    /// for a bad file: a damaged one is moved aside and a fresh one used; when no file can be used
    /// at all the store lives in memory for this run, and says so in the log.
    /// </summary>
    public static PreferenceStore Open(string folder, Log log, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        if (!DataFolder.TryPrepare(folder, out var error))
        {
            log.Error(error + "; stored values will not outlive this run");
            return OpenInMemory(log);
        }

        string path = Path.Combine(Path.GetFullPath(folder), DatabaseFile.FileName);
        var conn = DatabaseFile.OpenWithRecovery(path, "FULL", clock, log, CreateSchema, out var aside);
        if (conn == null)
        {
            return OpenInMemory(log);
        }

        try
        {
            return new PreferenceStore(conn, path, aside, log);
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            log.Error($"database '{path}' cannot be used ({e.Message}); stored values will not outlive this run");
            return OpenInMemory(log);
        }
    }

    /// <summary>
    /// The stored ints of those keys, read without opening the store: a read-only look, safe from
    /// any thread while nothing else has the database open, for guesses made before the store is
    /// opened (which level a start lands in). Keys that are missing or not ints are left out; a
    /// missing, busy or damaged database gives nothing. Logs nothing and changes no file.
    /// </summary>
    public static Dictionary<string, int> PeekInts(string folder, IReadOnlyCollection<string> keys)
    {
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        string path = Path.Combine(folder, DatabaseFile.FileName);
        if (keys.Count == 0 || !File.Exists(path))
        {
            return found;
        }

        try
        {
            // No waiting on another program's lock: a busy database is no guess either.
            var settings = new SqliteConnectionStringBuilder(DatabaseFile.ConnectionString(path, readOnly: true)) { DefaultTimeout = 0 };
            using var conn = new SqliteConnection(settings.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            var names = new List<string>(keys.Count);
            foreach (string key in keys)
            {
                string name = "$k" + names.Count.ToString(CultureInfo.InvariantCulture);
                cmd.Parameters.AddWithValue(name, key);
                names.Add(name);
            }

            cmd.CommandText = $"SELECT key, value FROM prefs WHERE kind = 'int' AND typeof(value) = 'integer' AND key IN ({string.Join(", ", names)});";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                long v = r.GetInt64(1);
                if (v is >= int.MinValue and <= int.MaxValue)
                {
                    found[r.GetString(0)] = (int)v;
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            found.Clear();
        }

        return found;
    }

    /// <summary>
    /// A store in memory that starts from what the database in <paramref name="folder"/> holds, read
    /// without creating or changing a file: for a data folder that cannot be written, so that the
    /// player goes on where they were and nothing of this run is kept. A database that cannot be
    /// read that way gives a fresh start; it is neither called damaged nor moved.
    /// </summary>
    public static PreferenceStore OpenReadOnlyCopy(string folder, Log log)
    {
        var store = OpenInMemory(log);
        string path = Path.Combine(Path.GetFullPath(folder), DatabaseFile.FileName);
        if (!File.Exists(path))
        {
            return store;
        }

        var rows = new List<(string Key, Entry Entry)>();
        try
        {
            using var conn = DatabaseFile.OpenReadOnly(path);
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value, typeof(value), length(value) FROM prefs WHERE key IS NOT NULL;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (TryReadRow(r.IsDBNull(1) ? null : r.GetString(1), r.GetString(3), r, out var entry, out _))
                {
                    rows.Add((r.GetString(0), entry));
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"the stored progress in {Log.Quote(path)} cannot be read ({e.Message}); this run starts afresh");
            return store;
        }

        store.Import(rows);
        store.LoadAll();
        return store;
    }

    /// <summary>A store that keeps nothing beyond the process (tests, an unusable data folder).</summary>
    public static PreferenceStore OpenInMemory(Log log)
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        CreateSchema(conn);
        return new PreferenceStore(conn, null, null, log);
    }

    internal static void CreateSchema(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value);";
        cmd.ExecuteNonQuery();
    }

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_cache.TryGetValue(key, out var e))
        {
            if (e.Kind == PrefKind.Int)
            {
                return e.Int;
            }

            ReportWrongKind(key, e.Kind, PrefKind.Int);
        }

        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_cache.TryGetValue(key, out var e))
        {
            if (e.Kind == PrefKind.Float)
            {
                return e.Float;
            }

            ReportWrongKind(key, e.Kind, PrefKind.Float);
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_cache.TryGetValue(key, out var e))
        {
            if (e.Kind == PrefKind.Text)
            {
                return e.Text!;
            }

            ReportWrongKind(key, e.Kind, PrefKind.Text);
        }

        return defaultValue;
    }

    /// <summary>Stores and syncs; false (logged) when the database refused the write, in which case
    /// the value still holds for this run.</summary>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_cache.TryGetValue(key, out var old) && old.Saved && old.Kind == PrefKind.Int && old.Int == value)
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Int, value, 0, null, true), KindInt, SqliteType.Integer, value);
    }

    /// <summary>Not-a-number and infinite values are refused (logged): they could not be read back.</summary>
    public bool SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            _log.Warn($"preference '{key}': {value.ToString(CultureInfo.InvariantCulture)} is not a storable float; not stored");
            return false;
        }

        if (_cache.TryGetValue(key, out var old) && old.Saved && old.Kind == PrefKind.Float && old.Float.Equals(value))
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Float, 0, value, null, true), KindFloat, SqliteType.Real, (double)value);
    }

    /// <summary>Texts over <see cref="MaxTextLength"/> characters are refused (logged).</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (value.Length > MaxTextLength)
        {
            _log.Warn($"preference '{key}': a text of {value.Length} characters is over the limit of {MaxTextLength}; not stored");
            return false;
        }

        if (_cache.TryGetValue(key, out var old) && old.Saved && old.Kind == PrefKind.Text && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Text, 0, 0, value, true), KindText, SqliteType.Text, value);
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _cache.Remove(key);
        _reported.Remove(key);
        try
        {
            _pDeleteKey.Value = key;
            _delete.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"preference '{key}' could not be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Deletes every key that <paramref name="pick"/> chooses, rows that did not read back
    /// included, in one transaction: a kill part-way leaves all of them or none. Returns how many
    /// went; 0 (logged, nothing deleted) when the database refused.
    /// </summary>
    public int DeleteWhere(Func<string, bool> pick)
    {
        ArgumentNullException.ThrowIfNull(pick);
        var keys = new List<string>();
        try
        {
            using var tx = _conn.BeginTransaction();
            using (var select = _conn.CreateCommand())
            {
                select.Transaction = tx;
                select.CommandText = "SELECT key FROM prefs WHERE key IS NOT NULL;";
                using var r = select.ExecuteReader();
                while (r.Read())
                {
                    string key = r.GetString(0);
                    if (pick(key))
                    {
                        keys.Add(key);
                    }
                }
            }

            using var delete = _conn.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
            var p = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var key in keys)
            {
                p.Value = key;
                delete.ExecuteNonQuery();
            }

            tx.Commit();
        }
        catch (SqliteException e)
        {
            _log.Error($"preferences could not be deleted: {e.Message}");
            return 0;
        }

        foreach (var key in keys)
        {
            _cache.Remove(key);
            _reported.Remove(key);
        }

        // Values kept for this run only after a refused write are not in the table; they go too.
        var unsaved = new List<string>();
        foreach (var (key, entry) in _cache)
        {
            if (!entry.Saved && pick(key))
            {
                unsaved.Add(key);
            }
        }

        foreach (var key in unsaved)
        {
            _cache.Remove(key);
        }

        return keys.Count + unsaved.Count;
    }

    /// <summary>
    /// Every write is already on disk when it returns; this only folds the WAL back into the
    /// database file so that it does not grow between SQLite's own checkpoints.
    /// </summary>
    public void Save()
    {
        if (!IsPersistent || _disposed)
        {
            return;
        }

        try
        {
            using var cmd = _conn.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Warn("preference store checkpoint failed: " + e.Message);
        }
    }

    /// <summary>Every usable value, ordered by key (automation state, diagnostics).</summary>
    public IEnumerable<KeyValuePair<string, object>> Snapshot()
    {
        var keys = new List<string>(_cache.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var e = _cache[k];
            object v = e.Kind switch
            {
                PrefKind.Int => e.Int,
                PrefKind.Float => e.Float,
                _ => e.Text!,
            };
            yield return new KeyValuePair<string, object>(k, v);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Save();
        _upsert.Dispose();
        _delete.Dispose();
        _conn.Dispose();
    }

    /// <summary>Caches the entry and writes it; a failed write keeps the value for this run, marked
    /// unsaved so that writing the same value again retries instead of being skipped.</summary>
    private bool Write(string key, Entry entry, string kind, SqliteType type, object value)
    {
        if (_disposed)
        {
            _cache[key] = entry with { Saved = false };
            _log.Error($"preference '{key}' written after the store was closed; kept for this run only");
            return false;
        }

        try
        {
            _pKey.Value = key;
            _pKind.Value = kind;
            _pValue.SqliteType = type;
            _pValue.Value = value;
            _upsert.ExecuteNonQuery();
            _cache[key] = entry;
            return true;
        }
        catch (SqliteException e)
        {
            _cache[key] = entry with { Saved = false };
            _log.Error($"preference '{key}' could not be stored: {e.Message}; kept for this run only");
            return false;
        }
    }

    private void LoadAll()
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value), length(value) FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0))
            {
                continue;
            }

            string key = r.GetString(0);
            string? kind = r.IsDBNull(1) ? null : r.GetString(1);
            string storage = r.GetString(3);
            if (TryReadRow(kind, storage, r, out var entry, out var problem))
            {
                _cache[key] = entry;
            }
            else
            {
                _log.Warn($"stored preference {Log.Quote(key)} ignored ({problem}); it reads as absent");
            }
        }
    }

    /// <summary>
    /// Reads what SQLite can still read of the prefs table of the damaged file at
    /// <paramref name="asidePath"/> into this (fresh) store, row by row in the table's order:
    /// where a page cannot be read, reading goes on after it, so one bad page costs only the rows
    /// it held. The damaged file is opened read-only and stays as it was found; a file cut short,
    /// whose header then claims pages it no longer has, is read from a copy with the page count
    /// mended, since SQLite refuses even its schema otherwise.
    /// </summary>
    private DatabaseRecovery Salvage(string asidePath)
    {
        var rows = new List<(string Key, Entry Entry)>();
        var (schemaRead, complete) = ReadRows(asidePath, rows, _log);
        if (!schemaRead && DatabaseFile.TryMendedCopy(asidePath) is { } mended)
        {
            (_, complete) = ReadRows(mended, rows, _log);
            complete = false;
            foreach (string f in new[] { mended, mended + "-wal", mended + "-shm" })
            {
                try
                {
                    File.Delete(f);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A leftover copy beside the damaged file is harmless.
                }
            }
        }

        Import(rows);
        _log.Warn(complete
            ? $"all {rows.Count} stored values were read back from the damaged database"
            : $"{rows.Count} stored values were read back from the damaged database; the rest of it could not be read");
        return new DatabaseRecovery(asidePath, rows.Count, complete);
    }

    private void Import(List<(string Key, Entry Entry)> rows)
    {
        if (rows.Count > 0)
        {
            using var tx = _conn.BeginTransaction();
            _upsert.Transaction = tx;
            foreach (var (key, e) in rows)
            {
                _pKey.Value = key;
                (_pKind.Value, _pValue.SqliteType, _pValue.Value) = e.Kind switch
                {
                    PrefKind.Int => (KindInt, SqliteType.Integer, (object)e.Int),
                    PrefKind.Float => (KindFloat, SqliteType.Real, (double)e.Float),
                    _ => (KindText, SqliteType.Text, e.Text!),
                };
                _upsert.ExecuteNonQuery();
            }

            tx.Commit();
            _upsert.Transaction = null;
        }
    }

    /// <summary>The usable rows of a prefs table, in rowid order, stepping over pages that cannot be
    /// read; whether the table could be found at all, and whether every page of it was read.</summary>
    private static (bool SchemaRead, bool Complete) ReadRows(string path, List<(string Key, Entry Entry)> rows, Log log)
    {
        bool complete = true;
        bool any = false;
        try
        {
            using var old = new SqliteConnection(DatabaseFile.ConnectionString(path, readOnly: true));
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value, typeof(value), length(value), rowid FROM prefs WHERE rowid > $after ORDER BY rowid;";
            var after = cmd.Parameters.Add("$after", SqliteType.Integer);
            cmd.Prepare();
            any = true;
            long last = long.MinValue;
            long skip = 0;

            // Rowids of the prefs table are small: 40 doublings step past any page of it.
            for (int tries = 0; tries < 40;)
            {
                after.Value = last == long.MinValue ? long.MinValue : last + skip;
                try
                {
                    using var r = cmd.ExecuteReader();
                    while (r.Read())
                    {
                        last = r.GetInt64(5);
                        skip = 0;
                        if (!r.IsDBNull(0) && TryReadRow(r.IsDBNull(1) ? null : r.GetString(1), r.GetString(3), r, out var entry, out _))
                        {
                            rows.Add((r.GetString(0), entry));
                        }
                    }

                    break;
                }
                catch (SqliteException)
                {
                    complete = false;
                    tries++;
                    last = last == long.MinValue ? 0 : last;
                    skip = skip == 0 ? 1 : skip * 2;
                }
            }
        }
        catch (SqliteException e)
        {
            log.Warn($"the damaged database {Log.Quote(path)} cannot be read as it is: {e.Message}");
            return (any, false);
        }

        return (true, complete);
    }

    private static bool TryReadRow(string? kind, string storage, SqliteDataReader r, out Entry entry, out string problem)
    {
        entry = default;
        switch (kind)
        {
            case KindInt when storage == "integer":
                long l = r.GetInt64(2);
                if (l is < int.MinValue or > int.MaxValue)
                {
                    problem = $"int {l} out of range";
                    return false;
                }

                entry = new Entry(PrefKind.Int, (int)l, 0, null, true);
                problem = string.Empty;
                return true;
            case KindFloat when storage is "real" or "integer":
                double d = r.GetDouble(2);
                float f = (float)d;
                if (!float.IsFinite(f))
                {
                    problem = "float is not a finite number";
                    return false;
                }

                entry = new Entry(PrefKind.Float, 0, f, null, true);
                problem = string.Empty;
                return true;
            case KindText when storage == "text":
                long chars = r.GetInt64(4);
                if (chars > MaxTextLength)
                {
                    problem = $"text of {chars} characters is over the limit";
                    return false;
                }

                entry = new Entry(PrefKind.Text, 0, 0, r.GetString(2), true);
                problem = string.Empty;
                return true;
            case KindInt or KindFloat or KindText:
                problem = $"kind '{kind}' holds a value of type {storage}";
                return false;
            default:
                problem = $"unknown kind '{kind}'";
                return false;
        }
    }

    private void ReportWrongKind(string key, PrefKind stored, PrefKind asked)
    {
        if (_reported.Add(key))
        {
            _log.Warn($"preference {Log.Quote(key)} holds a {Name(stored)} but was read as {Name(asked)}; the default is used");
        }
    }

    private static string Name(PrefKind k) => k switch
    {
        PrefKind.Int => KindInt,
        PrefKind.Float => KindFloat,
        _ => KindText,
    };

    private enum PrefKind : byte
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(PrefKind Kind, int Int, float Float, string? Text, bool Saved);
}
