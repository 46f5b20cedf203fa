/*
 * Paints landscape scenes onto a Skia canvas, one public method per scene, each independent of the
 * others and holding no state between calls. A scene works from back to front: sky gradient, sun
 * and clouds, then land, then trees, animals or buildings, so statement order decides what hides
 * what. Ridge returns the path it drew, and CrestAt reads that path at a given x, which lets
 * objects sit on randomly shaped hills. Placement mixes literal coordinates with values drawn from
 * the caller's generator, so the same generator state repeats the same picture, while adding,
 * removing or reordering a draw changes what follows it. The private helpers build silhouettes
 * from a base point and a height, with their proportions given as fractions of that height.
 */
using SkiaSharp;
using static Quorvex.Content.Pictures.Art;

namespace Quorvex.Content.Pictures;

/// <summary>Skies over layered land: each band of hills is a little darker and nearer, so every
/// ninth of the picture shows a piece of sky, ridge or foreground of its own.</summary>
internal static class Landscapes
{
    public static void SunsetHills(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#2B1B4A"), C("#7A3B7A"), C("#E8607A"), C("#FFB36B"), C("#FFE3A1")], [0f, 0.25f, 0.45f, 0.6f, 0.7f]);
        Stars(c, rng, 60, 0, 220, C("#FFF4D6"));
        Glow(c, 640, 600, 420, C("#FFD58A").WithAlpha(170));
        Disc(c, 640, 600, 95, C("#FFF0C0"));
        Cloud(c, rng, 250, 330, 300, C("#F7A1A8"), C("#B65A7E"));
        Cloud(c, rng, 820, 250, 240, C("#F49AA0"), C("#A5507A"));
        Ridge(c, rng, 640, 50, C("#C35E86"), C("#8A3F72"));
        // The returned path is kept because the pines below are planted on this crest; the ridges
        // whose result is dropped carry nothing.
        var mid = Ridge(c, rng, 730, 45, C("#7A2E5E"), C("#53244F"));
        for (int i = 0; i < 9; i++)
        {
            // Spaces nine pines 115 apart from x = 60 to 980, then shifts each by up to 20, so
            // neighbours stay at least 75 apart and the row still looks irregular.
            float x = 60 + (i * 115) + (float)rng.Range(-20, 20);
            // Adding 12 moves the foot below the crest, since y grows downwards; without it a
            // trunk on a slope would show a gap beneath it.
            Pine(c, x, CrestAt(mid, x) + 12, (float)rng.Range(60, 95), C("#4A1E48"));
        }

        // Has to follow the pine loop, so that this nearer hill covers whatever part of the trees
        // and middle ridge reaches down to it.
        Ridge(c, rng, 830, 40, C("#3E1740"), C("#2A0F2E"));
        var near = Ridge(c, rng, 930, 30, C("#200A24"), C("#12050F"));
        float hx = 300;
        // The house hangs from this one crest reading at its centre. Its walls end at hy + 10,
        // which is 18 below the crest there, leaving some depth to hide the slope across the
        // 80-wide base.
        float hy = CrestAt(near, hx) + 8;
        using var house = Fill(C("#12050F"));
        c.DrawRect(hx - 40, hy - 50, 80, 60, house);
        using var roof = new SKPath();
        // The eaves lie at hy - 48 while the walls start at hy - 50, so roof and walls overlap by
        // 2 and no seam shows between them.
        roof.MoveTo(hx - 55, hy - 48);
        roof.LineTo(hx, hy - 95);
        roof.LineTo(hx + 55, hy - 48);
        roof.Close();
        c.DrawPath(roof, house);
        using var lit = Fill(C("#FFC861"));
        c.DrawRect(hx - 22, hy - 34, 16, 16, lit);
        c.DrawRect(hx + 6, hy - 34, 16, 16, lit);
    }

    public static void MountainLake(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 600;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#3C7FD0"), C("#7FB8EA"), C("#CFE8F7")]);
        Cloud(c, rng, 220, 190, 260, C("#FFFFFF"), C("#D3E2F2"));
        Cloud(c, rng, 760, 130, 200, C("#FFFFFF"), C("#D3E2F2"));
        // Both seeds are drawn once, outside Scene, because Scene is run for the view and handed
        // to Reflect as well. Drawing from rng inside it would give the reflection different
        // mountains from the ones above the water.
        ulong far = rng.NextULong();
        ulong near = rng.NextULong();
        // Must paint only on the canvas it is given and take randomness only from the captured
        // seeds, so that each run produces the same shapes.
        void Scene(SKCanvas k)
        {
            Mountains(k, new SplitMix64(far), Horizon - 20, 360, C("#7687B5"), C("#3F4C78"), C("#FFFFFF"));
            Mountains(k, new SplitMix64(near), Horizon, 170, C("#3D6B55"), C("#1F3D30"));
            // Gives the pines their own generator, seeded differently from the near mountains but
            // still derived from near, so tree positions repeat on each run too.
            var pr = new SplitMix64(near ^ 77);
            for (int i = 0; i < 22; i++)
            {
                float x = (float)pr.Range(0, S);
                Pine(k, x, Horizon + 4, (float)pr.Range(50, 110), C("#183328"));
            }
        }

        Scene(c);
        Reflect(c, Horizon, Scene);
        // Laid over the reflection as a translucent tint whose alpha rises from 120 at the
        // waterline to 235 at the bottom, so the mirrored scene fades with depth. Painting it
        // before Reflect would leave the reflection untinted.
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#4D88C4").WithAlpha(120), C("#1D4A7A").WithAlpha(235)]);
        Ripples(c, rng, Horizon + 6, S, C("#D8ECFA").WithAlpha(110), 140);
        using var shore = Fill(C("#2C4A2E"));
        using var rocks = new SKPath();
        // The left bank is painted after the water and ripples so that it covers them; the two
        // large pines then stand on it at literal positions.
        rocks.MoveTo(0, S);
        rocks.LineTo(0, 900);
        rocks.CubicTo(120, 880, 200, 940, 330, 1024);
        rocks.Close();
        c.DrawPath(rocks, shore);
        Pine(c, 70, 930, 220, C("#132A1C"));
        Pine(c, 170, 975, 170, C("#132A1C"));
    }

    public static void DesertDunes(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#3F8FD6"), C("#8CC6EB"), C("#F9DEB0"), C("#F9DEB0")], [0f, 0.3f, 0.55f, 1f]);
        Glow(c, 780, 260, 260, C("#FFF6D5").WithAlpha(200));
        Disc(c, 780, 260, 70, C("#FFFBEA"));
        Ridge(c, rng, 560, 35, C("#F2C084"), C("#E2A25F"), 2);
        Ridge(c, rng, 650, 55, C("#EBA460"), C("#C77B3A"), 2);
        var mid = Ridge(c, rng, 760, 60, C("#D98A45"), C("#A85E2A"), 2);
        Ridge(c, rng, 880, 50, C("#B8652F"), C("#7E3D18"), 2);
        for (int i = 0; i < 3; i++)
        {
            // Places the cacti around x = 150, 480 and 810, each shifted by up to 40. They stand
            // on the 760 dune's crest but are painted after the 880 dune, so that dune cannot
            // cover their feet.
            float x = 150 + (i * 330) + (float)rng.Range(-40, 40);
            Cactus(c, x, CrestAt(mid, x) + 30, (float)rng.Range(130, 200), C("#4E6B2E"));
        }

        Cactus(c, 830, 1000, 330, C("#3A5222"));
        using var birds = Stroke(C("#6B4A3A"), 4);
        for (int i = 0; i < 4; i++)
        {
            float bx = 230 + (i * 70);
            // Evaluates as (i % 2) * 30, so the birds alternate between y = 200 and y = 230.
            float by = 200 + (i % 2 * 30);
            Bird(c, bx, by, 18, birds);
        }
    }

    /// <summary>
    /// Draws a trunk and two raised arms from the foot at (x, baseY). With h = 200 the trunk is 32
    /// wide and the arms 22; the left arm leaves at 90 above the foot and rises to 150, the right
    /// leaves at 120 and rises to 176.
    /// </summary>
    private static void Cactus(SKCanvas c, float x, float baseY, float h, SKColor color)
    {
        using var p = Stroke(color, h * 0.16f);
        c.DrawLine(x, baseY, x, baseY - h, p);
        // The same paint is narrowed for the arms. The trunk has already been drawn at the old
        // width, so this line must stay after DrawLine.
        p.StrokeWidth = h * 0.11f;
        using var arm = new SKPath();
        arm.MoveTo(x, baseY - (h * 0.45f));
        arm.LineTo(x - (h * 0.25f), baseY - (h * 0.45f));
        arm.LineTo(x - (h * 0.25f), baseY - (h * 0.75f));
        // A second MoveTo starts a separate contour, so both arms share one path without a line
        // joining the left tip to the trunk.
        arm.MoveTo(x, baseY - (h * 0.6f));
        arm.LineTo(x + (h * 0.22f), baseY - (h * 0.6f));
        arm.LineTo(x + (h * 0.22f), baseY - (h * 0.88f));
        c.DrawPath(arm, p);
    }

    public static void AutumnForest(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#8EC5E8"), C("#F6E2B8"), C("#F5C07A")], [0f, 0.35f, 0.6f]);
        Cloud(c, rng, 300, 180, 280, C("#FFFFFF"), C("#F2D7C0"));
        Cloud(c, rng, 800, 240, 220, C("#FFFFFF"), C("#F2D7C0"));
        SKColor[] crowns = [C("#D9502B"), C("#F08A24"), C("#F2C230"), C("#A63A24"), C("#8AA23A"), C("#E36A2E")];
        // One entry per layer, far to near. The loop indexes land with the same counter, so both
        // arrays must keep the same length.
        float[] bases = [520, 640, 780, 930];
        SKColor[] land = [C("#C8A06A"), C("#B07A3E"), C("#8E5A2A"), C("#6B3F1E")];
        for (int layer = 0; layer < bases.Length; layer++)
        {
            var ridge = Ridge(c, rng, bases[layer], 35, land[layer], Mix(land[layer], SKColors.Black, 0.3f));
            // Nearer layers get fewer but larger trees: 8, 7, 6 and 5 trees of nominal size 90,
            // 145, 200 and 255.
            int trees = 8 - layer;
            float size = 90 + (layer * 55);
            for (int i = 0; i < trees; i++)
            {
                // Splits the width into equal slots and starts from each slot's centre, then
                // shifts by up to 30, which spreads the trees evenly without a visible grid.
                float x = ((i + 0.5f) * S / trees) + (float)rng.Range(-30, 30);
                // The foot sinks by a fifth of the nominal size, from 18 in the far layer to 51 in
                // the near one. Arguments are evaluated left to right, so the size draw comes
                // before the crown draw; swapping them changes the picture.
                RoundTree(c, x, CrestAt(ridge, x) + (size * 0.2f), size * (float)rng.Range(0.85, 1.15), crowns[rng.Next(0, crowns.Length)], C("#4A2A16"));
            }
        }

        using var leaf = Fill(C("#E8742A"));
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(0, S);
            leaf.Color = crowns[rng.Next(0, crowns.Length)];
            // Save and Restore confine the rotation to one leaf. Without them the turns would add
            // up and throw later leaves away from their x and y.
            c.Save();
            c.RotateDegrees((float)rng.Range(0, 360), x, y);
            c.DrawOval(new SKRect(x - 10, y - 5, x + 10, y + 5), leaf);
            c.Restore();
        }
    }

    public static void SnowyPeaks(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#F6C7A8"), C("#F9E3CF"), C("#DCEBF6"), C("#EAF3FA")], [0f, 0.3f, 0.55f, 0.7f]);
        Glow(c, 250, 200, 200, C("#FFF3E0").WithAlpha(160));
        Disc(c, 250, 200, 55, C("#FFFDF5"));
        Mountains(c, rng, 560, 400, C("#6A6FA8"), C("#3A3F72"), C("#FFFFFF"));
        Mountains(c, rng, 690, 240, C("#44578C"), C("#243357"));
        // Covers the lower part of both mountain ranges from y = 740 down, giving the drift and
        // pines a snowfield to stand on.
        Gradient(c, new SKRect(0, 740, S, S), [C("#E8F0FA"), C("#C7D6EA")]);
        var drift = Ridge(c, rng, 760, 25, C("#F4F8FD"), C("#C9D8EC"));
        for (int i = 0; i < 12; i++)
        {
            float x = (float)rng.Range(0, S);
            Pine(c, x, CrestAt(drift, x) + 20, (float)rng.Range(80, 140), C("#1E3F3A"));
        }

        Ridge(c, rng, 920, 30, C("#FFFFFF"), C("#D5E2F2"));
        Pine(c, 880, 1000, 300, C("#17332F"));
        Pine(c, 760, 1010, 220, C("#1B3A35"));
        // The flakes come last so that they fall in front of the whole scene, near pines included.
        using var snow = Fill(C("#FFFFFF").WithAlpha(200));
        for (int i = 0; i < 160; i++)
        {
            c.DrawCircle((float)rng.Range(0, S), (float)rng.Range(0, S), (float)rng.Range(1.5, 4.5), snow);
        }
    }

    public static void MistyValley(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#F7E7CF"), C("#DDE9DE"), C("#B9D3CB")]);
        Glow(c, 700, 330, 300, C("#FFF5DC").WithAlpha(220));
        Disc(c, 700, 330, 60, C("#FFF8E8"));
        SKColor[] tones = [C("#A3C2BB"), C("#7FA69E"), C("#5C8A80"), C("#3E6A62"), C("#244A44")];
        for (int i = 0; i < tones.Length; i++)
        {
            float baseY = 460 + (i * 120);
            // Over the five layers baseY runs 460, 580, 700, 820, 940 while the next argument
            // falls 60, 54, 48, 42, 36.
            var ridge = Ridge(c, rng, baseY, 60 - (i * 6), tones[i], Mix(tones[i], C("#DDE9DE"), 0.5f));
            int trees = 10 + (i * 3);
            for (int t = 0; t < trees; t++)
            {
                float x = (float)rng.Range(0, S);
                // Pines take their ridge's own tone, so they read as one silhouette with it.
                // Heights grow from 32–48 in the farthest layer to 120–136 in the nearest, and
                // tree counts from 10 to 22.
                Pine(c, x, CrestAt(ridge, x) + 10, 40 + (i * 22) + (float)rng.Range(-8, 8), tones[i]);
            }

            // A mist band that is clear at both edges and densest in the middle. It is 120 high,
            // the same as the layer spacing, so bands meet end to end, such as 450–570 and
            // 570–690. Painted after this layer's trees and before the next ridge, it veils only
            // what lies behind that ridge.
            Gradient(c, new SKRect(0, baseY - 10, S, baseY + 110), [C("#FFFFFF").WithAlpha(0), C("#F4F7F2").WithAlpha(120), C("#FFFFFF").WithAlpha(0)]);
        }

        using var birds = Stroke(C("#4C6B66"), 4);
        for (int i = 0; i < 5; i++)
        {
            float bx = 200 + (i * 55);
            float by = 260 + (float)rng.Range(-30, 30);
            Bird(c, bx, by, 16, birds);
        }
    }

    public static void SavannaSunset(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#3A1C4F"), C("#B23A3A"), C("#F28A30"), C("#FFD36B")], [0f, 0.35f, 0.6f, 0.76f]);
        Glow(c, 512, 740, 430, C("#FFE6A0").WithAlpha(200));
        Disc(c, 512, 740, 210, C("#FFE58A"));
        using (var band = Fill(C("#F6A43A").WithAlpha(140)))
        {
            for (int i = 0; i < 4; i++)
            {
                // Bars at y = 640, 678, 716 and 754 cross the sun. The disc spans x = 302 to 722
                // and the bars 280 to 744, so they stick out 22 on each side.
                c.DrawRect(280, 640 + (i * 38), 464, 9, band);
            }
        }

        using var ground = Fill(C("#2A120E"));
        using var land = new SKPath();
        land.MoveTo(0, S);
        land.LineTo(0, 800);
        land.CubicTo(300, 780, 700, 820, S, 790);
        land.LineTo(S, S);
        land.Close();
        // The land hides the lower part of the sun, which reaches down to y = 950, and so creates
        // the horizon.
        c.DrawPath(land, ground);
        using (var pool = new SKPaint { IsAntialias = true, IsDither = true })
        {
            pool.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 880), new SKPoint(0, 990), [C("#FFD36B"), C("#F28A30"), C("#B23A3A")], SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(260, 880, 860, 990), pool);
            using var shine = Stroke(C("#FFF0B0").WithAlpha(160), 4);
            for (int i = 0; i < 8; i++)
            {
                float y = 900 + (i * 11);
                // The half-width runs 50, 70, 90, 110, 110, 90, 70, 50 over the eight lines,
                // following the oval pool. The lines are centred on 560, the middle of the pool's
                // 260 to 860 span.
                float half = 120 - (Math.Abs(i - 3.5f) * 20);
                c.DrawLine(560 - half, y, 560 + half, y, shine);
            }
        }

        using (var grass = Stroke(C("#2A120E"), 4))
        {
            for (int i = 0; i < 140; i++)
            {
                float x = (float)rng.Range(0, S);
                float y = (float)rng.Range(800, S);
                // Keeps grass off the water by testing the pool's bounds plus a margin of about
                // 10. Skipped tufts are not replaced, so 140 is an upper limit, and they skip the
                // height draw too. Changing this box therefore also shifts later tufts and the
                // birds.
                if (y > 870 && y < 1000 && x > 250 && x < 870)
                {
                    continue;
                }

                float h = (float)rng.Range(14, 40);
                c.DrawLine(x, y, x - 6, y - h, grass);
                c.DrawLine(x, y, x + 7, y - (h * 0.8f), grass);
            }
        }

        Elephant(c, 900, 812, 110, C("#2A120E"));
        Acacia(c, 210, 810, 330, C("#2A120E"));
        Acacia(c, 820, 800, 240, C("#2A120E"));
        Acacia(c, 620, 800, 120, C("#2A120E"));
        Giraffe(c, 420, 805, 230, C("#2A120E"));
        using var birds = Stroke(C("#3A1C2F"), 5);
        for (int i = 0; i < 6; i++)
        {
            float bx = 600 + (i * 60) + (float)rng.Range(-10, 10);
            // Steps through three heights, 240, 280 and 320, then repeats, with up to 10 of random
            // shift.
            float by = 240 + (i % 3 * 40) + (float)rng.Range(-10, 10);
            Bird(c, bx, by, 20, birds);
        }
    }

    /// <summary>
    /// Draws an elephant facing left with its feet at baseY. x is not the centre: the body runs
    /// from 0.6h left of it to 0.4h right. The parts overlap, so an opaque colour is needed to keep
    /// the joins invisible.
    /// </summary>
    private static void Elephant(SKCanvas c, float x, float baseY, float h, SKColor color)
    {
        using var p = Fill(color);
        c.DrawOval(new SKRect(x - (h * 0.6f), baseY - (h * 0.85f), x + (h * 0.4f), baseY - (h * 0.3f)), p);
        c.DrawCircle(x - (h * 0.62f), baseY - (h * 0.72f), h * 0.25f, p);
        using var legs = Stroke(color, h * 0.16f);
        foreach (float lx in (float[])[-0.45f, -0.25f, 0.05f, 0.25f])
        {
            // Legs start at 0.4h, just inside the body's lower edge at these offsets, so no gap
            // opens between leg and belly.
            c.DrawLine(x + (lx * h), baseY - (h * 0.4f), x + (lx * h), baseY, legs);
        }

        legs.StrokeWidth = h * 0.09f;
        using var trunk = new SKPath();
        trunk.MoveTo(x - (h * 0.8f), baseY - (h * 0.7f));
        trunk.QuadTo(x - (h * 0.95f), baseY - (h * 0.3f), x - (h * 0.85f), baseY - (h * 0.05f));
        c.DrawPath(trunk, legs);
    }

    /// <summary>
    /// Draws a forked trunk under two flat ovals. The branches split at half height and end inside
    /// the lower oval, which hides their tips. The upper oval reaches 1.06h, so a tree with h = 330
    /// stands about 350 tall.
    /// </summary>
    private static void Acacia(SKCanvas c, float x, float baseY, float h, SKColor color)
    {
        using var trunk = Stroke(color, h * 0.05f);
        using var path = new SKPath();
        path.MoveTo(x, baseY);
        path.LineTo(x, baseY - (h * 0.5f));
        path.LineTo(x - (h * 0.35f), baseY - (h * 0.8f));
        path.MoveTo(x, baseY - (h * 0.5f));
        path.LineTo(x + (h * 0.3f), baseY - (h * 0.82f));
        c.DrawPath(path, trunk);
        using var crown = Fill(color);
        c.DrawOval(new SKRect(x - (h * 0.7f), baseY - h, x + (h * 0.65f), baseY - (h * 0.78f)), crown);
        c.DrawOval(new SKRect(x - (h * 0.45f), baseY - (h * 1.06f), x + (h * 0.4f), baseY - (h * 0.86f)), crown);
    }

    /// <summary>
    /// Draws a giraffe facing right, with the top of the head exactly h above baseY. One stroke
    /// paint serves legs, neck and tail in turn, so each width change must stay directly ahead of
    /// its own part: at h = 230 the widths are about 8, 16 and 4.6.
    /// </summary>
    private static void Giraffe(SKCanvas c, float x, float baseY, float h, SKColor color)
    {
        using var p = Fill(color);
        c.DrawOval(new SKRect(x - (h * 0.22f), baseY - (h * 0.55f), x + (h * 0.2f), baseY - (h * 0.38f)), p);
        using var legs = Stroke(color, h * 0.035f);
        foreach (float lx in (float[])[-0.17f, -0.1f, 0.1f, 0.16f])
        {
            c.DrawLine(x + (lx * h), baseY - (h * 0.45f), x + (lx * h), baseY, legs);
        }

        legs.StrokeWidth = h * 0.07f;
        c.DrawLine(x + (h * 0.14f), baseY - (h * 0.5f), x + (h * 0.3f), baseY - (h * 0.95f), legs);
        c.DrawOval(new SKRect(x + (h * 0.26f), baseY - h, x + (h * 0.42f), baseY - (h * 0.92f)), p);
        legs.StrokeWidth = h * 0.02f;
        c.DrawLine(x - (h * 0.21f), baseY - (h * 0.5f), x - (h * 0.28f), baseY - (h * 0.3f), legs);
    }

    public static void LavenderFields(SKCanvas c, SplitMix64 rng)
    {
        const float Horizon = 520;
        Gradient(c, new SKRect(0, 0, S, Horizon), [C("#5E5AA8"), C("#C792C4"), C("#FFC9A0"), C("#FFE4B5")], [0f, 0.45f, 0.8f, 1f]);
        Glow(c, 300, 470, 250, C("#FFE7B0").WithAlpha(200));
        Disc(c, 300, 470, 70, C("#FFF3D2"));
        Cloud(c, rng, 760, 180, 260, C("#F9D4E0"), C("#B58AB8"));
        Ridge(c, rng, Horizon - 20, 25, C("#8E7AB0"), C("#6E5E94"), 2, Horizon + 10);
        Gradient(c, new SKRect(0, Horizon, S, S), [C("#6F8A3F"), C("#3E5A24")]);
        var vp = new SKPoint(620, Horizon - 40);
        int rows = 14;
        for (int i = 0; i < rows; i++)
        {
            // Each row starts 200 after the last, from -900 to 1700 at the bottom edge, and is 116
            // wide with a gap of 84. Starting far outside the picture lets the slanted outer rows
            // fill the sides.
            float x0 = -900 + (i * 2800f / rows);
            float x1 = x0 + (2800f / rows * 0.58f);
            using var row = new SKPath();
            // Pulls the row's far edge to 2% of its distance from the vanishing x of 620. The
            // first row's -900 becomes 589.6 at the horizon, and a width of 116 shrinks to about
            // 2.3, which gives the perspective.
            row.MoveTo(vp.X + ((x0 - vp.X) * 0.02f), Horizon);
            row.LineTo(x0, S);
            row.LineTo(x1, S);
            row.LineTo(vp.X + ((x1 - vp.X) * 0.02f), Horizon);
            row.Close();
            using var p = new SKPaint { IsAntialias = true, IsDither = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Horizon), new SKPoint(0, S), [C("#9A86C8"), C("#7B56B8"), C("#5B3A98")], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.Save();
            c.ClipRect(new SKRect(0, Horizon, S, S));
            c.DrawPath(row, p);
            c.Restore();
        }

        using var bloom = Fill(C("#B48AE8").WithAlpha(190));
        for (int i = 0; i < 260; i++)
        {
            double t = rng.NextDouble();
            // Squaring t crowds the blooms towards the horizon: t = 0.5 lands a quarter of the way
            // down. The radius grows from 2 to 9 with the same t, so distant blooms are small as
            // well as dense.
            float y = Horizon + (float)(t * t * (S - Horizon));
            float x = (float)rng.Range(0, S);
            c.DrawCircle(x, y, 2 + (float)(t * 7), bloom);
        }

        float hx = 840;
        using var wall = Fill(C("#E9D7B8"));
        // The wall reaches 5 below the horizon so that the house overlaps the field.
        c.DrawRect(hx - 60, Horizon - 70, 120, 75, wall);
        using var roof = Fill(C("#B5563A"));
        using var r = new SKPath();
        r.MoveTo(hx - 75, Horizon - 68);
        r.LineTo(hx, Horizon - 118);
        r.LineTo(hx + 75, Horizon - 68);
        r.Close();
        c.DrawPath(r, roof);
        RoundTree(c, hx - 120, Horizon + 6, 140, C("#3E5A2A"), C("#3A2A1A"));
    }

    public static void RollingFields(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#3C8EDB"), C("#9ED0F2"), C("#E6F4FB")], [0f, 0.3f, 0.5f]);
        Cloud(c, rng, 230, 150, 300, C("#FFFFFF"), C("#D6E6F3"));
        Cloud(c, rng, 700, 220, 240, C("#FFFFFF"), C("#D6E6F3"));
        Cloud(c, rng, 940, 110, 180, C("#FFFFFF"), C("#D6E6F3"));
        SKColor[] fields = [C("#9CC65B"), C("#E5C95A"), C("#6FAE4A"), C("#C9B04A"), C("#4F8F3A"), C("#A7C957"), C("#3F7A30")];
        for (int i = 0; i < fields.Length; i++)
        {
            float baseY = 470 + (i * 85);
            var ridge = Ridge(c, rng, baseY, 55, fields[i], Mix(fields[i], SKColors.Black, 0.2f));
            using var hedge = Stroke(Mix(fields[i], C("#1F3A18"), 0.6f), 7 + i);
            // Strokes the ridge's own outline over its fill to make a hedge, 7 wide on the
            // farthest field and 13 on the nearest.
            c.DrawPath(ridge, hedge);
            if (i % 2 == 1)
            {
                c.Save();
                // The furrows are long slanted lines that start above the crest, so the clip is
                // needed to keep them off the sky and the fields behind.
                c.ClipPath(ridge, antialias: true);
                using var furrow = Stroke(Mix(fields[i], SKColors.Black, 0.12f), 3 + i);
                // Each line leans 260 to the right, so starting at -400 covers the left side too.
                // Spacing widens with nearness: 44, 56 and 68 for fields 1, 3 and 5.
                for (float x = -400; x < S + 400; x += 38 + (i * 6))
                {
                    c.DrawLine(x, baseY - 80, x + 260, S, furrow);
                }

                // The clip must end before the trees are drawn, because their crowns rise above
                // the ridge and would be cut off.
                c.Restore();
            }

            if (i is 1 or 3 or 5)
            {
                for (int t = 0; t < 3; t++)
                {
                    float x = (float)rng.Range(40, S - 40);
                    // Tree size follows the field: 78, 114 and 150. They are drawn before the next
                    // field, which can cover their feet.
                    RoundTree(c, x, CrestAt(ridge, x) + 15, 60 + (i * 18), C("#2F6A2A"), C("#4A3220"));
                }
            }
        }

        float bx = 690;
        using var barn = Fill(C("#B8322A"));
        c.DrawRect(bx, 560, 110, 80, barn);
        using var roof = new SKPath();
        roof.MoveTo(bx - 12, 562);
        roof.LineTo(bx + 55, 515);
        roof.LineTo(bx + 122, 562);
        roof.Close();
        using var roofPaint = Fill(C("#5A2A22"));
        c.DrawPath(roof, roofPaint);
        using var door = Fill(C("#F3E7D0"));
        c.DrawRect(bx + 40, 595, 30, 45, door);
    }

    public static void CanyonDawn(SKCanvas c, SplitMix64 rng)
    {
        Gradient(c, new SKRect(0, 0, S, S), [C("#5A7FC0"), C("#F4B9A0"), C("#FCE3B0")], [0f, 0.3f, 0.45f]);
        Glow(c, 512, 430, 300, C("#FFF1C8").WithAlpha(220));
        Disc(c, 512, 330, 60, C("#FFF6DE"));
        Cloud(c, rng, 200, 150, 240, C("#FDE7D8"), C("#D9A3A0"));
        Cloud(c, rng, 820, 110, 200, C("#FDE7D8"), C("#D9A3A0"));
        using (var far = Fill(C("#E3A88A")))
        {
            // Each tuple gives the left shoulder, top and width of a distant mesa. The first has a
            // flat top from x = 312 to 458 at y = 330 and feet at 260 and 510, as the sides flare
            // by 40.
            foreach (var (x0, top, w) in (ReadOnlySpan<(float, float, float)>)[(300f, 330f, 170f), (590f, 350f, 210f), (700f, 300f, 50f)])
            {
                using var mesa = new SKPath();
                mesa.MoveTo(x0 - 40, 470);
                mesa.LineTo(x0, top + 25);
                mesa.LineTo(x0 + 12, top);
                mesa.LineTo(x0 + w - 12, top);
                mesa.LineTo(x0 + w, top + 25);
                mesa.LineTo(x0 + w + 40, 470);
                mesa.Close();
                c.DrawPath(mesa, far);
            }
        }

        using (var birds = Stroke(C("#6B3A2A"), 4))
        {
            for (int i = 0; i < 3; i++)
            {
                float bx = 470 + (i * 60);
                float by = 200 + (i % 2 * 30);
                Bird(c, bx, by, 18, birds);
            }
        }

        SKColor[] rock = [C("#E08A55"), C("#C9643A"), C("#A9472A"), C("#86331F"), C("#5E2416")];
        for (int i = 0; i < rock.Length; i++)
        {
            float baseY = 420 + (i * 110);
            // Even layers form the left wall and odd ones the right, each 110 lower than the last,
            // so the walls interlock down the canyon.
            bool left = i % 2 == 0;
            using var mesa = new SKPath();
            // Left edges fall within about 320–460 and right edges within 560–700, which leaves an
            // opening of at least 100 between them. Either branch makes one draw.
            float edge = left ? 380 + (float)rng.Range(-60, 80) : 640 + (float)rng.Range(-80, 60);
            float top = baseY - 90;
            if (left)
            {
                mesa.MoveTo(0, S);
                mesa.LineTo(0, top);
                mesa.LineTo(edge - 60, top);
                mesa.LineTo(edge - 20, top + 40);
                mesa.LineTo(edge, top + 40);
                // Below the ledge the wall slopes 90 into the canyon by the bottom edge; the right
                // wall mirrors this.
                mesa.LineTo(edge + 90, S);
            }
            else
            {
                mesa.MoveTo(S, S);
                mesa.LineTo(S, top);
                mesa.LineTo(edge + 60, top);
                mesa.LineTo(edge + 20, top + 40);
                mesa.LineTo(edge, top + 40);
                mesa.LineTo(edge - 90, S);
            }

            mesa.Close();
            using var p = new SKPaint { IsAntialias = true, IsDither = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, S), [rock[i], Mix(rock[i], SKColors.Black, 0.35f)], SKShaderTileMode.Clamp);
            c.DrawPath(mesa, p);
            c.Save();
            // Limits the strata, drawn across the full width, to this wall's shape.
            c.ClipPath(mesa, antialias: true);
            using var strata = Stroke(Mix(rock[i], C("#FFE0B0"), 0.25f), 6);
            // One draw is made per line, so changing the spacing or a wall's top also alters the
            // walls and bushes that follow.
            for (float y = top + 30; y < S; y += 34)
            {
                c.DrawLine(0, y, S, y + (float)rng.Range(-6, 6), strata);
            }

            c.Restore();
        }

        using var river = new SKPath();
        // Runs up the left bank to a narrow end at y = 640 and back down the right. It is painted
        // after the walls so that it lies over their sloping feet.
        river.MoveTo(470, S);
        river.CubicTo(520, 900, 430, 820, 520, 720);
        river.CubicTo(560, 680, 540, 650, 540, 640);
        river.CubicTo(560, 660, 600, 700, 580, 760);
        river.CubicTo(520, 860, 640, 920, 650, S);
        river.Close();
        using var water = new SKPaint { IsAntialias = true, IsDither = true };
        water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 640), new SKPoint(0, S), [C("#9FD4E8"), C("#2E7FB0")], SKShaderTileMode.Clamp);
        c.DrawPath(river, water);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rng.Range(0, S);
            float y = (float)rng.Range(520, S);
            Disc(c, x, y, (float)rng.Range(10, 22), C("#5E7A3A"));
            // A smaller, lighter disc set up and to the right of the first gives each bush a lit
            // side.
            Disc(c, x + 8, y - 6, (float)rng.Range(6, 14), C("#7E9B4A"));
        }
    }
}
