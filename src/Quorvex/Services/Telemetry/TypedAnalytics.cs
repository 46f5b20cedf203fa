namespace Quorvex.Services.Telemetry;

/// <summary>The second analytics service: a few events, integer values kept as integers.</summary>
public sealed class TypedAnalytics : EventSender
{
    public TypedAnalytics(EventLog events)
        : base(events, EventLog.SecondService)
    {
    }

    /// <summary>Nothing to do: the second service needs no start-up call from the game.</summary>
    public void Init(bool firstStart) => _ = firstStart;
}
