namespace Quorvex.Services.Reminders;

/// <summary>One scheduled reminder: when it falls due (an instant), its title and its text.</summary>
public readonly record struct PendingReminder(int Id, DateTimeOffset Due, string Title, string Message);
