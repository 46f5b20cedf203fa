using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Play;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// The board: draws a level's shape as background cells over its <see cref="BoardGrid"/> (the
/// cells still open), takes pieces dropped onto free cells, gives placed pieces back and tells
/// when the shape is covered. Its origin is the lower-left corner of the shape's bounding box;
/// (coll, row) arguments count from there.
/// </summary>
public class Board : Component
{
    public const int MapSize = LevelMap.Size;
    public const float CellSize = LevelMap.CellSize;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Template QuadBG = PuzzleTemplates.BoardCell;
    public SceneObject? ContainerBG;
    public HintOverlay? HintOverlay;

    /// <summary>Parent of the placed pieces, at the board's origin with the board's scale.</summary>
    public SceneObject? PlacedPieces;

    /// <summary>Tint of the background cells by stage, reused cyclically.</summary>
    public List<Color> StageColours = [];

    public readonly SceneObject?[,] MapBG = new SceneObject?[MapSize, MapSize];
    public readonly List<Piece> Pieces = [];

    private bool _created;

    /// <summary>Which cells are open and which placed pieces cover.</summary>
    public BoardGrid Grid { get; } = new();

    public CellKind[,] Map => Grid.Map;

    public int ShapeOffsetX => Grid.ShapeOffsetX;

    public int ShapeOffsetY => Grid.ShapeOffsetY;

    public int ShapeWidth => Grid.ShapeWidth;

    public int ShapeHeight => Grid.ShapeHeight;

    /// <summary>The stage whose tint the board takes: the stored current stage, which the play
    /// controller provides; stage 0 until it does.</summary>
    public Func<int> CurrentStage { get; set; } = static () => 0;

    public int CellsX => ShapeWidth;

    public int CellsY => ShapeHeight;

    public float SizeX => ShapeWidth * CellSize;

    public float SizeY => ShapeHeight * CellSize;

    /// <summary>Builds the board for a level; false (board empty) when the map is invalid.</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        Clear();
        HintOverlay?.GameObject.SetActive(true);
        ContainerBG!.SetActive(true);
        if (!Grid.Load(map, out var error))
        {
            Context.Log.Warn("level map rejected: " + error);
            return false;
        }

        var tint = GetColorStage(CurrentStage());
        var slot = Services.Blocks.Get(CellKind.Wall);
        var wall = Services.Blocks.Wall();
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                var v = Grid.Level[x, y];
                var bg = MapBG[x, y]!;
                bg.SetActive(v != CellKind.Free);
                var cell = bg.GetComponent<CellSprite>();
                cell?.SetColor(tint);

                // A wall inside the shape belongs to the frame: sunk and dark, never taken for a
                // cell to fill.
                if (cell?.Renderer is { } r)
                {
                    r.Sprite = v == CellKind.Wall ? wall : slot;
                    r.Transform.LocalScale = new Vector3(CellSprite.BlockScale);
                }
            }
        }

        PlaceCells();
        if (HintOverlay != null)
        {
            HintOverlay.InitFromStr(map!, picture);
            HintOverlay.Transform.LocalPosition = new Vector3(-ShapeOffsetX * CellSize, -ShapeOffsetY * CellSize, 0);
        }

        return true;
    }

    /// <summary>Hides the hint and the shape and destroys the placed pieces. The grid is closed and
    /// the shape's box emptied with it, so that nothing can be dropped on a board that is not shown.</summary>
    public void Clear()
    {
        EnsureCreated();
        HintOverlay?.HideHint();
        foreach (var piece in Pieces)
        {
            piece.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(piece.GameObject);
        }

        Pieces.Clear();
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                MapBG[x, y]!.SetActive(false);
            }
        }

        Grid.Clear();
    }

    /// <summary>
    /// Places a piece on the cells under it, if they are all free: the cell under its lower-left box
    /// cell's centre takes that box cell. The piece slides into the cell at the board's exact size and
    /// drops below the pieces in the tray; the caller plays the sound.
    /// </summary>
    public bool DropPiece(Piece piece)
    {
        var t = piece.Transform;
        var (col, row) = SnapCell(piece);
        if (!Grid.Drop(piece.Shape, col, row))
        {
            return false;
        }

        Pieces.Add(piece);
        t.SetParent(PlacedPieces!.Transform, worldPositionStays: true);
        piece.AddEffect(new MoveToEffect(CollRowToPos(col, row), true, 0.05f, true));

        // A dragged piece stops growing a hair short of the board's size; left so, it would not
        // reach the edge of its last cells and the background would show in seams between pieces.
        piece.AddEffect(new ScaleEffect(t.LocalScale.X, 1f, 0.05f, true));
        piece.AddEffect(new PieceLayerEffect(-2, 0f));
        return true;
    }

    /// <summary>The board cell a piece would take its lower-left box cell on if it were dropped where
    /// it lies: the cell under that box cell's centre, at the piece's own world scale.</summary>
    public (int Coll, int Row) SnapCell(Piece piece)
    {
        var t = piece.Transform;
        var p = t.Position;
        float s = t.LossyScale.X;
        var q = new Vector3(p.X + (CellSize / 2 * s), p.Y + (CellSize / 2 * s), 0);
        return PosToCollRowGlobal(q, s);
    }

    /// <summary>Whether every cell of the piece would land on a free board cell with its lower-left box cell on (coll, row).</summary>
    public bool Fits(Piece piece, int coll, int row) => Grid.Fits(piece.Shape, coll, row);

    /// <summary>Whether any cell of the piece would land inside the shape's box: a drop there that
    /// does not fit is a refused drop, not a piece let go over the tray.</summary>
    public bool Overlaps(Piece piece, int coll, int row) => Grid.Overlaps(piece.Shape, coll, row);

    /// <summary>
    /// The placed piece under the point, raised to the tray's layer: the one with a cell holding
    /// the point, else the first in drop order whose generous square around a cell holds it. The
    /// squares of neighbours overlap, so only a press that falls in no cell (on a seam, between
    /// pieces) may go to a neighbour.
    /// </summary>
    public Piece? PickPiece(Vector2 point)
    {
        var piece = FirstHit(point, Piece.CellSize) ?? FirstHit(point, Piece.HitSquare);
        piece?.SetOrderLayer(0);
        return piece;
    }

    private Piece? FirstHit(Vector2 point, float square)
    {
        foreach (var piece in Pieces)
        {
            if (piece.CheckInside(point, onlyRect: false, scale: 1f, square))
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>Takes a placed piece off the board, freeing the cells of its colour.</summary>
    public bool RemovePiece(Piece piece)
    {
        if (!Pieces.Remove(piece))
        {
            return false;
        }

        Grid.Remove(piece.Type);
        return true;
    }

    public bool IsFreeCell(int coll, int row) => Grid.IsFreeCell(coll, row);

    public bool SetCell(int coll, int row, CellKind mode) => Grid.SetCell(coll, row, mode);

    /// <summary>True when no cell of the shape is left open.</summary>
    public bool CheckFinish() => Grid.IsComplete();

    /// <summary>The cell holding a board-frame position at a scale, truncated toward zero.</summary>
    public static (int Coll, int Row) PosToCollRow(Vector3 pos, float scale) =>
        ((int)(pos.X / (CellSize * scale)), (int)(pos.Y / (CellSize * scale)));

    public (int Coll, int Row) PosToCollRowGlobal(Vector3 worldPos, float scale)
    {
        var origin = Transform.Position;
        return PosToCollRow(new Vector3(worldPos.X - origin.X, worldPos.Y - origin.Y, worldPos.Z), scale);
    }

    /// <summary>Board-frame position of a piece whose lower-left box cell lies on (coll, row).</summary>
    public static Vector3 CollRowToPos(int coll, int row) => new(coll * CellSize, row * CellSize, 0);

    public Color GetColorStage(int stage)
    {
        int n = StageColours.Count;
        if (n == 0)
        {
            return Color.White;
        }

        int i = stage % n;
        return StageColours[i < 0 ? i + n : i];
    }

    /// <summary>
    /// The completion burst: the board swells by a fifth and springs back while every cell of the
    /// placed pieces waits 0.7 s, then leaps up with a little sideways scatter and falls away.
    /// </summary>
    public void PlayCompletionBurst()
    {
        int n = CellsX;
        float s = Transform.LocalScale.X;
        float d = ((n * CellSize * 1.2f) - (n * CellSize)) / 2f;
        var fx = EffectRunner.Of(GameObject);
        fx.AddEffect(new ScaleEffect(s, 1.2f * s, 0.25f, true));
        fx.AddEffect(new MoveByEffect(new Vector3(-d, -d, 0), 0.25f, false));
        fx.AddEffect(new ScaleEffect(1.2f * s, s, 0.14f, true));
        fx.AddEffect(new MoveByEffect(new Vector3(d, d, 0), 0.14f, false));

        // The cells to cover vanish under the burst; the walls, part of the frame, stay as they were.
        HideSlots();
        HintOverlay?.GameObject.SetActive(false);
        var rnd = Context.Random;
        foreach (var piece in Pieces)
        {
            var t = piece.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var cellFx = t.GetChild(i).GameObject.GetComponent<EffectRunner>();
                if (cellFx == null)
                {
                    continue;
                }

                float u = rnd.Range(-1f, 1f);
                float w = rnd.Range(0f, 1f);
                var v = new Vector3(0.15f * u, w, 0);
                v = v == Vector3.Zero ? v : Vector3.Normalize(v) * 0.25f;
                cellFx.AddEffect(new Effect(0.7f));
                cellFx.AddEffect(new GravityEffect(v, 1.3f));
            }
        }
    }

    /// <summary>Hints the tray's piece with the fewest cells; false when the tray is empty.</summary>
    public bool ShowHint(Tray tray)
    {
        if (tray.CountPieces() == 0 || HintOverlay == null)
        {
            return false;
        }

        return HintOverlay.ShowHint(tray.GetSmallestPieceKind());
    }

    /// <summary>Whether a new hint may be given: none is up, or the hinted piece lies on its cells.</summary>
    public bool CheckCurrentHint() => HintOverlay == null || HintOverlay.CheckCurrentHint(Map);

    public void HideBorder()
    {
        foreach (var piece in Pieces)
        {
            piece.HideBorder();
        }
    }

    /// <summary>
    /// The walls inside the shape show their ninth of the picture, so that a solved picture is seen
    /// whole instead of with grey holes in it; the next level's <see cref="InitFromStr"/> makes them walls again.
    /// </summary>
    public void FillHoles(Picture picture)
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                if (Grid.Level[x, y] == CellKind.Wall && MapBG[x, y] is { ActiveSelf: true } bg && bg.GetComponent<CellSprite>() is { } cell)
                {
                    cell.SetTexture(x, y, CellSprite.NinthFraction, picture);
                    cell.SetColor(Color.White);
                }
            }
        }
    }

    /// <summary>Whether board cell (coll, row) is a wall inside the shape (kind 0 of the level map).</summary>
    public bool IsWallCell(int coll, int row)
    {
        int x = coll + ShapeOffsetX;
        int y = row + ShapeOffsetY;
        return (uint)x < MapSize && (uint)y < MapSize && Grid.Level[x, y] == CellKind.Wall && MapBG[x, y]!.ActiveSelf;
    }

    private void HideSlots()
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                if (Grid.Level[x, y] != CellKind.Wall)
                {
                    MapBG[x, y]!.SetActive(false);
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
        ContainerBG ??= new SceneObject(GameObject.Scene, "containerBG", Transform);
        PlacedPieces ??= new SceneObject(GameObject.Scene, "dropFigures", Transform);
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                var cell = PuzzleTemplates.Cell(QuadBG, ContainerBG.Transform, Services.Blocks);
                cell.Name = $"bg_{x}_{y}";
                cell.Transform.LocalPosition = CellCentre(x, y);
                cell.SetActive(false);
                MapBG[x, y] = cell;
                Map[x, y] = CellKind.Wall;
            }
        }
    }

    private static Vector3 CellCentre(int c, int r) => new((c * CellSize) + (CellSize / 2), (r * CellSize) + (CellSize / 2), 0);

    /// <summary>Moves the background so the lower-left corner of the shape's box (the grid's, where
    /// the background is shown: the map is not 1) sits at the board's origin.</summary>
    private void PlaceCells()
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                MapBG[x, y]!.Transform.LocalPosition = CellCentre(x - ShapeOffsetX, y - ShapeOffsetY);
            }
        }
    }
}
