using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// Playing without a mouse: Tab / Shift+Tab choose a piece in the tray, the arrow keys carry it
/// over the board cell by cell with the landing cells shown (green where it fits, red where it
/// does not), Enter drops it, Escape puts it back. Ctrl+Z takes the last placed piece back.
/// </summary>
public sealed class KeyboardPlay : Component
{
    private static readonly Color Fits = new(0.45f, 1f, 0.55f, 0.55f);
    private static readonly Color Blocked = new(1f, 0.35f, 0.35f, 0.55f);

    private readonly List<SpriteRenderer> _preview = [];
    private GameField _game = null!;
    private Figure? _selected;
    private Figure? _carried;
    private int _col;
    private int _row;
    private FxScalePulse? _pulse;

    public Figure? Selected => _selected;

    public Figure? Carried => _carried;

    /// <summary>Board cell of the carried piece's lower-left box cell.</summary>
    public (int Col, int Row) CarryCell => (_col, _row);

    protected override void Awake()
    {
        _game = GameObject.GetComponent<GameField>()!;
        _game.LevelLoaded += Reset;
    }

    protected override void OnDestroy() => _game.LevelLoaded -= Reset;

    protected override void Update()
    {
        var input = Context.Input;
        if (_game._field == null || _game._panelFigures == null)
        {
            return;
        }

        bool windowOpen = (_game.m_ui != null && _game.m_ui.AnyWindowOpened()) || input.KeyboardGrabbed;
        if (_game.IsSolved || windowOpen || _game.IsDragging || input.PointerPressed)
        {
            if (_carried != null || _selected != null)
            {
                PutBack();
            }

            return;
        }

        if (input.Control && input.GetKeyDown(KeyCode.Z))
        {
            PutBack();
            _game.UndoLastPlacement();
            return;
        }

        if (input.GetKeyDown(KeyCode.Tab))
        {
            Cycle(input.Shift ? -1 : 1);
        }
        else if (_selected != null && _carried == null && (ArrowPressed(input, out _) || input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)))
        {
            Carry(_selected);
        }
        else if (_carried != null && ArrowPressed(input, out var step))
        {
            MoveBy(step);
        }
        else if (_carried != null && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)))
        {
            DropCarried();
        }
        else if ((_carried != null || _selected != null) && input.GetKeyDown(KeyCode.Escape))
        {
            PutBack();
        }

        if (_carried != null)
        {
            ShowPreview();
        }
    }

    private static bool ArrowPressed(InputState input, out (int X, int Y) step)
    {
        step = input.GetKeyDown(KeyCode.Left) ? (-1, 0) : input.GetKeyDown(KeyCode.Right) ? (1, 0) :
            input.GetKeyDown(KeyCode.Up) ? (0, 1) : input.GetKeyDown(KeyCode.Down) ? (0, -1) : (0, 0);
        return step != (0, 0);
    }

    private void Reset()
    {
        _selected = null;
        _carried = null;
        _pulse = null;
        HidePreview();
    }

    private void Cycle(int direction)
    {
        var tray = _game._panelFigures!.listFigures;
        if (_carried != null)
        {
            PutBack();
        }

        if (tray.Count == 0)
        {
            return;
        }

        int index = _selected == null ? (direction > 0 ? 0 : tray.Count - 1) : tray.IndexOf(_selected) + direction;
        index = ((index % tray.Count) + tray.Count) % tray.Count;
        Select(tray[index]);
    }

    private void Select(Figure? piece)
    {
        if (_selected != null && _selected != piece && !_selected.IsDestroyed && _pulse != null)
        {
            _selected.listEffects.Remove(_pulse);
            _selected.Transform.LocalScale = new Vector3(_game._panelFigures!.m_currScale);
        }

        _selected = piece;
        _pulse = null;
        if (piece != null)
        {
            float s = _game._panelFigures!.m_currScale;
            piece.ClearEffects();
            piece.Transform.LocalScale = new Vector3(s);
            _pulse = new FxScalePulse(s, s * 1.12f, 5f, 99999f, true);
            piece.AddEffect(_pulse);
        }
    }

    private void Carry(Figure piece)
    {
        var field = _game._field!;
        piece.ClearEffects();
        _pulse = null;
        _carried = piece;
        piece.SetOrderLayer(0);

        // Start near the middle of the shape, inside the board.
        _col = Math.Max(0, (field.cellsX - piece.cellSizeX) / 2);
        _row = Math.Max(0, (field.cellsY - piece.cellSizeY) / 2);
        PlaceCarried();
    }

    private void MoveBy((int X, int Y) step)
    {
        var field = _game._field!;
        var piece = _carried!;
        _col = Math.Clamp(_col + step.X, 1 - piece.cellSizeX, field.cellsX - 1);
        _row = Math.Clamp(_row + step.Y, 1 - piece.cellSizeY, field.cellsY - 1);
        PlaceCarried();
    }

    private void PlaceCarried()
    {
        var field = _game._field!;
        var piece = _carried!;
        float s = field.Transform.LocalScale.X;
        piece.Transform.LocalScale = new Vector3(s / Math.Max(1e-4f, piece.Transform.Parent?.LossyScale.X ?? 1f));
        var world = field.Transform.TransformPoint(Field.CollRowToPos(_col, _row));
        piece.Transform.Position = world with { Z = world.Z - GameField.DragZ };
    }

    private void DropCarried()
    {
        var piece = _carried!;
        _carried = null;
        _selected = null;
        HidePreview();
        var pos = piece.Transform.Position;
        piece.Transform.Position = pos with { Z = pos.Z + GameField.DragZ };
        if (_game.Drop(piece))
        {
            var next = _game._panelFigures!.listFigures;
            if (next.Count > 0 && !_game.IsSolved)
            {
                Select(next[0]);
            }
        }
    }

    private void PutBack()
    {
        HidePreview();
        if (_carried != null && !_carried.IsDestroyed)
        {
            var pos = _carried.Transform.Position;
            _carried.Transform.Position = pos with { Z = pos.Z + GameField.DragZ };
            _game._panelFigures!.BackFigure(_carried);
        }
        else if (_selected != null && !_selected.IsDestroyed)
        {
            if (_pulse != null)
            {
                _selected.listEffects.Remove(_pulse);
            }

            _selected.Transform.LocalScale = new Vector3(_game._panelFigures!.m_currScale);
        }

        _carried = null;
        _selected = null;
        _pulse = null;
    }

    private void ShowPreview()
    {
        var field = _game._field!;
        var piece = _carried!;
        var sprite = BlockSprites.Get(CELL_MODE.CM_WALL);
        bool fits = true;
        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j) && !field.IsFreeCell(_col + i, _row + j))
                {
                    fits = false;
                }
            }
        }

        int used = 0;
        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (piece.IsFreeCell(i, j))
                {
                    continue;
                }

                var r = PreviewCell(used++, sprite);
                var local = Field.CollRowToPos(_col + i, _row + j) + new Vector3(Field.cellSize / 2, Field.cellSize / 2, -0.5f);
                r.Transform.Position = field.Transform.TransformPoint(local);
                r.Transform.LocalScale = new Vector3(EditorCell.BlockScale * field.Transform.LocalScale.X);
                r.Color = fits ? Fits : Blocked;
                r.GameObject.SetActive(true);
            }
        }

        for (int i = used; i < _preview.Count; i++)
        {
            _preview[i].GameObject.SetActive(false);
        }
    }

    private SpriteRenderer PreviewCell(int index, Sprite? sprite)
    {
        while (_preview.Count <= index)
        {
            var obj = new SceneObject(GameObject.Scene, "landing");
            var r = obj.AddComponent<SpriteRenderer>();
            r.SortingOrder = HintField.Layer;
            _preview.Add(r);
        }

        var cell = _preview[index];
        cell.Sprite = sprite;
        return cell;
    }

    private void HidePreview()
    {
        foreach (var r in _preview)
        {
            r.GameObject.SetActive(false);
        }
    }
}
