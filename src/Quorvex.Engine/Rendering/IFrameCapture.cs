namespace Quorvex.Engine.Rendering;

/// <summary>
/// Saving what the player sees. The picture is taken while the next frame is drawn, inside the
/// frame's own drawing, so that taking it costs no extra frame and no window event is lost to it.
/// </summary>
public interface IFrameCapture
{
    /// <summary>Writes the next frame drawn to <paramref name="path"/> as a PNG, then calls
    /// <paramref name="done"/> once with whether it was written and, if not, why.</summary>
    void CaptureNextFrame(string path, Action<bool, string?> done);
}
