namespace Quorvex.Services.Telemetry;

/// <summary>
/// What both analytics services share: events of up to six parameters sent from one buffer, so a
/// call allocates nothing, or with a ready map. A service says only how it takes a value.
/// </summary>
public abstract class EventSender
{
    // Main thread only and never re-entered, so one buffer serves every call.
    private readonly EventParam[] _buffer = new EventParam[16];
    private readonly EventLog _events;
    private readonly string _service;

    protected EventSender(EventLog events, string service)
    {
        _events = events;
        _service = service;
    }

    /// <summary>An event without any parameter map.</summary>
    public void SendEvent(string eventName) => _events.Send(_service, eventName, default, hasMap: false);

    public void SendEvent(string eventName, string param, EventValue value)
    {
        _buffer[0] = Param(param, value);
        Send(eventName, 1);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2)
    {
        _buffer[0] = Param(p1, v1);
        _buffer[1] = Param(p2, v2);
        Send(eventName, 2);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3)
    {
        _buffer[0] = Param(p1, v1);
        _buffer[1] = Param(p2, v2);
        _buffer[2] = Param(p3, v3);
        Send(eventName, 3);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4)
    {
        _buffer[0] = Param(p1, v1);
        _buffer[1] = Param(p2, v2);
        _buffer[2] = Param(p3, v3);
        _buffer[3] = Param(p4, v4);
        Send(eventName, 4);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5)
    {
        _buffer[0] = Param(p1, v1);
        _buffer[1] = Param(p2, v2);
        _buffer[2] = Param(p3, v3);
        _buffer[3] = Param(p4, v4);
        _buffer[4] = Param(p5, v5);
        Send(eventName, 5);
    }

    public void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5, string p6, EventValue v6)
    {
        _buffer[0] = Param(p1, v1);
        _buffer[1] = Param(p2, v2);
        _buffer[2] = Param(p3, v3);
        _buffer[3] = Param(p4, v4);
        _buffer[4] = Param(p5, v5);
        _buffer[5] = Param(p6, v6);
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
            list.Add(Param(name, EventValue.From(value)));
        }

        _events.Send(_service, eventName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), hasMap: true);
    }

    /// <summary>A parameter as this service takes it; as given unless the service says otherwise.</summary>
    protected virtual EventParam Param(string name, EventValue value) => new(name, value);

    private void Send(string eventName, int count) =>
        _events.Send(_service, eventName, _buffer.AsSpan(0, count), hasMap: true);
}
