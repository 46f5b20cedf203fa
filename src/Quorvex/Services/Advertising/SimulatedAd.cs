namespace Quorvex.Services.Advertising;

/// <summary>A full-screen ad of the simulated network on screen: its kind, unit, length and how long it has run.</summary>
public sealed class SimulatedAd(bool rewarded, string unit, float duration)
{
    public bool Rewarded { get; } = rewarded;

    public string Unit { get; } = unit;

    public float Duration { get; } = duration;

    public double Elapsed { get; internal set; }

    public bool RewardSent { get; internal set; }

    /// <summary>Whole seconds left on the countdown, rounded up.</summary>
    public int SecondsLeft => (int)Math.Max(0, Math.Ceiling(Duration - Elapsed - 1e-6));
}
