namespace Quorvex.Services.Reminders;

/// <summary>One scheduled reminder: when it falls due (an instant), its title and its text, and
/// which of the game's reminders it is (<see cref="ReminderTexts"/>), so that it can be handed to
/// the session by name rather than by its text.</summary>
public readonly record struct PendingReminder(int Id, DateTimeOffset Due, string Title, string Message, string Kind = "");
