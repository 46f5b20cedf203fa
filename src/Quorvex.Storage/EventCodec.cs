using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// The line format of an event, one JSON object per line: id, time, service, event name and
/// parameters (an object, or null for none). The journal is written and read in it, and the
/// "events" command prints it.
/// </summary>
internal static class EventCodec
{
    private static readonly JsonWriterOptions LineOptions = new()
    {
        // Lines are read by people and scripts, not embedded in HTML: "+" of a time zone stays "+".
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A writer of lines into <paramref name="buffer"/>, in the line format's options.</summary>
    public static Utf8JsonWriter NewWriter(IBufferWriter<byte> buffer) => new(buffer, LineOptions);

    /// <summary>The JSON line of an event, checking that stored parameters are an object.</summary>
    public static string FormatLine(StoredEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = NewWriter(buffer))
        {
            WriteLine(w, e, trustedParams: false);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the line of <paramref name="e"/>; <paramref name="trustedParams"/> when its
    /// parameters were made by the game (an object), so they go in without a check.</summary>
    public static void WriteLine(Utf8JsonWriter w, StoredEvent e, bool trustedParams)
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

    public static bool TryParseLine(ReadOnlySpan<byte> line, out StoredEvent e)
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

    // Rows written by the store are always objects; a row edited by hand must not break the line.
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
}
