using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Play;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// One puzzle piece: the view of a <see cref="PieceShape"/> (all cells of one colour of a level
/// map), drawn with the colour's block sprite or with the level picture's tiles at their own grid
/// positions (outlined then), and hit-tested against a pointer. Its origin is the lower-left corner
/// of its box. It runs its own effects.
/// </summary>
public class Piece : EffectRunner, IPointerTarget, ITrayPiece
{
    public const float CellSize = LevelMap.CellSize;

    /// <summary>Fraction of a picture one cell shows: a ninth each way.</summary>
    public const float TileFraction = CellSprite.NinthFraction;

    /// <summary>Outline pixels per cell: a one-pixel frame around an 11-pixel inside.</summary>
    public const int BorderCellPixels = OutlineSprites.CellPixels;

    /// <summary>Scale that makes the outline's 13 pixels (at 100 per unit) span about one cell.</summary>
    public const float BorderScale = 2.41f * 1.5384616f;

    /// <summary>Side of the square around a cell that counts as a hit, relative to the cell's world scale.</summary>
    public const float HitSquare = CellSize * 1.3f;

    public readonly PieceCells Cells = new();
    public SceneObject? Border;
    public Picture? Texture;

    /// <summary>Template of one cell; "QuadBG" unless a scene gives its own.</summary>
    public Template CellTemplate = PuzzleTemplates.QuadBG;

    /// <summary>The game's services, handed over by the tray that cut it.</summary>
    public GameServices Services { get; set; } = null!;

    private Sprite? _outline;
    private PieceShape? _shape;

    /// <summary>The piece's cells and box.</summary>
    public PieceShape Shape => _shape ??= new PieceShape();

    public int BoxCellsX => Shape.BoxCellsX;

    public int BoxCellsY => Shape.BoxCellsY;

    public int OffsetX => Shape.OffsetX;

    public int OffsetY => Shape.OffsetY;

    public int CellCount => Shape.CellCount;

    public CellKind Kind => Shape.Kind;

    public CellKind[,] Map => Shape.Map;

    public int CountCells => CellCount;

    public CellKind Type => Kind;

    public int CellSizeX => BoxCellsX;

    public int CellSizeY => BoxCellsY;

    public float SizeX => BoxCellsX * CellSize;

    public float SizeY => BoxCellsY * CellSize;

    public Vector2 Size => new(SizeX, SizeY);

    /// <summary>Cuts the piece of <paramref name="colour"/> out of the grid, with the named level picture when there is one.</summary>
    public bool InitFromStr(CellKind[,] grid, CellKind colour, string? textureName)
    {
        Texture = string.IsNullOrEmpty(textureName) ? null : Services.Pictures.Get(textureName);
        return InitFromStr(grid, colour);
    }

    /// <summary>Cuts the piece of <paramref name="colour"/> out of the grid; false (nothing drawn) when the colour does not occur.</summary>
    public bool InitFromStr(CellKind[,] grid, CellKind colour)
    {
        if (!Shape.Cut(grid, colour))
        {
            return false;
        }

        UpdateVisual();
        return true;
    }

    /// <summary>Shows a shape already cut, with the named level picture when there is one; false
    /// (nothing drawn) for a shape without cells.</summary>
    public bool InitFromShape(PieceShape shape, string? textureName)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Texture = string.IsNullOrEmpty(textureName) ? null : Services.Pictures.Get(textureName);
        _shape = shape;
        if (shape.CellCount == 0)
        {
            return false;
        }

        UpdateVisual();
        return true;
    }

    /// <summary>True where the piece has no cell at box cell (coll, row); false outside the grid.</summary>
    public bool IsFreeCell(int coll, int row) => Shape.IsFreeCell(coll, row);

    /// <summary>Puts every cell at <paramref name="layer"/> and the outline one above.</summary>
    public void SetOrderLayer(int layer)
    {
        for (int i = 0; i < Cells.BoxCount; i++)
        {
            Cells.At(i)?.GetComponent<CellSprite>()?.SetOrderLayer(layer);
        }

        var border = Border?.GetComponent<SpriteRenderer>();
        if (border != null)
        {
            border.SortingOrder = layer + 1;
        }
    }

    /// <summary>Lifts the piece out of the world's drawing, over the HUD's widgets, or puts it back
    /// (a dragged or returning piece passes over the buttons).</summary>
    public void SetOverlay(bool on)
    {
        IsOverlay = on;
        for (int i = 0; i < Cells.BoxCount; i++)
        {
            if (Cells.At(i)?.GetComponent<SpriteRenderer>() is { } r)
            {
                r.Overlay = on;
            }
        }

        if (Border?.GetComponent<SpriteRenderer>() is { } border)
        {
            border.Overlay = on;
        }
    }

    public bool IsOverlay { get; private set; }

    public void HideBorder() => Border?.SetActive(false);

    /// <summary>
    /// Whether a world point hits the piece: inside its collider (enlarged by <paramref name="scale"/>)
    /// and, unless <paramref name="onlyRect"/>, strictly inside the square around one of its cells.
    /// </summary>
    public bool CheckInside(Vector2 point, bool onlyRect, float scale) => CheckInside(point, onlyRect, scale, HitSquare);

    /// <summary>As <see cref="CheckInside(Vector2, bool, float)"/>, with squares <paramref name="square"/>
    /// units wide at the piece's scale (<see cref="CellSize"/>: the cells themselves).</summary>
    public bool CheckInside(Vector2 point, bool onlyRect, float scale, float square)
    {
        var collider = GameObject.GetComponent<BoxCollider2D>();
        if (collider == null || !CheckInsideScale(collider, point, scale))
        {
            return false;
        }

        if (onlyRect)
        {
            return true;
        }

        for (int i = 0; i < Cells.BoxCount; i++)
        {
            var cell = Cells.At(i);
            if (cell == null)
            {
                continue;
            }

            // The square is measured on the piece's scale, not the cell's: the cell object also
            // carries its sprite's fit scale (0.365), which would shrink the square to under half
            // a cell and make placed pieces hard to pick up between their cells.
            var c = cell.Transform.Position;
            var s = Transform.LossyScale;
            float hx = MathF.Abs(s.X) * square * 0.5f;
            float hy = MathF.Abs(s.Y) * square * 0.5f;
            if (MathF.Abs(point.X - c.X) < hx && MathF.Abs(point.Y - c.Y) < hy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The collider's box test, enlarged about its centre by <paramref name="scale"/>. The enlarged box
    /// is built from the collider as it lies in the world, so a piece shrunk into the tray gets a box
    /// that grows with its drawn size and stays centred on it.
    /// </summary>
    public static bool CheckInsideScale(BoxCollider2D collider, Vector2 point, float scale)
    {
        if (scale == 1f)
        {
            return collider.OverlapPoint(point);
        }

        if (!collider.IsActiveAndEnabled)
        {
            return false;
        }

        var centre = collider.WorldCenter;
        var half = collider.WorldSize * (scale * 0.5f);
        return MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Y - centre.Y) <= half.Y;
    }

    /// <summary>Sets the pixels of columns x…x+width−1 and rows y…y+height−1 to <paramref name="colour"/>.</summary>
    public static void FillRect(Picture picture, Color colour, int x, int y, int width, int height) =>
        picture.FillRect(x, y, width, height, colour);

    void IPointerTarget.OnPointerDown() => Context.Log.Info("MousE down - FIGURE");

    void IPointerTarget.OnPointerUp()
    {
    }

    private bool HasCell(int gridX, int gridY) => Shape.HasCell(gridX, gridY);

    private void UpdateVisual()
    {
        for (int i = 0; i < Cells.BoxCount; i++)
        {
            SceneObject.Destroy(Cells.At(i));
        }

        Cells.Reset(OffsetX, OffsetY, BoxCellsX, BoxCellsY);
        for (int qx = 0; qx < LevelMap.Size; qx++)
        {
            for (int qy = 0; qy < LevelMap.Size; qy++)
            {
                if (Map[qx, qy] != Kind)
                {
                    continue;
                }

                var cellObj = PuzzleTemplates.Cell(CellTemplate, Transform, Services.Blocks);
                var cell = cellObj.GetComponent<CellSprite>();
                if (cell != null && Texture != null)
                {
                    cell.SetTexture(qx, qy, TileFraction, Texture);
                    cell.KillWhite();
                }
                else
                {
                    cell?.SetType(Kind);
                }

                cellObj.Transform.LocalPosition = new Vector3(((qx - OffsetX) * CellSize) + (CellSize / 2), ((qy - OffsetY) * CellSize) + (CellSize / 2), 0);
                Cells[qx, qy] = cellObj;
            }
        }

        if (Texture != null)
        {
            BuildBorder();
        }

        var collider = GameObject.GetComponent<BoxCollider2D>();
        if (collider != null)
        {
            collider.Size = new Vector2(SizeX, SizeY);
            collider.Offset = collider.Size / 2;
        }
    }

    private void BuildBorder()
    {
        const int P = BorderCellPixels;
        ReturnOutline();
        _outline = Services.Outlines.Rent(BoxCellsX, BoxCellsY);
        var picture = _outline.Picture;
        for (int i = 0; i < BoxCellsX; i++)
        {
            for (int j = 0; j < BoxCellsY; j++)
            {
                FillRect(picture, HasCell(i + OffsetX, j + OffsetY) ? Color.White : Color.Clear, P * i, P * j, P, P);
                FillRect(picture, Color.Clear, (P * i) + 1, (P * j) + 1, P - 2, P - 2);
            }
        }

        // Erase the frame lines between joined cells, leaving the outer edge of the piece.
        for (int i = 0; i < BoxCellsX; i++)
        {
            for (int j = 0; j < BoxCellsY; j++)
            {
                int gx = i + OffsetX;
                int gy = j + OffsetY;
                if (!HasCell(gx, gy))
                {
                    continue;
                }

                bool right = HasCell(gx + 1, gy);
                bool up = HasCell(gx, gy + 1);
                if (right)
                {
                    FillRect(picture, Color.Clear, (P * i) + P - 1, (P * j) + 1, 2, P - 2);
                }

                if (up)
                {
                    FillRect(picture, Color.Clear, (P * i) + 1, (P * j) + P - 1, P - 2, 2);
                }

                if (right && up && HasCell(gx + 1, gy + 1))
                {
                    FillRect(picture, Color.Clear, (P * i) + P - 1, (P * j) + P - 1, 2, 2);
                }
            }
        }

        picture.Apply();

        if (Border == null)
        {
            Border = new SceneObject(GameObject.Scene, "border", Transform);
            Border.Transform.LocalPosition = Vector3.Zero;
            Border.Transform.LocalScale = new Vector3(BorderScale);
            var r = Border.AddComponent<SpriteRenderer>();
            r.Color = new Color(0, 0, 0, 0.17f);
            r.SortingOrder = 1;
        }

        Border.GetComponent<SpriteRenderer>()!.Sprite = _outline;
    }

    protected override void OnDestroy() => ReturnOutline();

    private void ReturnOutline()
    {
        if (_outline != null)
        {
            Services.Outlines.Return(_outline);
            _outline = null;
        }
    }
}
