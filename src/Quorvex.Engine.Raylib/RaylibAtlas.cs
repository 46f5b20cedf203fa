using System.Numerics;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>Where a rectangle of an atlas page was put: its content's top-left corner, and the
/// page's generation then, so that a holder sees when the page was emptied under it.</summary>
internal readonly record struct AtlasSpot(int Page, int Generation, int X, int Y);

/// <summary>
/// A few large texture pages of one filter that small pictures and glyph sets share. A software
/// renderer pays about as much for each change of texture in a frame as for a hundred quads, and
/// a screen of widgets, blocks and text changes texture at nearly every command; on shared pages
/// consecutive commands batch into one draw. When every page is full, the least recently drawn
/// one is emptied at the end of the frame and its holders upload again when next drawn.
/// </summary>
internal sealed unsafe class RaylibAtlas : IDisposable
{
    // A white block in the corner of every page for untextured quads, so that they batch too.
    private const int WhiteSide = 4;

    private readonly TextureFilter _filter;
    private readonly int _maxPages;
    private readonly List<Page> _pages = [];
    private bool _pressed;

    public RaylibAtlas(TextureFilter filter, int pageWidth, int pageHeight, int maxPages)
    {
        _filter = filter;
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        _maxPages = Math.Max(1, maxPages);
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public int PageCount => _pages.Count;

    /// <summary>Counts the times a page was emptied for want of room; holders made while it was full check it.</summary>
    public int Reliefs { get; private set; }

    /// <summary>Whether a rectangle of that size, margin included, fits on a page at all.</summary>
    public bool Fits(int width, int height, int margin) =>
        width + (2 * margin) <= PageWidth && height + (2 * margin) <= PageHeight - WhiteSide;

    /// <summary>Finds room for <paramref name="width"/> × <paramref name="height"/> pixels with
    /// <paramref name="margin"/> pixels round them (the caller writes the margin too). False when
    /// every page is full: the caller draws from a texture of its own until room is made. One
    /// that fits no page (see <see cref="Fits"/>) is refused without making room.</summary>
    public bool TryReserve(int width, int height, int margin, out AtlasSpot spot)
    {
        spot = default;
        if (!Fits(width, height, margin))
        {
            return false;
        }

        int w = width + (2 * margin), h = height + (2 * margin);
        for (int i = 0; i <= _pages.Count; i++)
        {
            if (i == _pages.Count)
            {
                if (_pages.Count == _maxPages)
                {
                    break;
                }

                _pages.Add(NewPage());
            }

            var page = _pages[i];
            if (page.Texture.Id == 0)
            {
                page.Texture = NewTexture();
                ReserveWhite(page);
            }

            if (page.Packer.TryAdd(w, h, out int x, out int y))
            {
                spot = new AtlasSpot(i, page.Generation, x + margin, y + margin);
                return true;
            }
        }

        _pressed = true;
        return false;
    }

    /// <summary>Writes RGBA pixels, top row first, over a rectangle of a page.</summary>
    public void Write(int page, int x, int y, int width, int height, byte* rgba) =>
        RL.UpdateTextureRec(_pages[page].Texture, new Rectangle(x, y, width, height), rgba);

    public bool IsCurrent(in AtlasSpot spot) => spot.Page < _pages.Count && _pages[spot.Page].Generation == spot.Generation;

    public Texture2D Texture(int page) => _pages[page].Texture;

    public uint TextureId(int page) => _pages[page].Texture.Id;

    /// <summary>Marks a page as drawn in <paramref name="frame"/>.</summary>
    public void Touch(int page, long frame) => _pages[page].LastFrame = frame;

    /// <summary>The page of that texture, if it is one of this atlas's.</summary>
    public int PageOf(uint textureId)
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Texture.Id == textureId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Texture coordinates that sample the white block of a page: offset, and no extent.</summary>
    public Vector4 WhiteMap => new((WhiteSide / 2f) / PageWidth, (WhiteSide / 2f) / PageHeight, 0, 0);

    /// <summary>Called between frames: when a reservation failed, empties the least recently drawn
    /// page and returns it (its holders must let go of it), otherwise -1.</summary>
    public int Relieve()
    {
        if (!_pressed || _pages.Count == 0)
        {
            return -1;
        }

        _pressed = false;
        int oldest = 0;
        for (int i = 1; i < _pages.Count; i++)
        {
            if (_pages[i].LastFrame < _pages[oldest].LastFrame)
            {
                oldest = i;
            }
        }

        var page = _pages[oldest];
        page.Packer.Clear();
        page.Generation++;
        ReserveWhite(page);
        Reliefs++;
        return oldest;
    }

    /// <summary>Empties the pages not drawn since <paramref name="frame"/> and gives their memory
    /// back (a page comes again when room is wanted); returns them as bits (page i: 1 &lt;&lt; i),
    /// and their holders must let go of them. The first page, with the white block, stays.</summary>
    public int ReleaseIdle(long frame)
    {
        int released = 0;
        for (int i = 1; i < _pages.Count && i < 32; i++)
        {
            var page = _pages[i];
            if (page.Texture.Id != 0 && page.LastFrame < frame)
            {
                RL.UnloadTexture(page.Texture);
                page.Texture = default;
                page.Packer.Clear();
                page.Generation++;
                released |= 1 << i;
            }
        }

        return released;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            if (p.Texture.Id != 0)
            {
                RL.UnloadTexture(p.Texture);
            }
        }

        _pages.Clear();
    }

    private Page NewPage()
    {
        var page = new Page(NewTexture(), new SkylinePacker(PageWidth, PageHeight));
        ReserveWhite(page);
        return page;
    }

    private Texture2D NewTexture()
    {
        // The driver takes a page's whole memory at once: pages are kept small and added as needed.
        uint id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, _filter);
        return texture;
    }

    private static void ReserveWhite(Page page)
    {
        page.Packer.TryAdd(WhiteSide, WhiteSide, out _, out _);
        byte* white = stackalloc byte[WhiteSide * WhiteSide * 4];
        new Span<byte>(white, WhiteSide * WhiteSide * 4).Fill(255);
        RL.UpdateTextureRec(page.Texture, new Rectangle(0, 0, WhiteSide, WhiteSide), white);
    }

    private sealed class Page(Texture2D texture, SkylinePacker packer)
    {
        /// <summary>No texture (id 0) while the page is released.</summary>
        public Texture2D Texture { get; set; } = texture;

        public SkylinePacker Packer { get; } = packer;

        public int Generation { get; set; }

        public long LastFrame { get; set; }
    }
}
