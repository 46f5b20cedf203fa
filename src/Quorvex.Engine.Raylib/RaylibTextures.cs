using Quorvex.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>GPU copies of pictures, uploaded on first use and again when a picture is applied anew.</summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    private readonly List<Entry> _entries = [];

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

        return _entries[slot].Texture.Id;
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
    }

    private static bool WantsMipmaps(Picture p) => p.Filter == FilterMode.Bilinear && (p.Width > 256 || p.Height > 256);

    private int Upload(Picture picture)
    {
        Texture2D tex;
        fixed (byte* data = picture.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(image);
        }

        ApplyFilter(ref tex, picture);
        _entries.Add(new Entry(picture, tex, picture.Version));
        picture.BackendSlot = _entries.Count - 1;
        return picture.BackendSlot;
    }

    private void Update(int slot, Picture picture)
    {
        var e = _entries[slot];
        var tex = e.Texture;
        fixed (byte* data = picture.Pixels)
        {
            RL.UpdateTexture(tex, data);
        }

        ApplyFilter(ref tex, picture);
        _entries[slot] = e with { Texture = tex, Version = picture.Version };
    }

    private static void ApplyFilter(ref Texture2D tex, Picture picture)
    {
        if (WantsMipmaps(picture))
        {
            // Picture tiles are shown far smaller than the picture: without mipmaps they shimmer.
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(tex, picture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
    }

    private readonly record struct Entry(Picture Picture, Texture2D Texture, int Version);
}
