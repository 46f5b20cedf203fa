namespace Quorvex.Engine.Time;

/// <summary>
/// The host's clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time keeps running
/// when the game is paused with a time scale of 0. All values are fixed for the whole of a frame.
/// </summary>
public sealed class GameClock
{
    /// <summary>A frame longer than this (a debugger stop, a dragged window) is cut down so that
    /// animations and physics do not jump.</summary>
    public const float MaxFrameTime = 0.1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private float _fixedAccumulator;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the host started, not affected by the time scale.</summary>
    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>High-precision unscaled seconds, for benchmarks and real-time deferred calls.</summary>
    public double UnscaledTimeExact { get; private set; }

    /// <summary>Starts a new frame that lasted <paramref name="unscaledSeconds"/> of real time.</summary>
    public void BeginFrame(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
        {
            unscaledSeconds = 0;
        }

        float dt = (float)Math.Min(unscaledSeconds, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTimeExact += dt;
        UnscaledTime = (float)UnscaledTimeExact;
        float scale = TimeScale < 0 ? 0 : TimeScale;
        DeltaTime = dt * scale;
        Time += DeltaTime;
        _fixedAccumulator += DeltaTime;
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
