using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvex.Engine.Storage;

namespace Quorvex.Services;

/// <summary>
/// Where the analytics services deliver on the desktop: every event (service, name, ordered
/// parameters, time) is appended to the events table of the game's database and, when asked, also
/// written to a text stream as one JSON line. Durability is the event store's: an event is in the
/// database file when <see cref="Send"/> returns (see <see cref="EventStore"/>). Main thread only.
/// </summary>
public sealed class EventLog : IDisposable
{
    /// <summary>The first analytics service (every game event, text values).</summary>
    public const string MainService = "analytics";

    /// <summary>The second analytics service (a few events, typed values).</summary>
    public const string SecondService = "typed_analytics";

    // Lines are read by people and scripts, not embedded in HTML: "+" of a time zone stays "+".
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _params = new(512);
    private readonly ArrayBufferWriter<byte> _line = new(768);
    private readonly Utf8JsonWriter _paramsWriter;
    private readonly Utf8JsonWriter _lineWriter;
    private readonly TimeProvider _clock;

    public EventLog(EventStore store, TimeProvider clock, TextWriter? jsonLines = null)
    {
        Store = store;
        _clock = clock;
        JsonLines = jsonLines;
        _paramsWriter = new Utf8JsonWriter(_params, WriterOptions);
        _lineWriter = new Utf8JsonWriter(_line, WriterOptions);
    }

    public EventStore Store { get; }

    /// <summary>Also receives every event as a JSON line (<c>--log-events</c>), or null.</summary>
    public TextWriter? JsonLines { get; set; }

    /// <summary>Records one event. <paramref name="hasMap"/> false is an event sent without any
    /// parameter map (stored as null), which is not the same as an empty one.</summary>
    public void Send(string service, string name, ReadOnlySpan<EventParam> parameters, bool hasMap)
    {
        string time = _clock.GetLocalNow().ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        string? paramsJson = null;
        if (hasMap)
        {
            _params.ResetWrittenCount();
            _paramsWriter.Reset();
            _paramsWriter.WriteStartObject();
            foreach (var p in parameters)
            {
                if (p.Value.IsText)
                {
                    _paramsWriter.WriteString(p.Name, p.Value.Text);
                }
                else
                {
                    _paramsWriter.WriteNumber(p.Name, p.Value.Int);
                }
            }

            _paramsWriter.WriteEndObject();
            _paramsWriter.Flush();
            paramsJson = Encoding.UTF8.GetString(_params.WrittenSpan);
        }

        Store.Append(time, service, name, paramsJson);
        if (JsonLines != null)
        {
            JsonLines.WriteLine(FormatLine(time, service, name, hasMap ? _params.WrittenSpan : default, hasMap));
        }
    }

    /// <summary>The JSON line of a stored event, the same as <c>--log-events</c> printed when it was sent.</summary>
    public static string FormatLine(StoredEvent e)
    {
        byte[]? raw = e.ParamsJson == null ? null : Encoding.UTF8.GetBytes(e.ParamsJson);
        var buffer = new ArrayBufferWriter<byte>(256);
        using var w = new Utf8JsonWriter(buffer, WriterOptions);
        WriteLine(w, e.Time, e.Service, e.Name, raw, raw != null && IsJsonObject(raw));
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        _paramsWriter.Dispose();
        _lineWriter.Dispose();
        Store.Dispose();
    }

    private string FormatLine(string time, string service, string name, ReadOnlySpan<byte> paramsJson, bool hasMap)
    {
        _line.ResetWrittenCount();
        _lineWriter.Reset();
        WriteLine(_lineWriter, time, service, name, paramsJson, hasMap);
        return Encoding.UTF8.GetString(_line.WrittenSpan);
    }

    private static void WriteLine(Utf8JsonWriter w, string time, string service, string name, ReadOnlySpan<byte> paramsJson, bool hasParams)
    {
        w.WriteStartObject();
        w.WriteString("time", time);
        w.WriteString("service", service);
        w.WriteString("event", name);
        w.WritePropertyName("params");
        if (hasParams)
        {
            w.WriteRawValue(paramsJson, skipInputValidation: true);
        }
        else
        {
            w.WriteNullValue();
        }

        w.WriteEndObject();
        w.Flush();
    }

    // Rows written by this class are always objects; a row edited by hand must not break the line.
    private static bool IsJsonObject(ReadOnlySpan<byte> json)
    {
        if (json.Length < 2 || json[0] != (byte)'{')
        {
            return false;
        }

        try
        {
            var reader = new Utf8JsonReader(json);
            reader.Read();
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
