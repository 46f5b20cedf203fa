namespace Quorvex.App;

/// <summary>The system clock moved so that it reads <paramref name="start"/> (local time) when created; for repeatable runs.</summary>
public sealed class ShiftedTimeProvider(DateTime start) : TimeProvider
{
    private readonly TimeSpan _shift = start - System.GetLocalNow().DateTime;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + _shift;

    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;
}
