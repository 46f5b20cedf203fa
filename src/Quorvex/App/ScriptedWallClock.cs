using Quorvex.Engine.Time;

namespace Quorvex.App;

/// <summary>
/// The wall clock of a scripted run started at a given time: it reads <paramref name="start"/>
/// (local time) plus the real time the game's frames have counted, so that timers, day counts and
/// reminders advance only through the script's frames and a replay repeats them to the tick.
/// </summary>
public sealed class ScriptedWallClock(DateTime start, TimeZoneInfo zone) : TimeProvider
{
    private readonly DateTimeOffset _start = new(DateTime.SpecifyKind(start, DateTimeKind.Unspecified), zone.GetUtcOffset(DateTime.SpecifyKind(start, DateTimeKind.Unspecified)));

    /// <summary>The frames' clock; until it is set the time stands at the start.</summary>
    public GameClock? Frames { get; set; }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => _start.ToUniversalTime() + TimeSpan.FromSeconds(Frames?.RealTime ?? 0);
}
