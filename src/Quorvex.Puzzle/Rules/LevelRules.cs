namespace Quorvex.Puzzle.Rules;

/// <summary>
/// The rules every level must follow, as the content tool's checker and the level editor both
/// apply them: a valid map; no empty row or column inside the shape's box (the board is drawn from
/// that box); at least one piece; every colour's cells one 4-connected piece without an empty row
/// or column inside its own box (the game measures a piece by the rows and columns it occupies);
/// and the pieces, never turned, able to cover the open cells. A level fit to be searched also gets
/// its number of solutions and its difficulty, the placements the exact-cover search tries.
/// </summary>
public static class LevelRules
{
    public const string MapRule = "map";
    public const string ShapeRule = "shape rows and columns";
    public const string PiecesRule = "pieces";
    public const string ConnectedRule = "piece connected";
    public const string PieceGapsRule = "piece rows and columns";
    public const string SolvableRule = "solvable";
    public const string UnsolvableDetail = "the pieces cannot cover the open cells";

    /// <summary>Placements the editor's search may try before it reports the counts it has (a wide
    /// open board of many small pieces can have millions of solutions).</summary>
    public const long EditorNodeLimit = 2_000_000;

    /// <summary>Checks a level map: parsing first, then every rule.</summary>
    public static LevelCheck Check(string? map, long solutionLimit = LevelSolver.SolutionLimit, long nodeLimit = long.MaxValue)
    {
        var grid = LevelMap.NewGrid();
        if (!LevelMap.TryParse(map.AsSpan(), grid, out string? error))
        {
            return new LevelCheck([new LevelFault(MapRule, error ?? "invalid")], null);
        }

        return Check(grid, solutionLimit, nodeLimit);
    }

    public static LevelCheck Check(CellKind[,] grid, long solutionLimit = LevelSolver.SolutionLimit, long nodeLimit = long.MaxValue)
    {
        var faults = new List<LevelFault>();
        if (!CheckStructure(grid, faults))
        {
            return new LevelCheck(faults, null);
        }

        var solve = LevelSolver.Solve(grid, solutionLimit, nodeLimit);
        if (solve.Solutions == 0)
        {
            faults.Add(new LevelFault(SolvableRule, solve.Stopped
                ? $"no solution found in the first {solve.Nodes:N0} placements the search tried"
                : UnsolvableDetail));
        }

        return new LevelCheck(faults, solve);
    }

    /// <summary>The structural rules; adds a fault for each broken one. False when the level is not
    /// fit to be searched (no piece, or a piece that is not one block of cells).</summary>
    public static bool CheckStructure(CellKind[,] grid, List<LevelFault> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        if (!GridRules.HasNoGaps((x, y) => grid[x, y] != CellKind.Free))
        {
            faults.Add(new LevelFault(ShapeRule, "the shape has an empty row or column inside its box"));
        }

        var colours = Colours(grid);
        if (colours.Count == 0)
        {
            faults.Add(new LevelFault(PiecesRule, "no piece to place"));
            return false;
        }

        bool ok = true;
        foreach (var c in colours)
        {
            if (!GridRules.IsConnected((x, y) => grid[x, y] == c))
            {
                faults.Add(new LevelFault(ConnectedRule, $"{CellKindNames.Of(c)} is split into parts"));
                ok = false;
            }
            else if (!GridRules.HasNoGaps((x, y) => grid[x, y] == c))
            {
                faults.Add(new LevelFault(PieceGapsRule, $"{CellKindNames.Of(c)} has an empty row or column inside its box"));
                ok = false;
            }
        }

        return ok;
    }

    /// <summary>The piece colours present, in order of value.</summary>
    public static List<CellKind> Colours(CellKind[,] grid)
    {
        var colours = new List<CellKind>();
        foreach (var v in grid)
        {
            if (GridRules.IsColour(v) && !colours.Contains(v))
            {
                colours.Add(v);
            }
        }

        colours.Sort();
        return colours;
    }
}
