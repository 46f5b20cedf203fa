using System.Runtime.InteropServices;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// A picture's chain of ever smaller copies for drawing it far below its size, built on the CPU
/// so that it goes to the GPU in one upload; laid out level after level, as the upload expects.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels the chain has: each level half the last (rounded down), at least 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Fills <paramref name="chain"/> with level 0 (the picture) followed by each smaller level, each a
    /// 2 × 2 box filter of the one above (edge pixels repeated when a side is odd); returns the bytes written.</summary>
    public static int Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        pixels[..(width * height * 4)].CopyTo(chain);
        var px = MemoryMarshal.Cast<byte, uint>(chain);
        int src = 0, offset = width * height;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            if (w >= 2 && h >= 2)
            {
                // No side of one pixel: every 2 × 2 block lies inside the level, and the four
                // channels are averaged two at a time in the halves of a word.
                for (int y = 0; y < nh; y++)
                {
                    int r0 = src + (y * 2 * w), r1 = r0 + w, o = offset + (y * nw);
                    for (int x = 0; x < nw; x++)
                    {
                        px[o + x] = Average(px[r0 + (2 * x)], px[r0 + (2 * x) + 1], px[r1 + (2 * x)], px[r1 + (2 * x) + 1]);
                    }
                }
            }
            else
            {
                // A row or a column: its last pixel is repeated where a block would reach past it.
                for (int y = 0; y < nh; y++)
                {
                    int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, (y * 2) + 1);
                    for (int x = 0; x < nw; x++)
                    {
                        int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, (x * 2) + 1);
                        px[offset + (y * nw) + x] = Average(px[src + (y0 * w) + x0], px[src + (y0 * w) + x1], px[src + (y1 * w) + x0], px[src + (y1 * w) + x1]);
                    }
                }
            }

            src = offset;
            offset += nw * nh;
            w = nw;
            h = nh;
        }

        return offset * 4;
    }

    // Each byte of the result is the rounded mean of the four bytes in its place.
    private static uint Average(uint a, uint b, uint c, uint d)
    {
        const uint Lanes = 0x00FF00FF, Half = 0x00020002;
        uint even = (((a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Half) >> 2) & Lanes;
        uint odd = ((((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Half) >> 2) & Lanes;
        return even | (odd << 8);
    }

    public static int Bytes(int width, int height)
    {
        int bytes = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++)
        {
            bytes += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return bytes;
    }
}
