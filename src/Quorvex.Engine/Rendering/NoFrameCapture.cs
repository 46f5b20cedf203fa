namespace Quorvex.Engine.Rendering;

/// <summary>Where nothing is drawn to a screen: every capture fails at once with the reason.</summary>
public sealed class NoFrameCapture : IFrameCapture
{
    public const string Reason = "screenshots need the windowed host";

    public void CaptureNextFrame(string path, Action<bool, string?> done) => done(false, Reason);
}
