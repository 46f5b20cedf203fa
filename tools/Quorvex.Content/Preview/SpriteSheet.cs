using Quorvex.Content.Imaging;
using Quorvex.Content.Sprites;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>All block images side by side at full size and at the size of a board cell, on light and
/// dark grounds, to judge contrast and how the patterns survive scaling.</summary>
internal static class SpriteSheet
{
    public static void Write(string spritesFolder, string outFile)
    {
        int n = BlockPalette.Blocks.Count;
        using var sheet = SkiaPng.NewBitmap(n * 136, 136 + 60 + 60);
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0xF4, 0xEE, 0xE2));
        using (var dark = new SKPaint { Color = new SKColor(0x22, 0x24, 0x30) })
        {
            c.DrawRect(0, 196, sheet.Width, 60, dark);
        }

        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < n; i++)
        {
            using var img = SKBitmap.Decode(Path.Combine(spritesFolder, BlockPalette.Blocks[i].Name + ".png"));
            c.DrawBitmap(img, (i * 136) + 4, 4);
            using var small = SKImage.FromBitmap(img);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            c.DrawImage(small, SKRect.Create((i * 136) + 40, 146, 46, 46), sampling, paint);
            c.DrawImage(small, SKRect.Create((i * 136) + 40, 203, 46, 46), sampling, paint);
        }

        SkiaPng.Save(sheet, outFile, keepAlpha: false);
    }
}
