using System.Numerics;
using System.Runtime.InteropServices;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// GPU copies of pictures, uploaded when first drawn and again when a picture is applied anew.
/// Small pictures drawn about 1 : 1 (widgets, blocks, outlines) share the pages of an atlas, so
/// that a screen of them batches into a few draws; large and mipmapped ones (level pictures) get
/// textures of their own. A picture read from a file gives up its decoded pixels once uploaded.
/// Own textures not drawn for a while are kept only up to a small bound, least recently drawn
/// first out, so that memory after thousands of levels is what it was after the first few; a
/// freed one is uploaded again if drawn.
/// </summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    /// <summary>Textures of their own not drawn in the last frames that are kept for a quick return.</summary>
    public const int IdleTextureLimit = 8;

    /// <summary>Bytes of those idle textures kept at most: the last level's picture with its
    /// smaller copies (5.3 MiB) and a few more; small pictures live on the atlas's pages.</summary>
    public const long IdleByteLimit = 8L << 20;

    // A texture drawn within this many frames is in use and never freed.
    private const int InUseFrames = 2;

    /// <summary>Pictures up to this size on both sides go to the atlas (a page's side at most).</summary>
    public const int AtlasMaxSide = 640;

    // Pixels round each picture on its page, copied from its opposite edges: a texture of its own
    // repeats at its edges, so filtering near them blends in the other side, and must here too.
    private const int Margin = 2;

    private readonly List<Entry> _entries = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly TextureLru _lru = new(IdleTextureLimit, IdleByteLimit, InUseFrames);
    private long _frame;
    private int _largeUploads;

    /// <summary>Side of an atlas page: the widgets, blocks and glyphs of a level's screen fill about
    /// half of one (4 MiB; the driver takes a page's memory at once, so the first screen holds no
    /// more than it draws, and the windows and screens round it add pages as they are opened).</summary>
    public const int AtlasPageHeight = 1024;

    // Pages at most: a bound on the atlas's memory (16 MiB), and room for the glyph sets that
    // window sizes and screens ask for before the least recently drawn page is emptied.
    private const int SmoothPages = 4;
    private const int SharpPages = 1;

    /// <summary>With <paramref name="pageHeight"/> 0, every picture gets a texture of its own.</summary>
    public RaylibTextures(int pageHeight)
    {
        if (pageHeight > 0)
        {
            Smooth = new RaylibAtlas(TextureFilter.Bilinear, pageHeight, pageHeight, SmoothPages);

            // Piece outlines only: a small page.
            Sharp = new RaylibAtlas(TextureFilter.Point, pageHeight / 2, pageHeight / 2, SharpPages);
        }
    }

    /// <summary>The pages of bilinear pictures, which the fonts' glyphs share; null without an atlas.</summary>
    public RaylibAtlas? Smooth { get; }

    /// <summary>The pages of pictures drawn with point sampling (piece outlines).</summary>
    public RaylibAtlas? Sharp { get; }

    /// <summary>Pictures held on the GPU now, in textures of their own or on atlas pages.</summary>
    public int Count => _entries.Count - _freeSlots.Count;

    /// <summary>The texture to draw <paramref name="picture"/> from, and how its texture
    /// coordinates map into it: u' = map.X + u × map.Z, v' = map.Y + v × map.W.</summary>
    public uint TextureId(Picture picture, out Vector4 map)
    {
        int slot = picture.BackendSlot;
        if (slot < 0 || slot >= _entries.Count || _entries[slot].Picture != picture)
        {
            slot = Upload(picture);
        }
        else if (_entries[slot].Version != picture.Version)
        {
            slot = Update(slot, picture);
        }

        var e = _entries[slot];
        e.LastFrame = _frame;
        _entries[slot] = e;
        map = e.Map;
        if (e.Atlas != null)
        {
            e.Atlas.Touch(e.Spot.Page, _frame);
            return e.Atlas.TextureId(e.Spot.Page);
        }

        return e.Texture.Id;
    }

    /// <summary>The texture for an untextured quad: the white block of the atlas page drawn last,
    /// so that the quad joins its batch, or Raylib's own white texture.</summary>
    public uint White(uint lastTexture, out Vector4 map)
    {
        foreach (var atlas in (ReadOnlySpan<RaylibAtlas?>)[Smooth, Sharp])
        {
            int page = atlas?.PageOf(lastTexture) ?? -1;
            if (page >= 0)
            {
                map = atlas!.WhiteMap;
                return lastTexture;
            }
        }

        if (Smooth is { PageCount: > 0 })
        {
            map = Smooth.WhiteMap;
            return Smooth.TextureId(0);
        }

        map = new Vector4(0, 0, 1, 1);
        return Rlgl.GetTextureIdDefault();
    }

    /// <summary>Ends a drawn frame: makes room on full atlas pages, frees the idle textures beyond the bound.</summary>
    public void EndFrame()
    {
        _frame++;
        Relieve(Smooth);
        Relieve(Sharp);

        // Checked a few times a second: a level's textures go idle together, not frame by frame.
        if (_frame % 15 != 0)
        {
            return;
        }

        _lru.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Picture != null && e.Atlas == null)
            {
                _lru.Add(i, e.LastFrame, e.Bytes);
            }
        }

        foreach (int slot in _lru.Evict(_frame))
        {
            Free(slot);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            if (e.Texture.Id != 0)
            {
                RL.UnloadTexture(e.Texture);
            }
        }

        _entries.Clear();
        _freeSlots.Clear();
        Smooth?.Dispose();
        Sharp?.Dispose();
    }

    /// <summary>Between levels: gives back the pages and the textures of their own that the last
    /// frames did not draw (the previous level's picture, the pages of a menu or a window closed);
    /// what is drawn again is uploaded again then.</summary>
    public void ReleaseIdle()
    {
        long before = _frame - InUseFrames;
        int smooth = Smooth?.ReleaseIdle(before) ?? 0, sharp = Sharp?.ReleaseIdle(before) ?? 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Picture == null)
            {
                continue;
            }

            int released = e.Atlas == Smooth ? smooth : e.Atlas == Sharp ? sharp : 0;
            if ((e.Atlas != null && e.Spot.Page < 32 && (released & (1 << e.Spot.Page)) != 0) || (e.Atlas == null && e.LastFrame < before))
            {
                Free(i);
            }
        }
    }

    /// <summary>When a page was emptied, the pictures on it, and those that waited in textures of
    /// their own for room, are let go of: the next draw puts them on a page again.</summary>
    private void Relieve(RaylibAtlas? atlas)
    {
        int page = atlas?.Relieve() ?? -1;
        if (page < 0)
        {
            return;
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Picture != null && ((e.Atlas == atlas && e.Spot.Page == page) || (e.Atlas == null && AtlasFor(e.Picture) == atlas)))
            {
                Free(i);
            }
        }
    }

    private RaylibAtlas? AtlasFor(Picture picture)
    {
        var atlas = picture.Filter == FilterMode.Point ? Sharp : Smooth;
        int side = Math.Min(AtlasMaxSide, Math.Min(atlas?.PageWidth ?? 0, atlas?.PageHeight ?? 0) - (2 * Margin) - 4);
        return picture.Mipmaps || picture.Width > side || picture.Height > side ? null : atlas;
    }

    private int Upload(Picture picture)
    {
        var entry = new Entry { Picture = picture, Version = picture.Version, LastFrame = _frame, Map = new Vector4(0, 0, 1, 1) };
        var atlas = AtlasFor(picture);
        if (atlas != null && atlas.TryReserve(picture.Width, picture.Height, Margin, out var spot))
        {
            entry.Atlas = atlas;
            entry.Spot = spot;
            float w = atlas.PageWidth, h = atlas.PageHeight;
            entry.Map = new Vector4(spot.X / w, spot.Y / h, picture.Width / w, picture.Height / h);
            WriteToPage(atlas, spot, picture);
        }
        else
        {
            entry.Texture = Load(picture);
            entry.Bytes = picture.Mipmaps ? MipChain.Bytes(picture.Width, picture.Height) : (long)picture.Width * picture.Height * 4;
        }

        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _entries.Count;
        if (slot == _entries.Count)
        {
            _entries.Add(entry);
        }
        else
        {
            _entries[slot] = entry;
        }

        picture.BackendSlot = slot;
        if (picture.CanReleasePixels)
        {
            picture.ReleasePixels();
            if (entry.Atlas == null && _largeUploads++ > 0)
            {
                SweepLargeObjects();
            }
        }

        return slot;
    }

    // A picture of its own read from a file (a level picture) leaves several MiB of large objects
    // behind once uploaded: its file, the inflated rows, its pixels. The large object heap is swept
    // only by a full collection, which a game that allocates nothing per frame seldom triggers, so
    // that space stayed committed and the process grew by about 40 MiB over its first few hundred
    // levels. Such an upload comes with a new level, under the completion window, where a full
    // compacting collection of a heap this small goes unseen; the start's first picture skips it.
    private static void SweepLargeObjects() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private static Texture2D Load(Picture picture)
    {
        Texture2D tex;
        if (picture.Mipmaps)
        {
            // The chain is built here (or was, ahead, on a worker) and sent in one upload: the
            // driver's own mipmap generation costs a tenth of a second or more per level picture
            // on a software renderer.
            using var ahead = picture.TakeMipChain();
            if (ahead != null)
            {
                tex = RL.LoadTextureFromImage(Image(ahead.Pointer, picture, MipChain.Levels(picture.Width, picture.Height)));
            }
            else
            {
                // Native and freed at once: a pooled managed buffer would keep 5 MiB for good.
                int bytes = MipChain.Bytes(picture.Width, picture.Height);
                byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
                try
                {
                    MipChain.Build(picture.Pixels, picture.Width, picture.Height, new Span<byte>(chain, bytes));
                    tex = RL.LoadTextureFromImage(Image(chain, picture, MipChain.Levels(picture.Width, picture.Height)));
                }
                finally
                {
                    NativeMemory.Free(chain);
                }
            }

            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }

        fixed (byte* data = picture.Pixels)
        {
            tex = RL.LoadTextureFromImage(Image(data, picture, 1));
        }

        RL.SetTextureFilter(tex, picture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return tex;
    }

    private static Image Image(byte* data, Picture picture, int mipmaps) => new()
    {
        Data = data,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = mipmaps,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Writes a picture with its margin, the pixels of its opposite edges, to its place on a page.</summary>
    private static void WriteToPage(RaylibAtlas atlas, AtlasSpot spot, Picture picture)
    {
        int w = picture.Width, h = picture.Height;
        int pw = w + (2 * Margin), ph = h + (2 * Margin);
        var src = picture.Pixels;

        // Native and freed at once: a pooled managed buffer would keep the largest one for good.
        byte* padded = (byte*)NativeMemory.Alloc((nuint)(pw * ph * 4));
        try
        {
            for (int row = 0; row < ph; row++)
            {
                int sy = (((row - Margin) % h) + h) % h;
                var from = src.AsSpan(sy * w * 4, w * 4);
                var to = new Span<byte>(padded + (row * pw * 4), pw * 4);
                from.CopyTo(to[(Margin * 4)..]);
                for (int m = 0; m < Margin; m++)
                {
                    from.Slice(((((m - Margin) % w) + w) % w) * 4, 4).CopyTo(to[(m * 4)..]);
                    from.Slice(((m + w) % w) * 4, 4).CopyTo(to[((Margin + w + m) * 4)..]);
                }
            }

            atlas.Write(spot.Page, spot.X - Margin, spot.Y - Margin, pw, ph, padded);
        }
        finally
        {
            NativeMemory.Free(padded);
        }
    }

    private int Update(int slot, Picture picture)
    {
        var e = _entries[slot];
        if (e.Atlas != null || AtlasFor(picture) != null)
        {
            if (e.Atlas != null && e.Atlas == AtlasFor(picture) && e.Atlas.IsCurrent(e.Spot))
            {
                WriteToPage(e.Atlas, e.Spot, picture);
                e.Version = picture.Version;
                _entries[slot] = e;
                if (picture.CanReleasePixels)
                {
                    picture.ReleasePixels();
                }

                return slot;
            }

            // Its filter changed, or it waited for room: placed anew.
            Free(slot);
            return Upload(picture);
        }

        if (picture.Mipmaps || e.Texture.Mipmaps > 1)
        {
            // A written chain would have to be built again: upload the picture anew.
            RL.UnloadTexture(e.Texture);
            e.Texture = Load(picture);
        }
        else
        {
            fixed (byte* data = picture.Pixels)
            {
                RL.UpdateTexture(e.Texture, data);
            }

            RL.SetTextureFilter(e.Texture, picture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }

        e.Version = picture.Version;
        _entries[slot] = e;
        return slot;
    }

    private void Free(int slot)
    {
        var e = _entries[slot];
        if (e.Texture.Id != 0)
        {
            RL.UnloadTexture(e.Texture);
        }

        if (e.Picture!.BackendSlot == slot)
        {
            e.Picture.BackendSlot = -1;
        }

        _entries[slot] = default;
        _freeSlots.Push(slot);
    }

    private struct Entry
    {
        public Picture? Picture;
        public Texture2D Texture;
        public int Version;
        public long Bytes;
        public long LastFrame;

        // On an atlas page (Atlas set) or in a texture of its own (Texture).
        public RaylibAtlas? Atlas;
        public AtlasSpot Spot;
        public Vector4 Map;
    }
}
