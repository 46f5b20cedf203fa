using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The tray below the board: cuts a level into one piece per colour, lays them out in rows at a
/// common scale, remembers where each one lives, hands pieces to the pointer and sends a piece
/// home when a drop fails. Its frame: the first row's top edge at y = 0, rows growing downward,
/// x from 0 to <see cref="SizeX"/>; the tray moves itself so that span is centred on its parent.
/// </summary>
#pragma warning disable CA1051, CA1002 // fields the scene builder wires
public class Tray : Component
{
    /// <summary>Gap between pieces and between rows.</summary>
    public const float Gap = 0.2f;

    /// <summary>Width a row may reach, counting the gap after its last piece.</summary>
    public const float RowLimit = 4.9f;

    public const float Depth = 0.2f;

    private static readonly string[] PieceNames = BuildPieceNames();

    public Template PieceTemplate = PuzzleTemplates.Piece;

    /// <summary>x: piece scale for levels of up to 25 cells; y: for levels of 45 cells or more.</summary>
    public Vector2 PieceScale = new(0.75f, 0.55f);

    public float CurrentScale = 1f;
    public readonly List<Piece> Pieces = [];
    public readonly List<TraySlot> Slots = [];
    public float Width;
    public float Height;

    private readonly CellKind[,] _grid = new CellKind[LevelMap.Size, LevelMap.Size];

    public float SizeX => Width;

    public float SizeY => Height;

    /// <summary>Cuts and lays out the pieces of a level; false, with the tray left empty, for an
    /// invalid map or one without any colour (no piece to lay out).</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        ClearMe();
        if (!LevelMap.TryParse(map.AsSpan(), _grid) || !LevelMap.HasColour(_grid))
        {
            return false;
        }

        CutPieces(_grid, picture);
        ArrangePieces();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-Width / 2, p.Y, p.Z);
        return true;
    }

    /// <summary>One piece per colour that occurs, in colour order, as children of the tray.</summary>
    public void CutPieces(CellKind[,] grid, string? picture)
    {
        Pieces.Clear();
        Slots.Clear();
        for (var colour = CellKind.Blue; colour <= CellKind.DarkChoco; colour++)
        {
            // A colour that does not occur would only make a piece to be destroyed at once.
            if (!Occurs(grid, colour))
            {
                continue;
            }

            var obj = PieceTemplate.Instantiate(Transform);
            var piece = obj.GetComponent<Piece>();
            if (piece == null || !piece.InitFromStr(grid, colour, picture))
            {
                SceneObject.Destroy(obj);
                continue;
            }

            obj.Name = PieceNames[(int)colour];
            Pieces.Add(piece);
        }
    }

    /// <summary>Lays the pieces out by box height, ascending or descending, whichever makes the lower tray.</summary>
    public void ArrangePieces()
    {
        float h0 = ArrangeRows(0);
        float h1 = ArrangeRows(1);
        if (h0 < h1)
        {
            ArrangeRows(0);
        }
    }

    /// <summary>
    /// Sorts the pieces by the order <paramref name="type"/> and lays them out in rows hanging from a
    /// common top edge. Returns the height measure the two orders are compared by: the gaps between
    /// rows plus the height of the last row.
    /// </summary>
    public float ArrangeRows(int type)
    {
        Slots.Clear();
        switch (type)
        {
            case 0:
                Pieces.Sort(ByHeightAscending);
                break;
            case 1:
                Pieces.Sort(ByHeightDescending);
                break;
            case 2:
                Pieces.Sort(ByAreaAscending);
                break;
            case 3:
                Pieces.Sort(ByAreaDescending);
                break;
        }

        int cells = 0;
        foreach (var piece in Pieces)
        {
            cells += piece.CountCells;
        }

        float t = Math.Clamp((cells - 25) / 20f, 0f, 1f);
        CurrentScale = PieceScale.X + ((PieceScale.Y - PieceScale.X) * t);
        float s = CurrentScale;

        float x = 0, rowTop = 0, rowHeight = 0, widest = 0, total = 0, lastWidth = 0;
        int rowBreaks = 0, inRow = 0;
        for (int i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i];
            float w = piece.SizeX * s;
            float h = piece.SizeY * s;
            bool hasNext = i + 1 < Pieces.Count;
            float wNext = hasNext ? Pieces[i + 1].SizeX * s : 0f;

            var pos = new Vector3(x, rowTop - h, Depth);
            piece.Transform.LocalScale = new Vector3(s);
            piece.Transform.LocalPosition = pos;
            Slots.Add(new TraySlot(piece, pos));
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
            int last = Slots.Count - 1;
            var home = Slots[last];
            var moved = home.Position + new Vector3((widest / 2) - (lastWidth / 2), 0, 0);
            home.Piece.Transform.LocalPosition = moved;
            Slots[last] = new TraySlot(home.Piece, moved);
        }

        Width = widest;
        Height = rowHeight;
        return total;
    }

    /// <summary>The piece under a world point: on one of its cells, else within its box at 104 %, else at 125 %.</summary>
    public Piece? PickPiece(Vector2 point)
    {
        var list = Pieces;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CheckInside(point, onlyRect: false, scale: 1f))
            {
                return list[i];
            }
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CheckInside(point, onlyRect: true, scale: 1.04f))
            {
                return list[i];
            }
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CheckInside(point, onlyRect: true, scale: 1.25f))
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Takes a piece out of the tray's list; its home stays.</summary>
    public bool RemovePiece(Piece piece) => Pieces.Remove(piece);

    /// <summary>Sends a piece gliding home, adopting it first when it comes from the board.</summary>
    public void ReturnPiece(Piece piece) => ReturnPiece(piece, shake: false);

    /// <summary>
    /// Sends a piece home to the tray, gliding; with <paramref name="shake"/> it first shakes side to
    /// side (a refused drop). A piece lifted over the HUD stays over it until it is home.
    /// </summary>
    public void ReturnPiece(Piece piece, bool shake)
    {
        if (piece.Transform.Parent != Transform)
        {
            piece.Transform.SetParent(Transform, worldPositionStays: true);
            Pieces.Add(piece);
        }

        if (shake)
        {
            float parent = Transform.LossyScale.X;
            float d = ShakeDistance / (parent == 0 ? 1f : parent);
            piece.AddEffect(new MoveByEffect(new Vector3(d, 0, 0), ShakeStep, false));
            piece.AddEffect(new MoveByEffect(new Vector3(-2 * d, 0, 0), ShakeStep * 2, false));
            piece.AddEffect(new MoveByEffect(new Vector3(2 * d, 0, 0), ShakeStep * 2, false));
            piece.AddEffect(new MoveByEffect(new Vector3(-d, 0, 0), ShakeStep, false));
        }

        for (int i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Piece == piece)
            {
                piece.AddEffect(new MoveToEffect(Slots[i].Position, true, ReturnTime, true));
                piece.AddEffect(new ScaleEffect(piece.Transform.LocalScale.X, CurrentScale, ReturnTime, true));
                if (piece.IsOverlay)
                {
                    piece.AddEffect(new Effect(ReturnTime, false));
                    piece.AddEffect(new PieceOverlayEffect(false));
                }

                return;
            }
        }
    }

    /// <summary>Seconds of the glide home.</summary>
    public const float ReturnTime = 0.2f;

    /// <summary>How far (world units) and how fast a refused piece shakes before it glides home.</summary>
    public const float ShakeDistance = 0.07f;
    public const float ShakeStep = 0.035f;

    public int CountPieces() => Pieces.Count;

    /// <summary>The piece with the fewest cells, the first in tray order on a tie; null when the tray is empty.</summary>
    public Piece? FindSmallestPiece()
    {
        Piece? best = null;
        foreach (var piece in Pieces)
        {
            if (best == null || piece.CountCells < best.CountCells)
            {
                best = piece;
            }
        }

        return best;
    }

    /// <summary>The tray's piece of a colour, or null.</summary>
    public Piece? FindPiece(CellKind colour)
    {
        foreach (var piece in Pieces)
        {
            if (piece.Type == colour)
            {
                return piece;
            }
        }

        return null;
    }

    public CellKind GetSmallestPieceKind() => FindSmallestPiece()?.Type ?? CellKind.Free;

    /// <summary>The smallest piece, taken out of the list when asked; it is neither detached nor moved.</summary>
    public Piece? TakePiece(bool removeFromPanel)
    {
        var piece = FindSmallestPiece();
        if (piece != null && removeFromPanel)
        {
            Pieces.Remove(piece);
        }

        return piece;
    }

    public void ClearMe()
    {
        foreach (var piece in Pieces)
        {
            piece.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(piece.GameObject);
        }

        Pieces.Clear();
        Slots.Clear();
    }

    public static int ByHeightAscending(Piece a, Piece b) => Math.Sign(a.CellSizeY - b.CellSizeY);

    public static int ByHeightDescending(Piece a, Piece b) => Math.Sign(b.CellSizeY - a.CellSizeY);

    public static int ByAreaAscending(Piece a, Piece b) => Math.Sign((a.CellSizeX * a.CellSizeY) - (b.CellSizeX * b.CellSizeY));

    public static int ByAreaDescending(Piece a, Piece b) => Math.Sign((b.CellSizeX * b.CellSizeY) - (a.CellSizeX * a.CellSizeY));

    private static bool Occurs(CellKind[,] grid, CellKind colour)
    {
        foreach (var v in grid)
        {
            if (v == colour)
            {
                return true;
            }
        }

        return false;
    }

    private static string[] BuildPieceNames()
    {
        var names = new string[(int)CellKind.End];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "figure_" + CellKindNames.Of((CellKind)i);
        }

        return names;
    }
}
#pragma warning restore CA1051, CA1002
