using System.Numerics;
using System.Runtime.InteropServices;
using Quorvex.Engine;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using Color = Quorvex.Engine.Rendering.Color;

namespace Quorvex.Tests.Window;

/// <summary>
/// The renderer in this process: frames drawn from shared atlas pages must come out as they do
/// from a texture per picture and per glyph set, edges, filtering and all; text fitted to its box.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class AtlasWindowTests(XvfbFixture x)
{
    private const int Width = 540;
    private const int Height = 960;

    [InProcessWindowFact]
    public void Pictures_text_and_plain_quads_come_out_of_the_atlas_as_from_textures_of_their_own()
    {
        var frame = Frame(Pictures(8, 0), 0);

        var alone = Shots(0, out _, frame);
        var shared = Shots(RaylibTextures.AtlasPageHeight, out _, frame);

        AssertSame(alone[0], shared[0]);
    }

    [InProcessWindowFact]
    public void Pages_that_overflow_are_emptied_and_what_was_on_them_is_drawn_again_unchanged()
    {
        // Pages of 256 × 256 pixels: two sets of pictures together need more than the four pages hold.
        var first = Frame(Pictures(24, 1), 1);
        var second = Frame(Pictures(24, 2), 2);
        var files = Frame([Packaged("Sprites/block_blue"), Packaged("Sprites/block_red")], 3);

        var alone = Shots(0, out _, first, second, first, files, second, first);
        var shared = Shots(256, out int reliefs, first, second, first, files, second, first);

        Assert.True(reliefs >= 2, $"pages were emptied {reliefs} times");
        for (int i = 0; i < alone.Length; i++)
        {
            AssertSame(alone[i], shared[i]);
        }
    }

    [InProcessWindowTheory]
    [InlineData(0.45f, true)] // may shrink: stays inside its box
    [InlineData(1f, false)] // may not: runs past both sides, centred
    public void A_line_wider_than_its_box_shrinks_to_fit_as_far_as_it_may(float minFit, bool inside)
    {
        const float BoxX = 170, BoxWidth = 200;
        var list = new DrawList { ClearColor = Color.FromBytes(40, 36, 80, 255) };
        Text(list, FontStyle.Bold, 48, "JETZT SPIELEN", BoxX, 400, new RectF(BoxX, 400, BoxWidth, 60), minFit);

        var shot = Shots(RaylibTextures.AtlasPageHeight, out _, list)[0];
        int left = int.MaxValue, right = int.MinValue;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if ((shot.GetPixel32(x, y) >> 24) > 150)
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        Assert.True(left <= right, "nothing drawn");
        bool within = left >= BoxX - 1 && right <= BoxX + BoxWidth + 1;
        Assert.True(within == inside, $"text drawn from x {left} to {right}, box {BoxX} to {BoxX + BoxWidth}");
    }

    /// <summary>Each frame drawn once as a frame and then captured, in one window.</summary>
    private Picture[] Shots(int pageSize, out int reliefs, params DrawList[] frames)
    {
        UseDisplay(x.RequireDisplay());
        string dir = Directory.CreateTempSubdirectory("quorvex-atlas").FullName;
        var shots = new Picture[frames.Length];
        using var log = new LogCapture();

        // The gear that the frames draw in the icon font.
        var fonts = new FontLibrary();
        fonts.RegisterIcon(0xF013);
        Assert.True(RaylibBackend.TryOpen("atlas", Width, Height, ResourceStore.Packaged(log.Source), log.Source, fonts, pageSize, out var backend, out var error), error);
        using (backend)
        {
            backend!.VSync = false;
            for (int i = 0; i < frames.Length; i++)
            {
                string path = Path.Combine(dir, $"shot{i}.png");
                backend.Render(frames[i]);
                Assert.True(backend.TrySaveScreenshot(path, frames[i], out error), error);
                Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path), out var shot, out error), error);
                shots[i] = shot!;
            }

            reliefs = backend.AtlasReliefs;
        }

        Directory.Delete(dir, true);
        return shots;
    }

    private static void AssertSame(Picture expected, Picture actual)
    {
        // Texture coordinates mapped into a page round a hair differently: a channel may be off by one.
        int worst = 0, at = -1;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                uint a = expected.GetPixel32(x, y), b = actual.GetPixel32(x, y);
                for (int shift = 8; shift < 32; shift += 8)
                {
                    int d = Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF));
                    if (d > worst)
                    {
                        (worst, at) = (d, (y * expected.Width) + x);
                    }
                }
            }
        }

        Assert.True(worst <= 1, $"pixel ({at % expected.Width}, {expected.Height - 1 - (at / expected.Width)}) differs by {worst}");
    }

    /// <summary>Pictures with a one-pixel frame of four colours round a checkered inside: filtering
    /// that reaches a neighbour on the page, or edges not repeated as a texture repeats them, shows.</summary>
    private static List<Picture> Pictures(int count, int seed)
    {
        var list = new List<Picture>();
        int[] sides = [1, 2, 3, 9, 40, 64, 100, 120, 90, 110];
        for (int i = 0; i < count; i++)
        {
            int w = sides[(i + seed) % sides.Length], h = sides[(i * 3 + seed + 1) % sides.Length];
            var p = new Picture(w, h) { Name = $"test_{seed}_{i}", Filter = i % 5 == 4 ? FilterMode.Point : FilterMode.Bilinear };
            for (int py = 0; py < h; py++)
            {
                for (int px = 0; px < w; px++)
                {
                    var c = px == 0 ? Color.FromBytes(230, 30, 30, 255)
                        : px == w - 1 ? Color.FromBytes(30, 30, 230, 255)
                        : py == 0 ? Color.FromBytes(240, 220, 20, 255)
                        : py == h - 1 ? Color.FromBytes(20, 200, 60, 255)
                        : ((px / 4) + (py / 4) + i) % 2 == 0 ? Color.FromBytes(250, 250, 250, 200) : Color.FromBytes((byte)(20 * i), 40, 90, 255);
                    p.SetPixel(px, py, c);
                }
            }

            p.Apply();
            list.Add(p);
        }

        return list;
    }

    private static Picture Packaged(string name) => ResourceStore.Packaged(Logs.Quiet()).LoadPicture(name)!;

    /// <summary>The pictures magnified, at 1 : 1, shrunk and cut (a sliced sprite's cells), between
    /// plain quads and text runs of every style, the way widgets and labels alternate on a screen.</summary>
    private static DrawList Frame(List<Picture> pictures, int seed)
    {
        var list = new DrawList { ClearColor = Color.FromBytes(40, 36, 80, 255) };
        float x = 8, y = 8, row = 0;
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            float scale = (i % 3) switch { 0 => 3f, 1 => 1f, _ => 0.6f };
            float w = MathF.Max(6, p.Width * scale), h = MathF.Max(6, p.Height * scale);
            if (x + w > Width - 8)
            {
                (x, y, row) = (8, y + row + 6, 0);
            }

            var uv = i % 4 == 3 ? new Vector4(0.25f, 0.25f, 0.75f, 0.75f) : new Vector4(0, 0, 1, 1);
            Quad(list, p, x, y, w, h, uv, i % 2 == 0 ? 0xFFFFFFFF : 0xFFD0A0E0);
            Quad(list, null, x, y + h + 1, w, 3, default, 0x20C0F0FF);
            Text(list, (FontStyle)(i % 3), 12 + (i * 5 % 30) + seed, i % 3 == 2 ? "\uF013" : $"Level {i + 1} · Stage", x, y + h + 5);
            x += w + 6;
            row = MathF.Max(row, h + 30);
        }

        return list;
    }

    private static void Quad(DrawList list, Picture? picture, float x, float y, float w, float h, Vector4 uv, uint rgba)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Quad;
        c.Texture = picture;
        c.P0 = new Vector2(x, y + h);
        c.P1 = new Vector2(x + w, y + h);
        c.P2 = new Vector2(x + w, y);
        c.P3 = new Vector2(x, y);
        c.Uv = uv;
        c.Color = rgba;
    }

    private static void Text(DrawList list, FontStyle font, float px, string text, float x, float y, RectF? box = null, float minFit = 1f)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Text;
        c.Chars = text.ToCharArray();
        c.Length = text.Length;
        c.Font = font;
        c.FontSize = px;
        c.Align = box == null ? TextAnchor.UpperLeft : TextAnchor.MiddleCenter;
        c.LineSpacing = 1f;
        c.MinFitScale = minFit;
        c.TextRect = box ?? new RectF(x, y, 400, px * 1.5f);
        c.Color = 0xF0F0FFFF;
        c.ShadowColor = font == FontStyle.Bold && box == null ? 0x00000080u : 0u;
        c.ShadowOffset = new Vector2(1, 2);
    }

    /// <summary>The window library reads DISPLAY from the process's own environment, which
    /// <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not change.</summary>
    private static void UseDisplay(string display)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") != display)
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetNativeEnvironment("DISPLAY", display, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);
}
