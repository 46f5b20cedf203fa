using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Core;

/// <summary>
/// Playing without a mouse: Tab / Shift+Tab choose a piece in the tray, the arrow keys carry it
/// over the board cell by cell with the landing cells shown (green where it fits, red where it
/// does not), Enter drops it, Escape puts it back. Ctrl+Z takes the last placed piece back.
/// A pad plays the same way, with the d-pad across in place of Tab (see <see cref="InputState"/>
/// for the keys it stands in for).
/// </summary>
public sealed class KeyboardPlay : Component
{
    private static readonly Color Fits = new(0.3f, 1f, 0.45f, 0.7f);
    /// <summary>Red landing cells: the piece is over the board but cannot land there (the mouse shows the same).</summary>
    public static readonly Color Blocked = new(1f, 0.2f, 0.2f, 0.75f);

    /// <summary>Above the carried piece (0) and its outline (1), so the landing cells always show.</summary>
    public const int PreviewOrder = 3;

    private LandingCells? _preview;
    private PlayController _game = null!;
    private Piece? _selected;
    private Piece? _carried;
    private int _col;
    private int _row;
    private ScalePulseEffect? _pulse;
    private Canvas? _ringCanvas;

    /// <summary>The focus ring drawn around the chosen tray piece, on a canvas over the world; none when not set.</summary>
    public Image? Ring { get; set; }

    /// <summary>Canvas units between the piece's box and the ring.</summary>
    public float RingPadding { get; set; } = 18f;

    public Piece? Selected => _selected;

    public Piece? Carried => _carried;

    /// <summary>Board cell of the carried piece's lower-left box cell.</summary>
    public (int Col, int Row) CarryCell => (_col, _row);

    protected override void Awake()
    {
        _game = GameObject.GetComponent<PlayController>()!;
        _game.LevelLoaded += Reset;
    }

    protected override void OnDestroy() => _game.LevelLoaded -= Reset;

    protected override void Update()
    {
        var input = Context.Input;
        if (_game.Board == null || _game.Tray == null)
        {
            return;
        }

        bool windowOpen = (_game.Windows != null && _game.Windows.AnyModalOpen()) || input.KeyboardGrabbed;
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

        if (_carried == null && input.PadNavigated(out int padX, out int padY))
        {
            // A pad has no Tab: across, the d-pad chooses among the tray's pieces; up or down
            // lifts the chosen one onto the board, and from there it moves as with the arrows.
            if (padX != 0 || _selected == null)
            {
                Cycle(padX < 0 ? -1 : 1);
            }
            else
            {
                Carry(_selected);
            }
        }
        else if (_selected == null && _carried == null && input.GetPadDown(PadButton.A))
        {
            Cycle(1);
        }
        else if (input.GetKeyDown(KeyCode.Tab))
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

        UpdateRing();
    }

    /// <summary>Rings the chosen tray piece the way the focus ring rings a button, pulsing with it.</summary>
    private void UpdateRing()
    {
        var ring = Ring;
        if (ring == null)
        {
            return;
        }

        var piece = _carried == null ? _selected : null;
        var cam = GameObject.Scene.MainCamera;
        var canvas = _ringCanvas ??= ring.GameObject.GetComponentInParent<Canvas>();
        var collider = piece == null || piece.IsDestroyed ? null : piece.GameObject.GetComponent<BoxCollider2D>();
        if (collider == null || cam == null || canvas == null)
        {
            if (ring.GameObject.ActiveSelf)
            {
                ring.GameObject.SetActive(false);
            }

            return;
        }

        var c = collider.WorldCenter;
        var half = collider.WorldSize / 2;
        var a = cam.WorldToScreen(new Vector3(c - half, 0));
        var b = cam.WorldToScreen(new Vector3(c + half, 0));
        float f = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        float h = Context.Screen.Height;
        var centre = new Vector2((a.X + b.X) * 0.5f / f, (h - ((a.Y + b.Y) * 0.5f)) / f);
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) / f;
        float wave = 0.5f + (0.5f * (float)Math.Sin(Clock.UnscaledTime * 5.0));
        float pad = RingPadding + (4f * wave);
        ring.Rect.Place(Vector2.Zero, centre, size + new Vector2(pad * 2f), new Vector2(0.5f, 0.5f));
        ring.Color = ring.Color.WithAlpha(0.7f + (0.3f * wave));
        if (!ring.GameObject.ActiveSelf)
        {
            ring.GameObject.SetActive(true);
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
        var tray = _game.Tray!.Pieces;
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

    private void Select(Piece? piece)
    {
        if (_selected != null && _selected != piece && !_selected.IsDestroyed && _pulse != null)
        {
            _selected.Effects.Remove(_pulse);
            _selected.Transform.LocalScale = new Vector3(_game.Tray!.CurrentScale);
        }

        _selected = piece;
        _pulse = null;
        if (piece != null)
        {
            float s = _game.Tray!.CurrentScale;
            piece.ClearEffects();
            piece.Transform.LocalScale = new Vector3(s);
            _pulse = new ScalePulseEffect(s, s * 1.12f, 5f, 99999f, true);
            piece.AddEffect(_pulse);
        }
    }

    private void Carry(Piece piece)
    {
        var field = _game.Board!;
        piece.ClearEffects();
        _pulse = null;
        _carried = piece;
        piece.SetOrderLayer(0);
        piece.SetOverlay(true);

        // Start near the middle of the shape, inside the board.
        _col = Math.Max(0, (field.CellsX - piece.CellSizeX) / 2);
        _row = Math.Max(0, (field.CellsY - piece.CellSizeY) / 2);
        PlaceCarried();
    }

    private void MoveBy((int X, int Y) step)
    {
        var field = _game.Board!;
        var piece = _carried!;
        // Every place a piece can land lies inside the shape's box, so the piece never needs to
        // leave it: beyond it the piece would hang under the banner or off the window.
        _col = Math.Clamp(_col + step.X, 0, Math.Max(0, field.CellsX - piece.CellSizeX));
        _row = Math.Clamp(_row + step.Y, 0, Math.Max(0, field.CellsY - piece.CellSizeY));
        PlaceCarried();
    }

    private void PlaceCarried()
    {
        var field = _game.Board!;
        var piece = _carried!;
        float s = field.Transform.LocalScale.X;
        piece.Transform.LocalScale = new Vector3(s / Math.Max(1e-4f, piece.Transform.Parent?.LossyScale.X ?? 1f));
        var world = field.Transform.TransformPoint(Board.CollRowToPos(_col, _row));
        piece.Transform.Position = world with { Z = world.Z - PlayController.DragZ };
    }

    private void DropCarried()
    {
        var piece = _carried!;
        _carried = null;
        _selected = null;
        HidePreview();
        var pos = piece.Transform.Position;
        piece.Transform.Position = pos with { Z = pos.Z + PlayController.DragZ };
        if (_game.Drop(piece))
        {
            var next = _game.Tray!.Pieces;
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
            _carried.Transform.Position = pos with { Z = pos.Z + PlayController.DragZ };
            _game.Tray!.ReturnPiece(_carried);
        }
        else if (_selected != null && !_selected.IsDestroyed)
        {
            if (_pulse != null)
            {
                _selected.Effects.Remove(_pulse);
            }

            _selected.Transform.LocalScale = new Vector3(_game.Tray!.CurrentScale);
        }

        _carried = null;
        _selected = null;
        _pulse = null;
    }

    private void ShowPreview()
    {
        var field = _game.Board!;
        var piece = _carried!;
        _preview ??= new LandingCells(GameObject.Scene, "landing", _game.Services.Blocks);
        _preview.Show(field, piece, _col, _row, field.Fits(piece, _col, _row) ? Fits : Blocked, PreviewOrder, overlay: true);
    }

    private void HidePreview() => _preview?.Hide();
}
