using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The event journal beside the database: one line per event appended before the event is
/// reported kept, replayed into the events table when it opens, and emptied once its lines are
/// stored; a damaged one is moved aside with a time stamp. It is outside input: read line by
/// line under a size cap, and a line's id is taken only to recognise an event already stored.
/// </summary>
internal sealed class EventJournal
{
    private readonly TimeProvider _clock;
    private readonly Log _log;
    private FileStream? _stream;

    public EventJournal(string path, TimeProvider clock, Log log)
    {
        Path = path;
        _clock = clock;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Whether lines can be appended (false before <see cref="Open"/>, after a failed write and after <see cref="Close"/>).</summary>
    public bool IsOpen => _stream != null;

    /// <summary>The journal beside the database at <paramref name="databasePath"/>.</summary>
    public static string PathBeside(string databasePath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(databasePath)) ?? ".", EventStore.JournalFileName);

    public void Open()
    {
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

            // Lines a failed replay left behind stay where they are; new ones go after them.
            _stream.Seek(0, SeekOrigin.End);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"event journal {Log.Quote(Path)} cannot be opened ({e.Message}); events go straight to the database");
            _stream = null;
        }
    }

    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The journal's length: lines before it were written, lines after it are still to come.</summary>
    public long Length => _stream?.Position ?? 0;

    /// <summary>Appends <paramref name="line"/> (with its line end) in one write call, so that a
    /// line is never split by another. Throws <see cref="IOException"/> when it cannot; the file
    /// is then cut back to where it was, since a line cut short by a full disk would run into the
    /// next one.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        var stream = _stream!;
        long before = stream.Position;
        try
        {
            stream.Write(line);
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(before);
                stream.Position = before;
            }
            catch (IOException)
            {
                Close();
            }

            throw;
        }
    }

    /// <summary>Empties the open journal once its lines are in the table. Throws <see cref="IOException"/> when it cannot.</summary>
    public void Truncate() => _stream?.SetLength(0);

    /// <summary>The events of a journal in file order, with what was wrong with the rest.</summary>
    public static List<StoredEvent> Read(string path, Log log, out JournalDamage damage) => Read(path, log, null, out damage);

    /// <summary>The events of the journal's first <paramref name="upTo"/> bytes (all when null).</summary>
    public static List<StoredEvent> Read(string path, Log log, long? upTo, out JournalDamage damage)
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
            var reader = new CappedLineReader(fs, EventStore.MaxJournalLineBytes, Math.Min(upTo ?? long.MaxValue, EventStore.MaxJournalBytes));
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

                if (kind != LineKind.TooLong && EventCodec.TryParseLine(line, out var e))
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
            log.Warn($"event journal {Log.Quote(path)} cannot be read: {e.Message}");
        }

        return list;
    }

    /// <summary>
    /// Stores what the journal's first <paramref name="upTo"/> bytes hold that <paramref name="table"/>
    /// does not: a line whose id names a row with the same event is already stored; every other
    /// line is stored under the next id of the table, whatever id it claims. A damaged journal is
    /// is to be moved aside (true: <see cref="MoveAside"/>, with the appends held off); a sound one
    /// is left for the store to empty once nothing else waits.
    /// </summary>
    public bool Replay(EventTable table, long upTo)
    {
        if (upTo <= 0 || !File.Exists(Path) || new FileInfo(Path).Length == 0)
        {
            return false;
        }

        var lines = Read(Path, _log, upTo, out var damage);
        var counts = table.InTransaction(tx => Sort(table.Connection, tx, lines, table.InsertOne));

        if (counts.Stored > 0)
        {
            _log.Info($"{counts.Stored} events left in the journal by the last run were stored");
        }

        if (counts.Collided > 0)
        {
            _log.Warn($"{counts.Collided} journal event{(counts.Collided == 1 ? " had the id of another stored event" : "s had the ids of other stored events")}; stored under new ids");
        }

        if (counts.OutOfSequence > 0)
        {
            _log.Warn($"{counts.OutOfSequence} journal event{(counts.OutOfSequence == 1 ? "" : "s")} out of the table's id sequence (first {counts.FirstOutOfSequence.ToString(CultureInfo.InvariantCulture)}); stored under the next ids");
        }

        if (damage.CutLast)
        {
            _log.Info("the journal's last line was cut short (the game was stopped while writing it); skipped");
        }

        if (damage.BadLines > 0)
        {
            _log.Warn($"{damage.BadLines} bad journal line{(damage.BadLines == 1 ? "" : "s")} skipped, first at line {damage.FirstBadLine}");
        }

        if (damage.Oversized && upTo > EventStore.MaxJournalBytes)
        {
            _log.Warn($"event journal is larger than {EventStore.MaxJournalBytes / (1024 * 1024)} MiB; only its start was read");
        }

        return damage.BadLines > 0 || (damage.Oversized && upTo > EventStore.MaxJournalBytes);
    }

    /// <summary>Keeps a damaged journal for a look, renamed with a time stamp, and starts an empty one.</summary>
    public void MoveAside() => Empty(damaged: true);

    /// <summary>
    /// Hands every journal line the table does not hold yet to <paramref name="store"/>, which
    /// returns the id it was stored under. A line whose id names a row holding the same event is
    /// already stored (the run was stopped between the table's commit and the journal's emptying);
    /// any other line is new, whatever id it claims, and only a line that continues the sequence
    /// goes uncounted.
    /// </summary>
    public static ReplayCounts Sort(SqliteConnection conn, SqliteTransaction? tx, List<StoredEvent> lines, Func<StoredEvent, long> store)
    {
        var counts = default(ReplayCounts);
        using var find = conn.CreateCommand();
        find.Transaction = tx;
        find.CommandText = "SELECT time, service, name, params FROM events WHERE id = $id;";
        var pId = find.Parameters.Add("$id", SqliteType.Integer);
        long expected = EventTable.MaxId(conn) + 1;
        foreach (var e in lines)
        {
            if (e.Id < expected)
            {
                pId.Value = e.Id;
                using (var r = find.ExecuteReader())
                {
                    if (r.Read() && Content(EventTable.ReadRow(r, e.Id, offset: 0)) == Content(e))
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

    private static (string, string, string, string?) Content(StoredEvent e) => (e.Time, e.Service, e.Name, e.ParamsJson);

    /// <summary>Empties the journal after a replay; a damaged one is kept for a look, renamed with a time stamp.</summary>
    private void Empty(bool damaged)
    {
        string path = Path;
        bool wasOpen = _stream != null;
        try
        {
            if (damaged)
            {
                Close();
                string aside = path + ".damaged-" + _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                for (int n = 2; File.Exists(aside); n++)
                {
                    aside = path + ".damaged-" + _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
                }

                File.Move(path, aside);
                File.Create(path).Dispose();
                _log.Warn($"the damaged event journal was moved to {Log.Quote(aside)}");
                if (wasOpen)
                {
                    Open();
                }
            }
            else if (_stream != null)
            {
                _stream.SetLength(0);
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
            _log.Warn("event journal could not be emptied: " + e.Message);
            if (wasOpen && _stream == null)
            {
                Open();
            }
        }
    }

    internal struct ReplayCounts
    {
        public int Stored;
        public int Collided;
        public int OutOfSequence;
        public long FirstOutOfSequence;
    }

    internal struct JournalDamage
    {
        public int BadLines;
        public int FirstBadLine;
        public bool CutLast;
        public bool Oversized;
    }
}
