using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Reads and writes PNG files without any native library, so the headless host, the tests and the
/// content tools see the same pixels as the window. Reads 8-bit grey, grey+alpha, RGB, RGBA and
/// palette images (with transparency), non-interlaced; writes 8-bit RGBA.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static bool TryDecode(ReadOnlySpan<byte> file, out Picture? picture, out string? error)
    {
        picture = null;
        try
        {
            return Decode(file, out picture, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            error = "corrupt data: " + e.Message;
            return false;
        }
    }

    public static byte[] Encode(Picture picture, bool keepAlpha = true) => Encode(picture.Pixels, picture.Width, picture.Height, keepAlpha);

    /// <summary>
    /// Encodes straight RGBA pixels, top row first, as 8-bit RGBA (or RGB when
    /// <paramref name="keepAlpha"/> is false). Each row takes the filter with the smallest sum of
    /// residuals, the usual heuristic that keeps smooth gradients small.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool keepAlpha)
    {
        int bpp = keepAlpha ? 4 : 3;
        int stride = width * bpp;
        var raw = new byte[height * stride];
        for (int i = 0, o = 0; i < width * height; i++)
        {
            raw[o++] = rgba[i * 4];
            raw[o++] = rgba[(i * 4) + 1];
            raw[o++] = rgba[(i * 4) + 2];
            if (keepAlpha)
            {
                raw[o++] = rgba[(i * 4) + 3];
            }
        }

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var prev = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var row = raw.AsSpan(y * stride, stride);
                byte bestFilter = 0;
                long bestScore = long.MaxValue;
                for (byte f = 0; f < 5; f++)
                {
                    long score = Filter(f, row, prev, trial, bpp);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = f;
                        trial.CopyTo(best, 0);
                    }
                }

                z.WriteByte(bestFilter);
                z.Write(best);
                row.CopyTo(prev);
            }
        }

        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = keepAlpha ? (byte)6 : (byte)2;
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static long Filter(byte f, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int pred = f switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte v = (byte)(row[i] - pred);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }

        return score;
    }

    private static bool Decode(ReadOnlySpan<byte> file, out Picture? picture, out string? error)
    {
        picture = null;
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        bool seenEnd = false;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (len < 0 || pos + 12 + len > file.Length)
            {
                error = "truncated chunk";
                return false;
            }

            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, len);
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colorType = data[9];
                interlace = data[12];
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
                break;
            }
        }

        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            error = $"bad size {width}×{height}";
            return false;
        }

        if (bitDepth != 8 || interlace != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
        {
            error = $"unsupported format (depth {bitDepth}, colour type {colorType}, interlace {interlace})";
            return false;
        }

        if (!seenEnd)
        {
            error = "missing end chunk";
            return false;
        }

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    error = "image data ends early";
                    return false;
                }

                read += n;
            }
        }

        Unfilter(raw, stride, height, channels);
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = (y * (stride + 1)) + 1;
            int dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                switch (colorType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + x];
                        rgba[dst + 3] = 255;
                        break;
                    case 2:
                        rgba[dst] = raw[src + (x * 3)];
                        rgba[dst + 1] = raw[src + (x * 3) + 1];
                        rgba[dst + 2] = raw[src + (x * 3) + 2];
                        rgba[dst + 3] = 255;
                        break;
                    case 3:
                        int idx = raw[src + x];
                        if (palette == null || (idx * 3) + 2 >= palette.Length)
                        {
                            error = "palette index out of range";
                            return false;
                        }

                        rgba[dst] = palette[idx * 3];
                        rgba[dst + 1] = palette[(idx * 3) + 1];
                        rgba[dst + 2] = palette[(idx * 3) + 2];
                        rgba[dst + 3] = paletteAlpha != null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                        break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + (x * 2)];
                        rgba[dst + 3] = raw[src + (x * 2) + 1];
                        break;
                    default:
                        Buffer.BlockCopy(raw, src + (x * 4), rgba, dst, 4);
                        break;
                }
            }
        }

        picture = new Picture(width, height, rgba);
        error = null;
        return true;
    }

    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 1; i <= stride; i++)
            {
                int a = i > bpp ? raw[row + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i > bpp ? raw[prev + i - bpp] : 0;
                int v = raw[row + i];
                raw[row + i] = filter switch
                {
                    0 => (byte)v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + ((a + b) >> 1)),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        s.Write(head);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
