using Quorvex.Content.Checking;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Content.Levels;

/// <summary>Gives each piece of a cut its own colour so that touching pieces are of different
/// colour families: a small graph colouring by backtracking, most-connected piece first.</summary>
internal static class ColorAssigner
{
    private const int N = LevelMap.Size;

    /// <summary>The coloured grid, or null when no colouring exists for this cut.</summary>
    public static CellKind[,]? Assign(int[,] labels, int pieces, CellKind[,] baseGrid, SplitMix64 rng)
    {
        var touches = new bool[pieces, pieces];
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (labels[x, y] < 0)
                {
                    continue;
                }

                foreach (var (nx, ny) in GridRules.Neighbours(x, y))
                {
                    int o = labels[nx, ny];
                    if (o >= 0 && o != labels[x, y])
                    {
                        touches[labels[x, y], o] = true;
                    }
                }
            }
        }

        // Draw from the preferred colours, lightly shuffled, so few-piece levels stay bright.
        int poolSize = Math.Min(ColorFamilies.Preferred.Count, Math.Max(pieces + 3, 8));
        var pool = ColorFamilies.Preferred.Take(poolSize).ToList();
        rng.Shuffle(pool);
        pool.AddRange(ColorFamilies.Preferred.Skip(poolSize));

        var order = Enumerable.Range(0, pieces)
            .OrderByDescending(p => Enumerable.Range(0, pieces).Count(o => touches[p, o]))
            .ThenBy(_ => rng.NextULong())
            .ToArray();
        var colour = new CellKind[pieces];
        var used = new bool[LevelMap.MaxValue + 1];
        if (!Place(0, order, touches, colour, used, pool))
        {
            return null;
        }

        var grid = (CellKind[,])baseGrid.Clone();
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (labels[x, y] >= 0)
                {
                    grid[x, y] = colour[labels[x, y]];
                }
            }
        }

        return grid;
    }

    private static bool Place(int i, int[] order, bool[,] touches, CellKind[] colour, bool[] used, List<CellKind> pool)
    {
        if (i == order.Length)
        {
            return true;
        }

        int p = order[i];
        foreach (var c in pool)
        {
            if (used[(int)c] || Clashes(p, c, order.AsSpan(0, i), touches, colour))
            {
                continue;
            }

            used[(int)c] = true;
            colour[p] = c;
            if (Place(i + 1, order, touches, colour, used, pool))
            {
                return true;
            }

            used[(int)c] = false;
        }

        return false;
    }

    private static bool Clashes(int p, CellKind c, ReadOnlySpan<int> placed, bool[,] touches, CellKind[] colour)
    {
        int family = ColorFamilies.FamilyOf(c);
        foreach (int o in placed)
        {
            if (touches[p, o] && ColorFamilies.FamilyOf(colour[o]) == family)
            {
                return true;
            }
        }

        return false;
    }
}
