using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Levels;

namespace Quorvex.Windows;

/// <summary>
/// Small copies of the level pictures for the gallery: decoded from the packaged file, shrunk and
/// the full picture dropped, so a gallery of every picture costs a few megabytes, not hundreds.
/// At most <see cref="Capacity"/> are kept; past that the oldest go first.
/// </summary>
public sealed class GalleryThumbnails
{
    public const int Side = 192;
    public const int Capacity = 96;

    private readonly Dictionary<string, Sprite?> _made = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly ResourceStore _resources;

    public GalleryThumbnails(ResourceStore resources) => _resources = resources;

    /// <summary>The thumbnail when it has been made already (null when not, or when the picture cannot be read).</summary>
    public bool TryGet(string picture, out Sprite? sprite)
    {
        return _made.TryGetValue(picture, out sprite);
    }

    /// <summary>Makes the thumbnail of a picture (one decode); null when the picture is missing or damaged.</summary>
    public Sprite? Make(string picture)
    {
        if (_made.TryGetValue(picture, out var known))
        {
            return known;
        }

        Sprite? sprite = null;
        var resources = _resources;
        if (ResourceStore.IsPlainName(picture, out _) && resources.TryReadPictureBytes(TextureCache.Folder + picture, out var bytes)
            && ResourceStore.DecodePicture(bytes, out var full, out _) && full != null)
        {
            var small = Shrink(full, Side);
            small.Name = "thumb_" + picture;
            small.Apply();
            sprite = Sprite.Whole(small, 100f);
        }

        while (_made.Count >= Capacity && _order.Count > 0)
        {
            _made.Remove(_order.Dequeue());
        }

        _made[picture] = sprite;
        _order.Enqueue(picture);
        return sprite;
    }

    /// <summary>A box-filtered copy whose longer side is <paramref name="side"/> pixels.</summary>
    public static Picture Shrink(Picture src, int side)
    {
        float f = MathF.Max(src.Width, src.Height) / (float)side;
        int w = Math.Max(1, (int)MathF.Round(src.Width / f));
        int h = Math.Max(1, (int)MathF.Round(src.Height / f));
        var dst = new Picture(w, h);
        var sp = src.Pixels;
        var dp = dst.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)(y * f), y1 = Math.Max(y0 + 1, Math.Min(src.Height, (int)((y + 1) * f)));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)(x * f), x1 = Math.Max(x0 + 1, Math.Min(src.Width, (int)((x + 1) * f)));
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int row = yy * src.Width * 4;
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = row + (xx * 4);
                        r += sp[i];
                        g += sp[i + 1];
                        b += sp[i + 2];
                        a += sp[i + 3];
                        n++;
                    }
                }

                int o = ((y * w) + x) * 4;
                dp[o] = (byte)(r / n);
                dp[o + 1] = (byte)(g / n);
                dp[o + 2] = (byte)(b / n);
                dp[o + 3] = (byte)(a / n);
            }
        }

        return dst;
    }
}
