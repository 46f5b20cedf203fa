namespace Quorvex.Services.Telemetry;

/// <summary>The second analytics service: a few events, integer values kept as integers.</summary>
public sealed class TypedAnalytics
{
    private readonly EventParam[] _buffer = new EventParam[16];
    private readonly EventLog _events;

    public TypedAnalytics(EventLog events) => _events = events;

    /// <summary>Nothing to do: the second service needs no start-up call from the game.</summary>
    public void Init(bool firstStart) => _ = firstStart;

    public void SendEvent(string eventName) => _events.Send(EventLog.SecondService, eventName, default, hasMap: false);

    public void SendEvent(string eventName, string param, EventValue value)
    {
        _buffer[0] = new(param, value);
        Send(eventName, 1);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2)
    {
        _buffer[0] = new(p1, v1);
        _buffer[1] = new(p2, v2);
        Send(eventName, 2);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3)
    {
        _buffer[0] = new(p1, v1);
        _buffer[1] = new(p2, v2);
        _buffer[2] = new(p3, v3);
        Send(eventName, 3);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4)
    {
        _buffer[0] = new(p1, v1);
        _buffer[1] = new(p2, v2);
        _buffer[2] = new(p3, v3);
        _buffer[3] = new(p4, v4);
        Send(eventName, 4);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5)
    {
        _buffer[0] = new(p1, v1);
        _buffer[1] = new(p2, v2);
        _buffer[2] = new(p3, v3);
        _buffer[3] = new(p4, v4);
        _buffer[4] = new(p5, v5);
        Send(eventName, 5);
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
            list.Add(new EventParam(name, EventValue.From(value)));
        }

        _events.Send(EventLog.SecondService, eventName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), hasMap: true);
    }

    private void Send(string eventName, int count) =>
        _events.Send(EventLog.SecondService, eventName, _buffer.AsSpan(0, count), hasMap: true);
}
