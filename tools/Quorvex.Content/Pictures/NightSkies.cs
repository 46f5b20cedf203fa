using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Night scenes: stars, moons, auroras and city lights over dark land and water.</summary>
internal static class NightSkies
{
    public static void StarryNight(SKCanvas c, SplitMix64 rng)
    {
        Sky(c, C("#070B26"), C("#1C2463"), C("#3E3A85"), C("#6A4C93"));
        using (var swirl = Stroke(C("#8FA8FF").WithAlpha(45), 26))
        {
            for (int i = 0; i < 5; i++)
            {
                float cy = 140 + (i * 95);
                using var p = new SKPath();
                p.MoveTo(-50, cy);
                for (float x = -50; x < S + 100; x += 200)
                {
                    p.CubicTo(x + 60, cy - 70, x + 140, cy + 70, x + 200, cy);
                }

                c.DrawPath(p, swirl);
            }
        }

        Stars(c, rng, 320, 0, 700, C("#FFF8DC"));
        Glow(c, 780, 200, 220, C("#FFF2B3").WithAlpha(120));
        Disc(c, 780, 200, 80, C("#FFF4C4"));
        Disc(c, 815, 175, 72, C("#1F2766"));
        Ridge(c, rng, 700, 50, C("#2A2C5E"), C("#1A1B40"));
        var near = Ridge(c, rng, 820, 40, C("#15163A"), C("#0B0C24"));
        using var house = Fill(C("#0B0C24"));
        using var lit = Fill(C("#FFD36E"));
        for (int i = 0; i < 4; i++)
        {
            float x = 150 + (i * 210) + (float)rng.Range(-30, 30);
            float y = CrestAt(near, x) + 20;
            float w = (float)rng.Range(70, 110);
            c.DrawRect(x - (w / 2), y - 60, w, 80, house);
            using var roof = new SKPath();
            roof.MoveTo(x - (w / 2) - 12, y - 58);
            roof.LineTo(x, y - 58 - (w * 0.5f));
            roof.LineTo(x + (w / 2) + 12, y - 58);
            roof.Close();
            c.DrawPath(roof, house);
            Glow(c, x, y - 25, 60, C("#FFC85A").WithAlpha(70));
            c.DrawRect(x - (w * 0.3f), y - 40, w * 0.22f, 20, lit);
            c.DrawRect(x + (w * 0.08f), y - 40, w * 0.22f, 20, lit);
        }

        Cypress(c, 80, 1024, 520);
    }

    private static void Cypress(SKCanvas c, float x, float baseY, float h)
    {
        using var p = Fill(C("#0A1A1A"));
        using var tree = new SKPath();
        tree.MoveTo(x - (h * 0.12f), baseY);
        tree.CubicTo(x - (h * 0.2f), baseY - (h * 0.5f), x - (h * 0.05f), baseY - (h * 0.8f), x, baseY - h);
        tree.CubicTo(x + (h * 0.06f), baseY - (h * 0.75f), x + (h * 0.18f), baseY - (h * 0.45f), x + (h * 0.12f), baseY);
        tree.Close();
        c.DrawPath(tree, p);
    }

    public static void AuroraSky(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 640;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#020A1C"), C("#06223F"), C("#0B3A55")]);
        Stars(c, rng, 260, 0, Horizon, C("#EAF6FF"));
        void Curtains(SKCanvas k)
        {
            (SKColor Color, float Y, float Amp)[] bands = [(C("#3CF2A0"), 300, 90), (C("#7A5CFF"), 200, 70), (C("#2FE0C8"), 390, 60)];
            foreach (var (color, y, amp) in bands)
            {
                for (float x = -40; x < S + 40; x += 6)
                {
                    float top = y + (float)(Math.Sin(x * 0.006) * amp) + (float)(Math.Sin((x * 0.017) + y) * amp * 0.3);
                    using var p = new SKPaint { IsAntialias = true };
                    p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top - 140), new SKPoint(0, top + 40),
                        [color.WithAlpha(0), color.WithAlpha(60), color.WithAlpha(12)], [0f, 0.8f, 1f], SKShaderTileMode.Clamp);
                    k.DrawRect(x, top - 140, 7, 180, p);
                }
            }
        }

        Curtains(c);
        Mountains(c, new SplitMix64(rng.NextULong()), Horizon, 180, C("#10243A"), C("#08131F"), C("#C8DCEB"));
        Reflect(c, Horizon, Curtains);
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#0B2C44").WithAlpha(150), C("#03101C").WithAlpha(240)]);
        Ripples(c, rng, Horizon + 4, S, C("#3CF2A0").WithAlpha(60), 80);
        using var ice = Fill(C("#DDEAF3"));
        using var floe = new SKPath();
        floe.MoveTo(0, S);
        floe.LineTo(0, 880);
        floe.CubicTo(200, 850, 380, 930, 520, 1024);
        floe.Close();
        c.DrawPath(floe, ice);
        Pine(c, 140, 900, 200, C("#06121C"));
        Pine(c, 260, 940, 150, C("#06121C"));
    }

    public static void FullMoon(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 620;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#0B1A3A"), C("#1F3F73"), C("#4A6FA5")]);
        Stars(c, rng, 140, 0, 500, C("#FFFFFF"));
        Glow(c, 512, 330, 380, C("#DCE9FF").WithAlpha(110));
        using (var moon = new SKPaint { IsAntialias = true, IsDither = true })
        {
            moon.Shader = SKShader.CreateRadialGradient(new SKPoint(470, 290), 200, [C("#FFFDF2"), C("#E9E3CF")], SKShaderTileMode.Clamp);
            c.DrawCircle(512, 330, 170, moon);
        }

        using var crater = Fill(C("#D6CFB8").WithAlpha(160));
        (float X, float Y, float R)[] craters = [(460, 280, 34), (570, 370, 26), (540, 260, 18), (470, 400, 22), (600, 300, 14)];
        foreach (var (x, y, r) in craters)
        {
            c.DrawCircle(x, y, r, crater);
        }

        Cloud(c, rng, 200, 430, 300, C("#5C7CAE"), C("#2B4470"));
        Cloud(c, rng, 850, 520, 260, C("#5C7CAE"), C("#2B4470"));
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#294C80"), C("#0A1A36")]);
        LightPath(c, rng, Horizon, 512, 180, 190, C("#FFF6D8").WithAlpha(190));
        using var land = Fill(C("#07111F"));
        using var isle = new SKPath();
        isle.MoveTo(0, Horizon + 10);
        isle.CubicTo(120, Horizon - 60, 240, Horizon - 40, 320, Horizon + 10);
        isle.Close();
        c.DrawPath(isle, land);
        Pine(c, 110, Horizon, 120, C("#07111F"));
        Pine(c, 180, Horizon - 10, 90, C("#07111F"));
        Sailboat(c, 730, 820, 150, C("#07111F"));
    }

    public static void CityLights(SKCanvas c, SplitMix64 rng)
    {
        const float Waterline = 760;
        Gradient(c, new SKRect(0, 0, S, Waterline), [C("#120E3A"), C("#3B2373"), C("#9A4A8A"), C("#F2906A")], [0f, 0.4f, 0.75f, 1f]);
        Stars(c, rng, 80, 0, 300, C("#FFF0E0"));
        Disc(c, 200, 160, 50, C("#FDE9D0"));
        ulong city = rng.NextULong();
        void Skyline(SKCanvas k, bool lights)
        {
            var r = new SplitMix64(city);
            using var far = Fill(C("#3E2C6A"));
            for (float x = 0; x < S; x += (float)r.Range(40, 80))
            {
                float h = (float)r.Range(120, 300);
                k.DrawRect(x, Waterline - h, (float)r.Range(40, 80), h, far);
            }

            using var near = Fill(C("#1C1338"));
            using var win = Fill(C("#FFD27A"));
            for (float x = -10; x < S; x += 0)
            {
                float w = (float)r.Range(60, 130);
                float h = (float)r.Range(160, 470);
                k.DrawRect(x, Waterline - h, w - 8, h, near);
                if (r.Chance(0.3))
                {
                    k.DrawRect(x + (w / 2) - 6, Waterline - h - 50, 4, 50, near);
                }

                for (float wy = Waterline - h + 16; wy < Waterline - 16; wy += 22)
                {
                    for (float wx = x + 10; wx < x + w - 22; wx += 18)
                    {
                        if (lights && r.Chance(0.45))
                        {
                            win.Color = r.Chance(0.8) ? C("#FFD27A") : C("#9FE8FF");
                            k.DrawRect(wx, wy, 9, 12, win);
                        }
                        else
                        {
                            r.NextULong();
                        }
                    }
                }

                x += w;
            }
        }

        Skyline(c, true);
        Reflect(c, Waterline, k => Skyline(k, true));
        Gradient(c, new SKRect(0, Waterline, S, S), [C("#2A1E55").WithAlpha(150), C("#0C0A22").WithAlpha(235)]);
        Ripples(c, rng, Waterline + 4, S, C("#FFD27A").WithAlpha(110), 130);
    }

    public static void MilkyWay(SKCanvas c, SplitMix64 rng)
    {
        Sky(c, C("#04040F"), C("#0D1030"), C("#22204A"), C("#3A2E55"));
        c.Save();
        c.RotateDegrees(-35, 512, 460);
        for (int i = 0; i < 5; i++)
        {
            using var band = new SKPaint { IsAntialias = true, IsDither = true };
            var color = i % 2 == 0 ? C("#B9A8FF") : C("#FFD9B8");
            band.Shader = SKShader.CreateRadialGradient(new SKPoint(512, 460), 600, [color.WithAlpha(110), color.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1, 0.18f + (i * 0.03f), 512, 460 + (i * 8));
            c.DrawCircle(512, 460, 650, band);
            c.Restore();
        }

        using var dust = Fill(C("#FFFFFF"));
        for (int i = 0; i < 1400; i++)
        {
            float x = (float)rng.Range(-200, S + 200);
            float y = 460 + (float)((rng.NextDouble() + rng.NextDouble() + rng.NextDouble() - 1.5) * 150);
            dust.Color = C("#FFFFFF").WithAlpha((byte)rng.Next(60, 230));
            c.DrawCircle(x, y, (float)rng.Range(0.8, 2.6), dust);
        }

        c.Restore();
        Stars(c, rng, 220, 0, 800, C("#FFFFFF"));
        using var land = Fill(C("#07060F"));
        using var ground = new SKPath();
        ground.MoveTo(0, S);
        ground.LineTo(0, 850);
        ground.CubicTo(250, 820, 420, 880, 640, 860);
        ground.CubicTo(820, 845, 930, 800, S, 820);
        ground.LineTo(S, S);
        ground.Close();
        c.DrawPath(ground, land);
        using var trunk = Stroke(C("#07060F"), 18);
        using var tree = new SKPath();
        tree.MoveTo(760, 860);
        tree.LineTo(770, 700);
        tree.LineTo(720, 620);
        tree.MoveTo(770, 700);
        tree.LineTo(840, 610);
        tree.MoveTo(770, 740);
        tree.LineTo(700, 700);
        c.DrawPath(tree, trunk);
        for (int i = 0; i < 45; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(870, 1010);
            Glow(c, x, y, (float)rng.Range(10, 22), C("#E8FF8A").WithAlpha(150));
            Disc(c, x, y, 2.5f, C("#F6FFC8"));
        }

        using (var grass = Stroke(C("#07060F"), 4))
        {
            for (int i = 0; i < 90; i++)
            {
                float x = (float)rng.Range(0, S);
                float y = 850 + (float)rng.Range(-10, 30);
                float h = (float)rng.Range(12, 34);
                c.DrawLine(x, y + 12, x - 5, y - h, grass);
                c.DrawLine(x, y + 12, x + 6, y - (h * 0.8f), grass);
            }
        }

        using var tent = Fill(C("#FFB257"));
        using var t = new SKPath();
        t.MoveTo(260, 880);
        t.LineTo(330, 790);
        t.LineTo(400, 880);
        t.Close();
        Glow(c, 330, 850, 120, C("#FFB257").WithAlpha(90));
        c.DrawPath(t, tent);
    }

    public static void Fireworks(SKCanvas c, SplitMix64 rng)
    {
        const float Waterline = 800;
        Gradient(c, new SKRect(0, 0, S, Waterline), [C("#060718"), C("#141A45"), C("#2B2466")]);
        Stars(c, rng, 70, 0, 600, C("#FFFFFF"));
        SKColor[] colors = [C("#FF4F7A"), C("#FFD23F"), C("#3EC7FF"), C("#7CFF6B"), C("#C77DFF"), C("#FF8C42")];
        void Bursts(SKCanvas k, SplitMix64 r)
        {
            for (int i = 0; i < 8; i++)
            {
                float x = (float)r.Range(90, 930);
                float y = (float)r.Range(110, 560);
                float rad = (float)r.Range(70, 150);
                var color = colors[i % colors.Length];
                Glow(k, x, y, rad * 1.2f, color.WithAlpha(60));
                using var spark = Stroke(color, 4);
                using var dot = Fill(Mix(color, SKColors.White, 0.4f));
                int rays = r.Next(18, 30);
                for (int j = 0; j < rays; j++)
                {
                    double a = j * Math.PI * 2 / rays;
                    float ix = x + (float)(Math.Cos(a) * rad * 0.25);
                    float iy = y + (float)(Math.Sin(a) * rad * 0.25);
                    float ex = x + (float)(Math.Cos(a) * rad);
                    float ey = y + (float)(Math.Sin(a) * rad) + (rad * 0.08f);
                    k.DrawLine(ix, iy, ex, ey, spark);
                    k.DrawCircle(ex, ey, 5, dot);
                }
            }
        }

        ulong burstSeed = rng.NextULong();
        Bursts(c, new SplitMix64(burstSeed));
        using var city = Fill(C("#0A0A1E"));
        for (float x = 0; x < S;)
        {
            float w = (float)rng.Range(50, 110);
            float h = (float)rng.Range(60, 200);
            c.DrawRect(x, Waterline - h, w - 6, h, city);
            x += w;
        }

        Reflect(c, Waterline, k => Bursts(k, new SplitMix64(burstSeed)));
        Gradient(c, new SKRect(0, Waterline, S, S), [C("#141A45").WithAlpha(160), C("#05061A").WithAlpha(240)]);
        Ripples(c, rng, Waterline + 4, S, C("#FFD23F").WithAlpha(90), 70);
    }
}
