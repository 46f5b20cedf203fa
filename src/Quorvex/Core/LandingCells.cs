using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>
/// The board cells a piece would land on, drawn as tinted cells: the faint shadow under a piece
/// dragged with the mouse, the green or red landing cells of a piece carried with the keys. The
/// cell objects are made once and reused, so showing them every frame allocates nothing.
/// </summary>
public sealed class LandingCells(Scene scene, string name, BlockSprites blocks)
{
    private readonly List<SpriteRenderer> _cells = [];

    public bool IsShown { get; private set; }

    /// <summary>Shows one cell for every cell of <paramref name="piece"/> with its lower-left box cell on board cell (coll, row).</summary>
    public void Show(Board field, Piece piece, int coll, int row, Color color, int order, bool overlay)
    {
        var sprite = blocks.Get(CellKind.Wall);
        var board = field.Transform;
        float scale = CellSprite.BlockScale * board.LocalScale.X;
        int used = 0;
        for (int i = 0; i < piece.CellSizeX; i++)
        {
            for (int j = 0; j < piece.CellSizeY; j++)
            {
                if (piece.IsFreeCell(i, j))
                {
                    continue;
                }

                var r = Cell(used++);
                var local = Board.CollRowToPos(coll + i, row + j) + new Vector3(Board.CellSize / 2, Board.CellSize / 2, -0.5f);
                r.Sprite = sprite;
                r.Transform.Position = board.TransformPoint(local);
                r.Transform.LocalScale = new Vector3(scale);
                r.Color = color;
                r.SortingOrder = order;
                r.Overlay = overlay;
                r.GameObject.SetActive(true);
            }
        }

        for (int i = used; i < _cells.Count; i++)
        {
            _cells[i].GameObject.SetActive(false);
        }

        IsShown = used > 0;
    }

    public void Hide()
    {
        if (!IsShown)
        {
            return;
        }

        foreach (var r in _cells)
        {
            r.GameObject.SetActive(false);
        }

        IsShown = false;
    }

    private SpriteRenderer Cell(int index)
    {
        while (_cells.Count <= index)
        {
            var obj = new SceneObject(scene, name);
            _cells.Add(obj.AddComponent<SpriteRenderer>());
        }

        return _cells[index];
    }
}
