namespace Quorvex.Services.Desktop;

/// <summary>The haptic feedback service of the desktop: there is nothing to shake, so it only counts.</summary>
public sealed class DesktopHaptics
{
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses asked for while enabled, by strength (diagnostics and tests).</summary>
    public int[] Pulses { get; } = new int[3];

    public void Impact(HapticImpact strength)
    {
        if (Enabled)
        {
            Pulses[(int)strength]++;
        }
    }
}
