namespace Quorvex.Engine.Rendering;

/// <summary>
/// Hands out rectangles of one fixed-size texture page as they are asked for, one at a time: each
/// goes as low on the page as it fits, on the skyline of those placed before (the leftmost of the
/// lowest places). Pictures and glyph sets of very different heights share the page's rows well
/// that way, and a page's memory is taken row by row. Nothing is handed back singly;
/// <see cref="Clear"/> empties the page. Allocation-free once its skyline has grown.
/// </summary>
public sealed class SkylinePacker
{
    private readonly List<Segment> _skyline = [];

    public SkylinePacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Clear();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels handed out so far.</summary>
    public long UsedArea { get; private set; }

    /// <summary>The lowest row reached so far: the rows of the page in use.</summary>
    public int Bottom { get; private set; }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> rectangle; false when the page has none.</summary>
    public bool TryAdd(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return false;
        }

        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = TopOver(i, width);
            if (top >= 0 && top + height <= Height && top < bestY)
            {
                best = i;
                bestY = top;
            }
        }

        if (best < 0)
        {
            return false;
        }

        x = _skyline[best].X;
        y = bestY;
        Place(best, width, bestY + height);
        UsedArea += (long)width * height;
        Bottom = Math.Max(Bottom, bestY + height);
        return true;
    }

    public void Clear()
    {
        _skyline.Clear();
        _skyline.Add(new Segment(0, 0, Width));
        UsedArea = 0;
        Bottom = 0;
    }

    /// <summary>The highest point of the skyline under a rectangle starting at segment
    /// <paramref name="first"/>; -1 when it would run past the right edge.</summary>
    private int TopOver(int first, int width)
    {
        int x = _skyline[first].X;
        if (x + width > Width)
        {
            return -1;
        }

        int top = 0;
        int left = width;
        for (int i = first; left > 0; i++)
        {
            var s = _skyline[i];
            top = Math.Max(top, s.Y);
            left -= s.Width - Math.Max(0, x - s.X);
            x = s.X + s.Width;
        }

        return top;
    }

    /// <summary>Raises the skyline to <paramref name="top"/> over the rectangle placed at segment <paramref name="first"/>.</summary>
    private void Place(int first, int width, int top)
    {
        int x = _skyline[first].X;
        int end = x + width;

        // Segments wholly under the rectangle go; one reaching past its right edge is cut short.
        int i = first;
        while (i < _skyline.Count && _skyline[i].X + _skyline[i].Width <= end)
        {
            _skyline.RemoveAt(i);
        }

        if (i < _skyline.Count && _skyline[i].X < end)
        {
            var s = _skyline[i];
            _skyline[i] = new Segment(end, s.Y, s.X + s.Width - end);
        }

        _skyline.Insert(first, new Segment(x, top, width));

        // Neighbours at the same height become one segment.
        for (int j = Math.Max(1, first); j < Math.Min(_skyline.Count, first + 2); j++)
        {
            if (_skyline[j - 1].Y == _skyline[j].Y)
            {
                _skyline[j - 1] = _skyline[j - 1] with { Width = _skyline[j - 1].Width + _skyline[j].Width };
                _skyline.RemoveAt(j);
                j--;
            }
        }
    }

    private readonly record struct Segment(int X, int Y, int Width);
}
