using System.Text;
using Quorvex.Puzzle;

namespace Quorvex.Content.Levels;

/// <summary>
/// A key that is equal for two levels a player would see as the same puzzle: the board is drawn
/// from the shape's bounding box, so position on the grid does not matter, nor do the eight
/// rotations and mirrors of the grid, nor which colour each piece happens to have.
/// </summary>
internal static class LevelKey
{
    private const int N = LevelMap.Size;

    public static string Of(CellKind[,] grid)
    {
        int minX = N, minY = N, maxX = -1, maxY = -1;
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (grid[x, y] != CellKind.Free)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        if (maxX < 0)
        {
            return "";
        }

        int w = maxX - minX + 1;
        int h = maxY - minY + 1;
        string? best = null;
        Span<int> relabel = stackalloc int[LevelMap.MaxValue + 1];
        for (int t = 0; t < 8; t++)
        {
            bool swap = (t & 4) != 0;
            int tw = swap ? h : w;
            int th = swap ? w : h;
            var sb = new StringBuilder((tw * th) + th);
            relabel.Fill(-1);
            int next = 0;
            for (int j = 0; j < th; j++)
            {
                for (int i = 0; i < tw; i++)
                {
                    int u = swap ? j : i;
                    int v = swap ? i : j;
                    if ((t & 1) != 0)
                    {
                        u = w - 1 - u;
                    }

                    if ((t & 2) != 0)
                    {
                        v = h - 1 - v;
                    }

                    var c = grid[minX + u, minY + v];
                    sb.Append(c switch
                    {
                        CellKind.Free => '.',
                        CellKind.Wall => 'o',
                        _ => (char)('a' + (relabel[(int)c] >= 0 ? relabel[(int)c] : relabel[(int)c] = next++)),
                    });
                }

                sb.Append('/');
            }

            string s = sb.ToString();
            if (best == null || string.CompareOrdinal(s, best) < 0)
            {
                best = s;
            }
        }

        return best!;
    }
}
