using System.Diagnostics;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// Where the frames' processor time goes, summed since the last <see cref="Reset"/>: the game's
/// update (input, routing, the scene's passes, destroys), building the draw list, handing it to the
/// backend, and presenting it (buffer swap and window events, when the backend tells them apart).
/// </summary>
public sealed class FrameTimings
{
    public long Frames { get; private set; }

    public double UpdateSeconds { get; private set; }

    public double DrawListSeconds { get; private set; }

    public double RenderSeconds { get; private set; }

    public double PresentSeconds { get; private set; }

    /// <summary>Draw batches of the frames drawn (a frame left on screen as it was draws none).</summary>
    public long Batches { get; private set; }

    public void Reset()
    {
        Frames = 0;
        Batches = 0;
        UpdateSeconds = DrawListSeconds = RenderSeconds = PresentSeconds = 0;
    }

    internal void Add(long start, long updated, long built, long rendered, double present, int batches)
    {
        Frames++;
        Batches += batches;
        UpdateSeconds += Seconds(updated - start);
        DrawListSeconds += Seconds(built - updated);
        RenderSeconds += Math.Max(0, Seconds(rendered - built) - present);
        PresentSeconds += present;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
