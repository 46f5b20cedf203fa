using System.Numerics;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// The root of a tree of widgets drawn over the world in screen space. Canvas space is window
/// pixels divided by <see cref="ScaleFactor"/>, y up, with the canvas rectangle covering the window.
/// Higher <see cref="SortingOrder"/> canvases draw on top and see the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>The world's overlay sprites (<see cref="Rendering.SpriteRenderer.Overlay"/>) are drawn
    /// right after this canvas, over its widgets and under the canvases above it. The first such
    /// canvas in drawing order takes them.</summary>
    public bool WorldOverlayAbove { get; set; }

    /// <summary>Window pixels per canvas unit; set by the canvas scaler when there is one.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The canvas rectangle in canvas units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Window pixels along the top that the canvas leaves free (for a strip another canvas
    /// draws there); the canvas is scaled to, and covers, the rest of the window.</summary>
    public float TopInset { get; set; }

    /// <summary>Window pixels (y down) to canvas space (y up, origin at the window's lower-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X, Context.Screen.Height - screen.Y);

    /// <summary>Canvas space to window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X, Context.Screen.Height - canvas.Y);

    /// <summary>Lays out every widget of this canvas for the current window size.</summary>
    public void Layout()
    {
        var screen = Context.Screen;
        float height = screen.Height - Math.Clamp(float.IsFinite(TopInset) ? TopInset : 0f, 0f, screen.Height * 0.5f);
        GameObject.GetComponent<CanvasScaler>()?.Apply(this, screen.Width, (int)MathF.Round(height));
        float f = ScaleFactor <= 0 ? 1f : ScaleFactor;
        Size = new Vector2(screen.Width / f, height / f);
        Transform.LocalPosition = new Vector3(screen.Width * 0.5f, height * 0.5f, 0);
        Transform.LocalScale = new Vector3(f, f, 1);
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Size = Size;
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }

        LayoutChildren(Transform, Size, new Vector2(0.5f, 0.5f));
    }

    protected override void OnEnable()
    {
        var list = GameObject.Scene.Canvases;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDisable() => GameObject.Scene.Canvases.Remove(this);

    private static void LayoutChildren(Transform parent, Vector2 size, Vector2 pivot)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.Layout(size, pivot);
                LayoutChildren(child, rt.Size, rt.Pivot);
            }
            else
            {
                LayoutChildren(child, Vector2.Zero, new Vector2(0.5f, 0.5f));
            }
        }
    }
}
