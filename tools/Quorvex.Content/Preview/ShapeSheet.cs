using Quorvex.Content.Imaging;
using Quorvex.Content.Shapes;
using Quorvex.Puzzle;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>Every silhouette of the library, uncut, with its name: to judge whether each one reads
/// as what it is meant to be.</summary>
internal static class ShapeSheet
{
    private const float Cell = 16;

    public static void Write(ContentPaths paths, string output)
    {
        var shapes = ShapeLibrary.All;
        const int Cols = 12;
        float tileW = (Cell * 9) + 16;
        float tileH = (Cell * 9) + 34;
        int rows = (shapes.Count + Cols - 1) / Cols;
        using var bmp = SkiaPng.NewBitmap((int)(Cols * tileW) + 16, (int)(rows * tileH) + 16);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x2E, 0x2C, 0x3A));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var renderer = new BoardRenderer(paths);
        for (int i = 0; i < shapes.Count; i++)
        {
            float x = 16 + (i % Cols * tileW);
            float y = 16 + (i / Cols * tileH);
            c.DrawText($"{shapes[i].Name} ({shapes[i].OpenCount})", x, y + 12, font, text);
            renderer.Draw(c, shapes[i].ToGrid(CellKind.Blue), null, x, y + 20, Cell, new SKColor(0xE6, 0xE4, 0xEC), solved: true);
        }

        SkiaPng.Save(bmp, output, keepAlpha: false);
    }
}
