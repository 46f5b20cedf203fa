using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Time;
using Quorvex.Engine.UI;

namespace Quorvex.Scenes;

/// <summary>
/// A bare drag and drop over the board and tray of the demo: press picks a piece (tray first,
/// then the board), the piece follows the pointer at board size, release drops it onto free cells
/// or sends it home.
/// </summary>
public sealed class DemoDragController : Component
{
    private Vector3 _dragOffset;

    public Board? Board { get; set; }

    public Tray? Tray { get; set; }

    public Text? Status { get; set; }

    /// <summary>The host whose automation state carries <see cref="State"/> while this scene lives.</summary>
    public GameHost? Host { get; set; }

    public PuzzleStateWriter? State { get; set; }

    public Piece? Dragged { get; private set; }

    protected override void Update()
    {
        var cam = GameObject.Scene.MainCamera;
        if (Board == null || Tray == null || cam == null)
        {
            return;
        }

        var input = Context.Input;
        var pointer = cam.ScreenToWorld(input.PointerPosition);
        if (input.PointerPressed && !input.PressTakenByUi && Dragged == null)
        {
            Press(new Vector2(pointer.X, pointer.Y));
        }

        if (Dragged != null)
        {
            Follow(pointer);
        }

        if (input.PointerReleased && Dragged != null)
        {
            Release();
        }
    }

    protected override void OnDestroy()
    {
        if (State != null)
        {
            Host?.StateProviders.Remove(State);
        }
    }

    private void Press(Vector2 p)
    {
        var piece = Tray!.PickPiece(p);
        if (piece == null)
        {
            piece = Board!.PickPiece(p);
            if (piece != null)
            {
                Board.RemovePiece(piece);
            }
        }

        if (piece == null)
        {
            return;
        }

        // The glide home or the snap may still be running; the hand takes over from here.
        piece.ClearEffects();
        var t = piece.Transform;
        t.Position += new Vector3(0, 0, -5);
        _dragOffset = (new Vector3(p, t.Position.Z) - t.Position) / t.LocalScale.X;
        Dragged = piece;
    }

    private void Follow(Vector3 pointer)
    {
        var t = Dragged!.Transform;
        float target = Board!.Transform.LocalScale.X;
        if ((t.LossyScale - new Vector3(target)).Length() > 0.01f)
        {
            float k = FrameRate.Approach(0.5f, Clock.DeltaTime);
            t.LocalScale += (new Vector3(target) - t.LocalScale) * k;
        }

        float s = t.LocalScale.X;
        t.Position = new Vector3(pointer.X - (_dragOffset.X * s), pointer.Y - (_dragOffset.Y * s), t.Position.Z);
    }

    private void Release()
    {
        var piece = Dragged!;
        Dragged = null;
        piece.Transform.Position += new Vector3(0, 0, 5);
        if (Board!.DropPiece(piece))
        {
            Tray!.RemovePiece(piece);
            if (Tray.CountPieces() == 0 && Board.CheckFinish() && Status != null)
            {
                Status.Value = "Solved!";
            }
        }
        else
        {
            Tray!.ReturnPiece(piece);
        }
    }
}
