using System.Buffers;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// GPU copies of pictures, uploaded when first drawn and again when a picture is applied anew.
/// A picture read from a file gives up its decoded pixels once uploaded. Textures not drawn for a
/// while are kept only up to a small bound, least recently drawn first out, so that memory after
/// thousands of levels is what it was after the first few; a freed one is uploaded again if drawn.
/// </summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    /// <summary>Textures not drawn in the last frames that are kept for a quick return (the last levels' pictures).</summary>
    public const int IdleTextureLimit = 24;

    /// <summary>Bytes of those idle textures kept at most.</summary>
    public const long IdleByteLimit = 24L << 20;

    // A texture drawn within this many frames is in use and never freed.
    private const int InUseFrames = 2;


    private readonly List<Entry> _entries = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly TextureLru _lru = new(IdleTextureLimit, IdleByteLimit, InUseFrames);
    private long _frame;

    /// <summary>Textures held on the GPU now.</summary>
    public int Count => _entries.Count - _freeSlots.Count;

    public uint TextureId(Picture picture)
    {
        int slot = picture.BackendSlot;
        if (slot < 0 || slot >= _entries.Count || _entries[slot].Picture != picture)
        {
            slot = Upload(picture);
        }
        else if (_entries[slot].Version != picture.Version)
        {
            Update(slot, picture);
        }

        var e = _entries[slot];
        e.LastFrame = _frame;
        _entries[slot] = e;
        return e.Texture.Id;
    }

    /// <summary>Ends a drawn frame: frees the idle textures beyond the bound.</summary>
    public void EndFrame()
    {
        _frame++;

        // Checked a few times a second: a level's textures go idle together, not frame by frame.
        if (_frame % 15 != 0)
        {
            return;
        }

        _lru.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Picture != null)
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
    }

    private int Upload(Picture picture)
    {
        var tex = Load(picture);
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _entries.Count;
        long bytes = picture.Mipmaps ? MipChain.Bytes(picture.Width, picture.Height) : (long)picture.Width * picture.Height * 4;
        var entry = new Entry { Picture = picture, Texture = tex, Version = picture.Version, Bytes = bytes, LastFrame = _frame };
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
        }

        return slot;
    }

    private static Texture2D Load(Picture picture)
    {
        Texture2D tex;
        if (picture.Mipmaps)
        {
            // The chain is built here and sent in one upload: the driver's own mipmap generation
            // costs a tenth of a second or more per level picture on a software renderer.
            byte[] chain = ArrayPool<byte>.Shared.Rent(MipChain.Bytes(picture.Width, picture.Height));
            try
            {
                MipChain.Build(picture.Pixels, picture.Width, picture.Height, chain);
                fixed (byte* data = chain)
                {
                    tex = RL.LoadTextureFromImage(Image(data, picture, MipChain.Levels(picture.Width, picture.Height)));
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chain);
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

    private void Update(int slot, Picture picture)
    {
        var e = _entries[slot];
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
    }

    private void Free(int slot)
    {
        var e = _entries[slot];
        RL.UnloadTexture(e.Texture);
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
    }
}
