namespace Quorvex.Tests.Support;

/// <summary>
/// Local time zones built in code, since a fresh machine may have no zone database: two far from
/// UTC, and central European time with its summer time (the change is 02:00 → 03:00 on the last
/// Sunday of March, 29 March in 2026, and 03:00 → 02:00 on the last Sunday of October).
/// </summary>
public static class Zones
{
    public static readonly TimeZoneInfo PlusThirteen = TimeZoneInfo.CreateCustomTimeZone("Test/UTC+13", TimeSpan.FromHours(13), "UTC+13", "UTC+13");

    public static readonly TimeZoneInfo MinusTen = TimeZoneInfo.CreateCustomTimeZone("Test/UTC-10", TimeSpan.FromHours(-10), "UTC-10", "UTC-10");

    public static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Berlin",
        TimeSpan.FromHours(1),
        "Berlin",
        "CET",
        "CEST",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>A zone by the name a table of test cases gives it.</summary>
    public static TimeZoneInfo Named(string name) => name switch
    {
        "UTC+13" => PlusThirteen,
        "UTC-10" => MinusTen,
        "Berlin" => Berlin,
        _ => throw new ArgumentException("no test zone " + name, nameof(name)),
    };

    /// <summary>The wall-clock time in <paramref name="zone"/> of an instant.</summary>
    public static DateTime Local(DateTimeOffset instant, TimeZoneInfo zone) => TimeZoneInfo.ConvertTime(instant, zone).DateTime;
}
