using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// Opens the game's SQLite database in the data folder. A file that SQLite cannot read as a
/// database, or whose pages fail the quick check, is renamed with a time stamp (with its WAL and
/// shared-memory files) and a fresh database is started in its place, so a damaged file is kept
/// for inspection and never written over.
/// </summary>
public static class DatabaseFile
{
    public const string FileName = "quorvex.db";

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    public const int DefaultTimeoutSeconds = 5;

    /// <summary>The wait at start-up, where a lock held by another program is waited out in the background instead.</summary>
    public const int StartupTimeoutSeconds = 1;

    /// <summary>SQLite result codes that mean the file itself is unusable, not that it is busy.</summary>
    private static readonly int[] DamageCodes = [10 /* IOERR */, 11 /* CORRUPT */, 14 /* CANTOPEN */, 26 /* NOTADB */];

    /// <summary>The connection string used for every connection to <paramref name="path"/>.</summary>
    public static string ConnectionString(string path, bool readOnly = false) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        // Pooled connections keep the file open after Dispose, which would stop a damaged file
        // from being moved aside and keep a lock after the store is closed.
        Pooling = false,
        Cache = SqliteCacheMode.Private,
        DefaultTimeout = DefaultTimeoutSeconds,
    }.ToString();

    /// <summary>
    /// Opens <paramref name="path"/>, runs <paramref name="prepare"/> on it (schema, first reads) and
    /// checks it; on damage moves the file aside and tries once more with a fresh file.
    /// Returns null (logged) when no file-backed database could be had.
    /// </summary>
    public static SqliteConnection? OpenWithRecovery(
        string path,
        string synchronous,
        TimeProvider clock,
        Log log,
        Action<SqliteConnection> prepare,
        out string? movedAsideTo)
    {
        movedAsideTo = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? conn = null;
            try
            {
                if (attempt == 0 && IsEmptyFile(path))
                {
                    // SQLite would take it for a new database and every stored value would be
                    // gone without a word; an empty file is what some disk failures leave.
                    throw new InvalidDataException("the file is empty (0 bytes)");
                }

                conn = new SqliteConnection(ConnectionString(path));
                conn.Open();
                Configure(conn, synchronous, log);
                QuickCheck(conn);
                prepare(conn);
                return conn;
            }
            catch (Exception e) when (IsDamage(e, path) && attempt == 0)
            {
                conn?.Dispose();
                string? aside = MoveAside(path, clock, log);
                if (aside == null)
                {
                    return null;
                }

                movedAsideTo = aside;
                log.Error($"database '{path}' could not be read ({e.Message}); it was moved to '{aside}' and a fresh one was started");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                conn?.Dispose();
                log.Error($"database '{path}' cannot be opened for writing ({e.Message}); stored values will not outlive this run");
                return null;
            }
        }

        return null;
    }

    /// <summary>
    /// A read-only connection that changes no file. In a folder that cannot be written SQLite cannot
    /// make the shared-memory file a WAL database needs even to be read; the file is then read as
    /// immutable, which is right since nothing can change it while this run cannot write it either.
    /// </summary>
    public static SqliteConnection OpenReadOnly(string path)
    {
        var conn = new SqliteConnection(ConnectionString(path, readOnly: true));
        try
        {
            conn.Open();
            using var probe = conn.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master;";
            probe.ExecuteScalar();
            return conn;
        }
        catch (SqliteException)
        {
            conn.Dispose();
        }

        var immutable = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            immutable.Open();
            return immutable;
        }
        catch
        {
            immutable.Dispose();
            throw;
        }
    }

    /// <summary>WAL journal and the requested synchronous level on a fresh connection.</summary>
    public static void Configure(SqliteConnection conn, string synchronous, Log log)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        string mode = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase) && !string.Equals(mode, "memory", StringComparison.OrdinalIgnoreCase))
        {
            log.Warn($"database journal mode is '{mode}', not WAL");
        }

        // Only the two fixed names reach the statement; it cannot take parameters.
        cmd.CommandText = synchronous switch
        {
            "FULL" => "PRAGMA synchronous=FULL;",
            "NORMAL" => "PRAGMA synchronous=NORMAL;",
            _ => throw new ArgumentOutOfRangeException(nameof(synchronous)),
        };
        cmd.ExecuteNonQuery();
    }

    private static bool IsEmptyFile(string path)
    {
        try
        {
            return File.Exists(path) && new FileInfo(path).Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void QuickCheck(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        string result = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
        {
            throw new InvalidDataException("quick check: " + result);
        }
    }

    /// <summary>Whether the failure says the file is damaged. A file or folder that cannot be written
    /// makes SQLite fail to open with the same codes, and is never taken for damage.</summary>
    private static bool IsDamage(Exception e, string path) => e switch
    {
        InvalidDataException => true,
        SqliteException s => s.SqliteErrorCode != 8 /* READONLY */ && Array.IndexOf(DamageCodes, s.SqliteErrorCode) >= 0
                             && (File.Exists(path) || Directory.Exists(path)) && CanWrite(path),
        _ => false,
    };

    private static bool CanWrite(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        try
        {
            if (Directory.Exists(path))
            {
                return true;
            }

            // Opening for writing is the only check that sees permissions, ACLs and read-only mounts alike.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1))
            {
            }

            string probe = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".probe");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Renames the database and its side files to "quorvex.db.damaged-YYYYMMDD-HHMMSS";
    /// null (logged) when that is not possible.</summary>
    internal static string? MoveAside(string path, TimeProvider clock, Log log)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            // The WAL may hold the newest committed pages: it goes with the file it belongs to.
            foreach (string side in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + side))
                {
                    File.Move(path + side, target + side);
                }
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"damaged database '{path}' could not be moved aside: {e.Message}");
            return null;
        }
    }

    /// <summary>A copy of a database (and its WAL) whose header's page count is mended to the
    /// file's real length; null when the file is not cut short or cannot be copied.</summary>
    internal static string? TryMendedCopy(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length < 100)
            {
                return null;
            }

            byte[] header = new byte[100];
            using (var fs = File.OpenRead(path))
            {
                fs.ReadExactly(header);
            }

            int pageSize = (header[16] << 8) | header[17];
            pageSize = pageSize == 1 ? 65536 : pageSize;
            uint claimed = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
            if (pageSize < 512 || !"SQLite format 3\0"u8.SequenceEqual(header.AsSpan(0, 16)) || claimed <= info.Length / pageSize)
            {
                return null;
            }

            string copy = path + ".salvage";
            File.Copy(path, copy, overwrite: true);
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", copy + "-wal", overwrite: true);
            }

            using (var fs = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite))
            {
                Span<byte> count = stackalloc byte[4];
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(count, (uint)(info.Length / pageSize));
                fs.Seek(28, SeekOrigin.Begin);
                fs.Write(count);
            }

            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
