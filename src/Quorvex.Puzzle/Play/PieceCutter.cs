namespace Quorvex.Puzzle.Play;

/// <summary>Cuts a level into its pieces: one per colour that occurs, all cells of that colour
/// (even where they touch only at a corner or not at all).</summary>
public static class PieceCutter
{
    /// <summary>One shape per colour that occurs in the grid, in colour order.</summary>
    public static List<PieceShape> Cut(CellKind[,] grid)
    {
        var shapes = new List<PieceShape>();
        for (var colour = CellKind.Blue; colour <= CellKind.DarkChoco; colour++)
        {
            // A colour that does not occur would only make a piece to be destroyed at once.
            if (!Occurs(grid, colour))
            {
                continue;
            }

            var shape = new PieceShape();
            if (shape.Cut(grid, colour))
            {
                shapes.Add(shape);
            }
        }

        return shapes;
    }

    private static bool Occurs(CellKind[,] grid, CellKind colour)
    {
        foreach (var v in grid)
        {
            if (v == colour)
            {
                return true;
            }
        }

        return false;
    }
}
