using System.Numerics;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// A rectangle of a picture (pixels, from the bottom-left corner) with a pivot (0…1 of the
/// rectangle) and a scale in pixels per scene unit. <see cref="Border"/> (left, bottom, right, top,
/// in pixels) makes the sprite stretch as nine slices in sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(Picture picture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Picture = picture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    public Picture Picture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in scene units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite Whole(Picture picture, float pixelsPerUnit = 100f) =>
        new(picture, new RectF(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Texture coordinates (top-left origin, as the GPU samples): u0, v0 (top), u1, v1 (bottom).</summary>
    public Vector4 Uv
    {
        get
        {
            float w = Picture.Width;
            float h = Picture.Height;
            return new Vector4(Rect.X / w, 1f - ((Rect.Y + Rect.Height) / h), (Rect.X + Rect.Width) / w, 1f - (Rect.Y / h));
        }
    }
}
