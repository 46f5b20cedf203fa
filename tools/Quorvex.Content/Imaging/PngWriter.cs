using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvex.Content.Imaging;

/// <summary>
/// Plain 8-bit, non-interlaced PNG (colour type 2 or 6): the only form the engine's own decoder has
/// to read. Each row takes the filter that gives the smallest sum of residuals, the usual heuristic
/// that keeps smooth gradients small.
/// </summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes straight (not premultiplied) RGBA pixels, top row first. With
    /// <paramref name="keepAlpha"/> false the alpha channel is dropped (colour type 2).</summary>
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

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = keepAlpha ? (byte)6 : (byte)2;
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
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
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
