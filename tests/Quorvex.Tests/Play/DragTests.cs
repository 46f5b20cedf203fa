using System.Numerics;
using Quorvex.Core;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class DragTests
{
    [Fact]
    public void A_refused_drop_glides_home_at_tray_scale()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var piece = w.Tray.Pieces[0];
        var home = w.Tray.Slots.First(p => p.Piece == piece).Position;
        var from = w.CentreOf(piece);
        w.Drag(from, new Vector2(20, 30));
        Assert.NotEqual(home, piece.Transform.LocalPosition);
        w.Wait(0.25f);
        Assert.True(Vector3.Distance(home, piece.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(w.Tray.CurrentScale, piece.Transform.LocalScale.X, 4);
        Assert.Contains(piece, w.Tray.Pieces);
        Assert.DoesNotContain(piece, w.Board.Pieces);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    public void A_held_piece_rises_half_a_board_unit_above_the_pointer_whatever_the_tray_is_shrunk_to(float trayHeight)
    {
        using var w = new PlayWorld();
        w.Frames(2);
        if (trayHeight > 0)
        {
            w.Play.TrayHeight = trayHeight;
        }

        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        float shrink = w.Tray.Transform.Parent!.LocalScale.X;
        Assert.True(trayHeight == 0 ? shrink == 1f : shrink < 0.8f, $"tray holder at {shrink}");

        var piece = w.Tray.Pieces[0];
        var grab = w.GrabPoint(piece);
        var host = w.World.Host;
        host.InjectPointer(grab, true);
        host.RunFrame();
        var to = grab + new Vector2(0, -60);
        host.InjectPointer(to, null);
        w.Frames(30);

        // The grabbed spot of the piece, at board size now, sits the lift above the pointer.
        float board = w.Board.Transform.LocalScale.X;
        Assert.Equal(board, piece.Transform.LossyScale.X, 2);
        var spot = piece.Transform.TransformPoint(PlayWorld.GrabLocal(piece));
        var pointer = piece.GameObject.Scene.MainCamera!.ScreenToWorld(to);
        Assert.Equal(PlayController.Lift * board, spot.Y - pointer.Y, 2);
        Assert.Equal(0f, spot.X - pointer.X, 3);
        host.InjectPointer(to, false);
        host.RunFrame();
    }

    /// <summary>A 4 × 4 shape in the grid's top-right corner: its last column and row are the grid's. Four 2 × 2 pieces.</summary>
    private static readonly string TopRight = Maps.FromRows(
        "1 1 1 1 1 2 2 3 3",
        "1 1 1 1 1 2 2 3 3",
        "1 1 1 1 1 4 4 5 5",
        "1 1 1 1 1 4 4 5 5",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1");

    [Theory]
    [InlineData(3, 0)]   // one column past the right edge
    [InlineData(3, 2)]
    [InlineData(0, 3)]   // one row past the top
    [InlineData(2, 3)]
    [InlineData(3, 3)]   // past the corner
    [InlineData(4, 1)]   // wholly to the right
    [InlineData(1, 4)]   // wholly above
    [InlineData(5, 5)]
    public void A_piece_dropped_past_the_grids_last_column_or_row_glides_home(int col, int row)
    {
        using var w = new PlayWorld().Stage(1, TopRight);
        w.Frames(2);
        Assert.True(w.Play.Load(1, 0));
        w.Frames(1);
        Assert.Equal((5, 5, 4, 4), (w.Board.ShapeOffsetX, w.Board.ShapeOffsetY, w.Board.CellsX, w.Board.CellsY));
        var piece = w.Tray.Pieces[0];
        var home = w.Tray.Slots.First(p => p.Piece == piece).Position;

        w.Drag(w.GrabPoint(piece), w.DropPointFor(piece, col, row));
        Assert.Equal((col, row), w.Board.SnapCell(piece));
        w.Wait(0.5f);

        Assert.Contains(piece, w.Tray.Pieces);
        Assert.Empty(w.Board.Pieces);
        Assert.True(Vector3.Distance(home, piece.Transform.LocalPosition) < 1e-4f, $"the piece rests at {piece.Transform.LocalPosition}, its home is {home}");
        Assert.Equal(16, Enumerable.Range(0, 16).Count(i => w.Board.IsFreeCell(i % 4, i / 4)));
    }

    [Fact]
    public void A_piece_picked_while_gliding_home_drops_its_old_effects()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var piece = w.Tray.Pieces[0];
        w.Drag(w.GrabPoint(piece), new Vector2(20, 30));
        w.Frames(3);
        Assert.True(piece.HasEffects());
        w.Place(piece);
        Assert.Contains(piece, w.Board.Pieces);
        w.Wait(0.3f);

        // Placed at the board's scale, not shrunk back to the tray's.
        Assert.Equal(1f, piece.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(Board.CollRowToPos(w.HomeCell(piece).Col, w.HomeCell(piece).Row), piece.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_placed_piece_dragged_off_the_board_goes_to_the_tray_and_a_press_outside_pieces_does_nothing()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var piece = w.Tray.Pieces[0];
        w.Place(piece);
        Assert.Contains(piece, w.Board.Pieces);
        w.Drag(new Vector2(5, 5), new Vector2(60, 60));
        Assert.Contains(piece, w.Board.Pieces);

        w.Wait(0.2f);
        w.Drag(w.GrabPoint(piece), new Vector2(270, 900));
        w.Wait(0.3f);
        Assert.Contains(piece, w.Tray.Pieces);
        Assert.DoesNotContain(piece, w.Board.Pieces);
    }

    [Theory]
    [InlineData("focus")]      // the window lost the focus, and the pointer with it
    [InlineData("minimised")]  // a window can be minimised and keep the focus
    [InlineData("outside")]    // the button let go outside the window
    public void A_drag_that_ends_outside_the_window_or_on_a_lost_pointer_sends_the_piece_home(string how)
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var piece = w.Tray.Pieces[0];
        var (col, row) = w.HomeCell(piece);
        var host = w.World.Host;
        var drop = w.DropPointFor(piece, col, row);
        host.InjectPointer(w.GrabPoint(piece), true);
        host.RunFrame();
        host.InjectPointer(drop, null);
        w.Frames(10);

        // Each way, the piece lies over its own place when the pointer goes: only a real
        // release in the window drops it there.
        var backend = (Quorvex.Engine.Hosting.HeadlessBackend)host.Backend;
        switch (how)
        {
            case "focus":
                backend.IsFocused = false;
                break;
            case "minimised":
                backend.IsMinimized = true;
                break;
            default:
                host.InjectPointer(drop, false, inWindow: false);
                break;
        }

        w.Frames(1);
        Assert.False(w.Play.IsDragging);
        Assert.DoesNotContain(piece, w.Board.Pieces);
        Assert.Contains(piece, w.Tray.Pieces);
        w.Wait(0.3f);
        var home = w.Tray.Slots.First(p => p.Piece == piece).Position;
        Assert.True(Vector3.Distance(home, piece.Transform.LocalPosition) < 1e-4f, $"the piece rests at {piece.Transform.LocalPosition}, its home is {home}");
    }

    [Fact]
    public void Undo_takes_the_last_placed_piece_back_but_never_across_a_solve()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var first = w.Tray.Pieces[0];
        var second = w.Tray.Pieces[1];
        w.Place(first);
        w.Place(second);
        Assert.True(w.Play.UndoLastPlacement());
        Assert.Contains(second, w.Tray.Pieces);
        Assert.Contains(first, w.Board.Pieces);
        Assert.True(w.Play.UndoLastPlacement());
        Assert.False(w.Play.UndoLastPlacement());

        w.Solve();
        Assert.True(w.Play.IsSolved);
        Assert.False(w.Play.UndoLastPlacement());
    }
}
