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
        int src = 0, offset = width * height * 4;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, (y * 2) + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, (x * 2) + 1);
                    int a = src + (((y0 * w) + x0) * 4), b = src + (((y0 * w) + x1) * 4);
                    int c = src + (((y1 * w) + x0) * 4), d = src + (((y1 * w) + x1) * 4);
                    int o = offset + (((y * nw) + x) * 4);
                    for (int k = 0; k < 4; k++)
                    {
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                    }
                }
            }

            src = offset;
            offset += nw * nh * 4;
            w = nw;
            h = nh;
        }

        return offset;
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
