/*
 * Hands analytics events to GameServices.Events under EventLog.SecondService. The overloads with
 * name and value pairs fill one shared array from the front, then the private Send passes on the
 * filled part. The map overload builds its own list instead. Calls must not overlap, because the
 * pair overloads write to the same slots.
 */
namespace Quorvex.Services;

/// <summary>The second analytics service: a few events, integer values kept as integers.</summary>
public static class TypedAnalytics
{
    /// <summary>
    /// Reused between events, so the pair overloads allocate no array per call.
    /// </summary>
    private static readonly EventParam[] Buffer = new EventParam[16];

    /// <summary>Nothing to do: the second service needs no start-up call from the game.</summary>
    public static void Init(bool firstStart) => _ = firstStart;

    public static void SendEvent(string eventName) => GameServices.Events.Send(EventLog.SecondService, eventName, default, hasMap: false);

    public static void SendEvent(string eventName, string param, EventValue value)
    {
        Buffer[0] = new(param, value);
        Send(eventName, 1);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2)
    {
        Buffer[0] = new(p1, v1);
        Buffer[1] = new(p2, v2);
        Send(eventName, 2);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3)
    {
        Buffer[0] = new(p1, v1);
        Buffer[1] = new(p2, v2);
        Buffer[2] = new(p3, v3);
        Send(eventName, 3);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4)
    {
        Buffer[0] = new(p1, v1);
        Buffer[1] = new(p2, v2);
        Buffer[2] = new(p3, v3);
        Buffer[3] = new(p4, v4);
        Send(eventName, 4);
    }

    public static void SendEvent(string eventName, string p1, EventValue v1, string p2, EventValue v2, string p3, EventValue v3, string p4, EventValue v4, string p5, EventValue v5)
    {
        Buffer[0] = new(p1, v1);
        Buffer[1] = new(p2, v2);
        Buffer[2] = new(p3, v3);
        Buffer[3] = new(p4, v4);
        Buffer[4] = new(p5, v5);
        Send(eventName, 5);
    }

    /// <summary>An event with a ready map, in the map's order; null is an event without a map.</summary>
    public static void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (parameters == null)
        {
            SendEvent(eventName);
            return;
        }

        // A map may hold more entries than Buffer has slots, so it gets its own list.
        var list = new List<EventParam>();
        foreach (var (name, value) in parameters)
        {
            list.Add(new EventParam(name, EventValue.From(value)));
        }

        // The span views the list's storage without a copy, so the list must not change while it
        // is in use. An empty map still sends hasMap true, unlike null.
        GameServices.Events.Send(EventLog.SecondService, eventName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), hasMap: true);
    }

    /// <summary>
    /// The count keeps out leftovers: after a three-pair event, a one-pair event sends slot 0 only,
    /// though slots 1 and 2 still hold old pairs.
    /// </summary>
    private static void Send(string eventName, int count) =>
        GameServices.Events.Send(EventLog.SecondService, eventName, Buffer.AsSpan(0, count), hasMap: true);
}
