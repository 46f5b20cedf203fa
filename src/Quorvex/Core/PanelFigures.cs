using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The tray below the board: cuts a level into one piece per colour, lays them out in rows at a
/// common scale, remembers where each one lives, hands pieces to the pointer and sends a piece
/// home when a drop fails. Its frame: the first row's top edge at y = 0, rows growing downward,
/// x from 0 to <see cref="sizeX"/>; the tray moves itself so that span is centred on its parent.
/// </summary>
#pragma warning disable IDE1006, CA1051, CA1002, CA1707 // documented member names and fields
public class PanelFigures : Component
{
    /// <summary>Gap between pieces and between rows.</summary>
    public const float Gap = 0.2f;

    /// <summary>Width a row may reach, counting the gap after its last piece.</summary>
    public const float RowLimit = 4.9f;

    public const float Depth = 0.2f;

    private static readonly string[] PieceNames = BuildPieceNames();

    public Template figureTemplate = PuzzleTemplates.Figure;

    /// <summary>x: piece scale for levels of up to 25 cells; y: for levels of 45 cells or more.</summary>
    public Vector2 m_figuresScale = new(0.75f, 0.55f);

    public float m_currScale = 1f;
    public readonly List<Figure> listFigures = [];
    public readonly List<FigurePos> listPositions = [];
    public float _sizeX;
    public float _sizeY;

    private readonly CELL_MODE[,] _grid = new CELL_MODE[LevelMap.Size, LevelMap.Size];

    public float sizeX => _sizeX;

    public float sizeY => _sizeY;

    /// <summary>Cuts and lays out the pieces of a level; false, with the tray left empty, for an
    /// invalid map or one without any colour (no piece to lay out).</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        ClearMe();
        if (!LevelMap.TryParse(map.AsSpan(), _grid) || !LevelMap.HasColour(_grid))
        {
            return false;
        }

        ParseFigures(_grid, picture);
        SortFigures();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-_sizeX / 2, p.Y, p.Z);
        return true;
    }

    /// <summary>One piece per colour that occurs, in colour order, as children of the tray.</summary>
    public void ParseFigures(CELL_MODE[,] grid, string? picture)
    {
        listFigures.Clear();
        listPositions.Clear();
        for (var colour = CELL_MODE.CM_BLUE; colour <= CELL_MODE.CM_DARK_CHOCO; colour++)
        {
            // A colour that does not occur would only make a piece to be destroyed at once.
            if (!Occurs(grid, colour))
            {
                continue;
            }

            var obj = figureTemplate.Instantiate(Transform);
            var piece = obj.GetComponent<Figure>();
            if (piece == null || !piece.InitFromStr(grid, colour, picture))
            {
                SceneObject.Destroy(obj);
                continue;
            }

            obj.Name = PieceNames[(int)colour];
            listFigures.Add(piece);
        }
    }

    /// <summary>Lays the pieces out by box height, ascending or descending, whichever makes the lower tray.</summary>
    public void SortFigures()
    {
        float h0 = SortFiguresInn(0);
        float h1 = SortFiguresInn(1);
        if (h0 < h1)
        {
            SortFiguresInn(0);
        }
    }

    /// <summary>
    /// Sorts the pieces by the order <paramref name="type"/> and lays them out in rows hanging from a
    /// common top edge. Returns the height measure the two orders are compared by: the gaps between
    /// rows plus the height of the last row.
    /// </summary>
    public float SortFiguresInn(int type)
    {
        listPositions.Clear();
        switch (type)
        {
            case 0:
                listFigures.Sort(_SortFiguresLess);
                break;
            case 1:
                listFigures.Sort(_SortFiguresGreater);
                break;
            case 2:
                listFigures.Sort(_SortFiguresMassLess);
                break;
            case 3:
                listFigures.Sort(_SortFiguresMassGreater);
                break;
        }

        int cells = 0;
        foreach (var piece in listFigures)
        {
            cells += piece.CountCells;
        }

        float t = Math.Clamp((cells - 25) / 20f, 0f, 1f);
        m_currScale = m_figuresScale.X + ((m_figuresScale.Y - m_figuresScale.X) * t);
        float s = m_currScale;

        float x = 0, rowTop = 0, rowHeight = 0, widest = 0, total = 0, lastWidth = 0;
        int rowBreaks = 0, inRow = 0;
        for (int i = 0; i < listFigures.Count; i++)
        {
            var piece = listFigures[i];
            float w = piece.sizeX * s;
            float h = piece.sizeY * s;
            bool hasNext = i + 1 < listFigures.Count;
            float wNext = hasNext ? listFigures[i + 1].sizeX * s : 0f;

            var pos = new Vector3(x, rowTop - h, Depth);
            piece.Transform.LocalScale = new Vector3(s);
            piece.Transform.LocalPosition = pos;
            listPositions.Add(new FigurePos(piece, pos));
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
            int last = listPositions.Count - 1;
            var home = listPositions[last];
            var moved = home.pos + new Vector3((widest / 2) - (lastWidth / 2), 0, 0);
            home.figure.Transform.LocalPosition = moved;
            listPositions[last] = new FigurePos(home.figure, moved);
        }

        _sizeX = widest;
        _sizeY = rowHeight;
        return total;
    }

    /// <summary>The piece under a world point: on one of its cells, else within its box at 104 %, else at 125 %.</summary>
    public Figure? PickFigure(Vector2 point)
    {
        var list = listFigures;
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
    public bool RemoveFigure(Figure piece) => listFigures.Remove(piece);

    /// <summary>Sends a piece gliding home, adopting it first when it comes from the board.</summary>
    public void BackFigure(Figure piece) => BackFigure(piece, shake: false);

    /// <summary>
    /// Sends a piece home to the tray, gliding; with <paramref name="shake"/> it first shakes side to
    /// side (a refused drop). A piece lifted over the HUD stays over it until it is home.
    /// </summary>
    public void BackFigure(Figure piece, bool shake)
    {
        if (piece.Transform.Parent != Transform)
        {
            piece.Transform.SetParent(Transform, worldPositionStays: true);
            listFigures.Add(piece);
        }

        if (shake)
        {
            float parent = Transform.LossyScale.X;
            float d = ShakeDistance / (parent == 0 ? 1f : parent);
            piece.AddEffect(new FxMove(new Vector3(d, 0, 0), ShakeStep, false));
            piece.AddEffect(new FxMove(new Vector3(-2 * d, 0, 0), ShakeStep * 2, false));
            piece.AddEffect(new FxMove(new Vector3(2 * d, 0, 0), ShakeStep * 2, false));
            piece.AddEffect(new FxMove(new Vector3(-d, 0, 0), ShakeStep, false));
        }

        for (int i = 0; i < listPositions.Count; i++)
        {
            if (listPositions[i].figure == piece)
            {
                piece.AddEffect(new FxMoveTo(listPositions[i].pos, true, ReturnTime, true));
                piece.AddEffect(new FxScale(piece.Transform.LocalScale.X, m_currScale, ReturnTime, true));
                if (piece.IsOverlay)
                {
                    piece.AddEffect(new Effect(ReturnTime, false));
                    piece.AddEffect(new FxOverlayFigure(false));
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

    public int GetFiguresCount() => listFigures.Count;

    /// <summary>The piece with the fewest cells, the first in tray order on a tie; null when the tray is empty.</summary>
    public Figure? FindSmallFigure()
    {
        Figure? best = null;
        foreach (var piece in listFigures)
        {
            if (best == null || piece.CountCells < best.CountCells)
            {
                best = piece;
            }
        }

        return best;
    }

    /// <summary>The tray's piece of a colour, or null.</summary>
    public Figure? FindFigure(CELL_MODE colour)
    {
        foreach (var piece in listFigures)
        {
            if (piece.type == colour)
            {
                return piece;
            }
        }

        return null;
    }

    public CELL_MODE GetFirstFigureType() => FindSmallFigure()?.type ?? CELL_MODE.CM_FREE;

    /// <summary>The smallest piece, taken out of the list when asked; it is neither detached nor moved.</summary>
    public Figure? GetFigure(bool removeFromPanel)
    {
        var piece = FindSmallFigure();
        if (piece != null && removeFromPanel)
        {
            listFigures.Remove(piece);
        }

        return piece;
    }

    public void ClearMe()
    {
        foreach (var piece in listFigures)
        {
            piece.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(piece.GameObject);
        }

        listFigures.Clear();
        listPositions.Clear();
    }

    public static int _SortFiguresLess(Figure a, Figure b) => Math.Sign(a.cellSizeY - b.cellSizeY);

    public static int _SortFiguresGreater(Figure a, Figure b) => Math.Sign(b.cellSizeY - a.cellSizeY);

    public static int _SortFiguresMassLess(Figure a, Figure b) => Math.Sign((a.cellSizeX * a.cellSizeY) - (b.cellSizeX * b.cellSizeY));

    public static int _SortFiguresMassGreater(Figure a, Figure b) => Math.Sign((b.cellSizeX * b.cellSizeY) - (a.cellSizeX * a.cellSizeY));

    private static bool Occurs(CELL_MODE[,] grid, CELL_MODE colour)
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
        var names = new string[(int)CELL_MODE.CM_END];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "figure_" + CellKindNames.Of((CELL_MODE)i);
        }

        return names;
    }
}
#pragma warning restore IDE1006, CA1051, CA1002, CA1707
