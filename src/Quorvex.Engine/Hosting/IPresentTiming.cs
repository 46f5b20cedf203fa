namespace Quorvex.Engine.Hosting;

/// <summary>A backend whose <see cref="IBackend.Render"/> also presents the frame, and that can say how
/// long the presenting took, so that it is not counted as drawing, and in how many batches it drew.</summary>
public interface IPresentTiming
{
    /// <summary>Seconds the last frame's present took (swap, pacing wait, window events).</summary>
    double LastPresentSeconds { get; }

    /// <summary>Runs of consecutive commands the last drawn frame sent as one draw (one texture, one
    /// clip): each costs the driver a draw call, dear on a software renderer.</summary>
    int LastBatches { get; }
}
