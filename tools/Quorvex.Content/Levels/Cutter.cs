using Quorvex.Content.Checking;
using Quorvex.Content.Shapes;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;

namespace Quorvex.Content.Levels;

/// <summary>
/// Cuts a shape into edge-connected pieces by growing regions from spread-out seeds, always
/// growing the smallest region next so that sizes stay close. A region grown cell by cell from a
/// seed is connected, and a connected region has no empty row or column inside its box, so every
/// piece obeys the game's box rule by construction.
/// </summary>
internal static class Cutter
{
    private const int N = LevelMap.Size;

    /// <summary>Labels 0…pieces−1 per open cell (−1 elsewhere), or null when no cut within the size
    /// limits was found in the given number of attempts.</summary>
    /// <param name="compactness">0 grows pieces in random directions (long, twisty pieces); 1 prefers
    /// cells that touch the region on several sides (round, chunky pieces).</param>
    public static int[,]? Cut(Shape shape, int pieces, int minSize, int maxSize, double compactness, SplitMix64 rng, int attempts = 60)
    {
        var open = new List<(int X, int Y)>();
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                if (shape.Open[x, y])
                {
                    open.Add((x, y));
                }
            }
        }

        if (pieces < 1 || open.Count < pieces * minSize || open.Count > pieces * maxSize)
        {
            return null;
        }

        for (int a = 0; a < attempts; a++)
        {
            var labels = TryCut(shape, open, pieces, compactness, rng);
            if (labels != null && SizesWithin(labels, pieces, minSize, maxSize))
            {
                return labels;
            }
        }

        return null;
    }

    private static int[,]? TryCut(Shape shape, List<(int X, int Y)> open, int pieces, double compactness, SplitMix64 rng)
    {
        var labels = new int[N, N];
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                labels[x, y] = -1;
            }
        }

        var seeds = PickSeeds(shape, open, pieces, rng);
        var sizes = new int[pieces];
        for (int p = 0; p < pieces; p++)
        {
            labels[seeds[p].X, seeds[p].Y] = p;
            sizes[p] = 1;
        }

        int left = open.Count - pieces;
        var frontier = new List<(int X, int Y, int Score)>();
        while (left > 0)
        {
            bool grew = false;
            foreach (int p in Enumerable.Range(0, pieces).OrderBy(p => sizes[p]).ThenBy(_ => rng.NextULong()))
            {
                frontier.Clear();
                foreach (var (x, y) in open)
                {
                    if (labels[x, y] != -1)
                    {
                        continue;
                    }

                    int touching = 0;
                    foreach (var (nx, ny) in GridRules.Neighbours(x, y))
                    {
                        touching += labels[nx, ny] == p ? 1 : 0;
                    }

                    if (touching > 0)
                    {
                        frontier.Add((x, y, touching));
                    }
                }

                if (frontier.Count == 0)
                {
                    continue;
                }

                var pick = frontier[rng.Next(0, frontier.Count)];
                if (rng.NextDouble() < compactness)
                {
                    int best = frontier.Max(f => f.Score);
                    var chunky = frontier.Where(f => f.Score == best).ToList();
                    pick = chunky[rng.Next(0, chunky.Count)];
                }

                labels[pick.X, pick.Y] = p;
                sizes[p]++;
                left--;
                grew = true;
                break;
            }

            if (!grew)
            {
                return null; // cells cut off from every region: the shape was not connected
            }
        }

        return labels;
    }

    /// <summary>Seeds far apart inside the shape (distances measured through the shape), with a
    /// random pick among the farthest few so that cuts of one shape differ.</summary>
    private static List<(int X, int Y)> PickSeeds(Shape shape, List<(int X, int Y)> open, int pieces, SplitMix64 rng)
    {
        var seeds = new List<(int X, int Y)> { open[rng.Next(0, open.Count)] };
        var dist = Distances(shape, seeds[0]);
        while (seeds.Count < pieces)
        {
            var ranked = open.Where(c => dist[c.X, c.Y] > 0).OrderByDescending(c => dist[c.X, c.Y]).ThenBy(_ => rng.NextULong()).ToList();
            var next = ranked[rng.Next(0, Math.Min(3, ranked.Count))];
            seeds.Add(next);
            var d2 = Distances(shape, next);
            for (int x = 0; x < N; x++)
            {
                for (int y = 0; y < N; y++)
                {
                    dist[x, y] = Math.Min(dist[x, y], d2[x, y]);
                }
            }
        }

        return seeds;
    }

    private static int[,] Distances(Shape shape, (int X, int Y) from)
    {
        var d = new int[N, N];
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                d[x, y] = int.MaxValue / 2;
            }
        }

        var q = new Queue<(int X, int Y)>();
        d[from.X, from.Y] = 0;
        q.Enqueue(from);
        while (q.Count > 0)
        {
            var (x, y) = q.Dequeue();
            foreach (var (nx, ny) in GridRules.Neighbours(x, y))
            {
                if (shape.Open[nx, ny] && d[nx, ny] > d[x, y] + 1)
                {
                    d[nx, ny] = d[x, y] + 1;
                    q.Enqueue((nx, ny));
                }
            }
        }

        return d;
    }

    private static bool SizesWithin(int[,] labels, int pieces, int minSize, int maxSize)
    {
        var sizes = new int[pieces];
        foreach (int l in labels)
        {
            if (l >= 0)
            {
                sizes[l]++;
            }
        }

        return sizes.All(s => s >= minSize && s <= maxSize);
    }
}
