using Quorvex.Engine;

namespace Quorvex.Services;

/// <summary>Haptic feedback, at most one pulse per strength every 0.05 s of game time.</summary>
public static class Haptics
{
    private static readonly float Interval = 0.05f;
    private static readonly double[] Time = [0, 0, 0];

    internal static DesktopHaptics Service { get; private set; } = new();

    public static void Light() => Pulse(HapticImpact.Light);

    public static void Medium() => Pulse(HapticImpact.Medium);

    public static void Heavy() => Pulse(HapticImpact.Heavy);

    /// <summary>Switches the haptic feedback service off (true) or on.</summary>
    public static void Mute(bool mute) => Service.Enabled = !mute;

    internal static void ResetForTests()
    {
        Service = new DesktopHaptics();
        for (int i = 0; i < Time.Length; i++)
        {
            Time[i] = 0;
        }
    }

    private static void Pulse(HapticImpact strength)
    {
        double t = EngineContext.Current?.Clock.Time ?? 0;
        int i = (int)strength;
        if (t - Time[i] < Interval)
        {
            return;
        }

        Time[i] = t;
        Service.Impact(strength);
    }
}
