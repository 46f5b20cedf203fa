using System.Numerics;

namespace Quorvex.Puzzle.Rules;

/// <summary>
/// Exact cover by Algorithm X over bit sets. The rows still in play, and the rows of each column,
/// are bit sets, so finding the most constrained column is a few AND and population counts, and
/// choosing a row is one AND NOT with the precomputed set of rows it conflicts with. It walks the
/// same search tree as dancing links with the same rule — the uncovered column with the fewest
/// rows, the first such column on a tie, its rows in the order they were added — so it counts the
/// same solutions and the same nodes, only faster for boards this small.
/// </summary>
public sealed class BitsetExactCover
{
    private readonly int _columns;
    private readonly List<int[]> _rows = [];
    private ulong[] _columnRows = [];
    private ulong[] _conflicts = [];
    private ulong[] _alive = [];
    private int _words;
    private long _solutions;
    private long _nodes;
    private long _limit;
    private long _nodeLimit;

    public BitsetExactCover(int columns) => _columns = columns;

    /// <summary>Adds a row covering the given 0-based columns.</summary>
    public void AddRow(ReadOnlySpan<int> columns) => _rows.Add(columns.ToArray());

    /// <summary>Counts solutions, stopping once <paramref name="limit"/> are found or
    /// <paramref name="nodeLimit"/> placements have been tried.</summary>
    public (long Solutions, long Nodes) Count(long limit, long nodeLimit = long.MaxValue)
    {
        Build();
        _solutions = 0;
        _nodes = 0;
        _limit = limit;
        _nodeLimit = nodeLimit;
        int depthMax = _columns + 2;
        _alive = new ulong[depthMax * _words];
        for (int r = 0; r < _rows.Count; r++)
        {
            _alive[r >> 6] |= 1UL << (r & 63);
        }

        var open = new ulong[(_columns + 63) / 64 * depthMax];
        int colWords = (_columns + 63) / 64;
        for (int c = 0; c < _columns; c++)
        {
            open[c >> 6] |= 1UL << (c & 63);
        }

        Search(0, open, colWords);
        return (_solutions, _nodes);
    }

    private void Build()
    {
        _words = Math.Max(1, (_rows.Count + 63) / 64);
        _columnRows = new ulong[_columns * _words];
        for (int r = 0; r < _rows.Count; r++)
        {
            foreach (int c in _rows[r])
            {
                _columnRows[(c * _words) + (r >> 6)] |= 1UL << (r & 63);
            }
        }

        _conflicts = new ulong[_rows.Count * _words];
        for (int r = 0; r < _rows.Count; r++)
        {
            var conflict = _conflicts.AsSpan(r * _words, _words);
            foreach (int c in _rows[r])
            {
                var rows = _columnRows.AsSpan(c * _words, _words);
                for (int w = 0; w < _words; w++)
                {
                    conflict[w] |= rows[w];
                }
            }
        }
    }

    private void Search(int depth, ulong[] open, int colWords)
    {
        var alive = _alive.AsSpan(depth * _words, _words);
        var uncovered = open.AsSpan(depth * colWords, colWords);
        int best = -1;
        int bestCount = int.MaxValue;
        for (int cw = 0; cw < colWords; cw++)
        {
            ulong bits = uncovered[cw];
            while (bits != 0)
            {
                int c = (cw << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var rows = _columnRows.AsSpan(c * _words, _words);
                int count = 0;
                for (int w = 0; w < _words; w++)
                {
                    count += BitOperations.PopCount(rows[w] & alive[w]);
                }

                if (count < bestCount)
                {
                    bestCount = count;
                    best = c;
                }
            }
        }

        if (best < 0)
        {
            _solutions++;
            return;
        }

        if (bestCount == 0)
        {
            return;
        }

        var bestRows = _columnRows.AsSpan(best * _words, _words);
        var nextAlive = _alive.AsSpan((depth + 1) * _words, _words);
        var nextOpen = open.AsSpan((depth + 1) * colWords, colWords);
        for (int w = 0; w < _words && _solutions < _limit && _nodes < _nodeLimit; w++)
        {
            ulong candidates = bestRows[w] & alive[w];
            while (candidates != 0 && _solutions < _limit && _nodes < _nodeLimit)
            {
                int r = (w << 6) + BitOperations.TrailingZeroCount(candidates);
                candidates &= candidates - 1;
                _nodes++;
                var conflict = _conflicts.AsSpan(r * _words, _words);
                for (int k = 0; k < _words; k++)
                {
                    nextAlive[k] = alive[k] & ~conflict[k];
                }

                uncovered.CopyTo(nextOpen);
                foreach (int c in _rows[r])
                {
                    nextOpen[c >> 6] &= ~(1UL << (c & 63));
                }

                Search(depth + 1, open, colWords);
            }
        }
    }
}
