namespace Quorvex.Engine.Rendering;

/// <summary>
/// Places rectangles of any height on shelves of a power-of-two atlas that is grown until every one
/// fits. Glyphs of an icon font are taller than the font's pixel size, so a layout that assumes rows
/// of that size runs past the atlas; this one measures each rectangle.
/// </summary>
public static class AtlasLayout
{
    private const int MaxSide = 8192;

    /// <summary>
    /// Fills <paramref name="positions"/> with the top-left corner of each rectangle's content
    /// (inside <paramref name="padding"/> on every side) and returns the atlas size, or (0, 0) when
    /// they do not fit in the largest atlas.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<(int X, int Y)> positions)
    {
        if (positions.Length < sizes.Length)
        {
            throw new ArgumentException("one position per rectangle is needed", nameof(positions));
        }

        padding = Math.Max(0, padding);
        long area = 0;
        int widest = 1;
        var order = new int[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            int w = Math.Max(0, sizes[i].Width) + (2 * padding);
            int h = Math.Max(0, sizes[i].Height) + (2 * padding);
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }

        // Tallest first keeps the shelves full.
        var heights = new int[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            heights[i] = Math.Max(0, sizes[i].Height);
        }

        Array.Sort(heights, order);
        Array.Reverse(order);

        int side = 16;
        while (side < widest || (long)side * side < area)
        {
            side *= 2;
        }

        for (; side <= MaxSide; side *= 2)
        {
            int used = Shelve(sizes, order, padding, side, positions);
            if (used <= side)
            {
                int height = 16;
                while (height < used)
                {
                    height *= 2;
                }

                return (side, height);
            }
        }

        return (0, 0);
    }

    /// <summary>
    /// Lays the rectangles out on shelves of a strip <paramref name="width"/> wide, as
    /// <see cref="Pack"/> does, and returns the strip's height: 0 when one is wider than the strip.
    /// A strip as wide as a shared texture page stacks on it with no room lost beside it.
    /// </summary>
    public static int Strip(ReadOnlySpan<(int Width, int Height)> sizes, int padding, int width, Span<(int X, int Y)> positions)
    {
        if (positions.Length < sizes.Length)
        {
            throw new ArgumentException("one position per rectangle is needed", nameof(positions));
        }

        padding = Math.Max(0, padding);
        var order = new int[sizes.Length];
        var heights = new int[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            heights[i] = Math.Max(0, sizes[i].Height);
            if (Math.Max(0, sizes[i].Width) + (2 * padding) > width)
            {
                return 0;
            }
        }

        Array.Sort(heights, order);
        Array.Reverse(order);
        return Shelve(sizes, order, padding, width, positions);
    }

    private static int Shelve(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int padding, int width, Span<(int X, int Y)> positions)
    {
        int x = 0;
        int y = 0;
        int shelf = 0;
        foreach (int i in order)
        {
            int w = Math.Max(0, sizes[i].Width) + (2 * padding);
            int h = Math.Max(0, sizes[i].Height) + (2 * padding);
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            positions[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return y + shelf;
    }
}
