using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RectF = Quorvex.Engine.Rendering.RectF;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The bundled fonts, baked into atlases per style and pixel size (sizes are bucketed so that a
/// resize does not bake a new atlas per pixel), and text layout: alignment, wrapping, shrink-to-fit.
/// Drawing formats nothing and allocates nothing.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable, ITextMeasurer
{
    private const int DirectMapSize = 0x300;
    private static readonly int[] TextCodepoints = BuildTextCodepoints();

    private readonly ResourceStore _resources;
    private readonly Dictionary<(FontStyle, int), Baked> _baked = [];
    private readonly Dictionary<FontStyle, byte[]?> _files = [];
    private readonly Line[] _lines = new Line[64];
    private int _iconVersion = -1;

    public RaylibFonts(ResourceStore resources) => _resources = resources;

    public void Draw(in DrawCommand cmd)
    {
        if (cmd.Chars == null || cmd.Length == 0)
        {
            return;
        }

        if (cmd.Font == FontStyle.Icons && _iconVersion != FontLibrary.IconVersion)
        {
            DropIcons();
        }

        var text = cmd.Chars.AsSpan(0, cmd.Length);
        var rect = cmd.TextRect;
        float px = cmd.FontSize;
        var baked = Get(cmd.Font, px);
        if (baked == null)
        {
            return;
        }

        int lineCount = LayoutLines(baked, text, px, cmd.Wrap ? rect.Width : float.PositiveInfinity);
        float minScale = Math.Clamp(cmd.MinFitScale, 0.1f, 1f);
        if (minScale < 1f)
        {
            float scale = 1f;
            while (scale > minScale && !Fits(lineCount, px * scale, cmd.LineSpacing, rect))
            {
                scale = MathF.Max(minScale, scale - 0.05f);
                baked = Get(cmd.Font, px * scale) ?? baked;
                lineCount = LayoutLines(baked, text, px * scale, cmd.Wrap ? rect.Width : float.PositiveInfinity);
            }

            px *= scale;
        }

        if (cmd.ShadowColor != 0)
        {
            DrawLines(baked, text, lineCount, px, cmd, rect with { X = rect.X + cmd.ShadowOffset.X, Y = rect.Y + cmd.ShadowOffset.Y }, cmd.ShadowColor);
        }

        DrawLines(baked, text, lineCount, px, cmd, rect, cmd.Color);
    }

    /// <summary>The advance the drawing code gives the character at that size: the baked font's own.</summary>
    public float Advance(FontStyle font, float pixelSize, char c)
    {
        if (font == FontStyle.Icons && _iconVersion != FontLibrary.IconVersion)
        {
            DropIcons();
        }

        var baked = Get(font, pixelSize);
        return baked == null || baked.Font.BaseSize <= 0 ? pixelSize * 0.5f : baked.Advance(c) * pixelSize / baked.Font.BaseSize;
    }

    public void Dispose()
    {
        foreach (var b in _baked.Values)
        {
            RL.UnloadFont(b.Font);
        }

        _baked.Clear();
    }

    private static bool Fits(int lineCount, float px, float spacing, RectF rect)
    {
        return TotalHeight(lineCount, px, spacing) <= rect.Height + 0.5f;
    }

    private static float TotalHeight(int lineCount, float px, float spacing) =>
        lineCount <= 0 ? 0 : px + ((lineCount - 1) * px * spacing);

    private static int Bucket(float px)
    {
        int p = (int)MathF.Round(px);
        p = p switch
        {
            < 6 => 6,
            <= 40 => p,
            <= 96 => (p + 2) / 4 * 4,
            _ => Math.Min(256, (p + 4) / 8 * 8),
        };
        return p;
    }

    private static int[] BuildTextCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2026, 0x2022, 0x20AC, 0x2122]);
        return [.. list];
    }

    private void DropIcons()
    {
        var stale = new List<(FontStyle, int)>();
        foreach (var key in _baked.Keys)
        {
            if (key.Item1 == FontStyle.Icons)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            RL.UnloadFont(_baked[key].Font);
            _baked.Remove(key);
        }

        _iconVersion = FontLibrary.IconVersion;
    }

    private Baked? Get(FontStyle style, float px)
    {
        int size = Bucket(px);
        if (_baked.TryGetValue((style, size), out var b))
        {
            return b;
        }

        if (!_files.TryGetValue(style, out var bytes))
        {
            if (!_resources.TryReadBytes(FontLibrary.FileFor(style), ".ttf", out var read))
            {
                Log.Warn($"font '{FontLibrary.FileFor(style)}' is missing; falling back to the built-in font");
                read = null!;
            }

            _files[style] = bytes = read;
        }

        int[] codepoints = style == FontStyle.Icons ? [.. FontLibrary.IconCodepoints] : TextCodepoints;
        Font font;
        if (bytes == null || codepoints.Length == 0)
        {
            font = RL.GetFontDefault();
        }
        else
        {
            font = LoadPacked(bytes, size, codepoints);
            if (!RL.IsFontValid(font))
            {
                Log.Warn($"font '{FontLibrary.FileFor(style)}' could not be loaded at {size} px");
                font = RL.GetFontDefault();
            }
            else
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }

        b = new Baked(font);
        _baked[(style, size)] = b;
        return b;
    }

    /// <summary>
    /// Bakes the glyphs into an atlas laid out here rather than by Raylib: Raylib sizes its rows by the
    /// font size, and icon glyphs are taller than that, so on its last row it writes past the end of
    /// its atlas (a heap overwrite that crashed the window once an icon more was registered).
    /// </summary>
    private static Font LoadPacked(byte[] bytes, int size, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            // Raylib warns of every glyph taller than the font size: expected, the layout below measures them.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            glyphs = RL.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (glyphs == null)
        {
            return default;
        }

        int count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            sizes[i] = image.Data == null ? (0, 0) : (image.Width, image.Height);
        }

        var positions = new (int X, int Y)[count];
        var (width, height) = AtlasLayout.Pack(sizes, padding, positions);
        if (width == 0)
        {
            RL.UnloadFontData(glyphs, count);
            return default;
        }

        // Grey-alpha pixels, white with the glyph's coverage as alpha, as Raylib's own atlases are.
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
        }

        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (x0, y0) = positions[i];
            var (w, h) = sizes[i];
            var src = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    pixels[(2 * (((y0 + y) * width) + x0 + x)) + 1] = src[(y * w) + x];
                }
            }

            recs[i] = new Rectangle(x0, y0, w, h);
        }

        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private int LayoutLines(Baked b, ReadOnlySpan<char> text, float px, float maxWidth)
    {
        float scale = px / b.Font.BaseSize;
        int count = 0;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                if (count < _lines.Length)
                {
                    _lines[count++] = new Line(lineStart, i - lineStart, width);
                }

                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            float adv = b.Advance(text[i]) * scale;
            if (text[i] == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            if (width + adv > maxWidth && lastSpace > lineStart && count < _lines.Length - 1)
            {
                _lines[count++] = new Line(lineStart, lastSpace - lineStart, widthAtSpace);
                lineStart = lastSpace + 1;
                width = 0;
                for (int j = lineStart; j < i; j++)
                {
                    width += b.Advance(text[j]) * scale;
                }

                lastSpace = -1;
            }

            width += adv;
        }

        return count;
    }

    private void DrawLines(Baked b, ReadOnlySpan<char> text, int lineCount, float px, in DrawCommand cmd, RectF rect, uint rgba)
    {
        var color = new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        float step = px * cmd.LineSpacing;
        float total = TotalHeight(lineCount, px, cmd.LineSpacing);
        int v = (int)cmd.Align / 3;
        int h = (int)cmd.Align % 3;
        float y = v switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) * 0.5f),
            _ => rect.YMax - total,
        };

        Span<int> cps = stackalloc int[256];
        for (int li = 0; li < lineCount; li++)
        {
            var line = _lines[li];
            float x = h switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - line.Width) * 0.5f),
                _ => rect.XMax - line.Width,
            };

            int n = Math.Min(line.Length, cps.Length);
            for (int i = 0; i < n; i++)
            {
                cps[i] = text[line.Start + i];
            }

            fixed (int* p = cps)
            {
                RL.DrawTextCodepoints(b.Font, p, n, new Vector2(MathF.Round(x), MathF.Round(y)), px, 0, color);
            }

            y += step;
        }
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private sealed class Baked
    {
        private readonly float[] _direct = new float[DirectMapSize];
        private readonly Dictionary<int, float> _other = [];

        public Baked(Font font)
        {
            Font = font;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                float adv = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
                if (cp >= 0 && cp < DirectMapSize)
                {
                    _direct[cp] = adv;
                }
                else
                {
                    _other[cp] = adv;
                }
            }
        }

        public Font Font { get; }

        public float Advance(char c)
        {
            if (c < DirectMapSize)
            {
                return _direct[c];
            }

            return _other.TryGetValue(c, out var a) ? a : Font.BaseSize * 0.5f;
        }
    }
}
