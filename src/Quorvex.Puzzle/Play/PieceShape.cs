namespace Quorvex.Puzzle.Play;

/// <summary>
/// The cells of one piece: every cell of one colour of a level map, at its grid position, and the
/// box that holds them. The game never turns a piece, so the shape is the cells as the level has them.
/// </summary>
public sealed class PieceShape : ITrayPiece
{
    /// <summary>The piece's colour.</summary>
    public CellKind Kind { get; private set; }

    /// <summary>The level's grid with only this piece's cells: its colour there, open elsewhere.</summary>
    public CellKind[,] Map { get; } = LevelMap.NewGrid();

    public int CellCount { get; private set; }

    /// <summary>Grid column and row of the box's lower-left cell.</summary>
    public int OffsetX { get; private set; }

    public int OffsetY { get; private set; }

    /// <summary>Columns and rows of the box.</summary>
    public int BoxCellsX { get; private set; }

    public int BoxCellsY { get; private set; }

    /// <summary>The box's size in world units, a cell being <see cref="LevelMap.CellSize"/>.</summary>
    public float SizeX => BoxCellsX * LevelMap.CellSize;

    public float SizeY => BoxCellsY * LevelMap.CellSize;

    PieceShape ITrayPiece.Shape => this;

    /// <summary>Cuts the piece of <paramref name="colour"/> out of the grid; false when the colour does
    /// not occur (the shape then has no cell, and its box is left as it was).</summary>
    public bool Cut(CellKind[,] grid, CellKind colour)
    {
        Kind = colour;
        CellCount = 0;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                bool mine = grid[x, y] == colour;
                Map[x, y] = mine ? colour : CellKind.Free;
                if (mine)
                {
                    CellCount++;
                }
            }
        }

        if (CellCount == 0)
        {
            return false;
        }

        // The box spans first to last column and row, so that a colour with a gap inside still has
        // every one of its cells within the box that dropping, outlining and hit-testing look at.
        var box = GridBox.Of(Map, Kind);
        (OffsetX, OffsetY, BoxCellsX, BoxCellsY) = (box.OffsetX, box.OffsetY, box.SizeX, box.SizeY);
        return true;
    }

    /// <summary>True where the piece has no cell at box cell (coll, row); false outside the grid.</summary>
    public bool IsFreeCell(int coll, int row)
    {
        int x = coll + OffsetX;
        int y = row + OffsetY;
        return (uint)x < LevelMap.Size && (uint)y < LevelMap.Size && Map[x, y] == CellKind.Free;
    }

    /// <summary>Whether the piece has a cell at grid position (x, y); false outside the grid.</summary>
    public bool HasCell(int gridX, int gridY) =>
        (uint)gridX < LevelMap.Size && (uint)gridY < LevelMap.Size && Map[gridX, gridY] == Kind;
}
