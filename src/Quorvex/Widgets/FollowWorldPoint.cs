using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Keeps a widget over a point of the world (the HUD's button row between the board and the
/// tray), whatever the window's shape and the camera's zoom. The widget must be anchored at the
/// canvas's centre.
/// </summary>
public sealed class FollowWorldPoint : Component
{
    public Vector2 WorldPoint { get; set; }

    /// <summary>Only the height follows the world; the widget keeps its own horizontal place.</summary>
    public bool VerticalOnly { get; set; } = true;

    /// <summary>The most world units the widget may be tall (0: no limit): where the world is drawn
    /// smaller than the canvas (a wide window), it shrinks so it stays in its gap of the world.</summary>
    public float MaxWorldHeight { get; set; }

    /// <summary>The widget's height in canvas units that <see cref="MaxWorldHeight"/> applies to.</summary>
    public float ContentHeight { get; set; }

    protected override void LateUpdate()
    {
        var cam = GameObject.Scene.MainCamera;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (cam == null || canvas == null || canvas.ScaleFactor <= 0)
        {
            return;
        }

        var screen = cam.WorldToScreen(new Vector3(WorldPoint, 0));
        var c = canvas.ScreenToCanvas(screen) / canvas.ScaleFactor;
        var centre = canvas.Size * 0.5f;
        if (MaxWorldHeight > 0 && ContentHeight > 0)
        {
            float fit = MathF.Min(1f, MaxWorldHeight * cam.PixelsPerUnit / (ContentHeight * canvas.ScaleFactor));
            Transform.LocalScale = new Vector3(fit, fit, 1f);
        }

        var p = Transform.LocalPosition;
        Transform.LocalPosition = VerticalOnly ? new Vector3(p.X, c.Y - centre.Y, p.Z) : new Vector3(c.X - centre.X, c.Y - centre.Y, p.Z);
    }
}
