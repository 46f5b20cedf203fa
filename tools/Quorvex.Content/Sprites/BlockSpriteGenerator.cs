using Quorvex.Content.Imaging;
using Quorvex.Puzzle;
using SkiaSharp;

namespace Quorvex.Content.Sprites;

/// <summary>
/// Draws the bevelled, glossy block images. Each colour carries its own faint pattern (stripes, dots,
/// waves, …) so that players who cannot tell two hues apart can still tell the pieces apart.
/// </summary>
internal static class BlockSpriteGenerator
{
    public const int Size = 128;
    private const float Radius = 18f;
    private const float Bevel = 11f;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (kind, name, _) in BlockPalette.Blocks)
        {
            using var bmp = Draw(kind);
            SkiaPng.Save(bmp, Path.Combine(folder, name + ".png"), keepAlpha: true);
        }

        using var wall = DrawWall();
        SkiaPng.Save(wall, Path.Combine(folder, WallName + ".png"), keepAlpha: true);
    }

    /// <summary>The look of a board's wall cells (kind 0 inside the shape).</summary>
    public const string WallName = "block_wall";

    /// <summary>
    /// A wall cell of the board: a flat, darker plate sunk into the frame, shaded from the top left as
    /// a hollow is (dark under the upper lip, a thin light lower lip), with no bevel, gloss or pattern,
    /// so that nobody takes it for a cell to fill. Grey, so the stage's board tint colours it like the rest.
    /// </summary>
    public static SKBitmap DrawWall()
    {
        var bmp = SkiaPng.NewBitmap(Size, Size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var rect = new SKRect(4.5f, 4.5f, Size - 4.5f, Size - 4.5f);
        var plate = new SKRoundRect(rect, Radius - 4f);
        var grey = new SKColor(0x86, 0x86, 0x86);
        using (var body = new SKPaint { IsAntialias = true, Color = grey })
        {
            c.DrawRoundRect(plate, body);
        }

        c.Save();
        c.ClipRoundRect(plate, SKClipOperation.Intersect, antialias: true);
        using (var shade = new SKPaint { IsAntialias = true })
        {
            // The hollow's upper and left walls are in shadow.
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Top + 22),
                [SKColors.Black.WithAlpha(120), SKColors.Black.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRect(rect, shade);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, 0), new SKPoint(rect.Left + 14, 0),
                [SKColors.Black.WithAlpha(70), SKColors.Black.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRect(rect, shade);
        }

        c.Restore();
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f })
        {
            // The lower lip catches the light.
            edge.Color = SKColors.White.WithAlpha(90);
            c.Save();
            c.ClipRect(new SKRect(0, rect.MidY + 30, Size, Size));
            c.DrawRoundRect(plate, edge);
            c.Restore();
            edge.StrokeWidth = 1.5f;
            edge.Color = SKColors.Black.WithAlpha(110);
            c.DrawRoundRect(plate, edge);
        }

        return bmp;
    }

    public static SKBitmap Draw(CellKind kind)
    {
        var color = BlockPalette.ColorOf(kind);
        var bmp = SkiaPng.NewBitmap(Size, Size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);

        var outer = new SKRoundRect(new SKRect(0.5f, 0.5f, Size - 0.5f, Size - 0.5f), Radius);
        var faceRect = new SKRect(Bevel, Bevel, Size - Bevel, Size - Bevel);
        var face = new SKRoundRect(faceRect, Radius - 7f);

        // The rim is lit from the top left: a diagonal ramp from light to dark reads as a bevel.
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size),
                [Mix(color, SKColors.White, 0.45f), Mix(color, SKColors.White, 0.1f), Mix(color, SKColors.Black, 0.45f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(outer, rim);
        }

        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Bevel), new SKPoint(0, Size - Bevel),
                [Mix(color, SKColors.White, 0.12f), color, Mix(color, SKColors.Black, 0.12f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(face, body);
        }

        c.Save();
        c.ClipRoundRect(face, SKClipOperation.Intersect, antialias: true);
        DrawPattern(c, kind, color, faceRect);
        DrawGloss(c, faceRect);
        c.Restore();

        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f })
        {
            edge.Color = Mix(color, SKColors.Black, 0.55f).WithAlpha(150);
            c.DrawRoundRect(outer, edge);
            edge.StrokeWidth = 1f;
            edge.Color = Mix(color, SKColors.Black, 0.3f).WithAlpha(90);
            c.DrawRoundRect(face, edge);
        }

        return bmp;
    }

    private static void DrawGloss(SKCanvas c, SKRect face)
    {
        var gloss = new SKRect(face.Left + 4, face.Top + 3, face.Right - 4, face.MidY - 2);
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
            [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(18)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRoundRect(gloss, 12f), p);

        p.Shader = SKShader.CreateRadialGradient(new SKPoint(face.Left + 14, face.Top + 12), 10f,
            [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawCircle(face.Left + 14, face.Top + 12, 10f, p);
    }

    /// <summary>One motif per colour, drawn in a darker or lighter shade of the block's own colour
    /// so it stays faint but survives the block being scaled down to a cell.</summary>
    private static void DrawPattern(SKCanvas c, CellKind kind, SKColor color, SKRect r)
    {
        if (kind is CellKind.Wall or CellKind.Free)
        {
            return;
        }

        float lum = ((0.3f * color.Red) + (0.59f * color.Green) + (0.11f * color.Blue)) / 255f;
        var ink = (lum > 0.55f ? Mix(color, SKColors.Black, 0.5f) : Mix(color, SKColors.White, 0.6f)).WithAlpha(70);
        using var p = new SKPaint { IsAntialias = true, Color = ink, StrokeWidth = 5f, StrokeCap = SKStrokeCap.Round };
        float cx = r.MidX;
        float cy = r.MidY;
        switch (kind)
        {
            case CellKind.Blue: // horizontal stripes
                p.Style = SKPaintStyle.Stroke;
                for (float y = r.Top + 16; y < r.Bottom; y += 18)
                {
                    c.DrawLine(r.Left, y, r.Right, y, p);
                }

                break;
            case CellKind.DarkBlue: // vertical stripes
                p.Style = SKPaintStyle.Stroke;
                for (float x = r.Left + 16; x < r.Right; x += 18)
                {
                    c.DrawLine(x, r.Top, x, r.Bottom, p);
                }

                break;
            case CellKind.Green: // dot grid
                p.Style = SKPaintStyle.Fill;
                for (float y = r.Top + 14; y < r.Bottom; y += 23)
                {
                    for (float x = r.Left + 14; x < r.Right; x += 23)
                    {
                        c.DrawCircle(x, y, 5f, p);
                    }
                }

                break;
            case CellKind.DarkGreen: // small checks
                p.Style = SKPaintStyle.Fill;
                for (int j = 0; j < 6; j++)
                {
                    for (int i = 0; i < 6; i++)
                    {
                        if (((i + j) & 1) == 0)
                        {
                            c.DrawRect(r.Left + (i * 18), r.Top + (j * 18), 18, 18, p);
                        }
                    }
                }

                break;
            case CellKind.Red: // rising diagonals
                p.Style = SKPaintStyle.Stroke;
                for (float d = -r.Width; d < r.Width * 2; d += 20)
                {
                    c.DrawLine(r.Left + d, r.Bottom, r.Left + d + r.Height, r.Top, p);
                }

                break;
            case CellKind.Orange: // chevrons
                p.Style = SKPaintStyle.Stroke;
                p.StrokeJoin = SKStrokeJoin.Round;
                for (float y = r.Top + 10; y < r.Bottom + 10; y += 24)
                {
                    using var zig = new SKPath();
                    zig.MoveTo(r.Left - 4, y + 10);
                    for (float x = r.Left - 4; x < r.Right + 8; x += 24)
                    {
                        zig.LineTo(x + 12, y);
                        zig.LineTo(x + 24, y + 10);
                    }

                    c.DrawPath(zig, p);
                }

                break;
            case CellKind.DarkRed: // cross-hatch
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = 3.5f;
                for (float d = -r.Width; d < r.Width * 2; d += 22)
                {
                    c.DrawLine(r.Left + d, r.Bottom, r.Left + d + r.Height, r.Top, p);
                    c.DrawLine(r.Left + d, r.Top, r.Left + d + r.Height, r.Bottom, p);
                }

                break;
            case CellKind.Pink: // concentric rings
                p.Style = SKPaintStyle.Stroke;
                for (float rad = 12; rad < 60; rad += 16)
                {
                    c.DrawCircle(cx, cy, rad, p);
                }

                break;
            case CellKind.Yellow: // star
                p.Style = SKPaintStyle.Fill;
                c.DrawPath(Star(cx, cy + 3, 36, 15, 5), p);
                break;
            case CellKind.Aqua: // waves
                p.Style = SKPaintStyle.Stroke;
                for (float y = r.Top + 14; y < r.Bottom; y += 22)
                {
                    using var wave = new SKPath();
                    wave.MoveTo(r.Left - 4, y);
                    for (float x = r.Left - 4; x < r.Right + 8; x += 24)
                    {
                        wave.QuadTo(x + 6, y - 8, x + 12, y);
                        wave.QuadTo(x + 18, y + 8, x + 24, y);
                    }

                    c.DrawPath(wave, p);
                }

                break;
            case CellKind.DarkViolet: // diamond
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = 6f;
                using (var dia = new SKPath())
                {
                    dia.MoveTo(cx, cy - 34);
                    dia.LineTo(cx + 34, cy);
                    dia.LineTo(cx, cy + 34);
                    dia.LineTo(cx - 34, cy);
                    dia.Close();
                    c.DrawPath(dia, p);
                }

                p.Style = SKPaintStyle.Fill;
                c.DrawCircle(cx, cy, 7, p);
                break;
            case CellKind.DarkChoco: // bricks
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = 3.5f;
                for (int j = 0; j < 5; j++)
                {
                    float y = r.Top + (j * 22);
                    c.DrawLine(r.Left, y, r.Right, y, p);
                    float shift = (j & 1) == 0 ? 0 : 18;
                    for (float x = r.Left + shift; x < r.Right; x += 36)
                    {
                        c.DrawLine(x, y, x, y + 22, p);
                    }
                }

                break;
            default:
                break;
        }
    }

    private static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (-Math.PI / 2) + (i * Math.PI / points);
            float rad = (i & 1) == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * rad);
            float y = cy + (float)(Math.Sin(a) * rad);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        path.Close();
        return path;
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        a.Alpha);
}
