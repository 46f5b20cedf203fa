namespace Quorvex.Puzzle.Play;

/// <summary>
/// The board's occupancy: which cells of a level's shape are still open, which a placed piece
/// covers, and the shape's box. (coll, row) arguments count from the box's lower-left cell; the
/// grids are indexed [column, row] with row 0 at the bottom.
/// </summary>
public sealed class BoardGrid
{
    /// <summary>Why a map with no colour cell is refused.</summary>
    public const string NoColourError = "no colour cell, so nothing to cover and no piece";

    private const int MapSize = LevelMap.Size;

    /// <summary>The cells: open where a piece may still go, a piece's colour where it lies, a wall
    /// everywhere else (outside the shape too).</summary>
    public CellKind[,] Map { get; } = LevelMap.NewGrid();

    /// <summary>The level's map as last read.</summary>
    public CellKind[,] Level { get; } = LevelMap.NewGrid();

    public int ShapeOffsetX { get; private set; }

    public int ShapeOffsetY { get; private set; }

    public int ShapeWidth { get; private set; }

    public int ShapeHeight { get; private set; }

    /// <summary>Reads a level: every cell of the shape open, the rest walls. False, with the grid
    /// left closed, for an invalid map or one without any colour (nothing to cover, no piece).</summary>
    public bool Load(string? map, out string? error)
    {
        Clear();
        if (!LevelMap.TryParse(map.AsSpan(), Level, out error))
        {
            return false;
        }

        if (!LevelMap.HasColour(Level))
        {
            error = NoColourError;
            return false;
        }

        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                var v = Level[x, y];
                Map[x, y] = (uint)v > (uint)CellKind.Free ? CellKind.Free : CellKind.Wall;
            }
        }

        CalcOffsets();
        return true;
    }

    /// <summary>Closes every cell and empties the shape's box, so that nothing can be dropped.</summary>
    public void Clear()
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                Map[x, y] = CellKind.Wall;
            }
        }

        // An empty board has no shape: nothing to centre, nothing to cover.
        ShapeOffsetX = ShapeOffsetY = MapSize;
        ShapeWidth = ShapeHeight = 0;
    }

    /// <summary>Covers the cells under a piece with its lower-left box cell on (coll, row), if they are all open.</summary>
    public bool Drop(PieceShape piece, int coll, int row)
    {
        if (!Fits(piece, coll, row))
        {
            return false;
        }

        for (int i = 0; i < piece.BoxCellsX; i++)
        {
            for (int j = 0; j < piece.BoxCellsY; j++)
            {
                if (!piece.IsFreeCell(i, j))
                {
                    SetCell(coll + i, row + j, piece.Kind);
                }
            }
        }

        return true;
    }

    /// <summary>Whether every cell of the piece would land on an open cell with its lower-left box cell on (coll, row).</summary>
    public bool Fits(PieceShape piece, int coll, int row)
    {
        ArgumentNullException.ThrowIfNull(piece);
        for (int i = 0; i < piece.BoxCellsX; i++)
        {
            for (int j = 0; j < piece.BoxCellsY; j++)
            {
                if (!piece.IsFreeCell(i, j) && !IsFreeCell(coll + i, row + j))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether any cell of the piece would land inside the shape's box: a drop there that
    /// does not fit is a refused drop, not a piece let go over the tray.</summary>
    public bool Overlaps(PieceShape piece, int coll, int row)
    {
        ArgumentNullException.ThrowIfNull(piece);
        for (int i = 0; i < piece.BoxCellsX; i++)
        {
            for (int j = 0; j < piece.BoxCellsY; j++)
            {
                if (!piece.IsFreeCell(i, j) && (uint)(coll + i) < (uint)ShapeWidth && (uint)(row + j) < (uint)ShapeHeight)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Opens the cells of a colour again: its piece was taken off.</summary>
    public void Remove(CellKind colour)
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                if (Map[x, y] == colour)
                {
                    Map[x, y] = CellKind.Free;
                }
            }
        }
    }

    public bool IsFreeCell(int coll, int row)
    {
        int x = coll + ShapeOffsetX;
        int y = row + ShapeOffsetY;
        return (uint)x < MapSize && (uint)y < MapSize && Map[x, y] == CellKind.Free;
    }

    public bool SetCell(int coll, int row, CellKind mode)
    {
        int x = coll + ShapeOffsetX;
        int y = row + ShapeOffsetY;
        if ((uint)x >= MapSize || (uint)y >= MapSize)
        {
            return false;
        }

        Map[x, y] = mode;
        return true;
    }

    /// <summary>True when no cell of the shape is left open.</summary>
    public bool IsComplete()
    {
        if (ShapeWidth <= 0)
        {
            return true;
        }

        for (int c = 0; c < ShapeWidth; c++)
        {
            for (int r = 0; r < ShapeHeight; r++)
            {
                if (IsFreeCell(c, r))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The bounding box of the shape, first to last shown column and row. A shape with an empty
    /// column inside still spans it, so every shape cell lies inside the box the board checks and fills.
    /// </summary>
    private void CalcOffsets()
    {
        // The shape is exactly where the map is not 1.
        var box = GridBox.Of(Level, CellKind.Free, match: false);
        (ShapeOffsetX, ShapeOffsetY, ShapeWidth, ShapeHeight) = (box.OffsetX, box.OffsetY, box.SizeX, box.SizeY);
    }
}
