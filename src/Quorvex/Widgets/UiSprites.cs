using System.Collections.Concurrent;
using System.Numerics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Widgets;

/// <summary>
/// The kit's shapes, drawn pixel by pixel on first use and kept: white shapes with soft edges that
/// the images tint. Rounded shapes carry nine-slice borders, so one picture serves every size; the
/// corner radius on screen is the sprite's radius times the image's border scale
/// (<see cref="ScaleFor"/>). Edges are anti-aliased from the exact distance to the shape.
/// </summary>
public static class UiSprites
{
    /// <summary>Corner radius of the rounded shapes, in sprite pixels.</summary>
    public const int Radius = 48;

    /// <summary>Blur of the drop shadow, in sprite pixels.</summary>
    public const int ShadowBlur = 28;

    /// <summary>Width of the focus ring's bright band, in sprite pixels.</summary>
    public const int RingWidth = 8;

    private const int Pad = 2;

    // Pictures drawn from their key alone and never changed once made, so every host in the process
    // may share them; the first one drawn for a key is the one kept when two hosts race.
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>A rounded rectangle, flat white.</summary>
    public static Sprite Rounded => Get("rounded", () => RoundedShape("ui_rounded", 1f, 1f));

    /// <summary>A rounded rectangle shaded from white at the top to a little darker at the bottom: button faces.</summary>
    public static Sprite RoundedGradient => Get("rounded_gradient", () => RoundedShape("ui_rounded_gradient", 1f, 0.86f));

    /// <summary>A rounded rectangle's outline with a dark rim outside, readable on light and dark colours.</summary>
    public static Sprite Ring => Get("ring", BuildRing);

    /// <summary>A soft shadow of a rounded rectangle: sliced, placed <see cref="ShadowBlur"/> (scaled) beyond the shape on every side.</summary>
    public static Sprite Shadow => Get("shadow", BuildShadow);

    /// <summary>A disc filling its square picture, for round badges and icon buttons drawn simple.</summary>
    public static Sprite Disc => Get("disc", BuildDisc);

    /// <summary>A white gloss band: opaque at its top, fading out at its bottom, rounded on top.</summary>
    public static Sprite Gloss => Get("gloss", BuildGloss);

    /// <summary>Border scale for a rounded sprite so that its corners have <paramref name="radius"/> canvas units.</summary>
    public static float ScaleFor(float radius) => radius / Radius;

    /// <summary>A vertical gradient picture, stretched over backgrounds.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom)
    {
        string key = "gradient_" + top.ToHex() + bottom.ToHex();
        return Get(key, () =>
        {
            const int H = 256;
            var pic = new Picture(4, H) { Name = key };
            for (int y = 0; y < H; y++)
            {
                var c = Color.Lerp(bottom, top, y / (float)(H - 1));
                uint v = c.ToRgba32();
                for (int x = 0; x < 4; x++)
                {
                    pic.SetPixel32(x, y, v);
                }
            }

            pic.Apply();
            return new Sprite(pic, new RectF(0, 1, 4, H - 2), new Vector2(0.5f, 0.5f));
        });
    }

    /// <summary>Signed distance from a point to a rounded box centred at the origin (negative inside).</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius, radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    private static Sprite Get(string key, Func<Sprite> build)
    {
        if (!Cache.TryGetValue(key, out var sprite))
        {
            sprite = Cache.GetOrAdd(key, build());
        }

        return sprite;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static uint Rgba(float grey, float alpha)
    {
        byte g = Byte(grey);
        return ((uint)g << 24) | ((uint)g << 16) | ((uint)g << 8) | Byte(alpha);
    }

    /// <summary>Fills a square picture with a rounded box that reaches <paramref name="inset"/> pixels
    /// from its edges, with one row and column of straight edge in the middle for slicing. The
    /// function gives grey and alpha from the distance to the box and the height (0 bottom, 1 top).</summary>
    private static Picture Shape(string name, int inset, Func<float, float, (float Grey, float Alpha)> shade)
    {
        int size = (2 * (Radius + inset)) + 2;
        var pic = new Picture(size, size) { Name = name };
        var half = new Vector2((size * 0.5f) - inset, (size * 0.5f) - inset);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - (size * 0.5f), y + 0.5f - (size * 0.5f));
                var (grey, alpha) = shade(RoundedBoxDistance(p, half, Radius), y / (float)(size - 1));
                pic.SetPixel32(x, y, Rgba(grey, alpha));
            }
        }

        pic.Apply();
        return pic;
    }

    private static Sprite Sliced(Picture pic, int border) =>
        new(pic, new RectF(0, 0, pic.Width, pic.Height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));

    private static Sprite RoundedShape(string name, float top, float bottom)
    {
        var pic = Shape(name, Pad, (d, h) => (bottom + ((top - bottom) * h), Math.Clamp(0.5f - d, 0f, 1f)));
        return Sliced(pic, Radius + Pad);
    }

    private static Sprite BuildRing()
    {
        const int Rim = 4;
        var pic = Shape("ui_ring", Rim + Pad, static (d, _) =>
        {
            // A bright band inside the edge, and a faint dark rim on both sides of it for contrast.
            float band = Math.Clamp(0.5f - (MathF.Abs(d + (RingWidth * 0.5f)) - (RingWidth * 0.5f)), 0f, 1f);
            float outer = d > 0 ? Math.Clamp(1f - (d / Rim), 0f, 1f) : 0f;
            float inner = -d > RingWidth ? Math.Clamp(1f - ((-d - RingWidth) / 2f), 0f, 1f) : 0f;
            float dark = MathF.Max(outer, inner) * 0.4f;
            float a = band + (dark * (1f - band));
            return (a <= 0f ? 1f : band / a, a);
        });
        return Sliced(pic, Radius + Rim + Pad);
    }

    private static Sprite BuildShadow()
    {
        const float Blur = ShadowBlur;
        var pic = Shape("ui_shadow", ShadowBlur + Pad, static (d, _) =>
        {
            // A logistic fall-off centred on the shape's edge, faded to nothing at the picture's border.
            float a = 1f / (1f + MathF.Exp(4.5f * d / Blur));
            float edge = Math.Clamp((Blur + Pad - d) / Pad, 0f, 1f);
            return (1f, a * edge);
        });
        return Sliced(pic, Radius + ShadowBlur + Pad);
    }

    private static Sprite BuildDisc()
    {
        const int Size = 128;
        var pic = new Picture(Size, Size) { Name = "ui_disc" };
        float r = (Size * 0.5f) - 1f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - (Size * 0.5f), dy = y + 0.5f - (Size * 0.5f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) - r;
                pic.SetPixel32(x, y, Rgba(1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }

        pic.Apply();
        return Sprite.Whole(pic);
    }

    private static Sprite BuildGloss()
    {
        var pic = Shape("ui_gloss", Pad, static (d, h) => (1f, Math.Clamp(0.5f - d, 0f, 1f) * MathF.Pow(h, 1.6f)));
        return Sliced(pic, Radius + Pad);
    }
}
