namespace Quorvex.Services.Desktop;

/// <summary>Strength of one haptic pulse; the value indexes the rate limiter.</summary>
public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
