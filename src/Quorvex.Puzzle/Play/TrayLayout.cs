using System.Numerics;

namespace Quorvex.Puzzle.Play;

/// <summary>
/// The tray's rows: sorts the pieces and lays them out in rows at a common scale, in the tray's
/// frame (the first row's top edge at y = 0, rows growing downward, x from 0 to <see cref="Width"/>).
/// It keeps the home of each piece, in the order of the list it last arranged.
/// </summary>
public sealed class TrayLayout
{
    /// <summary>Gap between pieces and between rows.</summary>
    public const float Gap = 0.2f;

    /// <summary>Width a row may reach, counting the gap after its last piece.</summary>
    public const float RowLimit = 4.9f;

    public const float Depth = 0.2f;

    private readonly List<Vector3> _homes = [];

    /// <summary>The scale of every piece in the tray.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Width of the widest row.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the last row.</summary>
    public float Height { get; private set; }

    /// <summary>The home of each piece (its box's lower-left corner), in list order.</summary>
    public IReadOnlyList<Vector3> Homes => _homes;

    /// <summary>Lays the pieces out by box height, ascending or descending, whichever makes the lower tray.</summary>
    public void ArrangePieces<T>(List<T> pieces, Vector2 pieceScale)
        where T : ITrayPiece
    {
        float h0 = ArrangeRows(pieces, 0, pieceScale);
        float h1 = ArrangeRows(pieces, 1, pieceScale);
        if (h0 < h1)
        {
            ArrangeRows(pieces, 0, pieceScale);
        }
    }

    /// <summary>
    /// Sorts the pieces by the order <paramref name="type"/> and lays them out in rows hanging from a
    /// common top edge. Returns the height measure the two orders are compared by: the gaps between
    /// rows plus the height of the last row.
    /// </summary>
    /// <param name="pieceScale">x: piece scale for levels of up to 25 cells; y: for levels of 45 cells or more.</param>
    public float ArrangeRows<T>(List<T> pieces, int type, Vector2 pieceScale)
        where T : ITrayPiece
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _homes.Clear();
        switch (type)
        {
            case 0:
                pieces.Sort(ByHeightAscending);
                break;
            case 1:
                pieces.Sort(ByHeightDescending);
                break;
            case 2:
                pieces.Sort(ByAreaAscending);
                break;
            case 3:
                pieces.Sort(ByAreaDescending);
                break;
        }

        int cells = 0;
        foreach (var piece in pieces)
        {
            cells += piece.Shape.CellCount;
        }

        float t = Math.Clamp((cells - 25) / 20f, 0f, 1f);
        Scale = pieceScale.X + ((pieceScale.Y - pieceScale.X) * t);
        float s = Scale;

        float x = 0, rowTop = 0, rowHeight = 0, widest = 0, total = 0, lastWidth = 0;
        int rowBreaks = 0, inRow = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i].Shape;
            float w = piece.SizeX * s;
            float h = piece.SizeY * s;
            bool hasNext = i + 1 < pieces.Count;
            float wNext = hasNext ? pieces[i + 1].Shape.SizeX * s : 0f;

            var pos = new Vector3(x, rowTop - h, Depth);
            _homes.Add(pos);
            lastWidth = w;

            x += w + Gap;
            widest = Math.Max(widest, x - Gap);
            rowHeight = Math.Max(rowHeight, h);

            if (hasNext && x + wNext + Gap > RowLimit)
            {
                rowBreaks++;
                inRow = 0;
                total += Gap;
                rowTop -= rowHeight + Gap;
                rowHeight = 0;
                x = 0;
            }
            else
            {
                inRow++;
            }

            if (!hasNext)
            {
                total += rowHeight;
            }
        }

        if (rowBreaks >= 1 && inRow == 1)
        {
            // A lone piece in the last row sits centred under the widest row.
            int last = _homes.Count - 1;
            _homes[last] += new Vector3((widest / 2) - (lastWidth / 2), 0, 0);
        }

        Width = widest;
        Height = rowHeight;
        return total;
    }

    /// <summary>The first piece of the fewest cells, in list order; −1 when the list is empty.</summary>
    public static int IndexOfSmallest<T>(IReadOnlyList<T> pieces)
        where T : ITrayPiece
    {
        ArgumentNullException.ThrowIfNull(pieces);
        int best = -1;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (best < 0 || pieces[i].Shape.CellCount < pieces[best].Shape.CellCount)
            {
                best = i;
            }
        }

        return best;
    }

    public static int ByHeightAscending<T>(T a, T b)
        where T : ITrayPiece => Math.Sign(a.Shape.BoxCellsY - b.Shape.BoxCellsY);

    public static int ByHeightDescending<T>(T a, T b)
        where T : ITrayPiece => Math.Sign(b.Shape.BoxCellsY - a.Shape.BoxCellsY);

    public static int ByAreaAscending<T>(T a, T b)
        where T : ITrayPiece => Math.Sign((a.Shape.BoxCellsX * a.Shape.BoxCellsY) - (b.Shape.BoxCellsX * b.Shape.BoxCellsY));

    public static int ByAreaDescending<T>(T a, T b)
        where T : ITrayPiece => Math.Sign((b.Shape.BoxCellsX * b.Shape.BoxCellsY) - (a.Shape.BoxCellsX * a.Shape.BoxCellsY));
}
