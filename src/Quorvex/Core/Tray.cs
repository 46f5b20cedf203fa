using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Play;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// The tray below the board: shows a level cut into one piece per colour (<see cref="PieceCutter"/>),
/// laid out in rows at a common scale (<see cref="TrayLayout"/>), remembers where each one lives,
/// hands pieces to the pointer and sends a piece home when a drop fails. Its frame: the first row's
/// top edge at y = 0, rows growing downward, x from 0 to <see cref="SizeX"/>; the tray moves itself
/// so that span is centred on its parent.
/// </summary>
public class Tray : Component
{
    /// <summary>Gap between pieces and between rows.</summary>
    public const float Gap = TrayLayout.Gap;

    /// <summary>Width a row may reach, counting the gap after its last piece.</summary>
    public const float RowLimit = TrayLayout.RowLimit;

    public const float Depth = TrayLayout.Depth;

    private static readonly string[] PieceNames = BuildPieceNames();

    public Template PieceTemplate = PuzzleTemplates.Piece;

    /// <summary>The game's services, handed to every piece it cuts.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>x: piece scale for levels of up to 25 cells; y: for levels of 45 cells or more.</summary>
    public Vector2 PieceScale = new(0.75f, 0.55f);

    public float CurrentScale = 1f;
    public readonly List<Piece> Pieces = [];
    public readonly List<TraySlot> Slots = [];
    public float Width;
    public float Height;

    private readonly CellKind[,] _grid = new CellKind[LevelMap.Size, LevelMap.Size];
    private readonly TrayLayout _layout = new();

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
        foreach (var shape in PieceCutter.Cut(grid))
        {
            var obj = PieceTemplate.Instantiate(Transform);
            var piece = obj.GetComponent<Piece>();
            if (piece != null)
            {
                piece.Services = Services;
            }

            if (piece == null || !piece.InitFromShape(shape, picture))
            {
                SceneObject.Destroy(obj);
                continue;
            }

            obj.Name = PieceNames[(int)shape.Kind];
            Pieces.Add(piece);
        }
    }

    /// <summary>Lays the pieces out by box height, ascending or descending, whichever makes the lower tray.</summary>
    public void ArrangePieces()
    {
        _layout.ArrangePieces(Pieces, PieceScale);
        PlacePieces();
    }

    /// <summary>
    /// Sorts the pieces by the order <paramref name="type"/> and lays them out in rows hanging from a
    /// common top edge. Returns the height measure the two orders are compared by: the gaps between
    /// rows plus the height of the last row.
    /// </summary>
    public float ArrangeRows(int type)
    {
        float total = _layout.ArrangeRows(Pieces, type, PieceScale);
        PlacePieces();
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
        int i = TrayLayout.IndexOfSmallest(Pieces);
        return i < 0 ? null : Pieces[i];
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

    /// <summary>Puts each piece at its home in the layout, at the layout's scale.</summary>
    private void PlacePieces()
    {
        Slots.Clear();
        CurrentScale = _layout.Scale;
        var homes = _layout.Homes;
        for (int i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i];
            piece.Transform.LocalScale = new Vector3(CurrentScale);
            piece.Transform.LocalPosition = homes[i];
            Slots.Add(new TraySlot(piece, homes[i]));
        }

        Width = _layout.Width;
        Height = _layout.Height;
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
