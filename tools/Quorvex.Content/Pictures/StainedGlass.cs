using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Leaded glass: panes of jewel colours, lit from behind so each pane glows brighter at its
/// heart, held by dark lead lines.</summary>
internal static class StainedGlass
{
    private static readonly SKColor Lead = C("#1E1A1F");

    public static void RoseWindow(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#8C8478"));
        using (var stone = Stroke(C("#6F685E"), 4))
        {
            for (int row = 0; row < 16; row++)
            {
                float y = row * 64;
                c.DrawLine(0, y, S, y, stone);
                for (float x = row % 2 == 0 ? 0 : 64; x < S; x += 128)
                {
                    c.DrawLine(x, y, x, y + 64, stone);
                }
            }
        }

        SKColor[] jewels = [C("#B3122E"), C("#1D4ED8"), C("#F5B700"), C("#0E9F6E"), C("#7C3AED"), C("#E8590C"), C("#0891B2")];
        float cx = 512, cy = 512;
        Disc(c, cx, cy, 500, Lead);
        float[] radii = [480, 380, 270, 160, 70];
        int[] segments = [24, 16, 12, 8, 1];
        for (int ring = 0; ring < radii.Length; ring++)
        {
            float outer = radii[ring];
            float inner = ring + 1 < radii.Length ? radii[ring + 1] : 0;
            int segs = segments[ring];
            for (int s = 0; s < segs; s++)
            {
                float a0 = (s * 360f / segs) + (ring * 7);
                float sweep = 360f / segs;
                using var pane = new SKPath();
                if (segs == 1)
                {
                    pane.AddCircle(cx, cy, outer - 8);
                }
                else
                {
                    pane.ArcTo(new SKRect(cx - outer + 8, cy - outer + 8, cx + outer - 8, cy + outer - 8), a0 + 1.2f, sweep - 2.4f, true);
                    pane.ArcTo(new SKRect(cx - inner - 8, cy - inner - 8, cx + inner + 8, cy + inner + 8), a0 + sweep - 1.2f, -(sweep - 2.4f), false);
                    pane.Close();
                }

                var color = jewels[((s % 2) + (ring * 2) + (s % 3 == 0 ? 3 : 0)) % jewels.Length];
                float mid = (outer + inner) / 2;
                double am = (a0 + (sweep / 2)) * Math.PI / 180;
                float px = cx + (float)(Math.Cos(am) * mid);
                float py = cy + (float)(Math.Sin(am) * mid);
                using var p = new SKPaint { IsAntialias = true, IsDither = true };
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(px, py), Math.Max(60, (outer - inner) * 0.9f), [Mix(color, SKColors.White, 0.45f), color, Mix(color, SKColors.Black, 0.3f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(pane, p);
            }
        }

        using var tracery = Stroke(Lead, 12);
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4;
            float x = cx + (float)(Math.Cos(a) * 330);
            float y = cy + (float)(Math.Sin(a) * 330);
            c.DrawCircle(x, y, 55, tracery);
        }

        Star(c, cx, cy, 60, C("#FFE08A"));
    }

    private static void Star(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        c.DrawPath(Seascapes.StarPath(x, y, r, r * 0.45f, 8), p);
    }

    public static void CathedralWindow(SKCanvas c, SplitMix64 rng)
    {
        c.Clear(C("#3A3340"));
        using var arch = new SKPath();
        arch.MoveTo(90, S);
        arch.LineTo(90, 380);
        arch.ArcTo(new SKRect(90, 40, 934, 720), 180, 180, false);
        arch.LineTo(934, S);
        arch.Close();
        var field = Voronoi(rng, 140, (x, y, r) =>
        {
            double dx = x - 512;
            double dy = y - 300;
            double d = Math.Sqrt((dx * dx) + (dy * dy));
            if (d < 150)
            {
                return r.Chance(0.5) ? C("#F7C948") : C("#F59E0B");
            }

            if (d < 230)
            {
                return r.Chance(0.5) ? C("#E8590C") : C("#F08C00");
            }

            if (y > 760)
            {
                return r.Chance(0.5) ? C("#2F9E44") : C("#087F5B");
            }

            return r.Chance(0.25) ? C("#7048E8") : r.Chance(0.5) ? C("#1C7ED6") : C("#1864AB");
        });
        c.Save();
        c.ClipPath(arch, antialias: true);
        c.DrawImage(field, 0, 0);
        c.Restore();
        using var frame = Stroke(C("#5B5261"), 22);
        c.DrawPath(arch, frame);
        using var mullion = Stroke(Lead, 14);
        c.DrawLine(512, 380, 512, S, mullion);
        c.DrawLine(300, 470, 300, S, mullion);
        c.DrawLine(724, 470, 724, S, mullion);
        field.Dispose();
    }

    public static void GlassSunrise(SKCanvas c, SplitMix64 rng)
    {
        using var field = Voronoi(rng, 170, (x, y, r) =>
        {
            double dx = x - 512;
            double dy = y - 620;
            double d = Math.Sqrt((dx * dx) + (dy * dy));
            if (y > 640 + (Math.Sin(x * 0.01) * 40))
            {
                return y > 820 ? (r.Chance(0.5) ? C("#1D3557") : C("#264E86")) : (r.Chance(0.5) ? C("#2A9D8F") : C("#3DB5A6"));
            }

            if (d < 170)
            {
                return r.Chance(0.5) ? C("#FFD43B") : C("#FCC419");
            }

            if (d < 330 && Math.Abs(Math.Atan2(dy, dx) * 8 / Math.PI % 1) < 0.5)
            {
                return r.Chance(0.5) ? C("#FF922B") : C("#F76707");
            }

            return y < 260 ? (r.Chance(0.5) ? C("#5F3DC4") : C("#7048E8")) : (r.Chance(0.5) ? C("#E64980") : C("#F783AC"));
        });
        c.DrawImage(field, 0, 0);
    }

    public static void GlassTulip(SKCanvas c, SplitMix64 rng)
    {
        using var field = Voronoi(rng, 190, (x, y, r) =>
        {
            bool stem = Math.Abs(x - 512 - ((y - 600) * 0.05)) < 26 && y > 560;
            bool leaf = y > 700 && Math.Abs(x - 512) < 260 && Math.Abs(x - 512) > 30 && (y - 700) > Math.Abs(x - 512) * 0.35;
            double bx = (x - 512) / 230.0;
            double by = (y - 400) / 220.0;
            bool bloom = (bx * bx) + (by * by) < 1 && y > 220;
            bool petalTip = y > 160 && y < 330 && (Math.Abs(x - 400) < 60 || Math.Abs(x - 512) < 60 || Math.Abs(x - 624) < 60) && (bx * bx) < 1;
            if (bloom || petalTip)
            {
                return r.Chance(0.5) ? C("#E03131") : r.Chance(0.5) ? C("#C92A2A") : C("#F76707");
            }

            if (stem || leaf)
            {
                return r.Chance(0.5) ? C("#2B8A3E") : C("#40C057");
            }

            return y > 900 ? C("#5C3D2E") : (r.Chance(0.5) ? C("#A5D8FF") : r.Chance(0.6) ? C("#74C0FC") : C("#D0EBFF"));
        });
        c.DrawImage(field, 0, 0);
    }

    /// <summary>
    /// A pane pattern over the whole picture: jittered seeds, each pixel belonging to its nearest
    /// seed; pixels near the border of two panes become lead. Panes take the colour
    /// <paramref name="colour"/> gives at their seed and shine brighter toward it.
    /// </summary>
    private static SKImage Voronoi(SplitMix64 rng, int cellsApprox, Func<float, float, SplitMix64, SKColor> colour)
    {
        const int Size = 1024;
        int g = (int)Math.Round(Math.Sqrt(cellsApprox));
        float cell = Size / (float)g;
        var sx = new float[g, g];
        var sy = new float[g, g];
        var col = new SKColor[g, g];
        for (int j = 0; j < g; j++)
        {
            for (int i = 0; i < g; i++)
            {
                sx[i, j] = (i + (float)rng.Range(0.15, 0.85)) * cell;
                sy[i, j] = (j + (float)rng.Range(0.15, 0.85)) * cell;
                col[i, j] = colour(sx[i, j], sy[i, j], rng);
            }
        }

        var px = new byte[Size * Size * 4];
        const float Lead = 5.5f;
        for (int y = 0; y < Size; y++)
        {
            int cj = Math.Min(g - 1, (int)(y / cell));
            for (int x = 0; x < Size; x++)
            {
                int ci = Math.Min(g - 1, (int)(x / cell));
                float d1 = float.MaxValue, d2 = float.MaxValue;
                int bi = 0, bj = 0;
                for (int j = Math.Max(0, cj - 2); j <= Math.Min(g - 1, cj + 2); j++)
                {
                    for (int i = Math.Max(0, ci - 2); i <= Math.Min(g - 1, ci + 2); i++)
                    {
                        float dx = x - sx[i, j];
                        float dy = y - sy[i, j];
                        float d = (dx * dx) + (dy * dy);
                        if (d < d1)
                        {
                            d2 = d1;
                            d1 = d;
                            bi = i;
                            bj = j;
                        }
                        else if (d < d2)
                        {
                            d2 = d;
                        }
                    }
                }

                float r1 = MathF.Sqrt(d1);
                float edge = (MathF.Sqrt(d2) - r1) / 2;
                var pane = col[bi, bj];
                float glow = Math.Clamp(1.25f - (r1 / cell), 0.55f, 1.2f);
                float leadMix = Math.Clamp((Lead + 1 - edge) / 2, 0, 1);
                int o = ((y * Size) + x) * 4;
                px[o] = Channel(pane.Red, glow, leadMix, StainedGlass.Lead.Red);
                px[o + 1] = Channel(pane.Green, glow, leadMix, StainedGlass.Lead.Green);
                px[o + 2] = Channel(pane.Blue, glow, leadMix, StainedGlass.Lead.Blue);
                px[o + 3] = 255;
            }
        }

        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKImage.FromPixelCopy(info, px);
    }

    private static byte Channel(byte v, float glow, float leadMix, byte lead)
    {
        float lit = glow >= 1 ? v + ((255 - v) * (glow - 1) * 1.6f) : v * glow;
        return (byte)Math.Clamp((lit * (1 - leadMix)) + (lead * leadMix), 0, 255);
    }
}
