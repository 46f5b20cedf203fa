namespace Quorvex.Engine.Hosting;

/// <summary>A backend whose <see cref="IBackend.Render"/> also presents the frame, and that can say how
/// long the presenting took, so that it is not counted as drawing.</summary>
public interface IPresentTiming
{
    /// <summary>Seconds the last frame's present took (swap, pacing wait, window events).</summary>
    double LastPresentSeconds { get; }
}
