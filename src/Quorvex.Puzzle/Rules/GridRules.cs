namespace Quorvex.Puzzle.Rules;

/// <summary>The structural rules a level's cells must follow, shared by the content tool (its shape
/// library, cutter and checker) and the level editor.</summary>
public static class GridRules
{
    private const int N = LevelMap.Size;

    /// <summary>True when no column and no row between the first and last that hold a member is
    /// empty. The game measures a piece's box by counting the columns and rows it occupies, so a
    /// gap would make that box wrong.</summary>
    public static bool HasNoGaps(Func<int, int, bool> member)
    {
        Span<bool> cols = stackalloc bool[N];
        Span<bool> rows = stackalloc bool[N];
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (member(x, y))
                {
                    cols[x] = true;
                    rows[y] = true;
                }
            }
        }

        return Contiguous(cols) && Contiguous(rows);
    }

    /// <summary>True when the members form one region through edge neighbours (none counts as connected).</summary>
    public static bool IsConnected(Func<int, int, bool> member)
    {
        var seen = new bool[N, N];
        var stack = new Stack<(int X, int Y)>();
        int total = 0;
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (!member(x, y))
                {
                    continue;
                }

                if (total++ == 0)
                {
                    stack.Push((x, y));
                    seen[x, y] = true;
                }
            }
        }

        int reached = 0;
        while (stack.Count > 0)
        {
            var (cx, cy) = stack.Pop();
            reached++;
            foreach (var (nx, ny) in Neighbours(cx, cy))
            {
                if (!seen[nx, ny] && member(nx, ny))
                {
                    seen[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
        }

        return reached == total;
    }

    public static IEnumerable<(int X, int Y)> Neighbours(int x, int y)
    {
        if (x > 0)
        {
            yield return (x - 1, y);
        }

        if (x < N - 1)
        {
            yield return (x + 1, y);
        }

        if (y > 0)
        {
            yield return (x, y - 1);
        }

        if (y < N - 1)
        {
            yield return (x, y + 1);
        }
    }

    public static bool IsColour(CellKind v) => v is >= CellKind.Blue and <= CellKind.DarkChoco;

    private static bool Contiguous(ReadOnlySpan<bool> used)
    {
        int first = used.IndexOf(true);
        int last = used.LastIndexOf(true);
        return first < 0 || !used[first..(last + 1)].Contains(false);
    }
}
