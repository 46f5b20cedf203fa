using Quorvex.Content.Imaging;
using SkiaSharp;

namespace Quorvex.Content.Sprites;

/// <summary>
/// The game's icon: an L-shaped piece of four blocks dropping into the gap of a three-block base,
/// on the tray's indigo, drawn anew at each size so that the small ones stay crisp.
/// </summary>
internal static class IconGenerator
{
    /// <summary>The sizes a desktop asks for (the hicolor theme's folders).</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256];

    public static string FileName(int size) => $"quorvex_{size}.png";

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (int size in Sizes)
        {
            using var bmp = Draw(size);
            SkiaPng.Save(bmp, Path.Combine(folder, FileName(size)), keepAlpha: true);
        }
    }

    public static SKBitmap Draw(int size)
    {
        var bmp = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        float s = size;
        using var back = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x26, 0x5C) };
        canvas.DrawRoundRect(new SKRect(0, 0, s, s), s * 0.22f, s * 0.22f, back);

        // A 4 × 4 grid of cells inside a margin; the piece is lifted half a cell above its place.
        float margin = s * 0.12f, cell = (s - (2 * margin)) / 4f;
        (int X, int Y, SKColor C)[] blocks =
        [
            (0, 3, new SKColor(0x3D, 0xA5, 0xF4)), (1, 3, new SKColor(0x3D, 0xA5, 0xF4)), (3, 3, new SKColor(0x3D, 0xA5, 0xF4)),
            (1, 0, new SKColor(0xFF, 0xB3, 0x2E)), (2, 0, new SKColor(0xFF, 0xB3, 0x2E)), (2, 1, new SKColor(0xFF, 0xB3, 0x2E)), (2, 2, new SKColor(0xFF, 0xB3, 0x2E)),
        ];
        float gap = MathF.Max(1f, cell * 0.08f), radius = cell * 0.22f;
        foreach (var (x, y, colour) in blocks)
        {
            float lift = y < 3 ? -cell * 0.35f : 0f;
            var r = new SKRect(margin + (x * cell) + gap, margin + (y * cell) + gap + lift, margin + ((x + 1) * cell) - gap, margin + ((y + 1) * cell) - gap + lift);
            using var fill = new SKPaint { IsAntialias = true, Color = colour };
            canvas.DrawRoundRect(r, radius, radius, fill);
            if (size >= 32)
            {
                // A light upper half, as the block sprites have.
                using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
                canvas.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.MidY), radius, radius, gloss);
            }
        }

        return bmp;
    }
}
