using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Cheerful scenes that fit no other group: balloons, a rainbow, an island volcano.</summary>
internal static class Scenes
{
    public static void HotAirBalloons(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#5DADE2"), C("#AED6F1"), C("#FDEBD0"), C("#F8C471")], [0f, 0.4f, 0.7f, 1f]);
        for (int i = 0; i < 5; i++)
        {
            Cloud(c, rng, (float)rng.Range(80, 940), (float)rng.Range(120, 620), (float)rng.Range(160, 280), C("#FFFFFF"), C("#E5EEF5"));
        }

        Ridge(c, rng, 860, 40, C("#82B366"), C("#5C8A46"));
        Ridge(c, rng, 950, 30, C("#5C8A46"), C("#3E6B30"));
        SKColor[][] schemes =
        [
            [C("#E74C3C"), C("#F9E79F")], [C("#3498DB"), C("#FFFFFF")], [C("#F39C12"), C("#8E44AD")],
            [C("#27AE60"), C("#F4D03F")], [C("#E84393"), C("#74B9FF")], [C("#16A085"), C("#F5B041")],
        ];
        (float X, float Y, float R)[] balloons = [(250, 330, 150), (720, 250, 120), (520, 600, 95), (860, 560, 70), (140, 700, 60), (400, 160, 50)];
        for (int i = 0; i < balloons.Length; i++)
        {
            var (x, y, r) = balloons[i];
            Balloon(c, x, y, r, schemes[i % schemes.Length]);
        }
    }

    private static void Balloon(SKCanvas c, float x, float y, float r, SKColor[] scheme)
    {
        using var env = new SKPath();
        env.MoveTo(x, y + (r * 1.25f));
        env.CubicTo(x - (r * 1.45f), y + (r * 0.35f), x - (r * 1.1f), y - (r * 1.1f), x, y - (r * 1.05f));
        env.CubicTo(x + (r * 1.1f), y - (r * 1.1f), x + (r * 1.45f), y + (r * 0.35f), x, y + (r * 1.25f));
        env.Close();
        c.Save();
        c.ClipPath(env, antialias: true);
        int gores = 8;
        for (int g = 0; g < gores; g++)
        {
            using var p = Fill(scheme[g % 2]);
            float gx = x - (r * 1.2f) + (g * r * 2.4f / gores);
            c.DrawRect(gx, y - (r * 1.2f), (r * 2.4f / gores) + 1, r * 2.6f, p);
        }

        using var shade = new SKPaint { IsAntialias = true, IsDither = true };
        shade.Shader = SKShader.CreateRadialGradient(new SKPoint(x - (r * 0.4f), y - (r * 0.5f)), r * 1.8f, [SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0), SKColors.Black.WithAlpha(90)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(x - (r * 1.5f), y - (r * 1.5f), r * 3, r * 3, shade);
        c.Restore();
        using var rope = Stroke(C("#6E4B2A"), Math.Max(1.5f, r * 0.02f));
        c.DrawLine(x - (r * 0.3f), y + (r * 1.2f), x - (r * 0.18f), y + (r * 1.55f), rope);
        c.DrawLine(x + (r * 0.3f), y + (r * 1.2f), x + (r * 0.18f), y + (r * 1.55f), rope);
        using var basket = Fill(C("#8B5A2B"));
        c.DrawRoundRect(SKRect.Create(x - (r * 0.2f), y + (r * 1.55f), r * 0.4f, r * 0.3f), r * 0.05f, r * 0.05f, basket);
    }

    public static void RainbowValley(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#7FB3D5"), C("#D6EAF8"), C("#FEF9E7")], [0f, 0.5f, 0.7f]);
        SKColor[] bands = [C("#E74C3C"), C("#F39C12"), C("#F7DC6F"), C("#58D68D"), C("#5DADE2"), C("#5B5EA6"), C("#A569BD")];
        for (int k = 0; k < bands.Length; k++)
        {
            using var arc = Stroke(bands[k].WithAlpha(200), 30);
            float r = 560 - (k * 30);
            c.DrawArc(new SKRect(512 - r, 760 - r, 512 + r, 760 + r), 180, 180, false, arc);
        }

        Cloud(c, rng, 130, 720, 260, C("#FFFFFF"), C("#E8EEF3"));
        Cloud(c, rng, 900, 700, 260, C("#FFFFFF"), C("#E8EEF3"));
        var back = Ridge(c, rng, 700, 50, C("#A9DFBF"), C("#73C6B6"));
        Ridge(c, rng, 800, 50, C("#58D68D"), C("#28B463"));
        var near = Ridge(c, rng, 900, 40, C("#28B463"), C("#1D8348"));
        for (int i = 0; i < 5; i++)
        {
            float x = (float)rng.Range(0, S);
            RoundTree(c, x, CrestAt(back, x) + 10, 80, C("#1E8449"), C("#5D4037"));
        }

        for (int i = 0; i < 60; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(CrestAt(near, x) + 10, S);
            var col = i % 3 == 0 ? C("#F7DC6F") : i % 3 == 1 ? C("#FFFFFF") : C("#EC7063");
            Flower(c, x, y, (float)rng.Range(8, 18), 6, col, C("#F39C12"));
        }
    }

    public static void VolcanoIsland(SKCanvas c, SplitMix64 rng)
    {
        const float Sea = 640;
        Gradient(c, new SKRect(0, 0, S, Sea), [C("#FF7E5F"), C("#FEB47B"), C("#FFE29A")]);
        using (var smoke = Fill(C("#6B5B6E").WithAlpha(150)))
        {
            for (int i = 0; i < 14; i++)
            {
                float t = i / 13f;
                c.DrawCircle(500 + (t * 260) + (float)rng.Range(-30, 30), 300 - (t * 260), 40 + (t * 70), smoke);
            }
        }

        using var cone = new SKPath();
        cone.MoveTo(150, Sea + 10);
        cone.CubicTo(300, 520, 400, 330, 450, 310);
        cone.LineTo(560, 310);
        cone.CubicTo(620, 340, 720, 520, 880, Sea + 10);
        cone.Close();
        using var rock = new SKPaint { IsAntialias = true, IsDither = true };
        rock.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 310), new SKPoint(0, Sea), [C("#5D4157"), C("#2E2A3A")], SKShaderTileMode.Clamp);
        c.DrawPath(cone, rock);
        using var lava = Stroke(C("#FF5722"), 14);
        using var flow = new SKPath();
        flow.MoveTo(480, 315);
        flow.CubicTo(470, 400, 430, 460, 400, 560);
        flow.MoveTo(530, 315);
        flow.CubicTo(560, 390, 600, 470, 650, 580);
        c.DrawPath(flow, lava);
        Glow(c, 505, 310, 120, C("#FFB300").WithAlpha(180));
        Gradient(c, new SKRect(0, Sea, S, S), [C("#1FA2B8"), C("#0B5D7A"), C("#083A5A")]);
        using var beach = Fill(C("#F6D8A8"));
        c.DrawOval(new SKRect(100, Sea - 10, 930, Sea + 40), beach);
        Palm(c, 200, Sea + 5, 150, 0.25f, C("#1E5B3A"));
        Palm(c, 820, Sea + 5, 170, -0.25f, C("#1E5B3A"));
        Ripples(c, rng, Sea + 40, S, C("#FFFFFF").WithAlpha(120), 110);
        for (int i = 0; i < 5; i++)
        {
            Seascapes.Fish(c, 150 + (i * 180), 820 + (float)rng.Range(-50, 120), 60, C("#FFB74D").WithAlpha(180), i % 2 == 0);
        }
    }
}
