namespace Quorvex.Puzzle;

/// <summary>
/// The box of a set of grid cells: first to last column and row that hold one. An empty column or
/// row inside the set is part of the box, so every cell of the set lies within it.
/// </summary>
public readonly record struct GridBox(int OffsetX, int OffsetY, int SizeX, int SizeY)
{
    /// <summary>No cell: offsets past the grid, sizes 0.</summary>
    public static readonly GridBox Empty = new(LevelMap.Size, LevelMap.Size, 0, 0);

    /// <summary>The box of the cells whose value is <paramref name="value"/> (or, with <paramref name="match"/> false, is not).</summary>
    public static GridBox Of(CellKind[,] grid, CellKind value, bool match = true)
    {
        int x0 = LevelMap.Size, x1 = -1, y0 = LevelMap.Size, y1 = -1;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if ((grid[x, y] == value) == match)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        return x1 < 0 ? Empty : new GridBox(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
