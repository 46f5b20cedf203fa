using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Gardens, meadows and blossoms: many flowers of varied size, so that every ninth holds a
/// few of them.</summary>
internal static class Flowers
{
    public static void SunflowerField(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 390;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#2F7FD6"), C("#8CC8F2"), C("#E3F4FC")]);
        Glow(c, 860, 110, 150, C("#FFF8D0").WithAlpha(220));
        Disc(c, 860, 110, 55, C("#FFFBE6"));
        Cloud(c, rng, 220, 150, 260, C("#FFFFFF"), C("#D6E6F3"));
        Cloud(c, rng, 560, 250, 200, C("#FFFFFF"), C("#D6E6F3"));
        Cloud(c, rng, 120, 320, 140, C("#FFFFFF"), C("#D6E6F3"));
        using (var birds = Stroke(C("#35506B"), 4))
        {
            for (int i = 0; i < 5; i++)
            {
                float bx = 420 + (i * 50);
                float by = 110 + (i % 2 * 25);
                Bird(c, bx, by, 15, birds);
            }
        }

        Ridge(c, rng, Horizon - 10, 28, C("#6FA85A"), C("#4E8A3F"), 2, Horizon + 20);
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#4E8A3F"), C("#2E5A26")]);
        for (int row = 0; row < 7; row++)
        {
            float t = row / 6f;
            float y = Horizon + 25 + (t * t * 600);
            int count = 24 - (row * 3);
            float spacing = S / count;
            float size = spacing * 0.6f;
            var order = Enumerable.Range(0, count + 1).OrderBy(_ => rng.NextULong()).ToList();
            foreach (int i in order)
            {
                float x = (i * spacing) + (float)rng.Range(-size * 0.15, size * 0.15) + (row % 2 * spacing / 2);
                float fy = y + (float)rng.Range(-size * 0.12, size * 0.12);
                using var stem = Stroke(C("#2F6B25"), Math.Max(2, size * 0.12f));
                c.DrawLine(x, fy, x + (float)rng.Range(-6, 6), fy + (size * 2.4f), stem);
                using var leaf = Fill(C("#3F8A2E"));
                c.DrawOval(SKRect.Create(x, fy + (size * 1.1f), size * 0.8f, size * 0.35f), leaf);
                c.DrawOval(SKRect.Create(x - (size * 0.8f), fy + (size * 1.5f), size * 0.8f, size * 0.35f), leaf);
                c.Save();
                c.Scale(1, (float)rng.Range(0.8, 1.0), x, fy);
                Sunflower(c, x, fy, size);
                c.Restore();
            }
        }
    }

    private static void Sunflower(SKCanvas c, float x, float y, float r)
    {
        using var petal = new SKPaint { IsAntialias = true, IsDither = true };
        petal.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [C("#F7A81B"), C("#FFD23A"), C("#F9C22E")], [0.3f, 0.7f, 1f], SKShaderTileMode.Clamp);
        for (int i = 0; i < 16; i++)
        {
            c.Save();
            c.RotateDegrees(i * 22.5f, x, y);
            c.DrawOval(new SKRect(x - (r * 0.16f), y - r, x + (r * 0.16f), y), petal);
            c.Restore();
        }

        using var centre = new SKPaint { IsAntialias = true, IsDither = true };
        centre.Shader = SKShader.CreateRadialGradient(new SKPoint(x - (r * 0.1f), y - (r * 0.1f)), r * 0.45f, [C("#8A5A2B"), C("#4A2A12")], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r * 0.42f, centre);
    }

    public static void CherryBlossom(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#BFE3F5"), C("#F3E6F0"), C("#FBD9E2")]);
        using (var fuji = new SKPath())
        {
            fuji.MoveTo(200, 820);
            fuji.LineTo(470, 470);
            fuji.LineTo(560, 470);
            fuji.LineTo(860, 820);
            fuji.Close();
            using var p = new SKPaint { IsAntialias = true, IsDither = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 470), new SKPoint(0, 820), [C("#9AA9C9"), C("#D9D2E5")], SKShaderTileMode.Clamp);
            c.DrawPath(fuji, p);
            using var cap = new SKPath();
            cap.MoveTo(470, 470);
            cap.LineTo(560, 470);
            cap.LineTo(620, 540);
            cap.LineTo(580, 525);
            cap.LineTo(545, 550);
            cap.LineTo(505, 522);
            cap.LineTo(460, 548);
            cap.LineTo(418, 537);
            cap.Close();
            using var snow = Fill(C("#FFFFFF"));
            c.DrawPath(cap, snow);
        }

        Disc(c, 780, 260, 70, C("#F6736F"));
        Ridge(c, rng, 840, 25, C("#C8B3CF"), C("#A998B8"));
        Ridge(c, rng, 930, 20, C("#8E7AA0"), C("#6E5C82"));
        var tips = new List<SKPoint>();
        using var bark = Stroke(C("#3B2424"), 30);
        void Branch(float x, float y, double angle, float len, int depth)
        {
            float ex = x + (float)(Math.Cos(angle) * len);
            float ey = y + (float)(Math.Sin(angle) * len);
            bark.StrokeWidth = 4 + (depth * 5);
            using var seg = new SKPath();
            seg.MoveTo(x, y);
            seg.QuadTo(((x + ex) / 2) + (float)rng.Range(-20, 20), ((y + ey) / 2) + (float)rng.Range(-20, 20), ex, ey);
            c.DrawPath(seg, bark);
            if (depth == 0)
            {
                tips.Add(new SKPoint(ex, ey));
                return;
            }

            Branch(ex, ey, angle + rng.Range(0.2, 0.6), len * 0.72f, depth - 1);
            Branch(ex, ey, angle - rng.Range(0.1, 0.5), len * 0.72f, depth - 1);
            tips.Add(new SKPoint(ex, ey));
        }

        Branch(-20, 180, 0.25, 300, 5);
        Branch(S + 20, 60, Math.PI - 0.5, 260, 4);
        SKColor[] pinks = [C("#FFB7CE"), C("#FF9EBB"), C("#FFD1DF"), C("#F98BAE")];
        foreach (var tip in tips)
        {
            for (int k = 0; k < 4; k++)
            {
                float fx = tip.X + (float)rng.Range(-45, 45);
                float fy = tip.Y + (float)rng.Range(-40, 40);
                Flower(c, fx, fy, (float)rng.Range(16, 30), 5, pinks[rng.Next(0, pinks.Length)], C("#C2185B"), (float)rng.Range(0, 6));
            }
        }

        using var petal = Fill(C("#FFB7CE").WithAlpha(220));
        for (int i = 0; i < 70; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(300, S);
            c.Save();
            c.RotateDegrees((float)rng.Range(0, 360), x, y);
            c.DrawOval(new SKRect(x - 9, y - 5, x + 9, y + 5), petal);
            c.Restore();
        }
    }

    public static void TulipGarden(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 430;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#4C9BE8"), C("#A8D8F5"), C("#EAF7FD")]);
        Cloud(c, rng, 300, 150, 260, C("#FFFFFF"), C("#D6E6F3"));
        Windmill(c, 800, Horizon + 5, 260);
        Ridge(c, rng, Horizon, 12, C("#7DBA5A"), C("#5A9A3E"), 2, Horizon + 30);
        SKColor[] rows = [C("#E8323C"), C("#FFD23F"), C("#F77FB5"), C("#8E5BD8"), C("#FF8C2A"), C("#E8323C"), C("#FFFFFF")];
        var vp = new SKPoint(380, Horizon - 60);
        c.Save();
        c.ClipRect(new SKRect(0, Horizon, S, S));
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#5A9A3E"), C("#2F6B25")]);
        int n = 16;
        for (int i = 0; i < n; i++)
        {
            float x0 = -1400 + (i * 3600f / n);
            float x1 = x0 + (3600f / n * 0.62f);
            using var strip = new SKPath();
            strip.MoveTo(vp.X + ((x0 - vp.X) * 0.05f), Horizon);
            strip.LineTo(x0, S);
            strip.LineTo(x1, S);
            strip.LineTo(vp.X + ((x1 - vp.X) * 0.05f), Horizon);
            strip.Close();
            var color = rows[i % rows.Length];
            using var p = new SKPaint { IsAntialias = true, IsDither = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Horizon), new SKPoint(0, S), [Mix(color, SKColors.White, 0.2f), color, Mix(color, SKColors.Black, 0.2f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(strip, p);
        }

        c.Restore();
        for (int i = 0; i < 12; i++)
        {
            float x = 30 + (i * 88) + (float)rng.Range(-20, 20);
            float y = 860 + (float)rng.Range(-40, 60);
            Tulip(c, x, y, (float)rng.Range(55, 80), rows[rng.Next(0, rows.Length - 1)]);
        }
    }

    private static void Tulip(SKCanvas c, float x, float y, float h, SKColor color)
    {
        using var stem = Stroke(C("#2E7A2A"), h * 0.1f);
        c.DrawLine(x, y, x, y + (h * 2), stem);
        using var leaf = Fill(C("#3E9A36"));
        using var l = new SKPath();
        l.MoveTo(x, y + (h * 1.9f));
        l.QuadTo(x - (h * 0.7f), y + (h * 1.2f), x - (h * 0.35f), y + (h * 0.6f));
        l.QuadTo(x - (h * 0.2f), y + (h * 1.3f), x, y + (h * 1.9f));
        c.DrawPath(l, leaf);
        using var cup = new SKPaint { IsAntialias = true, IsDither = true };
        cup.Shader = SKShader.CreateLinearGradient(new SKPoint(x - (h * 0.4f), 0), new SKPoint(x + (h * 0.4f), 0), [Mix(color, SKColors.White, 0.3f), color, Mix(color, SKColors.Black, 0.25f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var bloom = new SKPath();
        bloom.MoveTo(x - (h * 0.38f), y - (h * 0.7f));
        bloom.LineTo(x - (h * 0.19f), y - (h * 0.45f));
        bloom.LineTo(x, y - (h * 0.75f));
        bloom.LineTo(x + (h * 0.19f), y - (h * 0.45f));
        bloom.LineTo(x + (h * 0.38f), y - (h * 0.7f));
        bloom.QuadTo(x + (h * 0.45f), y + (h * 0.05f), x, y + (h * 0.05f));
        bloom.QuadTo(x - (h * 0.45f), y + (h * 0.05f), x - (h * 0.38f), y - (h * 0.7f));
        c.DrawPath(bloom, cup);
    }

    private static void Windmill(SKCanvas c, float x, float baseY, float h)
    {
        using var body = Fill(C("#7A5A48"));
        using var tower = new SKPath();
        tower.MoveTo(x - (h * 0.16f), baseY);
        tower.LineTo(x - (h * 0.09f), baseY - (h * 0.6f));
        tower.LineTo(x + (h * 0.09f), baseY - (h * 0.6f));
        tower.LineTo(x + (h * 0.16f), baseY);
        tower.Close();
        c.DrawPath(tower, body);
        using var roof = Fill(C("#4A3A32"));
        c.DrawCircle(x, baseY - (h * 0.6f), h * 0.1f, roof);
        using var sail = Fill(C("#F2EDE4"));
        using var frame = Stroke(C("#4A3A32"), 4);
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(20 + (i * 90), x, baseY - (h * 0.62f));
            var r = SKRect.Create(x + (h * 0.04f), baseY - (h * 0.66f), h * 0.45f, h * 0.1f);
            c.DrawRect(r, sail);
            c.DrawRect(r, frame);
            c.Restore();
        }
    }

    public static void LotusPond(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#0E4D5C"), C("#1B6F74"), C("#2F8E80")]);
        using var ring = Stroke(C("#BFEFE6").WithAlpha(60), 3);
        for (int i = 0; i < 10; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(0, S);
            c.DrawOval(SKRect.Create(x - 60, y - 20, 120, 40), ring);
            c.DrawOval(SKRect.Create(x - 100, y - 34, 200, 68), ring);
        }

        for (int i = 0; i < 24; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(0, S);
            float r = (float)rng.Range(55, 110);
            using var pad = new SKPaint { IsAntialias = true, IsDither = true };
            pad.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [C("#8CD36A"), C("#3F8E3E")], SKShaderTileMode.Clamp);
            using var path = new SKPath();
            float a = (float)rng.Range(0, 360);
            path.MoveTo(x, y);
            path.ArcTo(new SKRect(x - r, y - (r * 0.55f), x + r, y + (r * 0.55f)), a + 15, 330, false);
            path.Close();
            c.DrawPath(path, pad);
        }

        for (int i = 0; i < 9; i++)
        {
            float x = 170 + (i % 3 * 340) + (float)rng.Range(-60, 60);
            float y = 200 + (i / 3 * 320) + (float)rng.Range(-50, 50);
            Lotus(c, x, y, (float)rng.Range(70, 110));
        }

        Dragonfly(c, 560, 380, 90);
        Dragonfly(c, 300, 860, 70);
    }

    private static void Lotus(SKCanvas c, float x, float y, float r)
    {
        Glow(c, x, y + (r * 0.2f), r * 1.2f, C("#000000").WithAlpha(50));
        for (int layer = 0; layer < 3; layer++)
        {
            float lr = r * (1 - (layer * 0.25f));
            var col = Mix(C("#F48FB1"), C("#FFF0F5"), layer * 0.35f);
            using var p = new SKPaint { IsAntialias = true, IsDither = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - lr), new SKPoint(0, y), [Mix(col, C("#E0407A"), 0.35f), col], SKShaderTileMode.Clamp);
            int petals = 7 - layer;
            for (int i = 0; i < petals; i++)
            {
                float ang = -80 + (i * 160f / (petals - 1));
                c.Save();
                c.RotateDegrees(ang, x, y);
                using var petal = new SKPath();
                petal.MoveTo(x, y);
                petal.QuadTo(x - (lr * 0.32f), y - (lr * 0.55f), x, y - lr);
                petal.QuadTo(x + (lr * 0.32f), y - (lr * 0.55f), x, y);
                c.DrawPath(petal, p);
                c.Restore();
            }
        }

        Disc(c, x, y - (r * 0.1f), r * 0.13f, C("#FFD54F"));
    }

    private static void Dragonfly(SKCanvas c, float x, float y, float len)
    {
        using var wing = Fill(C("#E0F7FF").WithAlpha(150));
        c.DrawOval(SKRect.Create(x - (len * 0.55f), y - (len * 0.28f), len * 0.5f, len * 0.16f), wing);
        c.DrawOval(SKRect.Create(x + (len * 0.05f), y - (len * 0.28f), len * 0.5f, len * 0.16f), wing);
        c.DrawOval(SKRect.Create(x - (len * 0.5f), y - (len * 0.1f), len * 0.45f, len * 0.14f), wing);
        c.DrawOval(SKRect.Create(x + (len * 0.05f), y - (len * 0.1f), len * 0.45f, len * 0.14f), wing);
        using var body = Stroke(C("#2C6DD6"), len * 0.07f);
        c.DrawLine(x, y - (len * 0.35f), x, y + (len * 0.55f), body);
        Disc(c, x, y - (len * 0.38f), len * 0.08f, C("#1F4FA0"));
    }

    public static void PoppyMeadow(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, 460), [C("#5AA5E6"), C("#BFE2F7"), C("#F4F0DC")]);
        Cloud(c, rng, 700, 160, 320, C("#FFFFFF"), C("#D9E6EF"));
        Cloud(c, rng, 200, 250, 200, C("#FFFFFF"), C("#D9E6EF"));
        var far = Ridge(c, rng, 420, 35, C("#8DB86A"), C("#6E9E50"));
        for (int i = 0; i < 6; i++)
        {
            float x = (float)rng.Range(0, S);
            RoundTree(c, x, CrestAt(far, x) + 10, 70, C("#4F8A3A"), C("#4A3220"));
        }

        Gradient(c, new SKRect(0, 480, S, S), [C("#7FB356"), C("#3F7A30")]);
        Ridge(c, rng, 500, 20, C("#8CC060"), C("#5E9A40"));
        using var grass = Stroke(C("#356B28"), 3);
        for (int i = 0; i < 300; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(520, S);
            float h = 10 + ((y - 500) * 0.08f);
            c.DrawLine(x, y, x + (float)rng.Range(-5, 5), y - h, grass);
        }

        for (int i = 0; i < 160; i++)
        {
            double t = rng.NextDouble();
            float y = 510 + (float)(t * (S - 510));
            float x = (float)rng.Range(0, S);
            float r = 6 + (float)(t * t * 42);
            double kind = rng.NextDouble();
            if (kind < 0.7)
            {
                Poppy(c, x, y, r);
            }
            else if (kind < 0.85)
            {
                Flower(c, x, y, r * 0.9f, 10, C("#FFFFFF"), C("#F6C630"), (float)rng.Range(0, 1));
            }
            else
            {
                Flower(c, x, y, r * 0.8f, 8, C("#4F7FE0"), C("#2A3F8F"), (float)rng.Range(0, 1));
            }
        }
    }

    private static void Poppy(SKCanvas c, float x, float y, float r)
    {
        using var p = new SKPaint { IsAntialias = true, IsDither = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y - (r * 0.2f)), r, [C("#FF6A4A"), C("#E3261E"), C("#B3121A")], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        for (int i = 0; i < 4; i++)
        {
            double a = (i * Math.PI / 2) + 0.4;
            c.DrawCircle(x + (float)(Math.Cos(a) * r * 0.38), y + (float)(Math.Sin(a) * r * 0.3), r * 0.58f, p);
        }

        Disc(c, x, y, r * 0.2f, C("#1E1414"));
    }

    public static void DaisyMeadow(SKCanvas c, SplitMix64 rng)
    {
        using (var bg = new SKPaint { IsAntialias = true, IsDither = true })
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(S, S), [C("#A8D86A"), C("#4E9A48"), C("#2E6B3A")], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, S, S, bg);
        }

        for (int i = 0; i < 26; i++)
        {
            var col = (i % 3) switch { 0 => C("#FFF7B0"), 1 => C("#D8F5A0"), _ => C("#FFFFFF") };
            Glow(c, (float)rng.Range(0, S), (float)rng.Range(0, S), (float)rng.Range(40, 110), col.WithAlpha(70));
        }

        SKColor[] petals = [C("#FFFFFF"), C("#FFFFFF"), C("#FFE3EE"), C("#FFF3C4")];
        for (int i = 0; i < 38; i++)
        {
            float x = (float)rng.Range(20, S - 20);
            float y = (float)rng.Range(20, S - 20);
            float r = (float)rng.Range(40, 95);
            Flower(c, x, y, r, 14, petals[rng.Next(0, petals.Length)], C("#F6B81C"), (float)rng.Range(0, 1));
        }

        using var bee = Fill(C("#F6C630"));
        c.DrawOval(SKRect.Create(700, 300, 60, 40), bee);
        using var band = Fill(C("#2A2A2A"));
        c.DrawRect(718, 302, 9, 36, band);
        c.DrawRect(736, 302, 9, 36, band);
        using var wing = Fill(C("#FFFFFF").WithAlpha(190));
        c.DrawOval(SKRect.Create(705, 270, 30, 34), wing);
        c.DrawOval(SKRect.Create(728, 272, 30, 32), wing);
    }
}
