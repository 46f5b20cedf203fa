using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The cell objects of a piece by grid position. Only the piece's box is stored: a level cuts up to
/// twelve pieces, and a full 9 × 9 table for each would be most of what loading a level allocates.
/// Outside the box every position is empty.
/// </summary>
public sealed class PieceCells
{
    private SceneObject?[] _items = [];
    private int _x0;
    private int _y0;
    private int _width;
    private int _height;

    /// <summary>The cell at grid position (x, y), or null where the piece has none.</summary>
    public SceneObject? this[int x, int y]
    {
        get
        {
            int i = IndexOf(x, y);
            return i < 0 ? null : _items[i];
        }

        set
        {
            int i = IndexOf(x, y);
            if (i < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the piece's box");
            }

            _items[i] = value;
        }
    }

    /// <summary>Number of positions in the box (cells and gaps).</summary>
    public int BoxCount => _width * _height;

    /// <summary>The position at <paramref name="index"/> of the box, row by row from the bottom left; null on a gap.</summary>
    public SceneObject? At(int index) => _items[index];

    /// <summary>Empties the table and makes it cover the box of <paramref name="width"/> × <paramref name="height"/> from (x0, y0).</summary>
    public void Reset(int x0, int y0, int width, int height)
    {
        int n = width * height;
        if (_items.Length < n)
        {
            _items = new SceneObject?[n];
        }
        else
        {
            Array.Clear(_items);
        }

        (_x0, _y0, _width, _height) = (x0, y0, width, height);
    }

    private int IndexOf(int x, int y)
    {
        int i = x - _x0;
        int j = y - _y0;
        return (uint)i < (uint)_width && (uint)j < (uint)_height ? (j * _width) + i : -1;
    }
}
