using Quorvex.Puzzle;

namespace Quorvex.Content.Shapes;

/// <summary>A hand-drawn silhouette on the 9 × 9 grid: which cells must be covered and which are
/// decorative walls. Indexed [column, row] with row 0 at the bottom, like every grid of the game.</summary>
internal sealed class Shape
{
    public Shape(string name, bool[,] open, bool[,] wall)
    {
        Name = name;
        Open = open;
        Wall = wall;
        foreach (bool b in open)
        {
            OpenCount += b ? 1 : 0;
        }
    }

    public string Name { get; }

    public bool[,] Open { get; }

    public bool[,] Wall { get; }

    public int OpenCount { get; }

    /// <summary>The board of this shape before cutting: walls 0, outside 1, open cells given
    /// <paramref name="fill"/>.</summary>
    public CellKind[,] ToGrid(CellKind fill)
    {
        var g = LevelMap.NewGrid();
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                g[x, y] = Open[x, y] ? fill : Wall[x, y] ? CellKind.Wall : CellKind.Free;
            }
        }

        return g;
    }

    /// <summary>The same silhouette mirrored left to right: animals and vehicles that face the
    /// other way make new boards from the same drawing.</summary>
    public Shape Mirrored()
    {
        const int N = LevelMap.Size;
        var open = new bool[N, N];
        var wall = new bool[N, N];
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                open[x, y] = Open[N - 1 - x, y];
                wall[x, y] = Wall[N - 1 - x, y];
            }
        }

        return new Shape(Name + "_mirrored", open, wall);
    }
}
