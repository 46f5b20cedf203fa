using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Patterns made of tiles, patches and facets. A pattern alone would make every ninth look
/// alike, so each one also follows a larger design (a mandala, a colour sweep, a scene).</summary>
internal static class Mosaics
{
    public static void TileMandala(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#F3EBDC"));
        SKColor[] palette = [C("#1F4E79"), C("#2E86AB"), C("#F6C85F"), C("#E4572E"), C("#76B041"), C("#F4F1E8"), C("#A23B72"), C("#17BEBB")];
        const int N = 18;
        float size = S / N;
        for (int j = 0; j < N; j++)
        {
            for (int i = 0; i < N; i++)
            {
                float cx = ((i + 0.5f) * size) - (S / 2);
                float cy = ((j + 0.5f) * size) - (S / 2);
                double r = Math.Sqrt((cx * cx) + (cy * cy)) / size;
                double a = Math.Atan2(cy, cx);
                int ring = (int)(r / 1.4);
                int petal = (int)Math.Floor(((a + Math.PI) / (Math.PI * 2) * 8) + (ring * 0.5)) % 2;
                var color = palette[((ring * 3) + petal) % palette.Length];
                if (Math.Abs(Math.Max(Math.Abs(cx), Math.Abs(cy)) - (S * 0.45)) < size * 0.6)
                {
                    color = C("#1F4E79");
                }

                color = Mix(color, SKColors.White, (float)rng.Range(0, 0.12));
                var rect = SKRect.Create((i * size) + 3, (j * size) + 3, size - 6, size - 6);
                using var p = new SKPaint { IsAntialias = true, IsDither = true };
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom), [Mix(color, SKColors.White, 0.2f), Mix(color, SKColors.Black, 0.12f)], SKShaderTileMode.Clamp);
                c.DrawRoundRect(rect, 7, 7, p);
            }
        }
    }

    public static void HexMosaic(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#1E1B2E"));
        SKColor[] ramp = [C("#0B6E8A"), C("#1FA187"), C("#A4D65E"), C("#F6D55C"), C("#F6A04D"), C("#ED553B"), C("#B8336A")];
        float r = 38;
        float w = r * (float)Math.Sqrt(3);
        double p1 = rng.Range(0, 6);
        double p2 = rng.Range(0, 6);
        for (int row = -1; row * r * 1.5f < S + r; row++)
        {
            for (int col = -1; col * w < S + w; col++)
            {
                float x = (col * w) + (row % 2 == 0 ? 0 : w / 2);
                float y = row * r * 1.5f;
                double f = (0.5 + (0.25 * Math.Sin((x * 0.004) + p1)) + (0.25 * Math.Sin((y * 0.005) + (x * 0.002) + p2)))
                    + (((x + y) / (2 * S)) - 0.5);
                f = Math.Clamp(f, 0, 0.999) * (ramp.Length - 1);
                int k = (int)f;
                var color = Mix(ramp[k], ramp[Math.Min(ramp.Length - 1, k + 1)], (float)(f - k));
                using var hex = new SKPath();
                for (int v = 0; v < 6; v++)
                {
                    double a = (Math.PI / 6) + (v * Math.PI / 3);
                    var pt = new SKPoint(x + (float)(Math.Cos(a) * (r - 3)), y + (float)(Math.Sin(a) * (r - 3)));
                    if (v == 0)
                    {
                        hex.MoveTo(pt);
                    }
                    else
                    {
                        hex.LineTo(pt);
                    }
                }

                hex.Close();
                using var p = new SKPaint { IsAntialias = true, IsDither = true };
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(x - (r * 0.3f), y - (r * 0.3f)), r * 1.3f, [Mix(color, SKColors.White, 0.3f), color, Mix(color, SKColors.Black, 0.2f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(hex, p);
            }
        }
    }

    public static void PinwheelQuilt(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#FBF4E6"));
        SKColor[] fabrics = [C("#E07A5F"), C("#3D405B"), C("#81B29A"), C("#F2CC8F"), C("#5E8BC7"), C("#C9515E"), C("#8E6BB0"), C("#F4A259")];
        const int Blocks = 6;
        float b = S / Blocks;
        for (int j = 0; j < Blocks; j++)
        {
            for (int i = 0; i < Blocks; i++)
            {
                var a = fabrics[((i * 3) + (j * 5)) % fabrics.Length];
                var light = Mix(fabrics[((i * 7) + (j * 2) + 3) % fabrics.Length], SKColors.White, 0.55f);
                float x0 = i * b;
                float y0 = j * b;
                float h = b / 2;
                for (int q = 0; q < 4; q++)
                {
                    float qx = x0 + (q % 2 * h);
                    float qy = y0 + (q / 2 * h);
                    using var bg = Fill(light);
                    c.DrawRect(qx, qy, h, h, bg);
                    using var tri = new SKPath();
                    switch (q)
                    {
                        case 0:
                            tri.MoveTo(qx, qy);
                            tri.LineTo(qx + h, qy);
                            tri.LineTo(qx + h, qy + h);
                            break;
                        case 1:
                            tri.MoveTo(qx + h, qy);
                            tri.LineTo(qx + h, qy + h);
                            tri.LineTo(qx, qy + h);
                            break;
                        case 3:
                            tri.MoveTo(qx + h, qy + h);
                            tri.LineTo(qx, qy + h);
                            tri.LineTo(qx, qy);
                            break;
                        default:
                            tri.MoveTo(qx, qy + h);
                            tri.LineTo(qx, qy);
                            tri.LineTo(qx + h, qy);
                            break;
                    }

                    tri.Close();
                    using var f = Fill(a);
                    c.DrawPath(tri, f);
                    using var dots = Fill(Mix(a, SKColors.White, 0.35f));
                    c.Save();
                    c.ClipPath(tri, antialias: true);
                    for (float dy = qy + 8; dy < qy + h; dy += 16)
                    {
                        for (float dx = qx + 8 + ((dy - qy) % 32 == 8 ? 0 : 8); dx < qx + h; dx += 16)
                        {
                            c.DrawCircle(dx, dy, 2.5f, dots);
                        }
                    }

                    c.Restore();
                }

                using var stitch = Stroke(C("#FFFFFF").WithAlpha(200), 2.5f);
                stitch.PathEffect = SKPathEffect.CreateDash([10, 7], 0);
                c.DrawRect(x0 + 6, y0 + 6, b - 12, b - 12, stitch);
            }
        }
    }

    public static void MoroccanTiles(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#F5EEDC"));
        const int N = 4;
        float t = S / N;
        for (int j = 0; j < N; j++)
        {
            for (int i = 0; i < N; i++)
            {
                float cx = (i + 0.5f) * t;
                float cy = (j + 0.5f) * t;
                bool alt = (i + j) % 2 == 0;
                using var bg = Fill(alt ? C("#14406B") : C("#0F6E74"));
                c.DrawRect(i * t, j * t, t, t, bg);
                using var corner = Fill(C("#C8553D"));
                foreach (var (qx, qy) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f)])
                {
                    c.DrawCircle((i + qx) * t, (j + qy) * t, t * 0.2f, corner);
                }

                Star8(c, cx, cy, t * 0.42f, C("#F5EEDC"));
                Star8(c, cx, cy, t * 0.32f, alt ? C("#2E9CCA") : C("#F2B134"));
                Star8(c, cx, cy, t * 0.18f, C("#F5EEDC"));
                Disc(c, cx, cy, t * 0.07f, C("#C8553D"));
                using var line = Stroke(C("#F5EEDC"), 5);
                c.DrawRect(i * t, j * t, t, t, line);
            }
        }
    }

    private static void Star8(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        for (int k = 0; k < 2; k++)
        {
            c.Save();
            c.RotateDegrees(k * 45, x, y);
            c.DrawRect(x - (r * 0.72f), y - (r * 0.72f), r * 1.44f, r * 1.44f, p);
            c.Restore();
        }
    }

    public static void RainbowRings(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#FFF6E8"));
        SKColor[] bands = [C("#E63946"), C("#F4A261"), C("#E9C46A"), C("#8AB17D"), C("#2A9D8F"), C("#457B9D"), C("#6D597A")];
        (float X, float Y)[] centres = [(0, 1024), (512, 1100), (1024, 1024), (260, 560), (780, 520), (512, 80), (0, 200), (1024, 260)];
        foreach (var (x, y) in centres.OrderBy(_ => rng.NextULong()))
        {
            float r = (float)rng.Range(200, 300);
            for (int k = 0; k < bands.Length; k++)
            {
                Disc(c, x, y, r - (k * r / bands.Length), bands[k]);
                using var gap = Stroke(C("#FFF6E8"), 5);
                c.DrawCircle(x, y, r - (k * r / bands.Length), gap);
            }

            Disc(c, x, y, r / bands.Length, C("#FFF6E8"));
        }
    }

    public static void WavePattern(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#F7F1E3"));
        SKColor[] blues = [C("#0B3C5D"), C("#1D70A2"), C("#4BA3C7"), C("#A7D8EB"), C("#F7F1E3")];
        float r = 64;
        for (int row = 0; row * r * 0.5f < S + (r * 2); row++)
        {
            float y = row * r * 0.5f;
            float offset = row % 2 == 0 ? 0 : r;
            for (float x = -r + offset; x < S + (r * 2); x += r * 2)
            {
                float tone = (float)Math.Clamp((y / S) + rng.Range(-0.15, 0.15), 0, 1);
                for (int k = 0; k < blues.Length; k++)
                {
                    var col = k == blues.Length - 1 ? blues[k] : Mix(blues[k], C("#2A9D8F"), tone * 0.5f);
                    Disc(c, x, y, r - (k * r / blues.Length), col);
                }
            }
        }

        Glow(c, 780, 240, 170, C("#FFFFFF").WithAlpha(120));
        Disc(c, 780, 240, 110, C("#E4572E"));
    }

    /// <summary>A scene redrawn as flat triangular facets, each coloured from the scene at its centre.</summary>
    public static void LowPoly(SKCanvas c, SplitMix64 rng, Action<SKCanvas, SplitMix64> scene)
    {
        using var source = PictureCatalog.Render(scene, new SplitMix64(rng.NextULong()));
        const int N = 22;
        float step = S / N;
        var pts = new SKPoint[N + 1, N + 1];
        for (int j = 0; j <= N; j++)
        {
            for (int i = 0; i <= N; i++)
            {
                float jx = i is 0 or N ? 0 : (float)rng.Range(-step * 0.35, step * 0.35);
                float jy = j is 0 or N ? 0 : (float)rng.Range(-step * 0.35, step * 0.35);
                pts[i, j] = new SKPoint((i * step) + jx, (j * step) + jy);
            }
        }

        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 1.2f };
        for (int j = 0; j < N; j++)
        {
            for (int i = 0; i < N; i++)
            {
                bool flip = ((i + j) & 1) == 0;
                SKPoint[][] tris = flip
                    ? [[pts[i, j], pts[i + 1, j], pts[i + 1, j + 1]], [pts[i, j], pts[i + 1, j + 1], pts[i, j + 1]]]
                    : [[pts[i, j], pts[i + 1, j], pts[i, j + 1]], [pts[i + 1, j], pts[i + 1, j + 1], pts[i, j + 1]]];
                foreach (var t in tris)
                {
                    float cx = (t[0].X + t[1].X + t[2].X) / 3;
                    float cy = (t[0].Y + t[1].Y + t[2].Y) / 3;
                    var col = source.GetPixel(Math.Clamp((int)cx, 0, 1023), Math.Clamp((int)cy, 0, 1023));
                    float shade = (t[1].Y - t[0].Y) * 0.0015f;
                    p.Color = Mix(col, shade > 0 ? SKColors.Black : SKColors.White, Math.Min(0.12f, Math.Abs(shade) + 0.03f));
                    using var path = new SKPath();
                    path.AddPoly(t, close: true);
                    c.DrawPath(path, p);
                }
            }
        }
    }
}
