using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Sea, shore and water seen from above.</summary>
internal static class Seascapes
{
    public static void TropicalBeach(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, 520), [C("#2E8FE0"), C("#8CD2F7"), C("#D9F3FC")]);
        Cloud(c, rng, 300, 200, 280, C("#FFFFFF"), C("#D0E6F5"));
        Cloud(c, rng, 820, 150, 200, C("#FFFFFF"), C("#D0E6F5"));
        Glow(c, 880, 90, 160, C("#FFFBE0").WithAlpha(200));
        Gradient(c, new SKRect(0, 500, S, 760), [C("#1B7FB8"), C("#1FB5C9"), C("#7FE0D8")]);
        using var island = Fill(C("#2F7A52"));
        c.DrawOval(new SKRect(90, 480, 330, 530), island);
        Palm(c, 210, 505, 80, -0.2f, C("#2F7A52"));
        Ripples(c, rng, 510, 740, C("#FFFFFF").WithAlpha(120), 90);
        using var sand = new SKPath();
        sand.MoveTo(0, S);
        sand.LineTo(0, 780);
        sand.CubicTo(300, 720, 600, 800, S, 700);
        sand.LineTo(S, S);
        sand.Close();
        using var sp = new SKPaint { IsAntialias = true, IsDither = true };
        sp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 700), new SKPoint(0, S), [C("#FBEBC2"), C("#EFCB8A")], SKShaderTileMode.Clamp);
        c.DrawPath(sand, sp);
        using var foam = Stroke(C("#FFFFFF").WithAlpha(220), 10);
        using var edge = new SKPath();
        edge.MoveTo(0, 776);
        edge.CubicTo(300, 716, 600, 796, S, 696);
        c.DrawPath(edge, foam);
        Palm(c, 840, 960, 480, -0.35f, C("#1E5B3A"));
        Palm(c, 980, 990, 360, -0.5f, C("#2A6E45"));
        using var shell = Fill(C("#F49A8A"));
        c.DrawOval(new SKRect(300, 900, 340, 925), shell);
        using var star = Fill(C("#F2763A"));
        c.DrawPath(StarPath(520, 930, 30, 12, 5), star);
        using var ball = Fill(C("#E84A5F"));
        c.DrawCircle(160, 900, 38, ball);
        using var stripe = Fill(C("#FFFFFF"));
        c.DrawOval(new SKRect(150, 862, 170, 938), stripe);
    }

    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (-Math.PI / 2) + (i * Math.PI / points);
            float rad = (i & 1) == 0 ? outer : inner;
            var p = new SKPoint(cx + (float)(Math.Cos(a) * rad), cy + (float)(Math.Sin(a) * rad));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    public static void LighthouseDusk(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, 600), [C("#1F1B4D"), C("#6A3C7D"), C("#E07A6F"), C("#F7C08A")], [0f, 0.45f, 0.8f, 1f]);
        Stars(c, rng, 90, 0, 300, C("#FFF6E0"));
        Gradient(c, new SKRect(0, 600, S, S), [C("#4A3E78"), C("#1D1F45")]);
        Ripples(c, rng, 605, S, C("#F7C08A").WithAlpha(120), 120);
        using (var beam = new SKPaint { IsAntialias = true, IsDither = true })
        {
            beam.Shader = SKShader.CreateLinearGradient(new SKPoint(700, 330), new SKPoint(60, 250), [C("#FFF4C0").WithAlpha(170), C("#FFF4C0").WithAlpha(0)], SKShaderTileMode.Clamp);
            using var b = new SKPath();
            b.MoveTo(700, 330);
            b.LineTo(0, 180);
            b.LineTo(0, 420);
            b.Close();
            c.DrawPath(b, beam);
        }

        using var rock = Fill(C("#231B33"));
        using var cliff = new SKPath();
        cliff.MoveTo(480, S);
        cliff.CubicTo(520, 720, 600, 660, 700, 640);
        cliff.CubicTo(820, 630, 900, 660, S, 620);
        cliff.LineTo(S, S);
        cliff.Close();
        c.DrawPath(cliff, rock);
        using var tower = new SKPath();
        tower.MoveTo(660, 650);
        tower.LineTo(680, 360);
        tower.LineTo(720, 360);
        tower.LineTo(740, 650);
        tower.Close();
        using var white = Fill(C("#F3EEE6"));
        c.DrawPath(tower, white);
        c.Save();
        c.ClipPath(tower, antialias: true);
        using var red = Fill(C("#C8363A"));
        for (int i = 0; i < 3; i++)
        {
            c.DrawRect(600, 420 + (i * 80), 200, 40, red);
        }

        c.Restore();
        using var top = Fill(C("#2D2440"));
        c.DrawRect(668, 340, 64, 22, top);
        Glow(c, 700, 320, 90, C("#FFF2B0").WithAlpha(230));
        Disc(c, 700, 322, 22, C("#FFFBE6"));
        using var cap = new SKPath();
        cap.MoveTo(672, 305);
        cap.LineTo(700, 275);
        cap.LineTo(728, 305);
        cap.Close();
        c.DrawPath(cap, top);
        Sailboat(c, 240, 780, 150, C("#2A2245"));
    }

    public static void OceanWaves(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#F6E7C8"), C("#F2D4A6")]);
        Disc(c, 760, 220, 110, C("#E2553F"));
        SKColor[] blues = [C("#9CC9DE"), C("#5FA3C7"), C("#2F74A8"), C("#1B4F82"), C("#123764")];
        for (int band = 0; band < 9; band++)
        {
            float baseY = 380 + (band * 78);
            var color = blues[Math.Min(blues.Length - 1, band / 2)];
            float phase = (float)rng.Range(0, 200);
            float wl = 150 + (band * 12);
            using var wave = new SKPath();
            wave.MoveTo(-wl, S);
            for (float x = -wl + phase; x < S + wl; x += wl)
            {
                wave.LineTo(x, baseY + 20);
                wave.CubicTo(x + (wl * 0.25f), baseY - 50, x + (wl * 0.6f), baseY - 40, x + (wl * 0.7f), baseY - 5);
                wave.CubicTo(x + (wl * 0.62f), baseY + 10, x + (wl * 0.55f), baseY + 8, x + wl, baseY + 20);
            }

            wave.LineTo(S + wl, S);
            wave.Close();
            using var fill = new SKPaint { IsAntialias = true, IsDither = true };
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - 50), new SKPoint(0, baseY + 90), [Mix(color, SKColors.White, 0.25f), color], SKShaderTileMode.Clamp);
            c.DrawPath(wave, fill);
            using var foam = Stroke(C("#FFFFFF").WithAlpha(230), 6);
            c.DrawPath(wave, foam);
            using var spray = Fill(C("#FFFFFF"));
            for (float x = -wl + phase; x < S + wl; x += wl)
            {
                for (int k = 0; k < 4; k++)
                {
                    c.DrawCircle(x + (wl * 0.7f) + (k * 9), baseY - 8 + (k * 7), 7 - k, spray);
                }
            }
        }
    }

    public static void SailingSunset(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 560;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#2A3C7A"), C("#8F4F8E"), C("#F0795A"), C("#FFC870")], [0f, 0.4f, 0.75f, 1f]);
        Glow(c, 512, Horizon, 380, C("#FFD27A").WithAlpha(200));
        Disc(c, 512, Horizon - 40, 110, C("#FFE9A8"));
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#D9785E"), C("#6B3F72"), C("#25275A")]);
        LightPath(c, rng, Horizon, 512, 260, 260, C("#FFE2A0").WithAlpha(200));

        Cloud(c, rng, 200, 260, 300, C("#F59A86"), C("#8F4F7E"));
        Cloud(c, rng, 850, 180, 240, C("#F08C84"), C("#7E4478"));
        (float X, float Y, float H)[] boats = [(230, 700, 230), (690, 640, 150), (880, 820, 300), (420, 600, 90)];
        foreach (var (x, y, h) in boats)
        {
            Sailboat(c, x, y, h, C("#241A3A"));
        }
    }

    public static void CoralReef(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#5FD0F0"), C("#1C8FC8"), C("#0C4C84"), C("#0A3565")], [0f, 0.3f, 0.7f, 1f]);
        using (var ray = new SKPaint { IsAntialias = true, IsDither = true })
        {
            for (int i = 0; i < 6; i++)
            {
                float x = 80 + (i * 180);
                ray.Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + 200, 700), [C("#FFFFFF").WithAlpha(70), C("#FFFFFF").WithAlpha(0)], SKShaderTileMode.Clamp);
                using var r = new SKPath();
                r.MoveTo(x, 0);
                r.LineTo(x + 60, 0);
                r.LineTo(x + 300, 760);
                r.LineTo(x + 160, 760);
                r.Close();
                c.DrawPath(r, ray);
            }
        }

        Ridge(c, rng, 900, 30, C("#E8D3A0"), C("#B89A62"));
        SKColor[] corals = [C("#FF6F91"), C("#FF9F43"), C("#A66CFF"), C("#FF5E5B"), C("#FFD166")];
        for (int i = 0; i < 7; i++)
        {
            float x = 70 + (i * 150) + (float)rng.Range(-30, 30);
            Coral(c, rng, x, 920, (float)rng.Range(140, 260), corals[i % corals.Length], 4);
        }

        using var weed = Stroke(C("#2EAF6A"), 14);
        for (int i = 0; i < 6; i++)
        {
            float x = (float)rng.Range(30, S - 30);
            using var w = new SKPath();
            w.MoveTo(x, S);
            for (int k = 1; k <= 6; k++)
            {
                w.QuadTo(x + ((k % 2 == 0 ? 1 : -1) * 30), S - (k * 55) + 25, x, S - (k * 55));
            }

            c.DrawPath(w, weed);
        }

        SKColor[] fish = [C("#FFB400"), C("#FF6B35"), C("#F7F7F7"), C("#3ED2F0"), C("#FF4F9A")];
        for (int i = 0; i < 11; i++)
        {
            float x = (float)rng.Range(60, S - 60);
            float y = (float)rng.Range(120, 720);
            Fish(c, x, y, (float)rng.Range(40, 90), fish[rng.Next(0, fish.Length)], rng.Chance(0.5));
        }

        using var bubble = Stroke(C("#FFFFFF").WithAlpha(160), 3);
        for (int i = 0; i < 40; i++)
        {
            c.DrawCircle((float)rng.Range(0, S), (float)rng.Range(0, 800), (float)rng.Range(4, 14), bubble);
        }
    }

    private static void Coral(SKCanvas c, SplitMix64 rng, float x, float y, float len, SKColor color, int depth)
    {
        using var p = Stroke(color, 6 + (depth * 5));
        void Branch(float bx, float by, double angle, float l, int d)
        {
            float ex = bx + (float)(Math.Cos(angle) * l);
            float ey = by - (float)(Math.Sin(angle) * l);
            p.StrokeWidth = 5 + (d * 5);
            c.DrawLine(bx, by, ex, ey, p);
            if (d > 0)
            {
                Branch(ex, ey, angle + rng.Range(0.25, 0.6), l * 0.68f, d - 1);
                Branch(ex, ey, angle - rng.Range(0.25, 0.6), l * 0.68f, d - 1);
            }
            else
            {
                Disc(c, ex, ey, 8, Mix(color, SKColors.White, 0.35f));
            }
        }

        Branch(x, y, Math.PI / 2, len * 0.38f, depth - 1);
    }

    public static void Fish(SKCanvas c, float x, float y, float len, SKColor color, bool left)
    {
        c.Save();
        if (left)
        {
            c.Scale(-1, 1, x, y);
        }

        using var body = new SKPaint { IsAntialias = true, IsDither = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - (len * 0.3f)), new SKPoint(0, y + (len * 0.3f)), [Mix(color, SKColors.White, 0.3f), Mix(color, SKColors.Black, 0.2f)], SKShaderTileMode.Clamp);
        using var tail = new SKPath();
        tail.MoveTo(x - (len * 0.4f), y);
        tail.LineTo(x - (len * 0.75f), y - (len * 0.25f));
        tail.LineTo(x - (len * 0.75f), y + (len * 0.25f));
        tail.Close();
        c.DrawPath(tail, body);
        c.DrawOval(new SKRect(x - (len * 0.5f), y - (len * 0.26f), x + (len * 0.5f), y + (len * 0.26f)), body);
        using var stripe = Stroke(C("#FFFFFF").WithAlpha(180), len * 0.07f);
        c.DrawLine(x - (len * 0.05f), y - (len * 0.22f), x - (len * 0.05f), y + (len * 0.22f), stripe);
        Disc(c, x + (len * 0.28f), y - (len * 0.06f), len * 0.06f, C("#1A1A2A"));
        c.Restore();
    }

    public static void KoiPond(SKCanvas c, SplitMix64 rng)
    {
        using (var water = new SKPaint { IsAntialias = true, IsDither = true })
        {
            water.Shader = SKShader.CreateRadialGradient(new SKPoint(480, 460), 760, [C("#2F8F8A"), C("#17605F"), C("#0C3A3F")], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, S, S, water);
        }

        using var ring = Stroke(C("#9FE3D6").WithAlpha(70), 4);
        for (int i = 0; i < 12; i++)
        {
            float x = (float)rng.Range(60, 960);
            float y = (float)rng.Range(100, 900);
            for (int k = 1; k <= 3; k++)
            {
                c.DrawCircle(x, y, k * 26, ring);
            }
        }

        using (var petal = Fill(C("#F7B8D0").WithAlpha(210)))
        {
            for (int i = 0; i < 40; i++)
            {
                float x = (float)rng.Range(0, S);
                float y = (float)rng.Range(0, S);
                c.Save();
                c.RotateDegrees((float)rng.Range(0, 360), x, y);
                c.DrawOval(new SKRect(x - 8, y - 4, x + 8, y + 4), petal);
                c.Restore();
            }
        }

        SKColor[] koi = [C("#F26B1D"), C("#F7F3EA"), C("#E23B2E"), C("#F5A623")];
        for (int i = 0; i < 12; i++)
        {
            float x = (float)rng.Range(80, 940);
            float y = (float)rng.Range(120, 900);
            Koi(c, rng, x, y, (float)rng.Range(110, 170), (float)rng.Range(0, 360), koi[i % koi.Length]);
        }

        for (int i = 0; i < 15; i++)
        {
            float x = (float)rng.Range(40, 990);
            float y = (float)rng.Range(40, 990);
            float r = (float)rng.Range(50, 95);
            LilyPad(c, x, y, r, (float)rng.Range(0, 360));
            if (i % 2 == 0)
            {
                Flower(c, x + (r * 0.2f), y - (r * 0.1f), r * 0.55f, 8, C("#F7A8C8"), C("#F9D64A"), (float)rng.Range(0, 1));
            }
        }
    }

    private static void Koi(SKCanvas c, SplitMix64 rng, float x, float y, float len, float angle, SKColor color)
    {
        c.Save();
        c.RotateDegrees(angle, x, y);
        Art.Glow(c, x + 8, y + 10, len * 0.55f, C("#000000").WithAlpha(60));
        using var body = Fill(color);
        using var fish = new SKPath();
        fish.MoveTo(x + (len * 0.5f), y);
        fish.CubicTo(x + (len * 0.4f), y - (len * 0.2f), x - (len * 0.1f), y - (len * 0.16f), x - (len * 0.4f), y - (len * 0.03f));
        fish.LineTo(x - (len * 0.6f), y - (len * 0.14f));
        fish.LineTo(x - (len * 0.55f), y);
        fish.LineTo(x - (len * 0.6f), y + (len * 0.14f));
        fish.LineTo(x - (len * 0.4f), y + (len * 0.03f));
        fish.CubicTo(x - (len * 0.1f), y + (len * 0.16f), x + (len * 0.4f), y + (len * 0.2f), x + (len * 0.5f), y);
        c.DrawPath(fish, body);
        var spot = color == C("#F7F3EA") ? C("#E8452E") : C("#FBF6EC");
        using var sp = Fill(spot);
        c.Save();
        c.ClipPath(fish, antialias: true);
        for (int k = 0; k < 3; k++)
        {
            c.DrawOval(SKRect.Create(x - (len * 0.3f) + (k * len * 0.22f) + (float)rng.Range(-8, 8), y - (len * 0.2f) + (float)rng.Range(-6, 10), len * 0.16f, len * 0.18f), sp);
        }

        c.Restore();
        using var fin = Fill(color.WithAlpha(200));
        c.DrawOval(SKRect.Create(x + (len * 0.1f), y - (len * 0.22f), len * 0.16f, len * 0.08f), fin);
        c.DrawOval(SKRect.Create(x + (len * 0.1f), y + (len * 0.14f), len * 0.16f, len * 0.08f), fin);
        c.Restore();
    }

    private static void LilyPad(SKCanvas c, float x, float y, float r, float angle)
    {
        using var pad = new SKPaint { IsAntialias = true, IsDither = true };
        pad.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [C("#7BC65A"), C("#3E8B3A")], SKShaderTileMode.Clamp);
        using var path = new SKPath();
        path.MoveTo(x, y);
        path.ArcTo(new SKRect(x - r, y - r, x + r, y + r), angle + 20, 320, false);
        path.Close();
        c.DrawPath(path, pad);
        using var vein = Stroke(C("#2F6F2E").WithAlpha(120), 3);
        for (int i = 0; i < 6; i++)
        {
            double a = (angle + 40 + (i * 50)) * Math.PI / 180;
            c.DrawLine(x, y, x + (float)(Math.Cos(a) * r * 0.85), y + (float)(Math.Sin(a) * r * 0.85), vein);
        }
    }
}
