namespace Quorvex.Engine.Time;

/// <summary>
/// Motion tuned at 60 frames a second, made to look the same at any refresh rate. The game's
/// numbers are "per frame at 60 Hz" (a velocity of 0.25 units a frame, a drag that closes half
/// the gap each frame); these turn them into what a frame of any length should do.
/// </summary>
public static class FrameRate
{
    /// <summary>The frame rate the per-frame numbers were tuned at.</summary>
    public const float Reference = 60f;

    /// <summary>How many 1/60 s frames <paramref name="seconds"/> are (a factor for per-frame steps).</summary>
    public static float Frames(float seconds) => seconds * Reference;

    /// <summary>
    /// The share of the remaining gap to close in a frame of <paramref name="seconds"/>, for motion
    /// that closes <paramref name="perFrame"/> of it in each 1/60 s frame: exactly that at 60 Hz,
    /// and the same curve in time at any other rate (the gap shrinks exponentially either way).
    /// </summary>
    public static float Approach(float perFrame, float seconds)
    {
        if (seconds <= 0 || perFrame <= 0)
        {
            return 0f;
        }

        if (perFrame >= 1f)
        {
            return 1f;
        }

        return 1f - MathF.Pow(1f - perFrame, seconds * Reference);
    }
}
