using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position; the first enabled in a
/// scene is its <see cref="Scene.Scene.MainCamera"/>. <see cref="OrthographicSize"/>
/// is half the visible height in scene units; the width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = Color.Black;

    public float HalfWidth => OrthographicSize * Context.Screen.Aspect;

    /// <summary>Window pixels (origin top-left, y down) to scene units (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = Context.Screen;
        var p = Transform.Position;
        float unitsPerPixel = OrthographicSize * 2f / s.Height;
        return new Vector3(p.X + ((screen.X - (s.Width * 0.5f)) * unitsPerPixel), p.Y - ((screen.Y - (s.Height * 0.5f)) * unitsPerPixel), 0);
    }

    /// <summary>Scene units to window pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Context.Screen;
        var p = Transform.Position;
        float pixelsPerUnit = s.Height / (OrthographicSize * 2f);
        return new Vector2((s.Width * 0.5f) + ((world.X - p.X) * pixelsPerUnit), (s.Height * 0.5f) - ((world.Y - p.Y) * pixelsPerUnit));
    }

    public float PixelsPerUnit => Context.Screen.Height / (OrthographicSize * 2f);

    protected override void OnEnable() => GameObject.Scene.MainCamera ??= this;

    protected override void OnDisable()
    {
        if (GameObject.Scene.MainCamera == this)
        {
            GameObject.Scene.MainCamera = null;
        }
    }
}
