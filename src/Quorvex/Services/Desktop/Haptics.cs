namespace Quorvex.Services.Desktop;

/// <summary>Haptic feedback, at most one pulse per strength every 0.05 s of game time.</summary>
public sealed class Haptics
{
    private const float Interval = 0.05f;
    private readonly double[] _time = [0, 0, 0];
    private readonly Engine.Time.GameClock _clock;

    public Haptics(Engine.Time.GameClock clock) => _clock = clock;

    internal DesktopHaptics Service { get; } = new();

    public void Light() => Pulse(HapticImpact.Light);

    public void Medium() => Pulse(HapticImpact.Medium);

    public void Heavy() => Pulse(HapticImpact.Heavy);

    /// <summary>Switches the haptic feedback service off (true) or on.</summary>
    public void Mute(bool mute) => Service.Enabled = !mute;

    private void Pulse(HapticImpact strength)
    {
        double t = _clock.Time;
        int i = (int)strength;
        if (t - _time[i] < Interval)
        {
            return;
        }

        _time[i] = t;
        Service.Impact(strength);
    }
}
