namespace Quorvex.Engine.Hosting;

/// <summary>
/// How long a windowed frame loop holds before the next frame: to the display's rate when the
/// buffer swap did not wait for it (no vsync: Xvfb, a driver set to ignore it), and to a few
/// frames a second in the background. A frame that already took most of a refresh period is not
/// held: that is vsync at work, or a slow frame, and holding it would only add a stutter.
/// </summary>
public static class FramePacing
{
    /// <summary>An unfocused or minimised window draws at most this many frames a second.</summary>
    public const double BackgroundFramesPerSecond = 10;

    /// <summary>The rate used when the display does not tell its own (Xvfb says 0).</summary>
    public const double DefaultRefreshRate = 60;

    /// <summary>A display's refresh rate as reported, or <see cref="DefaultRefreshRate"/> when that is no rate.</summary>
    public static double RefreshRate(int reportedHz) => reportedHz is >= 20 and <= 1000 ? reportedHz : DefaultRefreshRate;

    /// <summary>Seconds to hold after a frame that took <paramref name="elapsed"/> seconds since the last one ended.</summary>
    public static double HoldSeconds(bool background, double refreshHz, double elapsed)
    {
        double period = background ? 1.0 / BackgroundFramesPerSecond : 1.0 / refreshHz;
        if (elapsed >= period || (!background && elapsed >= period * 0.8))
        {
            return 0;
        }

        return period - Math.Max(0, elapsed);
    }
}
