namespace Quorvex.Puzzle.Rules;

/// <summary>
/// Solves a level the way the player must: every piece keeps its orientation (the game never turns
/// a piece) and may be dropped wherever all its cells land on open cells; the level is solved when
/// the pieces cover every open cell exactly once.
/// </summary>
public static class LevelSolver
{
    public const long SolutionLimit = 100_000;
    private const int N = LevelMap.Size;

    /// <summary>Counts the ways to solve <paramref name="grid"/>, up to <paramref name="limit"/>
    /// solutions and <paramref name="nodeLimit"/> placements tried (the result then says it stopped).</summary>
    public static SolveResult Solve(CellKind[,] grid, long limit = SolutionLimit, long nodeLimit = long.MaxValue)
    {
        Span<int> cellIndex = stackalloc int[N * N];
        int openCount = 0;
        var pieces = new List<(int X, int Y)>[LevelMap.MaxValue + 1];
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                var v = grid[x, y];
                if (GridRules.IsColour(v))
                {
                    cellIndex[(y * N) + x] = openCount++;
                    (pieces[(int)v] ??= []).Add((x, y));
                }
                else
                {
                    cellIndex[(y * N) + x] = -1;
                }
            }
        }

        var present = pieces.Where(p => p != null).ToList();
        int pieceCount = present.Count;
        var rows = new List<int[]>();
        Span<int> row = stackalloc int[N * N + 1];
        for (int p = 0; p < pieceCount; p++)
        {
            var cells = present[p];
            int minX = cells.Min(c => c.X), maxX = cells.Max(c => c.X);
            int minY = cells.Min(c => c.Y), maxY = cells.Max(c => c.Y);
            for (int dx = -minX; dx < N - maxX; dx++)
            {
                for (int dy = -minY; dy < N - maxY; dy++)
                {
                    row[0] = p;
                    bool fits = true;
                    for (int k = 0; k < cells.Count && fits; k++)
                    {
                        int idx = cellIndex[((cells[k].Y + dy) * N) + cells[k].X + dx];
                        fits = idx >= 0;
                        row[k + 1] = pieceCount + idx;
                    }

                    if (fits)
                    {
                        rows.Add(row[..(cells.Count + 1)].ToArray());
                    }
                }
            }
        }

        var cover = new BitsetExactCover(pieceCount + openCount);
        foreach (var r in rows)
        {
            cover.AddRow(r);
        }

        var (solutions, nodes) = cover.Count(limit, nodeLimit);
        return new SolveResult(pieceCount, rows.Count, solutions, nodes, solutions >= limit || nodes >= nodeLimit);
    }
}
