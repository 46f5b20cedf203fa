using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Rectangle layout of a widget inside its parent's rectangle, in canvas units. The anchors pick a
/// point or a stretched area of the parent; the object's local position is its pivot's offset
/// from that anchor point, so effects that move or scale a widget work as on any object.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the object's position, 0…1.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchored area (the size itself for point anchors).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Size in canvas units after the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The rectangle in the object's own frame (pivot at the origin).</summary>
    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Anchors to a point of the parent, with an explicit size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        Size = size;
        Transform.LocalPosition = new Vector3(position, Transform.LocalPosition.Z);
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        Transform.LocalPosition = new Vector3((left - right) * 0.5f, (bottom - top) * 0.5f, Transform.LocalPosition.Z);
        return this;
    }

    /// <summary>Whether a point in canvas space (y up) lies inside the rectangle as placed.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), Transform.WorldToLocal);
        return LocalRect.Contains(local.X, local.Y);
    }

    /// <summary>The four corners in canvas space: lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>The axis-aligned bounds in canvas space.</summary>
    public RectF CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return RectF.FromMinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Lays this rectangle out inside a parent rectangle of the given size and pivot.</summary>
    internal void Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 min = (AnchorMin - parentPivot) * parentSize;
        Vector2 max = (AnchorMax - parentPivot) * parentSize;
        Size = Vector2.Max(Vector2.Zero, (max - min) + SizeDelta);
        Transform.LayoutOffset = min + ((max - min) * Pivot);
    }
}
