using Quorvex.App;

namespace Quorvex.Services;

/// <summary>
/// The main analytics sink: every game event goes through here to the first analytics service,
/// which takes parameter values as texts. On the desktop the service is the local event log.
/// </summary>
public static class Analytics
{
    // Main thread only and never re-entered, so one buffer serves every call.
    private static readonly EventParam[] Buffer = new EventParam[16];

    private static bool _isInitialized;
    private static bool _attributionStarted;

    /// <summary>Starts the first analytics service once; the attribution service too when asked.</summary>
    public static void Initialize(bool initAttribution)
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
        HostLog.Current.Debug("ANALYTICS configure: crash reporting on, logging on, log level verbose");
        HostLog.Current.Debug("ANALYTICS start, application key " + Mask(ServiceKeys.AnalyticsKeyAndroid));
        if (initAttribution)
        {
            InitAttribution();
        }
    }

    /// <summary>Initialises and starts the attribution service.</summary>
    public static void InitAttribution()
    {
        _attributionStarted = true;
        HostLog.Current.Debug("ATTRIBUTION init, developer key " + Mask(ServiceKeys.AttributionKey) + ", app id " + ServiceKeys.AppIdIos);
        HostLog.Current.Debug("ATTRIBUTION start");
    }

    public static bool IsEnabled() => true;

    public static bool IsInitialized() => _isInitialized;

    internal static bool IsAttributionStarted => _attributionStarted;

    /// <summary>An event without any parameter map.</summary>
    public static void SendEvent(string eventName) => GameServices.Events.Send(EventLog.MainService, eventName, default, hasMap: false);

    public static void SendEvent(string eventName, string param, EventValue value)
    {
        Buffer[0] = P(param, value);
        Send(eventName, 1);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2)
    {
        Buffer[0] = P(p1, v1);
        Buffer[1] = P(p2, v2);
        Send(eventName, 2);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3)
    {
        Buffer[0] = P(p1, v1);
        Buffer[1] = P(p2, v2);
        Buffer[2] = P(p3, v3);
        Send(eventName, 3);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4)
    {
        Buffer[0] = P(p1, v1);
        Buffer[1] = P(p2, v2);
        Buffer[2] = P(p3, v3);
        Buffer[3] = P(p4, v4);
        Send(eventName, 4);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5)
    {
        Buffer[0] = P(p1, v1);
        Buffer[1] = P(p2, v2);
        Buffer[2] = P(p3, v3);
        Buffer[3] = P(p4, v4);
        Buffer[4] = P(p5, v5);
        Send(eventName, 5);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5, string p6, EventValue v6)
    {
        Buffer[0] = P(p1, v1);
        Buffer[1] = P(p2, v2);
        Buffer[2] = P(p3, v3);
        Buffer[3] = P(p4, v4);
        Buffer[4] = P(p5, v5);
        Buffer[5] = P(p6, v6);
        Send(eventName, 6);
    }

    /// <summary>An event with a ready map, in the map's order; null is an event without a map.</summary>
    public static void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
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

        GameServices.Events.Send(EventLog.MainService, eventName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), hasMap: true);
    }

    internal static void ResetForTests()
    {
        _isInitialized = false;
        _attributionStarted = false;
    }

    private static void Send(string eventName, int count) =>
        GameServices.Events.Send(EventLog.MainService, eventName, Buffer.AsSpan(0, count), hasMap: true);

    // The first service takes texts: integers as plain decimal digits.
    private static EventParam P(string name, EventValue value) => new(name, value.IsText ? value : value.ToString());

    private static string Mask(string key) => key.Length <= 4 ? "****" : string.Concat(key.AsSpan(0, 4), "…(", key.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ")");
}
