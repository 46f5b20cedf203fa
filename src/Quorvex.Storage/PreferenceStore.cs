using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The key-value preference store: 32-bit ints, 32-bit floats and texts under text keys, kept in
/// the table <c>prefs(key, kind, value)</c> of the game's SQLite database.
/// <para>
/// No caller waits on the disk: a setter changes the value in memory, appends one line to the
/// preference journal beside the database (<see cref="PreferenceJournal"/>; one write call, so a
/// kill of the process after the setter returned loses nothing) and hands the change to the
/// store's writer thread (<see cref="StorageWriter"/>). The writer commits everything waiting in
/// one transaction, in order, one row per key however often it changed meanwhile, with
/// <c>synchronous=FULL</c>, so a power cut loses at most the last moments; what cannot be
/// committed now (a database locked by another program, a full disk) waits and is tried again.
/// A journal left by a run that ended first is applied when the store next opens.
/// </para>
/// <para>
/// Every row is read once when the store opens and reads are served from memory. Rows that are
/// not usable (an unknown kind, a value of another type than its kind, a float that is not a
/// number, a text over <see cref="MaxTextLength"/> characters, an int out of range) are left in the
/// file but read as absent, with one diagnostic line each.
/// </para>
/// Main thread only, apart from the writer's own thread.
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

    // Keys of rows that did not read back: still deleted by DeleteWhere.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    // Changes the writer has not committed, one per key, in the order their keys were first
    // changed; guarded by _gate, which nothing holds across a disk operation but the journal's
    // one write call.
    private readonly object _gate = new();
    private readonly PreferenceJournal? _journal;
    private Dictionary<string, Change> _waiting = new(StringComparer.Ordinal);
    private List<string> _waitingOrder = [];
    private bool _committing;
    private Dictionary<string, Change>? _inFlight;
    private StorageWriter? _writer;
    private volatile bool _diskFull;
    private volatile bool _diskFullSeen;
    private bool _journalFailedReported;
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
        if (path != null)
        {
            _journal = new PreferenceJournal(JournalPath(path));
        }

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
        if (_journal != null)
        {
            ApplyJournalLeftBehind();
            if (!_journal.TryOpen(out var error))
            {
                _log.Error($"preference journal {Log.Quote(_journal.Path)} cannot be opened ({error}); changes wait in memory until the database takes them");
            }

            // Commands prepared on the main thread run on the writer's from now on; the busy wait is
            // short there, since a round that finds the database locked is simply tried again.
            _conn.DefaultTimeout = 1;
            _upsert.CommandTimeout = 1;
            _delete.CommandTimeout = 1;
            _writer = new StorageWriter("preference writer", WriteRound);
            if (_waiting.Count > 0)
            {
                _writer.Kick();
            }
        }
    }

    /// <summary>The journal beside the database at <paramref name="databasePath"/>.</summary>
    public static string JournalPath(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? ".", PreferenceJournal.FileName);

    /// <summary>Keys whose change is not yet committed to the database.</summary>
    public int WaitingCount
    {
        get
        {
            lock (_gate)
            {
                return _waiting.Count + (_inFlight?.Keys.Count(k => !_waiting.ContainsKey(k)) ?? 0);
            }
        }
    }

    /// <summary>Whether the disk was found full while storing, at any time in this run.</summary>
    public bool DiskFullSeen => _diskFullSeen;

    /// <summary>Whether the last try to store found the disk full (cleared once a commit goes through).</summary>
    public bool DiskFull => _diskFull;

    /// <summary>
    /// Waits until the writer has committed every change made so far, or <paramref name="timeout"/>
    /// has passed; whether it did. For tests, tools and the close: the game itself never waits.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer == null || _writer.WaitForRound(IsSettled, timeout);

    private bool IsSettled()
    {
        lock (_gate)
        {
            return _waiting.Count == 0 && !_committing;
        }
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
        if (_cache.TryGetValue(key, out var old) && old.Kind == PrefKind.Int && old.Int == value)
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Int, value, 0, null), KindInt, value);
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

        if (_cache.TryGetValue(key, out var old) && old.Kind == PrefKind.Float && old.Float.Equals(value))
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Float, 0, value, null), KindFloat, (double)value);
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

        if (_cache.TryGetValue(key, out var old) && old.Kind == PrefKind.Text && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return true;
        }

        return Write(key, new Entry(PrefKind.Text, 0, 0, value), KindText, value);
    }

    /// <summary>Deletes the key; false (logged) after the store was closed.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Delete([key]) == 1 || !_disposed;
    }

    /// <summary>
    /// Deletes every key that <paramref name="pick"/> chooses, rows that did not read back
    /// included, together: one journal line and one transaction, so a kill part-way leaves all of
    /// them or none. Returns how many went.
    /// </summary>
    public int DeleteWhere(Func<string, bool> pick)
    {
        ArgumentNullException.ThrowIfNull(pick);
        var keys = _cache.Keys.Concat(_unreadable).Where(pick).Distinct(StringComparer.Ordinal).ToList();
        return Delete(keys);
    }

    /// <summary>Every write goes through the writer; the WAL is folded back into the database file when the store closes.</summary>
    public void Save() => _writer?.Kick();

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
        _writer?.Dispose();
        ReportUnsaved();
        _journal?.Close();
        if (IsPersistent)
        {
            try
            {
                using var cmd = _conn.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Warn("preference store checkpoint failed: " + e.Message);
            }
        }

        _upsert.Dispose();
        _delete.Dispose();
        _conn.Dispose();
    }

    /// <summary>Caches the entry and hands it to the writer, after its journal line. A store in
    /// memory keeps the cache alone.</summary>
    private bool Write(string key, Entry entry, string kind, object value)
    {
        if (_disposed)
        {
            _cache[key] = entry;
            _log.Error($"preference '{key}' written after the store was closed; kept for this run only");
            return false;
        }

        _cache[key] = entry;
        _unreadable.Remove(key);
        if (_writer == null)
        {
            return true;
        }

        lock (_gate)
        {
            bool journalled = _journal!.AppendSet(key, kind, value, out var failure);
            Wait(key, new Change(kind, value, journalled));
            NoteJournalFailure(failure);
        }

        _writer.Kick();
        return true;
    }

    private int Delete(List<string> keys)
    {
        if (_disposed)
        {
            _log.Error("preferences deleted after the store was closed; not stored");
            return 0;
        }

        foreach (var key in keys)
        {
            _cache.Remove(key);
            _reported.Remove(key);
            _unreadable.Remove(key);
        }

        if (_writer == null || keys.Count == 0)
        {
            return keys.Count;
        }

        lock (_gate)
        {
            bool journalled = _journal!.AppendDelete(keys, out var failure);
            foreach (var key in keys)
            {
                Wait(key, new Change(null, null, journalled));
            }

            NoteJournalFailure(failure);
        }

        _writer.Kick();
        return keys.Count;
    }

    /// <summary>Under the gate: the change replaces any waiting one of its key, keeping that one's place.</summary>
    private void Wait(string key, Change change)
    {
        if (!_waiting.ContainsKey(key))
        {
            _waitingOrder.Add(key);
        }

        _waiting[key] = change;
    }

    private void NoteJournalFailure(Exception? failure)
    {
        if (failure == null)
        {
            return;
        }

        if (StorageWriter.IsDiskFull(failure))
        {
            _diskFull = _diskFullSeen = true;
        }

        if (!_journalFailedReported)
        {
            _journalFailedReported = true;
            _log.Error($"preference journal could not be written ({failure.Message}); changes wait in memory until the database takes them");
        }
    }

    /// <summary>
    /// The writer's step: commits every waiting change in one transaction. On a refusal the changes
    /// go back in front of those made meanwhile, to be tried again; the journal is emptied once
    /// nothing waits.
    /// </summary>
    private bool WriteRound()
    {
        Dictionary<string, Change> batch;
        List<string> order;
        lock (_gate)
        {
            if (_waiting.Count == 0)
            {
                return true;
            }

            (batch, order) = (_waiting, _waitingOrder);
            (_waiting, _waitingOrder) = (new(StringComparer.Ordinal), []);
            _committing = true;
            _inFlight = batch;
        }

        try
        {
            using var tx = _conn.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (string key in order)
            {
                var change = batch[key];
                if (change.Kind == null)
                {
                    _pDeleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _pKey.Value = key;
                    _pKind.Value = change.Kind;
                    _pValue.SqliteType = change.Value switch
                    {
                        int => SqliteType.Integer,
                        double => SqliteType.Real,
                        _ => SqliteType.Text,
                    };
                    _pValue.Value = change.Value;
                    _upsert.ExecuteNonQuery();
                }
            }

            tx.Commit();
        }
        catch (SqliteException e)
        {
            lock (_gate)
            {
                // Newer changes of the same keys win; the rest keep their order ahead of them.
                foreach (string key in _waitingOrder)
                {
                    if (batch.Remove(key, out _))
                    {
                        order.Remove(key);
                    }

                    batch[key] = _waiting[key];
                    order.Add(key);
                }

                (_waiting, _waitingOrder) = (batch, order);
                _committing = false;
                _inFlight = null;
            }

            bool full = StorageWriter.IsDiskFull(e);
            _diskFull = full || _diskFull;
            _diskFullSeen |= full;
            ReportRefusal(e);
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }

        _diskFull = false;
        lock (_gate)
        {
            _committing = false;
            _inFlight = null;
            if (_waiting.Count == 0)
            {
                _journal!.Truncate();
                return true;
            }
        }

        return false;
    }

    private string? _lastRefusal;

    private void ReportRefusal(SqliteException e)
    {
        // One line per kind of refusal, not one per retry.
        if (!string.Equals(_lastRefusal, e.Message, StringComparison.Ordinal))
        {
            _lastRefusal = e.Message;
            _log.Warn($"preferences cannot be stored right now ({e.Message}); they wait and are tried again");
        }
    }

    /// <summary>At the close: what the writer could not commit, and which of it no journal line holds either.</summary>
    private void ReportUnsaved()
    {
        lock (_gate)
        {
            if (_waiting.Count == 0)
            {
                return;
            }

            var lost = _waitingOrder.Where(k => !_waiting[k].Journalled).ToList();
            int kept = _waiting.Count - lost.Count;
            string why = _diskFull ? "the disk is full" : _lastRefusal ?? "the database refused them";
            if (lost.Count > 0)
            {
                _log.Error($"{lost.Count} stored value{(lost.Count == 1 ? " was" : "s were")} not saved ({why}): {string.Join(", ", lost.Take(20).Select(Log.Quote))}{(lost.Count > 20 ? ", …" : string.Empty)}");
            }

            if (kept > 0)
            {
                _log.Warn($"{kept} stored value{(kept == 1 ? "" : "s")} could not be written to the database ({why}); the journal keeps {(kept == 1 ? "it" : "them")} for the next start");
            }
        }
    }

    /// <summary>Applies what a run that ended first left in the journal over the rows just read, and
    /// hands it to the writer (its lines stay until it is committed).</summary>
    private void ApplyJournalLeftBehind()
    {
        var changes = PreferenceJournal.Read(_journal!.Path, _log, out int skipped);
        if (skipped > 0)
        {
            _log.Warn($"{skipped} bad preference journal line{(skipped == 1 ? "" : "s")} skipped");
        }

        foreach (var c in changes)
        {
            if (c.Deleted is { } keys)
            {
                foreach (string key in keys)
                {
                    _cache.Remove(key);
                    _unreadable.Remove(key);
                    Wait(key, new Change(null, null, true));
                }

                continue;
            }

            _cache[c.Key!] = c.Value switch
            {
                int i => new Entry(PrefKind.Int, i, 0, null),
                double d => new Entry(PrefKind.Float, 0, (float)d, null),
                _ => new Entry(PrefKind.Text, 0, 0, (string)c.Value!),
            };
            _unreadable.Remove(c.Key!);
            Wait(c.Key!, new Change(c.Kind, c.Value is double v ? (double)(float)v : c.Value, true));
        }

        if (changes.Count > 0)
        {
            _log.Info($"{changes.Count} preference change{(changes.Count == 1 ? "" : "s")} left in the journal by the last run applied");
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
                _unreadable.Add(key);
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

                entry = new Entry(PrefKind.Int, (int)l, 0, null);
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

                entry = new Entry(PrefKind.Float, 0, f, null);
                problem = string.Empty;
                return true;
            case KindText when storage == "text":
                long chars = r.GetInt64(4);
                if (chars > MaxTextLength)
                {
                    problem = $"text of {chars} characters is over the limit";
                    return false;
                }

                entry = new Entry(PrefKind.Text, 0, 0, r.GetString(2));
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

    private readonly record struct Entry(PrefKind Kind, int Int, float Float, string? Text);

    /// <summary>A change waiting for the writer: a value of a kind, or a delete (no kind); whether its journal line was written.</summary>
    private readonly record struct Change(string? Kind, object? Value, bool Journalled);
}
