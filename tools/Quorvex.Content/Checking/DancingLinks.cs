namespace Quorvex.Content.Checking;

/// <summary>
/// Exact cover by dancing links (Knuth's Algorithm X on circular linked lists held in flat arrays).
/// Counts every solution up to a limit and the search nodes spent, choosing at each step the
/// column with the fewest candidate rows.
/// </summary>
internal sealed class DancingLinks
{
    private readonly int[] _left;
    private readonly int[] _right;
    private readonly int[] _up;
    private readonly int[] _down;
    private readonly int[] _column;
    private readonly int[] _size;
    private int _count;
    private long _solutions;
    private long _nodes;
    private long _limit;

    /// <param name="columns">Number of items to cover.</param>
    /// <param name="capacity">Total number of entries over all rows.</param>
    public DancingLinks(int columns, int capacity)
    {
        int total = columns + 1 + capacity;
        _left = new int[total];
        _right = new int[total];
        _up = new int[total];
        _down = new int[total];
        _column = new int[total];
        _size = new int[columns + 1];
        for (int i = 0; i <= columns; i++)
        {
            _left[i] = i == 0 ? columns : i - 1;
            _right[i] = i == columns ? 0 : i + 1;
            _up[i] = i;
            _down[i] = i;
            _column[i] = i;
        }

        _count = columns + 1;
    }

    /// <summary>Adds a row covering the given 0-based columns.</summary>
    public void AddRow(ReadOnlySpan<int> columns)
    {
        int first = -1;
        foreach (int c0 in columns)
        {
            int c = c0 + 1;
            int n = _count++;
            _column[n] = c;
            _size[c]++;
            _up[n] = _up[c];
            _down[n] = c;
            _down[_up[c]] = n;
            _up[c] = n;
            if (first < 0)
            {
                first = n;
                _left[n] = n;
                _right[n] = n;
            }
            else
            {
                _left[n] = _left[first];
                _right[n] = first;
                _right[_left[first]] = n;
                _left[first] = n;
            }
        }
    }

    /// <summary>Counts solutions, stopping once <paramref name="limit"/> are found.</summary>
    public (long Solutions, long Nodes) Count(long limit)
    {
        _solutions = 0;
        _nodes = 0;
        _limit = limit;
        Search();
        return (_solutions, _nodes);
    }

    private void Search()
    {
        if (_right[0] == 0)
        {
            _solutions++;
            return;
        }

        int best = _right[0];
        for (int c = _right[best]; c != 0; c = _right[c])
        {
            if (_size[c] < _size[best])
            {
                best = c;
            }
        }

        if (_size[best] == 0)
        {
            return;
        }

        Cover(best);
        for (int r = _down[best]; r != best && _solutions < _limit; r = _down[r])
        {
            _nodes++;
            for (int j = _right[r]; j != r; j = _right[j])
            {
                Cover(_column[j]);
            }

            Search();
            for (int j = _left[r]; j != r; j = _left[j])
            {
                Uncover(_column[j]);
            }
        }

        Uncover(best);
    }

    private void Cover(int c)
    {
        _right[_left[c]] = _right[c];
        _left[_right[c]] = _left[c];
        for (int i = _down[c]; i != c; i = _down[i])
        {
            for (int j = _right[i]; j != i; j = _right[j])
            {
                _down[_up[j]] = _down[j];
                _up[_down[j]] = _up[j];
                _size[_column[j]]--;
            }
        }
    }

    private void Uncover(int c)
    {
        for (int i = _up[c]; i != c; i = _up[i])
        {
            for (int j = _left[i]; j != i; j = _left[j])
            {
                _size[_column[j]]++;
                _down[_up[j]] = j;
                _up[_down[j]] = j;
            }
        }

        _right[_left[c]] = c;
        _left[_right[c]] = c;
    }
}
