namespace Quorvex.Puzzle.Play;

/// <summary>
/// The pieces of the next bonus level as they are collected: the level's pieces in tray order,
/// handed out smallest first (the first of the fewest cells on a tie), one per bonus-piece award.
/// </summary>
public sealed class BonusCollection
{
    private readonly List<PieceShape> _left = [];

    /// <summary>The bonus level's pieces; 0 without a bonus level.</summary>
    public int Total { get; private set; }

    /// <summary>Pieces not handed out yet.</summary>
    public int Left => _left.Count;

    public bool HasPiece => _left.Count > 0;

    /// <summary>Starts collecting a bonus level of these pieces, in tray order.</summary>
    public void Fill<T>(IEnumerable<T> pieces)
        where T : ITrayPiece
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _left.Clear();
        foreach (var piece in pieces)
        {
            _left.Add(piece.Shape);
        }

        Total = _left.Count;
    }

    /// <summary>No bonus level: nothing to collect.</summary>
    public void Clear()
    {
        _left.Clear();
        Total = 0;
    }

    /// <summary>The next piece to hand out, taken out of the pieces left; null when none is left.</summary>
    public PieceShape? TakeSmallest()
    {
        int i = TrayLayout.IndexOfSmallest(_left);
        if (i < 0)
        {
            return null;
        }

        var piece = _left[i];
        _left.RemoveAt(i);
        return piece;
    }
}
