using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.UI;

/// <summary>
/// Widgets on a plain canvas (one canvas unit per window pixel, origin at the window's centre) and
/// pointer and key input as a player would give it, one frame at a time.
/// </summary>
internal static class UiDriver
{
    public const int Width = 540;
    public const int Height = 960;

    public static Transform Canvas(Scene scene, string name = "canvas", int order = 0)
    {
        var obj = new SceneObject(scene, name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = order;
        return obj.Transform;
    }

    /// <summary>A button whose centre is <paramref name="at"/> canvas units from the parent's centre.</summary>
    public static Button Button(Transform parent, string name, Vector2 at, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, size ?? new Vector2(120, 80));
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Window pixels of a canvas point given from the window's centre (y up).</summary>
    public static Vector2 Screen(Vector2 canvasFromCentre) => new((Width / 2f) + canvasFromCentre.X, (Height / 2f) - canvasFromCentre.Y);

    public static void Down(TestHost host, Vector2 screen)
    {
        host.Host.InjectPointer(screen, true);
        host.Frames(1);
    }

    public static void Move(TestHost host, Vector2 screen)
    {
        host.Host.InjectPointer(screen, null);
        host.Frames(1);
    }

    public static void Up(TestHost host, Vector2 screen)
    {
        host.Host.InjectPointer(screen, false);
        host.Frames(1);
    }

    public static void Tap(TestHost host, Vector2 screen)
    {
        Down(host, screen);
        Up(host, screen);
    }

    /// <summary>Press, move in even steps (one a frame), release.</summary>
    public static void Drag(TestHost host, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Down(host, from);
        for (int i = 1; i <= steps; i++)
        {
            Move(host, Vector2.Lerp(from, to, i / (float)steps));
        }

        if (release)
        {
            Up(host, to);
        }
    }

    public static void Key(TestHost host, params KeyCode[] keys)
    {
        host.Host.InjectKeys(keys);
        host.Frames(1);
    }
}
