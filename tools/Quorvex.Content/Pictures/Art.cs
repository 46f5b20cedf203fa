using SkiaSharp;

namespace Quorvex.Content.Pictures;

/// <summary>
/// Drawing helpers shared by the painters: skies, glows, ridges and mountains, clouds, stars and
/// simple plant silhouettes. Everything is smooth shapes and gradients: such pictures compress to a
/// fraction of the size of textured ones and still look rich once cut into ninths.
/// </summary>
internal static class Art
{
    public const float S = 1024f;

    public static SKColor C(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A vertical gradient over the rectangle from top to bottom through the given stops.</summary>
    public static void Gradient(SKCanvas c, SKRect r, SKColor[] colors, float[]? stops = null)
    {
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), colors, stops, SKShaderTileMode.Clamp);
        c.DrawRect(r, p);
    }

    public static void Sky(SKCanvas c, params SKColor[] colors) => Gradient(c, new SKRect(0, 0, S, S), colors);

    /// <summary>A soft halo fading from the colour to nothing.</summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, radius, p);
    }

    public static void Disc(SKCanvas c, float x, float y, float radius, SKColor color)
    {
        using var p = Fill(color);
        c.DrawCircle(x, y, radius, p);
    }

    /// <summary>A band of hills: a ridge made of summed sine waves, filled down to the bottom, with
    /// a gradient from <paramref name="top"/> at the crest to <paramref name="bottom"/>.</summary>
    public static SKPath Ridge(SKCanvas c, SplitMix64 rng, float baseY, float amplitude, SKColor top, SKColor bottom, int waves = 3, float bottomY = S)
    {
        var parts = new (double F, double P, double A)[waves];
        for (int i = 0; i < waves; i++)
        {
            parts[i] = (rng.Range(0.6, 1.6) * (i + 1) * Math.PI * 2 / S, rng.Range(0, Math.PI * 2), amplitude / (i + 1.0));
        }

        var path = new SKPath();
        path.MoveTo(0, bottomY);
        for (float x = 0; x <= S; x += 8)
        {
            double y = baseY;
            foreach (var (f, ph, a) in parts)
            {
                y += a * Math.Sin((x * f) + ph);
            }

            path.LineTo(x, (float)y);
        }

        path.LineTo(S, bottomY);
        path.Close();
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - amplitude), new SKPoint(0, bottomY), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
        return path;
    }

    /// <summary>The crest line of a ridge at x (for placing trees or houses on it).</summary>
    public static float CrestAt(SKPath ridge, float x)
    {
        var pts = ridge.Points;
        for (int i = 1; i < pts.Length - 1; i++)
        {
            if (pts[i].X >= x)
            {
                return pts[i].Y;
            }
        }

        return pts[^2].Y;
    }

    /// <summary>A jagged mountain range by midpoint displacement, optionally with snow on the peaks.</summary>
    public static void Mountains(SKCanvas c, SplitMix64 rng, float baseY, float height, SKColor color, SKColor shade, SKColor? snow = null)
    {
        int n = 65;
        var ys = new double[n];
        ys[0] = baseY - (height * rng.Range(0.2, 0.6));
        ys[n - 1] = baseY - (height * rng.Range(0.2, 0.6));
        Displace(ys, 0, n - 1, height * 0.9, rng);
        var path = new SKPath();
        path.MoveTo(0, S);
        for (int i = 0; i < n; i++)
        {
            path.LineTo(i * S / (n - 1), (float)Math.Min(ys[i], baseY));
        }

        path.LineTo(S, S);
        path.Close();
        using (var p = new SKPaint { IsAntialias = true, IsDither = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - height), new SKPoint(0, baseY + 60), [color, shade], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }

        if (snow is { } white)
        {
            c.Save();
            c.ClipPath(path, antialias: true);
            float peak = (float)ys.Min();
            float line = peak + ((baseY - peak) * 0.3f);
            using var cap = new SKPath();
            cap.MoveTo(0, 0);
            for (float x = 0; x <= S; x += 16)
            {
                cap.LineTo(x, line + (float)(Math.Sin(x * 0.05) * 10) + (float)rng.Range(-8, 8));
            }

            cap.LineTo(S, 0);
            cap.Close();
            using var sp = new SKPaint { IsAntialias = true };
            sp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, peak), new SKPoint(0, line + 10), [white, Mix(white, color, 0.25f)], SKShaderTileMode.Clamp);
            c.DrawPath(cap, sp);
            c.Restore();
        }
    }

    private static void Displace(double[] ys, int a, int b, double spread, SplitMix64 rng)
    {
        if (b - a < 2)
        {
            return;
        }

        int m = (a + b) / 2;
        ys[m] = ((ys[a] + ys[b]) / 2) + rng.Range(-spread, spread * 0.5);
        Displace(ys, a, m, spread * 0.55, rng);
        Displace(ys, m, b, spread * 0.55, rng);
    }

    /// <summary>A puffy cloud: overlapping circles on a flat base, lit from above.</summary>
    public static void Cloud(SKCanvas c, SplitMix64 rng, float x, float y, float width, SKColor light, SKColor shade)
    {
        using var path = new SKPath();
        int puffs = 5;
        for (int i = 0; i < puffs; i++)
        {
            float t = i / (float)(puffs - 1);
            float r = width * (0.16f + (0.12f * (float)Math.Sin(t * Math.PI))) * (float)rng.Range(0.85, 1.15);
            path.AddCircle(x - (width / 2) + (t * width), y - (r * 0.35f), r);
        }

        using var bottom = new SKPath();
        bottom.AddRect(new SKRect(x - width, y, x + width, y + width));
        using var shape = path.Op(bottom, SKPathOp.Difference) ?? new SKPath();
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - (width * 0.45f)), new SKPoint(0, y), [light, shade], SKShaderTileMode.Clamp);
        c.DrawPath(shape, p);
    }

    /// <summary>Stars of varied size and brightness; the brightest get a four-pointed glint.</summary>
    public static void Stars(SKCanvas c, SplitMix64 rng, int count, float top, float bottom, SKColor color)
    {
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(top, bottom);
            double b = rng.NextDouble();
            float r = (float)(1.2 + (b * b * 3.2));
            p.Color = color.WithAlpha((byte)(110 + (b * 145)));
            c.DrawCircle(x, y, r, p);
            if (b > 0.93)
            {
                Glint(c, x, y, r * 5, color);
            }
        }
    }

    public static void Glint(SKCanvas c, float x, float y, float size, SKColor color)
    {
        Glow(c, x, y, size * 0.8f, color.WithAlpha(70));
        using var path = new SKPath();
        path.MoveTo(x, y - size);
        path.QuadTo(x, y, x + size, y);
        path.QuadTo(x, y, x, y + size);
        path.QuadTo(x, y, x - size, y);
        path.QuadTo(x, y, x, y - size);
        using var p = Fill(color.WithAlpha(230));
        c.DrawPath(path, p);
    }

    public static void Pine(SKCanvas c, float x, float baseY, float h, SKColor color)
    {
        using var p = Fill(color);
        c.DrawRect(x - (h * 0.03f), baseY - (h * 0.15f), h * 0.06f, h * 0.16f, p);
        for (int tier = 0; tier < 3; tier++)
        {
            float tb = baseY - (h * 0.12f) - (tier * h * 0.25f);
            float w = h * (0.36f - (tier * 0.09f));
            using var tri = new SKPath();
            tri.MoveTo(x - w, tb);
            tri.LineTo(x, tb - (h * 0.45f));
            tri.LineTo(x + w, tb);
            tri.Close();
            c.DrawPath(tri, p);
        }
    }

    public static void RoundTree(SKCanvas c, float x, float baseY, float h, SKColor crown, SKColor trunk)
    {
        using (var t = Fill(trunk))
        {
            c.DrawRect(x - (h * 0.05f), baseY - (h * 0.5f), h * 0.1f, h * 0.5f, t);
        }

        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x - (h * 0.12f), baseY - (h * 0.8f)), h * 0.5f,
            [Mix(crown, SKColors.White, 0.18f), crown, Mix(crown, SKColors.Black, 0.25f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(x, baseY - (h * 0.68f), h * 0.33f, p);
        c.DrawCircle(x - (h * 0.2f), baseY - (h * 0.55f), h * 0.22f, p);
        c.DrawCircle(x + (h * 0.2f), baseY - (h * 0.55f), h * 0.22f, p);
    }

    /// <summary>A palm: a curved trunk and drooping fronds, as a silhouette.</summary>
    public static void Palm(SKCanvas c, float x, float baseY, float h, float lean, SKColor color)
    {
        float topX = x + (lean * h);
        float topY = baseY - h;
        using (var trunk = Stroke(color, h * 0.045f))
        {
            using var path = new SKPath();
            path.MoveTo(x, baseY);
            path.QuadTo(x + (lean * h * 0.2f), baseY - (h * 0.6f), topX, topY);
            c.DrawPath(path, trunk);
        }

        using var leaf = Fill(color);
        for (int i = 0; i < 7; i++)
        {
            double a = (-Math.PI * 0.95) + (i * Math.PI * 0.95 / 6);
            float len = h * (0.42f + (0.08f * (float)Math.Sin(i * 1.7)));
            float ex = topX + (float)(Math.Cos(a) * len);
            float ey = topY + (float)(Math.Sin(a) * len * 0.55) + (len * 0.35f);
            using var frond = new SKPath();
            frond.MoveTo(topX, topY);
            float mx = (topX + ex) / 2;
            float my = Math.Min(topY, ey) - (len * 0.25f);
            frond.QuadTo(mx, my - (h * 0.04f), ex, ey);
            frond.QuadTo(mx, my + (h * 0.05f), topX, topY + (h * 0.02f));
            c.DrawPath(frond, leaf);
        }
    }

    /// <summary>Draws <paramref name="scene"/> again upside down below the horizon, as calm water
    /// mirrors it; the caller then lays the water's colour over the reflection.</summary>
    public static void Reflect(SKCanvas c, float horizon, Action<SKCanvas> scene)
    {
        c.Save();
        c.ClipRect(new SKRect(0, horizon, S, S));
        c.Scale(1, -1, 0, horizon);
        scene(c);
        c.Restore();
    }

    /// <summary>A distant bird: two shallow arcs, <paramref name="half"/> wide on each side.</summary>
    public static void Bird(SKCanvas c, float x, float y, float half, SKPaint stroke)
    {
        using var b = new SKPath();
        b.MoveTo(x - half, y);
        b.QuadTo(x - (half * 0.45f), y - (half * 0.67f), x, y);
        b.QuadTo(x + (half * 0.45f), y - (half * 0.67f), x + half, y);
        c.DrawPath(b, stroke);
    }

    /// <summary>A sailing boat in silhouette: hull, mainsail and jib, <paramref name="h"/> tall,
    /// its waterline at <paramref name="y"/>.</summary>
    public static void Sailboat(SKCanvas c, float x, float y, float h, SKColor color)
    {
        using var p = Fill(color);
        using var hull = new SKPath();
        hull.MoveTo(x - (h * 0.5f), y);
        hull.LineTo(x + (h * 0.5f), y);
        hull.LineTo(x + (h * 0.35f), y + (h * 0.12f));
        hull.LineTo(x - (h * 0.38f), y + (h * 0.12f));
        hull.Close();
        c.DrawPath(hull, p);
        using var main = new SKPath();
        main.MoveTo(x - (h * 0.04f), y - (h * 0.04f));
        main.LineTo(x - (h * 0.04f), y - h);
        main.LineTo(x - (h * 0.45f), y - (h * 0.06f));
        main.Close();
        c.DrawPath(main, p);
        using var jib = new SKPath();
        jib.MoveTo(x + (h * 0.02f), y - (h * 0.06f));
        jib.LineTo(x + (h * 0.02f), y - (h * 0.85f));
        jib.LineTo(x + (h * 0.4f), y - (h * 0.06f));
        jib.Close();
        c.DrawPath(jib, p);
    }

    /// <summary>The glittering path a low sun or moon lays on water: short bright dashes that
    /// spread wider toward the viewer.</summary>
    public static void LightPath(SKCanvas c, SplitMix64 rng, float top, float x, int count, float spreadNear, SKColor color)
    {
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            double t = rng.NextDouble();
            float y = top + 4 + (float)(t * (S - top));
            float spread = 50 + (float)(t * spreadNear);
            float dx = x + (float)rng.Range(-spread, spread);
            c.DrawRect(dx, y, 16 + (float)(t * 40), 3 + (float)(t * 4), p);
        }
    }

    /// <summary>Horizontal shimmer lines on water, denser toward the horizon.</summary>
    public static void Ripples(SKCanvas c, SplitMix64 rng, float top, float bottom, SKColor color, int count)
    {
        using var p = Stroke(color, 3);
        for (int i = 0; i < count; i++)
        {
            double t = rng.NextDouble();
            float y = top + (float)(t * t * (bottom - top));
            float len = (float)rng.Range(20, 90) * (0.4f + (float)t);
            float x = (float)rng.Range(0, S);
            p.StrokeWidth = 2 + (float)(t * 4);
            c.DrawLine(x, y, x + len, y, p);
        }
    }

    /// <summary>A flower head of rounded petals around a centre.</summary>
    public static void Flower(SKCanvas c, float x, float y, float r, int petals, SKColor petal, SKColor centre, float rotation = 0)
    {
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [Mix(petal, SKColors.White, 0.35f), petal, Mix(petal, SKColors.Black, 0.15f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        for (int i = 0; i < petals; i++)
        {
            double a = rotation + (i * Math.PI * 2 / petals);
            c.Save();
            c.Translate(x, y);
            c.RotateRadians((float)a);
            c.Translate(-x, -y);
            c.DrawOval(new SKRect(x - (r * 0.22f), y - r, x + (r * 0.22f), y - (r * 0.05f)), p);
            c.Restore();
        }

        Disc(c, x, y, r * 0.26f, centre);
        Disc(c, x - (r * 0.07f), y - (r * 0.07f), r * 0.1f, Mix(centre, SKColors.White, 0.35f));
    }
}
