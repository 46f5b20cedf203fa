using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quorvex.Storage;

namespace Quorvex.Services.Telemetry;

/// <summary>
/// Where the analytics services deliver on the desktop: every event (service, name, ordered
/// parameters, time) is appended to the events table of the game's database and, when asked, also
/// written to a text stream as one JSON line. Durability is the event store's: an event is in the
/// journal beside the database when <see cref="Send"/> returns (see <see cref="EventStore"/>).
/// Main thread only.
/// </summary>
public sealed class EventLog : IDisposable
{
    /// <summary>The first analytics service (every game event, text values).</summary>
    public const string MainService = "analytics";

    /// <summary>The second analytics service (a few events, typed values).</summary>
    public const string SecondService = "typed_analytics";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _params = new(512);
    private readonly Utf8JsonWriter _paramsWriter;
    private readonly TimeProvider _clock;

    public EventLog(EventStore store, TimeProvider clock, TextWriter? jsonLines = null)
    {
        Store = store;
        _clock = clock;
        JsonLines = jsonLines;
        _paramsWriter = new Utf8JsonWriter(_params, WriterOptions);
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

        long id = Store.Append(time, service, name, paramsJson);
        if (JsonLines != null && id >= 0)
        {
            JsonLines.WriteLine(Encoding.UTF8.GetString(Store.LastLine));
        }
    }

    /// <summary>The JSON line of a stored event, the same as <c>--log-events</c> printed when it was sent.</summary>
    public static string FormatLine(StoredEvent e) => EventStore.FormatLine(e);

    /// <summary>Moves journalled events into the table (the frame loop does, once a second).</summary>
    public void Flush() => Store.Flush();

    public void Dispose()
    {
        _paramsWriter.Dispose();
        Store.Dispose();
    }
}
