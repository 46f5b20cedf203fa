using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The board: draws a level's shape as background cells, keeps the grid of cells still open,
/// takes pieces dropped onto free cells, gives placed pieces back and tells when the shape is
/// covered. Its origin is the lower-left corner of the shape's bounding box; (coll, row)
/// arguments count from there.
/// </summary>
#pragma warning disable IDE1006, CA1051, CA1002, CA1707 // documented member names and fields
public class Field : Component
{
    public const int mapSize = LevelMap.Size;
    public const float cellSize = LevelMap.CellSize;

    public Template _quadBG = PuzzleTemplates.BoardCell;
    public SceneObject? _containerBG;
    public HintField? _hintField;

    /// <summary>Parent of the placed pieces, at the board's origin with the board's scale.</summary>
    public SceneObject? _dropFigures;

    /// <summary>Tint of the background cells by stage, reused cyclically.</summary>
    public List<Color> _listColorStages = [];

    public readonly CELL_MODE[,] _map = new CELL_MODE[mapSize, mapSize];
    public readonly SceneObject?[,] _mapBG = new SceneObject?[mapSize, mapSize];
    public readonly List<Figure> listFigures = [];
    public int _offsetFieldX;
    public int _offsetFieldY;
    public int _sizeFieldX;
    public int _sizeFieldY;

    private readonly CELL_MODE[,] _parsed = new CELL_MODE[mapSize, mapSize];
    private bool _created;

    /// <summary>The stage whose tint the board takes: the stored current stage, which the play
    /// controller provides; stage 0 until it does.</summary>
    public Func<int> CurrentStage { get; set; } = static () => 0;

    public int cellsX => _sizeFieldX;

    public int cellsY => _sizeFieldY;

    public float sizeX => _sizeFieldX * cellSize;

    public float sizeY => _sizeFieldY * cellSize;

    /// <summary>Builds the board for a level; false (board empty) when the map is invalid.</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        Clear();
        _hintField?.GameObject.SetActive(true);
        _containerBG!.SetActive(true);
        if (!LevelMap.TryParse(map.AsSpan(), _parsed, out var error))
        {
            Log.Warn("level map rejected: " + error);
            return false;
        }

        if (!LevelMap.HasColour(_parsed))
        {
            Log.Warn("level map rejected: no colour cell, so nothing to cover and no piece");
            return false;
        }

        var tint = GetColorStage(CurrentStage());
        var slot = BlockSprites.Get(CELL_MODE.CM_WALL);
        var wall = BlockSprites.Wall();
        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                var v = _parsed[x, y];
                var bg = _mapBG[x, y]!;
                bg.SetActive(v != CELL_MODE.CM_FREE);
                var cell = bg.GetComponent<EditorCell>();
                cell?.SetColor(tint);

                // A wall inside the shape belongs to the frame: sunk and dark, never taken for a
                // cell to fill.
                if (cell?.m_sprRender is { } r)
                {
                    r.Sprite = v == CELL_MODE.CM_WALL ? wall : slot;
                }

                _map[x, y] = (uint)v > (uint)CELL_MODE.CM_FREE ? CELL_MODE.CM_FREE : CELL_MODE.CM_WALL;
            }
        }

        CalcOffsets();
        if (_hintField != null)
        {
            _hintField.InitFromStr(map!, picture);
            _hintField.Transform.LocalPosition = new Vector3(-_offsetFieldX * cellSize, -_offsetFieldY * cellSize, 0);
        }

        return true;
    }

    /// <summary>Hides the hint and the shape and destroys the placed pieces. The grid is closed and
    /// the shape's box emptied with it, so that nothing can be dropped on a board that is not shown.</summary>
    public void Clear()
    {
        EnsureCreated();
        _hintField?.HideHint();
        foreach (var piece in listFigures)
        {
            piece.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(piece.GameObject);
        }

        listFigures.Clear();
        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                _mapBG[x, y]!.SetActive(false);
                _map[x, y] = CELL_MODE.CM_WALL;
            }
        }

        // An empty board has no shape: nothing to centre, nothing to cover.
        _offsetFieldX = _offsetFieldY = mapSize;
        _sizeFieldX = _sizeFieldY = 0;
    }

    /// <summary>
    /// Places a piece on the cells under it, if they are all free: the cell under its lower-left box
    /// cell's centre takes that box cell. The piece slides into the cell at the board's exact size and
    /// drops below the pieces in the tray; the caller plays the sound.
    /// </summary>
    public bool DropFigureToField(Figure piece)
    {
        var t = piece.Transform;
        var (col, row) = SnapCell(piece);
        if (!Fits(piece, col, row))
        {
            return false;
        }

        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j))
                {
                    SetCell(col + i, row + j, piece.type);
                }
            }
        }

        listFigures.Add(piece);
        t.SetParent(_dropFigures!.Transform, worldPositionStays: true);
        piece.AddEffect(new FxMoveTo(CollRowToPos(col, row), true, 0.05f, true));

        // A dragged piece stops growing a hair short of the board's size; left so, it would not
        // reach the edge of its last cells and the background would show in seams between pieces.
        piece.AddEffect(new FxScale(t.LocalScale.X, 1f, 0.05f, true));
        piece.AddEffect(new FxLayerFigure(-2, 0f));
        return true;
    }

    /// <summary>The board cell a piece would take its lower-left box cell on if it were dropped where
    /// it lies: the cell under that box cell's centre, at the piece's own world scale.</summary>
    public (int Coll, int Row) SnapCell(Figure piece)
    {
        var t = piece.Transform;
        var p = t.Position;
        float s = t.LossyScale.X;
        var q = new Vector3(p.X + (cellSize / 2 * s), p.Y + (cellSize / 2 * s), 0);
        return PosToCollRowGlobal(q, s);
    }

    /// <summary>Whether every cell of the piece would land on a free board cell with its lower-left box cell on (coll, row).</summary>
    public bool Fits(Figure piece, int coll, int row)
    {
        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j) && !IsFreeCell(coll + i, row + j))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether any cell of the piece would land inside the shape's box: a drop there that
    /// does not fit is a refused drop, not a piece let go over the tray.</summary>
    public bool Overlaps(Figure piece, int coll, int row)
    {
        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j) && (uint)(coll + i) < (uint)cellsX && (uint)(row + j) < (uint)cellsY)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The placed piece under the point, raised to the tray's layer: the one with a cell holding
    /// the point, else the first in drop order whose generous square around a cell holds it. The
    /// squares of neighbours overlap, so only a press that falls in no cell (on a seam, between
    /// pieces) may go to a neighbour.
    /// </summary>
    public Figure? PickFigure(Vector2 point)
    {
        var piece = FirstHit(point, Figure.cellSize) ?? FirstHit(point, Figure.HitSquare);
        piece?.SetOrderLayer(0);
        return piece;
    }

    private Figure? FirstHit(Vector2 point, float square)
    {
        foreach (var piece in listFigures)
        {
            if (piece.CheckInside(point, onlyRect: false, scale: 1f, square))
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>Takes a placed piece off the board, freeing the cells of its colour.</summary>
    public bool RemoveFigure(Figure piece)
    {
        if (!listFigures.Remove(piece))
        {
            return false;
        }

        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                if (_map[x, y] == piece.type)
                {
                    _map[x, y] = CELL_MODE.CM_FREE;
                }
            }
        }

        return true;
    }

    public bool IsFreeCell(int coll, int row)
    {
        int x = coll + _offsetFieldX;
        int y = row + _offsetFieldY;
        return (uint)x < mapSize && (uint)y < mapSize && _map[x, y] == CELL_MODE.CM_FREE;
    }

    public bool SetCell(int coll, int row, CELL_MODE mode)
    {
        int x = coll + _offsetFieldX;
        int y = row + _offsetFieldY;
        if ((uint)x >= mapSize || (uint)y >= mapSize)
        {
            return false;
        }

        _map[x, y] = mode;
        return true;
    }

    /// <summary>True when no cell of the shape is left open.</summary>
    public bool CheckFinish()
    {
        if (cellsX <= 0)
        {
            return true;
        }

        for (int c = 0; c < cellsX; c++)
        {
            for (int r = 0; r < cellsY; r++)
            {
                if (IsFreeCell(c, r))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The cell holding a board-frame position at a scale, truncated toward zero.</summary>
    public static (int Coll, int Row) PosToCollRow(Vector3 pos, float scale) =>
        ((int)(pos.X / (cellSize * scale)), (int)(pos.Y / (cellSize * scale)));

    public (int Coll, int Row) PosToCollRowGlobal(Vector3 worldPos, float scale)
    {
        var origin = Transform.Position;
        return PosToCollRow(new Vector3(worldPos.X - origin.X, worldPos.Y - origin.Y, worldPos.Z), scale);
    }

    /// <summary>Board-frame position of a piece whose lower-left box cell lies on (coll, row).</summary>
    public static Vector3 CollRowToPos(int coll, int row) => new(coll * cellSize, row * cellSize, 0);

    public Color GetColorStage(int stage)
    {
        int n = _listColorStages.Count;
        if (n == 0)
        {
            return Color.White;
        }

        int i = stage % n;
        return _listColorStages[i < 0 ? i + n : i];
    }

    /// <summary>
    /// The completion burst: the board swells by a fifth and springs back while every cell of the
    /// placed pieces waits 0.7 s, then leaps up with a little sideways scatter and falls away.
    /// </summary>
    public void FieldBoomFx()
    {
        int n = cellsX;
        float s = Transform.LocalScale.X;
        float d = ((n * cellSize * 1.2f) - (n * cellSize)) / 2f;
        var fx = EffectProcMono.GetProc(GameObject);
        fx.AddEffect(new FxScale(s, 1.2f * s, 0.25f, true));
        fx.AddEffect(new FxMove(new Vector3(-d, -d, 0), 0.25f, false));
        fx.AddEffect(new FxScale(1.2f * s, s, 0.14f, true));
        fx.AddEffect(new FxMove(new Vector3(d, d, 0), 0.14f, false));

        // The cells to cover vanish under the burst; the walls, part of the frame, stay as they were.
        HideSlots();
        _hintField?.GameObject.SetActive(false);
        var rnd = Context.Random;
        foreach (var piece in listFigures)
        {
            var t = piece.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var cellFx = t.GetChild(i).GameObject.GetComponent<EffectProcMono>();
                if (cellFx == null)
                {
                    continue;
                }

                float u = rnd.Range(-1f, 1f);
                float w = rnd.Range(0f, 1f);
                var v = new Vector3(0.15f * u, w, 0);
                v = v == Vector3.Zero ? v : Vector3.Normalize(v) * 0.25f;
                cellFx.AddEffect(new Effect(0.7f));
                cellFx.AddEffect(new FxGravity(v, 1.3f));
            }
        }
    }

    /// <summary>Hints the tray's piece with the fewest cells; false when the tray is empty.</summary>
    public bool ShowHint(PanelFigures tray)
    {
        if (tray.GetFiguresCount() == 0 || _hintField == null)
        {
            return false;
        }

        return _hintField.ShowHint(tray.GetFirstFigureType());
    }

    /// <summary>Whether a new hint may be given: none is up, or the hinted piece lies on its cells.</summary>
    public bool CheckCurrentHint() => _hintField == null || _hintField.CheckCurrentHint(_map);

    public void HideBorder()
    {
        foreach (var piece in listFigures)
        {
            piece.HideBorder();
        }
    }

    /// <summary>Whether board cell (coll, row) is a wall inside the shape (kind 0 of the level map).</summary>
    public bool IsWallCell(int coll, int row)
    {
        int x = coll + _offsetFieldX;
        int y = row + _offsetFieldY;
        return (uint)x < mapSize && (uint)y < mapSize && _parsed[x, y] == CELL_MODE.CM_WALL && _mapBG[x, y]!.ActiveSelf;
    }

    private void HideSlots()
    {
        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                if (_parsed[x, y] != CELL_MODE.CM_WALL)
                {
                    _mapBG[x, y]!.SetActive(false);
                }
            }
        }
    }

    protected override void Start() => EnsureCreated();

    /// <summary>The 81 background cells are made once; a board used before its first frame makes them on first use.</summary>
    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        _containerBG ??= new SceneObject(GameObject.Scene, "containerBG", Transform);
        _dropFigures ??= new SceneObject(GameObject.Scene, "dropFigures", Transform);
        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                var cell = _quadBG.Instantiate(_containerBG.Transform);
                cell.Name = $"bg_{x}_{y}";
                cell.Transform.LocalPosition = CellCentre(x, y);
                cell.SetActive(false);
                _mapBG[x, y] = cell;
                _map[x, y] = CELL_MODE.CM_WALL;
            }
        }
    }

    private static Vector3 CellCentre(int c, int r) => new((c * cellSize) + (cellSize / 2), (r * cellSize) + (cellSize / 2), 0);

    /// <summary>
    /// The bounding box of the shape, first to last shown column and row, and moves the background
    /// so its lower-left corner sits at the board's origin. A shape with an empty column inside
    /// still spans it, so every shape cell lies inside the box the board checks and fills.
    /// </summary>
    private void CalcOffsets()
    {
        // The background is shown exactly where the map is not 1.
        var box = GridBox.Of(_parsed, CELL_MODE.CM_FREE, match: false);
        (_offsetFieldX, _offsetFieldY, _sizeFieldX, _sizeFieldY) = (box.OffsetX, box.OffsetY, box.SizeX, box.SizeY);
        for (int x = 0; x < mapSize; x++)
        {
            for (int y = 0; y < mapSize; y++)
            {
                _mapBG[x, y]!.Transform.LocalPosition = CellCentre(x - _offsetFieldX, y - _offsetFieldY);
            }
        }
    }
}
#pragma warning restore IDE1006, CA1051, CA1002, CA1707
