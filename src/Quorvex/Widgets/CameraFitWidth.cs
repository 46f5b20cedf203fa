using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>Zooms its camera out just enough that <see cref="Width"/> scene units fit across the
/// window, never closer than <see cref="MinSize"/>: a grid stays whole in a narrow window.</summary>
public sealed class CameraFitWidth : Component
{
    public float Width { get; set; } = 5f;

    public float MinSize { get; set; } = 3f;

    protected override void LateUpdate()
    {
        var cam = GameObject.GetComponent<Camera>();
        float aspect = Context.Screen.Aspect;
        if (cam != null && aspect > 0)
        {
            cam.OrthographicSize = MathF.Max(MinSize, Width / (2f * aspect));
        }
    }
}
