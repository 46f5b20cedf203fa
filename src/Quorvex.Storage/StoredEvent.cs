namespace Quorvex.Storage;

/// <summary>One row of the events table; <see cref="ParamsJson"/> is null for an event sent without parameters.</summary>
public readonly record struct StoredEvent(long Id, string Time, string Service, string Name, string? ParamsJson);
