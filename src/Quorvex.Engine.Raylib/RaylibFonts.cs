using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RectF = Quorvex.Engine.Rendering.RectF;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The bundled fonts, baked per style and pixel size (sizes are bucketed so that a resize does not
/// bake a new glyph set per pixel) onto the pages that the small pictures share, so that text and
/// the widgets round it batch together; and text layout: alignment, wrapping, shrink-to-fit.
/// Drawing formats nothing and allocates nothing.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable, ITextMeasurer
{
    private const int DirectMapSize = 0x300;
    private static readonly int[] TextCodepoints = BuildTextCodepoints();

    private readonly ResourceStore _resources;
    private readonly RaylibAtlas? _atlas;
    private readonly Log _log;
    private readonly FontLibrary _library;
    private readonly Dictionary<(FontStyle, int), Baked> _baked = [];
    private readonly Dictionary<FontStyle, byte[]?> _files = [];
    private readonly Line[] _lines = new Line[64];

    // A text whose size changes from frame to frame (a window's pop-in scales it) is drawn from the
    // nearest set baked already until its size settles: sizes seen only in passing would each cost
    // a bake and fill the atlas's pages. The texts are known by their character buffers.
    private readonly ConditionalWeakTable<char[], SizeSeen> _sizes = [];
    private long _frame;
    private int _iconVersion = -1;

    public RaylibFonts(ResourceStore resources, Log log, FontLibrary library, RaylibAtlas? atlas)
    {
        _log = log;
        _library = library;
        _resources = resources;
        _atlas = atlas;
    }

    /// <summary>Draws a text run; returns the texture it drew from (<paramref name="last"/> when it drew nothing).</summary>
    public uint Draw(in DrawCommand cmd, uint last)
    {
        if (cmd.Chars == null || cmd.Length == 0)
        {
            return last;
        }

        if (cmd.Font == FontStyle.Icons && _iconVersion != _library.IconVersion)
        {
            DropIcons();
        }

        var text = cmd.Chars.AsSpan(0, cmd.Length);
        var rect = cmd.TextRect;
        float px = cmd.FontSize;
        bool settled = Settled(cmd.Chars, px);
        var baked = ForDrawing(cmd.Font, px, settled);

        int lineCount = LayoutLines(baked, text, px, cmd.Wrap ? rect.Width : float.PositiveInfinity);
        float minScale = Math.Clamp(cmd.MinFitScale, 0.1f, 1f);
        if (minScale < 1f)
        {
            float scale = 1f;
            while (scale > minScale && !Fits(lineCount, px * scale, cmd.LineSpacing, rect))
            {
                scale = MathF.Max(minScale, scale - 0.05f);
                baked = ForDrawing(cmd.Font, px * scale, settled);
                lineCount = LayoutLines(baked, text, px * scale, cmd.Wrap ? rect.Width : float.PositiveInfinity);
            }

            px *= scale;
        }

        if (cmd.ShadowColor != 0)
        {
            DrawLines(baked, text, lineCount, px, cmd, rect with { X = rect.X + cmd.ShadowOffset.X, Y = rect.Y + cmd.ShadowOffset.Y }, cmd.ShadowColor);
        }

        DrawLines(baked, text, lineCount, px, cmd, rect, cmd.Color);
        return baked.Font.Texture.Id;
    }

    /// <summary>Ends a drawn frame: sizes not asked for in it are no longer running.</summary>
    public void EndFrame() => _frame++;

    /// <summary>Device pixels per logical pixel: the layout measures in logical pixels, the text is
    /// drawn from the set baked at the device size, and the measure must come from that same set.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The advance the drawing code gives the character at that size: the baked font's own.</summary>
    public float Advance(FontStyle font, float pixelSize, char c)
    {
        if (font == FontStyle.Icons && _iconVersion != _library.IconVersion)
        {
            DropIcons();
        }

        var baked = Get(font, pixelSize * Scale);
        return baked == null || baked.Font.BaseSize <= 0 ? pixelSize * 0.5f : baked.Advance(c) * pixelSize / baked.Font.BaseSize;
    }

    public void Dispose()
    {
        foreach (var b in _baked.Values)
        {
            b.Unload();
        }

        _baked.Clear();
    }

    // A text fits when its lines stand within the box's height and each line within its width
    // (a wrapping text breaks its lines at the width, but a single word longer than it does not).
    private bool Fits(int lineCount, float px, float spacing, RectF rect)
    {
        if (TotalHeight(lineCount, px, spacing) > rect.Height + 0.5f)
        {
            return false;
        }

        for (int i = 0; i < lineCount && i < _lines.Length; i++)
        {
            if (_lines[i].Width > rect.Width + 0.5f)
            {
                return false;
            }
        }

        return true;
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
            _baked[key].Unload();
            _baked.Remove(key);
        }

        _iconVersion = _library.IconVersion;
    }

    /// <summary>Whether a text is new, or drawn at the size it had in its last frame; false while its size changes.</summary>
    private bool Settled(char[] chars, float px)
    {
        if (!_sizes.TryGetValue(chars, out var seen))
        {
            _sizes.Add(chars, new SizeSeen { Size = px, Frame = _frame });
            return true;
        }

        bool settled = seen.Size == px || seen.Frame < _frame - 1;
        seen.Size = px;
        seen.Frame = _frame;
        return settled;
    }

    /// <summary>The set to draw a size with: its own, baked now if need be, unless the text's
    /// size is still changing and a set near it is baked already (drawn scaled, as any size
    /// between buckets is).</summary>
    private Baked ForDrawing(FontStyle style, float px, bool settled)
    {
        if (!settled && !_baked.ContainsKey((style, Bucket(px))) && Nearest(style, px) is { } near)
        {
            return near;
        }

        return Get(style, px);
    }

    private Baked? Nearest(FontStyle style, float px)
    {
        Baked? best = null;
        float bestRatio = float.PositiveInfinity;
        foreach (var ((s, baseSize), b) in _baked)
        {
            if (s != style || !b.IsCurrent(_atlas) || baseSize <= 0)
            {
                continue;
            }

            float ratio = baseSize > px ? baseSize / px : px / baseSize;
            if (ratio < bestRatio)
            {
                (best, bestRatio) = (b, ratio);
            }
        }

        return best;
    }

    private Baked Get(FontStyle style, float px)
    {
        int size = Bucket(px);
        if (_baked.TryGetValue((style, size), out var b))
        {
            if (b.IsCurrent(_atlas))
            {
                return b;
            }

            // Its page was emptied for room, or it waited for room in a texture of its own.
            b.Unload();
            _baked.Remove((style, size));
        }

        if (!_files.TryGetValue(style, out var bytes))
        {
            if (!_resources.TryReadBytes(FontLibrary.FileFor(style), ".ttf", out var read))
            {
                _log.Warn($"font '{FontLibrary.FileFor(style)}' is missing; falling back to the built-in font");
                read = null!;
            }

            _files[style] = bytes = read;
        }

        int[] codepoints = style == FontStyle.Icons ? [.. _library.IconCodepoints] : TextCodepoints;
        Font font = default;
        AtlasSpot? spot = null;
        bool waits = false;
        if (bytes != null && codepoints.Length > 0)
        {
            font = LoadPacked(bytes, size, codepoints, _atlas, out spot, out waits);
            if (!RL.IsFontValid(font))
            {
                _log.Warn($"font '{FontLibrary.FileFor(style)}' could not be loaded at {size} px");
                font = default;
            }
        }

        // Raylib's own pixel font is shared: never unloaded here.
        b = font.GlyphCount > 0 ? new Baked(font, owned: true, spot, waits ? _atlas!.Reliefs : -1) : new Baked(RL.GetFontDefault(), owned: false, null, 0);
        _baked[(style, size)] = b;
        return b;
    }

    /// <summary>
    /// Bakes the glyphs into an atlas laid out here rather than by Raylib: Raylib sizes its rows by the
    /// font size, and icon glyphs are taller than that, so on its last row it writes past the end of
    /// its atlas (a heap overwrite that crashed the window once an icon more was registered).
    /// </summary>
    private static Font LoadPacked(byte[] bytes, int size, int[] codepoints, RaylibAtlas? atlas, out AtlasSpot? spot, out bool waits)
    {
        spot = null;
        waits = false;

        // Clear pixels between glyphs: filtering at a glyph's quad edge reaches one texel beyond it.
        const int Padding = 1;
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

        // On a shared page the set is laid out as a strip of a fixed width, which fills the page's
        // rows between pictures well, with a clear pixel round it so that filtering at its edge
        // never reaches the pictures beside it.
        const int Margin = 1;
        const int StripWidth = 512;
        var positions = new (int X, int Y)[count];
        int originX = 0, originY = 0;
        Texture2D texture = default;
        int stripHeight = atlas == null ? 0 : AtlasLayout.Strip(sizes, Padding, Math.Min(StripWidth, atlas.PageWidth - (2 * Margin)), positions);
        int usedWidth = 0;
        for (int i = 0; stripHeight > 0 && i < count; i++)
        {
            usedWidth = Math.Max(usedWidth, positions[i].X + sizes[i].Width + Padding);
        }

        waits = stripHeight > 0 && atlas!.Fits(usedWidth, stripHeight, Margin);
        if (stripHeight > 0 && atlas!.TryReserve(usedWidth, stripHeight, Margin, out var at))
        {
            // White with the glyph's coverage as alpha, as Raylib's own font atlases are.
            int w = usedWidth + (2 * Margin), h = stripHeight + (2 * Margin);
            var pixels = (byte*)RL.MemAlloc((uint)(w * h * 4));
            FillGlyphs(pixels, w, h, 4, Margin, glyphs, sizes, positions);
            atlas.Write(at.Page, at.X - Margin, at.Y - Margin, w, h, pixels);
            RL.MemFree(pixels);
            texture = atlas.Texture(at.Page);
            (originX, originY) = (at.X, at.Y);
            spot = at;
        }
        else
        {
            // Grey-alpha pixels in a texture of its own.
            var (width, height) = AtlasLayout.Pack(sizes, Padding, positions);
            if (width == 0)
            {
                RL.UnloadFontData(glyphs, count);
                return default;
            }

            var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
            FillGlyphs(pixels, width, height, 2, 0, glyphs, sizes, positions);
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(originX + positions[i].X, originY + positions[i].Y, sizes[i].Width, sizes[i].Height);

            // Drawing needs only the rectangles, offsets and advances: the glyphs' images go.
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>White pixels (grey-alpha or RGBA) with each glyph's coverage as alpha, the glyphs
    /// placed <paramref name="margin"/> pixels in.</summary>
    private static void FillGlyphs(byte* pixels, int width, int height, int bytesPerPixel, int margin, GlyphInfo* glyphs, (int Width, int Height)[] sizes, (int X, int Y)[] positions)
    {
        int alpha = bytesPerPixel - 1;
        for (int p = 0; p < width * height; p++)
        {
            for (int c = 0; c < alpha; c++)
            {
                pixels[(p * bytesPerPixel) + c] = 255;
            }

            pixels[(p * bytesPerPixel) + alpha] = 0;
        }

        for (int i = 0; i < sizes.Length; i++)
        {
            var (x0, y0) = positions[i];
            var (w, h) = sizes[i];
            var src = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    pixels[((((margin + y0 + y) * width) + margin + x0 + x) * bytesPerPixel) + alpha] = src[(y * w) + x];
                }
            }
        }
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

            // A soft hyphen takes no room; a line broken there ends in a hyphen.
            bool shy = text[i] == SoftHyphen;
            float adv = shy ? 0f : b.Advance(text[i]) * scale;
            if (text[i] == ' ' || shy)
            {
                lastSpace = i;
                widthAtSpace = shy ? width + (b.Advance('-') * scale) : width;
            }

            if (width + adv > maxWidth && lastSpace > lineStart && count < _lines.Length - 1)
            {
                _lines[count++] = new Line(lineStart, lastSpace - lineStart + (text[lastSpace] == SoftHyphen ? 1 : 0), widthAtSpace);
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

            int n = 0;
            int end = Math.Min(line.Length, cps.Length);
            for (int i = 0; i < end; i++)
            {
                char c = text[line.Start + i];
                if (c == SoftHyphen)
                {
                    // Shown only where the line breaks.
                    if (i == line.Length - 1)
                    {
                        cps[n++] = '-';
                    }

                    continue;
                }

                cps[n++] = c;
            }

            fixed (int* p = cps)
            {
                RL.DrawTextCodepoints(b.Font, p, n, new Vector2(MathF.Round(x), MathF.Round(y)), px, 0, color);
            }

            y += step;
        }
    }

    private const char SoftHyphen = '\u00AD';

    private readonly record struct Line(int Start, int Length, float Width);

    private sealed class SizeSeen
    {
        public float Size { get; set; }

        public long Frame { get; set; }
    }

    private sealed class Baked
    {
        private readonly float[] _direct = new float[DirectMapSize];
        private readonly Dictionary<int, float> _other = [];
        private readonly bool _owned;
        private readonly AtlasSpot? _spot;
        private readonly int _reliefs;

        public Baked(Font font, bool owned, AtlasSpot? spot, int reliefs)
        {
            Font = font;
            _owned = owned;
            _spot = spot;
            _reliefs = reliefs;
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

        /// <summary>Still drawable from where it is: its page not emptied since; a set that found no
        /// room on the pages is baked again once room was made (one too large for a page stays).</summary>
        public bool IsCurrent(RaylibAtlas? atlas) =>
            !_owned || atlas == null || (_spot is { } s ? atlas.IsCurrent(s) : _reliefs < 0 || atlas.Reliefs == _reliefs);

        public void Unload()
        {
            if (!_owned)
            {
                return;
            }

            if (_spot == null)
            {
                RL.UnloadFont(Font);
                return;
            }

            // The page belongs to the atlas: only the glyph data is this set's own.
            RL.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            RL.MemFree(Font.Recs);
        }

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
