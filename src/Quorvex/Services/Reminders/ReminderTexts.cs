using Quorvex.Services.Language;

namespace Quorvex.Services.Reminders;

/// <summary>
/// The game's reminders by kind: four invitations to play ("0" to "3") and the end of the daily
/// countdown ("daily"). A reminder handed to the session carries only its kind and language, and
/// its texts are looked up again when it fires.
/// </summary>
public static class ReminderTexts
{
    public const string Daily = "daily";

    public const string DailyText = "Daily puzzle is Unlocked!";

    public const string DailyTitle = "Daily puzzle";

    private static readonly string[] PlayTexts = ["Let's play!", "Let's play again!", "Quorvex misses you!", "Have free time? Let's play!"];

    /// <summary>The kind of play reminder <paramref name="i"/> (its index modulo four).</summary>
    public static string PlayKind(int i) => (((i % 4) + 4) % 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsKind(string? kind) => kind is Daily or "0" or "1" or "2" or "3";

    /// <summary>The bubble's summary: what the reminder is about.</summary>
    public static string Title(string kind, Localization text, string appName) =>
        kind == Daily ? text.Get("REMINDER_DAILY_TITLE", DailyTitle) : appName;

    public static string Message(string kind, Localization text) => kind == Daily
        ? text.Get("REMINDER_DAILY", DailyText)
        : text.Get("REMINDER_" + kind, PlayTexts[kind[0] - '0']);
}
