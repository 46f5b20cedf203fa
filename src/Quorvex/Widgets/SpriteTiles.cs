using System.Collections.Concurrent;
using System.Numerics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Widgets;

/// <summary>
/// The kit's raised-button and panel look drawn into pictures for the world, where canvas widgets
/// cannot go (sprite buttons, panels behind the editor's board): a face with a soft top-to-bottom
/// shade on a darker base, or a flat rounded panel, anti-aliased from the exact distance to the shape.
/// </summary>
public static class SpriteTiles
{
    /// <summary>Pixels per scene unit of the pictures made here.</summary>
    public const float PixelsPerUnit = 200f;

    // Pictures drawn from their key alone and never changed once made, so every host in the process
    // may share them; the first one drawn for a key is the one kept when two hosts race.
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>A raised tile of <paramref name="size"/> scene units: the face sits <paramref name="depth"/> (a share of the height) above the base.</summary>
    public static Sprite Raised(Vector2 size, Color face, Color baseColor, float depth = 0.09f)
    {
        string key = $"raised_{size.X}_{size.Y}_{face.ToHex()}_{baseColor.ToHex()}_{depth}";
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        int w = Math.Max(4, (int)MathF.Round(size.X * PixelsPerUnit));
        int h = Math.Max(4, (int)MathF.Round(size.Y * PixelsPerUnit));
        int d = Math.Max(2, (int)MathF.Round(h * depth));
        float radius = MathF.Min(w, h - d) * 0.26f;
        var pic = new Picture(w, h) { Name = key };
        var baseHalf = new Vector2(w / 2f, (h - d) / 2f);
        var faceHalf = baseHalf;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f - (w / 2f);
                float dBase = UiSprites.RoundedBoxDistance(new Vector2(px, y + 0.5f - baseHalf.Y), baseHalf - Vector2.One, radius);
                float dFace = UiSprites.RoundedBoxDistance(new Vector2(px, y + 0.5f - d - faceHalf.Y), faceHalf - Vector2.One, radius);
                float aBase = Math.Clamp(0.5f - dBase, 0f, 1f);
                float aFace = Math.Clamp(0.5f - dFace, 0f, 1f);
                if (aBase <= 0 && aFace <= 0)
                {
                    continue;
                }

                float shade = 0.86f + (0.14f * Math.Clamp((y - d) / (float)(h - d), 0f, 1f));
                var faceColour = new Color(face.R * shade, face.G * shade, face.B * shade, face.A);
                var c = Color.Lerp(baseColor.WithAlpha(baseColor.A * aBase), faceColour, aFace);
                pic.SetPixel(x, y, c.WithAlpha(MathF.Max(aFace * face.A, aBase * baseColor.A)));
            }
        }

        pic.Apply();
        var sprite = new Sprite(pic, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        return Cache.GetOrAdd(key, sprite);
    }

    /// <summary>A flat rounded panel of <paramref name="size"/> scene units.</summary>
    public static Sprite Panel(Vector2 size, Color colour, float radius = 0.12f)
    {
        string key = $"panel_{size.X}_{size.Y}_{colour.ToHex()}_{radius}";
        if (!Cache.TryGetValue(key, out var sprite))
        {
            int w = Math.Max(4, (int)MathF.Round(size.X * PixelsPerUnit));
            int h = Math.Max(4, (int)MathF.Round(size.Y * PixelsPerUnit));
            var pic = RoundedPicture.Create(w, h, radius * PixelsPerUnit, colour);
            sprite = new Sprite(pic, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), PixelsPerUnit);
            sprite = Cache.GetOrAdd(key, sprite);
        }

        return sprite;
    }

    /// <summary>A square outline (the editor's cell cursor) of <paramref name="size"/> scene units.</summary>
    public static Sprite Outline(float size, Color colour, float width = 0.05f)
    {
        string key = $"outline_{size}_{colour.ToHex()}_{width}";
        if (!Cache.TryGetValue(key, out var sprite))
        {
            int n = Math.Max(8, (int)MathF.Round(size * PixelsPerUnit));
            float r = n * 0.16f, band = width * PixelsPerUnit;
            var pic = new Picture(n, n) { Name = key };
            var half = new Vector2(n / 2f, n / 2f);
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    float dist = UiSprites.RoundedBoxDistance(new Vector2(x + 0.5f, y + 0.5f) - half, half - Vector2.One, r);
                    float a = Math.Clamp(0.5f - MathF.Abs(dist + (band / 2f)) + (band / 2f), 0f, 1f);
                    if (a > 0)
                    {
                        pic.SetPixel(x, y, colour.WithAlpha(colour.A * a));
                    }
                }
            }

            pic.Apply();
            sprite = new Sprite(pic, new RectF(0, 0, n, n), new Vector2(0.5f, 0.5f), PixelsPerUnit);
            sprite = Cache.GetOrAdd(key, sprite);
        }

        return sprite;
    }
}
