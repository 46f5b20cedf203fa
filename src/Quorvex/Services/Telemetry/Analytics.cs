using Quorvex.Engine;
using Quorvex.Services.Configuration;

namespace Quorvex.Services.Telemetry;

/// <summary>
/// The main analytics sink: every game event goes through here to the first analytics service,
/// which takes parameter values as texts. On the desktop the service is the local event log.
/// </summary>
public sealed class Analytics
{
    // Main thread only and never re-entered, so one buffer serves every call.
    private readonly Log _log;
    private readonly EventParam[] _buffer = new EventParam[16];

    private readonly EventLog _events;
    private readonly BuildSettings _build;
    private bool _isInitialized;
    private bool _attributionStarted;

    public Analytics(EventLog events, BuildSettings build, Log log)
    {
        _log = log;
        _events = events;
        _build = build;
    }

    /// <summary>Starts the first analytics service once; the attribution service too when asked.</summary>
    public void Initialize(bool initAttribution)
    {
        if (_isInitialized)
        {
            if (initAttribution)
            {
                InitAttribution();
            }

            return;
        }

        _isInitialized = true;
        _log.Debug("ANALYTICS configure: crash reporting on, logging on, log level verbose");
        _log.Debug("ANALYTICS start, application key " + Mask(_build.AnalyticsKeyAndroid));
        if (initAttribution)
        {
            InitAttribution();
        }
    }

    /// <summary>Initialises and starts the attribution service.</summary>
    public void InitAttribution()
    {
        _attributionStarted = true;
        _log.Debug("ATTRIBUTION init, developer key " + Mask(_build.AttributionKey) + ", app id " + _build.AppIdIos);
        _log.Debug("ATTRIBUTION start");
    }

    public bool IsEnabled() => true;

    public bool IsInitialized() => _isInitialized;

    internal bool IsAttributionStarted => _attributionStarted;

    /// <summary>An event without any parameter map.</summary>
    public void SendEvent(string eventName) => _events.Send(EventLog.MainService, eventName, default, hasMap: false);

    public void SendEvent(string eventName, string param, EventValue value)
    {
        _buffer[0] = P(param, value);
        Send(eventName, 1);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2)
    {
        _buffer[0] = P(p1, v1);
        _buffer[1] = P(p2, v2);
        Send(eventName, 2);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3)
    {
        _buffer[0] = P(p1, v1);
        _buffer[1] = P(p2, v2);
        _buffer[2] = P(p3, v3);
        Send(eventName, 3);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4)
    {
        _buffer[0] = P(p1, v1);
        _buffer[1] = P(p2, v2);
        _buffer[2] = P(p3, v3);
        _buffer[3] = P(p4, v4);
        Send(eventName, 4);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5)
    {
        _buffer[0] = P(p1, v1);
        _buffer[1] = P(p2, v2);
        _buffer[2] = P(p3, v3);
        _buffer[3] = P(p4, v4);
        _buffer[4] = P(p5, v5);
        Send(eventName, 5);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5, string p6, EventValue v6)
    {
        _buffer[0] = P(p1, v1);
        _buffer[1] = P(p2, v2);
        _buffer[2] = P(p3, v3);
        _buffer[3] = P(p4, v4);
        _buffer[4] = P(p5, v5);
        _buffer[5] = P(p6, v6);
        Send(eventName, 6);
    }

    /// <summary>An event with a ready map, in the map's order; null is an event without a map.</summary>
    public void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (parameters == null)
        {
            SendEvent(eventName);
            return;
        }

        var list = new List<EventParam>();
        foreach (var (name, value) in parameters)
        {
            list.Add(P(name, EventValue.From(value)));
        }

        _events.Send(EventLog.MainService, eventName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), hasMap: true);
    }

    private void Send(string eventName, int count) =>
        _events.Send(EventLog.MainService, eventName, _buffer.AsSpan(0, count), hasMap: true);

    // The first service takes texts: integers as plain decimal digits.
    private static EventParam P(string name, EventValue value) => new(name, value.IsText ? value : value.ToString());

    private static string Mask(string key) => key.Length <= 4 ? "****" : string.Concat(key.AsSpan(0, 4), "…(", key.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ")");
}
