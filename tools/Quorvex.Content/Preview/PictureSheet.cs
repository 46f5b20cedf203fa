using Quorvex.Content.Imaging;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>Thumbnails of all pictures with the 9 × 9 cell grid drawn over them, to judge whether each
/// ninth holds something worth looking at.</summary>
internal static class PictureSheet
{
    public static void Write(string folder, IReadOnlyList<string> names, string output, int thumb = 300)
    {
        int cols = Math.Min(5, names.Count);
        int rows = (names.Count + cols - 1) / cols;
        using var sheet = SkiaPng.NewBitmap(cols * (thumb + 8), rows * (thumb + 8));
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0x30, 0x30, 0x38));
        using var grid = new SKPaint { Color = SKColors.White.WithAlpha(60), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < names.Count; i++)
        {
            using var img = SKImage.FromEncodedData(Path.Combine(folder, names[i] + ".png"));
            if (img == null)
            {
                continue;
            }

            float x = 4 + (i % cols * (thumb + 8));
            float y = 4 + (i / cols * (thumb + 8));
            c.DrawImage(img, SKRect.Create(x, y, thumb, thumb), sampling);
            for (int k = 1; k < 9; k++)
            {
                c.DrawLine(x + (k * thumb / 9f), y, x + (k * thumb / 9f), y + thumb, grid);
                c.DrawLine(x, y + (k * thumb / 9f), x + thumb, y + (k * thumb / 9f), grid);
            }
        }

        SkiaPng.Save(sheet, output, keepAlpha: false);
    }
}
