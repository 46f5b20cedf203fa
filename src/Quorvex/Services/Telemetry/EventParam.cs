namespace Quorvex.Services.Telemetry;

/// <summary>One named parameter of an analytics event.</summary>
public readonly record struct EventParam(string Name, EventValue Value);
