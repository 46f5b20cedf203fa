namespace Quorvex.Engine.Time;

/// <summary>
/// The host's clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time keeps running
/// when the game is paused with a time scale of 0. All values are fixed for the whole of a frame.
/// </summary>
/// <remarks>
/// Points in time are doubles: a window may stay open for weeks, and a float sum of 1/60 s steps
/// drifts within the hour and stops growing at all after about six days. Frame durations stay
/// float, which is what per-frame motion wants.
/// </remarks>
public sealed class GameClock
{
    /// <summary>A frame longer than this (a debugger stop, a dragged window) is cut down so that
    /// animations and physics do not jump.</summary>
    public const float MaxFrameTime = 0.1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private double _fixedAccumulator;

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the host started, not affected by the time scale.</summary>
    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Seconds of real time since the host started, every frame counted in full: the frame cap
    /// that keeps animations from jumping must not make a stalled or minimised window's promised
    /// real-time delays (deferred calls, the pacing of ads) run slow.
    /// </summary>
    public double RealTime { get; private set; }

    /// <summary>The same as <see cref="UnscaledTime"/>, from when only this one was a double.</summary>
    public double UnscaledTimeExact => UnscaledTime;

    /// <summary>Starts a new frame that lasted <paramref name="unscaledSeconds"/> of real time.</summary>
    public void BeginFrame(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
        {
            unscaledSeconds = 0;
        }

        RealTime += double.IsFinite(unscaledSeconds) ? unscaledSeconds : 0;
        double dt = Math.Min(unscaledSeconds, MaxFrameTime);
        double scale = TimeScale < 0 || float.IsNaN(TimeScale) ? 0 : TimeScale;
        double scaled = dt * scale;
        FrameCount++;
        UnscaledDeltaTime = (float)dt;
        UnscaledTime += dt;
        DeltaTime = (float)scaled;
        Time += scaled;
        _fixedAccumulator += scaled;
    }

    /// <summary>Moves both clocks forward at once, without a frame: lets a test or a soak run see
    /// the game as it is after the window has been open for that long.</summary>
    public void SkipAhead(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
        {
            return;
        }

        UnscaledTime += seconds;
        RealTime += seconds;
        Time += seconds;
    }

    /// <summary>Takes one fixed step from the time banked by the frames, if enough is banked.</summary>
    internal bool TryTakeFixedStep()
    {
        if (FixedDeltaTime <= 0 || _fixedAccumulator < FixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        return true;
    }
}
