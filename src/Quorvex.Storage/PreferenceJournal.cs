using System.Buffers;
using System.Text.Json;
using Quorvex.Engine;

namespace Quorvex.Storage;

/// <summary>
/// The preference journal beside the database: one JSON line per change, appended before the
/// setter returns, so that a kill of the process loses nothing the game was told is stored while
/// the writer thread has not yet committed it. Emptied once the table holds every line; read at
/// the next open when a run ended first. It is outside input: read under a size cap, every line
/// checked for its shape, kind and limits, and a line that fails is skipped and counted.
/// <para>Lines: <c>{"k":KEY,"t":"int"|"float"|"text","v":VALUE}</c> and <c>{"d":[KEY,…]}</c> (keys deleted together).</para>
/// </summary>
internal sealed class PreferenceJournal
{
    public const string FileName = "quorvex-prefs.journal";

    /// <summary>A longer line is not one the game wrote (a text value is at most 64 Ki characters).</summary>
    public const int MaxLineBytes = 256 * 1024;

    public const long MaxBytes = 16L * 1024 * 1024;

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private FileStream? _stream;

    public PreferenceJournal(string path)
    {
        Path = path;
        _writer = new Utf8JsonWriter(_line);
    }

    public string Path { get; }

    /// <summary>One change read back: a value to store, or keys to delete.</summary>
    public readonly record struct Change(string? Key, string? Kind, object? Value, string[]? Deleted);

    /// <summary>Opens for appending; false (with the reason) when it cannot, and changes then live
    /// in the writer's queue alone until they are committed.</summary>
    public bool TryOpen(out string? error)
    {
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            _stream.Seek(0, SeekOrigin.End);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Appends one set line; false when the journal could not take it (the file is left as before).</summary>
    public bool AppendSet(string key, string kind, object value, out Exception? failure)
    {
        _line.ResetWrittenCount();
        _writer.Reset();
        _writer.WriteStartObject();
        _writer.WriteString("k", key);
        _writer.WriteString("t", kind);
        switch (value)
        {
            case int i:
                _writer.WriteNumber("v", i);
                break;
            case double d:
                _writer.WriteNumber("v", d);
                break;
            default:
                _writer.WriteString("v", (string)value);
                break;
        }

        _writer.WriteEndObject();
        return AppendLine(out failure);
    }

    /// <summary>Appends one line deleting all of <paramref name="keys"/> together.</summary>
    public bool AppendDelete(IReadOnlyCollection<string> keys, out Exception? failure)
    {
        _line.ResetWrittenCount();
        _writer.Reset();
        _writer.WriteStartObject();
        _writer.WriteStartArray("d");
        foreach (string k in keys)
        {
            _writer.WriteStringValue(k);
        }

        _writer.WriteEndArray();
        _writer.WriteEndObject();
        return AppendLine(out failure);
    }

    /// <summary>Empties the journal once the table holds every line of it.</summary>
    public void Truncate()
    {
        try
        {
            _stream?.SetLength(0);
        }
        catch (IOException)
        {
            // Lines left behind are applied again at the next open, which changes nothing.
        }
    }

    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
        _writer.Dispose();
    }

    /// <summary>The changes of a journal in file order; <paramref name="skipped"/> counts lines that were not changes.</summary>
    public static List<Change> Read(string path, Log log, out int skipped)
    {
        var list = new List<Change>();
        skipped = 0;
        try
        {
            if (!File.Exists(path))
            {
                return list;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var reader = new CappedLineReader(fs, MaxLineBytes, MaxBytes);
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

                if (kind == LineKind.Line && TryParse(line, out var change))
                {
                    list.Add(change);
                }
                else if (kind != LineKind.Unterminated)
                {
                    // A last line cut short is a kill during its write; anything else is damage.
                    skipped++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"preference journal {Log.Quote(path)} cannot be read: {e.Message}");
        }

        return list;
    }

    private bool AppendLine(out Exception? failure)
    {
        failure = null;
        var stream = _stream;
        if (stream == null)
        {
            return false;
        }

        _writer.Flush();
        _line.Write("\n"u8);
        long before = stream.Position;
        try
        {
            stream.Write(_line.WrittenSpan);
            return true;
        }
        catch (IOException e)
        {
            failure = e;
            try
            {
                // A line cut short by a full disk would run into the next one.
                stream.SetLength(before);
                stream.Position = before;
            }
            catch (IOException)
            {
                stream.Dispose();
                _stream = null;
            }

            return false;
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> line, out Change change)
    {
        change = default;
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (root.TryGetProperty("d", out var deleted))
            {
                if (deleted.ValueKind != JsonValueKind.Array || deleted.EnumerateArray().Any(k => k.ValueKind != JsonValueKind.String))
                {
                    return false;
                }

                change = new Change(null, null, null, [.. deleted.EnumerateArray().Select(k => k.GetString()!)]);
                return true;
            }

            if (!root.TryGetProperty("k", out var key) || key.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("t", out var kind) || !root.TryGetProperty("v", out var value))
            {
                return false;
            }

            object? v = kind.GetString() switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => i,
                "float" when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && float.IsFinite((float)d) => d,
                "text" when value.ValueKind == JsonValueKind.String && value.GetString()!.Length <= PreferenceStore.MaxTextLength => value.GetString()!,
                _ => null,
            };
            if (v == null)
            {
                return false;
            }

            change = new Change(key.GetString(), kind.GetString(), v, null);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
