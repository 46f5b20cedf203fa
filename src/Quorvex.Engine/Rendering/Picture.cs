namespace Quorvex.Engine.Rendering;

/// <summary>
/// An RGBA picture in memory. Pixel coordinates count from the bottom-left corner (y up), as
/// sprite rectangles do; rows are stored top row first, as PNG files and GPU uploads expect.
/// Writes become visible to the renderer after <see cref="Apply"/>.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"bad picture size {width}×{height}");
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    internal Picture(int width, int height, byte[] rgbaTopDown)
    {
        Width = width;
        Height = height;
        _pixels = rgbaTopDown;
    }

    private byte[]? _pixels;

    /// <summary>A picture whose pixels are the first level of <paramref name="chain"/>, a mip chain
    /// built ahead of its upload.</summary>
    internal static Picture FromMipChain(int width, int height, NativeBytes chain) =>
        new(width, height, null!) { _mipChain = (chain, 0) };

    // Reads the pixels again from where they came from, after they were released.
    private Func<byte[]?>? _source;
    private Log? _log;

    private (NativeBytes Chain, int ForVersion)? _mipChain;

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "picture";

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>RGBA bytes, top row first; read again from the picture's file if they were released.</summary>
    public byte[] Pixels => _pixels ??= Reload();

    /// <summary>Whether the decoded pixels are in memory now.</summary>
    public bool PixelsResident => _pixels != null;

    /// <summary>Whether the pixels can be dropped and read again later: the picture came from a file.</summary>
    public bool CanReleasePixels => _source != null;

    /// <summary>Drawn far smaller than its size (level pictures cut into cells): the renderer keeps a
    /// chain of smaller copies so that it does not shimmer. Off for pictures drawn about 1 : 1.</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Builds the chain of smaller copies (<see cref="MipChain"/>) now, on the calling
    /// thread, for the first upload to take (a picture decoded on a worker ahead of its use).</summary>
    public void BuildMipChainAhead()
    {
        var chain = new NativeBytes(MipChain.Bytes(Width, Height));
        MipChain.Build(Pixels, Width, Height, chain.Span);
        _mipChain?.Chain.Dispose();
        _mipChain = (chain, Version);
    }

    /// <summary>The chain built ahead for the pixels as they are now, once, for the taker to
    /// dispose once uploaded; null when there is none.</summary>
    public NativeBytes? TakeMipChain()
    {
        var built = _mipChain;
        if (built != null && _pixels == null && _source == null)
        {
            // The chain held the only copy of the pixels: they stay with the picture.
            _pixels = Reload();
        }

        _mipChain = null;
        if (built is { } b && b.ForVersion == Version)
        {
            return b.Chain;
        }

        built?.Chain.Dispose();
        return null;
    }

    /// <summary>Incremented by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Slot of the backend's texture for this picture; -1 until uploaded.</summary>
    public int BackendSlot { get; set; } = -1;

    public void Apply() => Version++;

    /// <summary>Drops the decoded pixels once the renderer holds its own copy; a picture that did not
    /// come from a file keeps them (nothing could bring them back).</summary>
    public void ReleasePixels()
    {
        if (_source != null)
        {
            _pixels = null;
            _mipChain?.Chain.Dispose();
            _mipChain = null;
        }
    }

    internal void SetPixelSource(Log log, Func<byte[]?> source)
    {
        _log = log;
        _source = source;
    }

    private byte[] Reload()
    {
        if (_mipChain is { } ahead && ahead.ForVersion == Version)
        {
            return ahead.Chain.Span[..(Width * Height * 4)].ToArray();
        }

        var pixels = _source?.Invoke();
        if (pixels == null || pixels.Length != Width * Height * 4)
        {
            _log?.Warn($"picture '{Name}' could not be read again; it is drawn blank");
            pixels = new byte[Width * Height * 4];
        }

        return pixels;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c.ToRgba32());

    public void SetPixel32(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = Index(x, y);
        Pixels[i] = (byte)(rgba >> 24);
        Pixels[i + 1] = (byte)(rgba >> 16);
        Pixels[i + 2] = (byte)(rgba >> 8);
        Pixels[i + 3] = (byte)rgba;
    }

    public uint GetPixel32(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return 0;
        }

        int i = Index(x, y);
        return ((uint)Pixels[i] << 24) | ((uint)Pixels[i + 1] << 16) | ((uint)Pixels[i + 2] << 8) | Pixels[i + 3];
    }

    public Color GetPixel(int x, int y)
    {
        uint v = GetPixel32(x, y);
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Sets <paramref name="count"/> pixels of row <paramref name="y"/> from column
    /// <paramref name="x"/> on (clipped to the picture) to one value.</summary>
    public void FillRow32(int x, int y, int count, uint rgba)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + count);
        if ((uint)y >= (uint)Height || x1 <= x0)
        {
            return;
        }

        Span<byte> one = [(byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba];
        var row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan(Index(x0, y), (x1 - x0) * 4));
        row.Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(one));
    }

    /// <summary>Fills the rectangle of columns x…x+w−1 and rows y…y+h−1 (clipped to the picture).</summary>
    public void FillRect(int x, int y, int w, int h, Color c)
    {
        uint v = c.ToRgba32();
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + w);
        int y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                SetPixel32(xx, yy, v);
            }
        }
    }

    private int Index(int x, int y) => (((Height - 1 - y) * Width) + x) * 4;
}
