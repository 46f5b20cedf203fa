using System.Numerics;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class DragFeedbackTests
{
    private static List<SpriteRenderer> Shown(PlayWorld w, string name)
    {
        var found = new List<SpriteRenderer>();
        foreach (var root in w.World.Host.Scenes.Active.Roots)
        {
            if (root.Name == name && root.ActiveSelf && root.GetComponent<SpriteRenderer>() is { } r)
            {
                found.Add(r);
            }
        }

        return found;
    }

    /// <summary>World centres of the board cells a piece covers with its lower-left box cell on (col, row).</summary>
    private static HashSet<(float, float)> Cells(PlayWorld w, Piece piece, int col, int row)
    {
        var set = new HashSet<(float, float)>();
        for (int i = 0; i < piece.CellSizeX; i++)
        {
            for (int j = 0; j < piece.CellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j))
                {
                    var p = w.Board.Transform.TransformPoint(Board.CollRowToPos(col + i, row + j) + new Vector3(Board.CellSize / 2, Board.CellSize / 2, 0));
                    set.Add((MathF.Round(p.X, 3), MathF.Round(p.Y, 3)));
                }
            }
        }

        return set;
    }

    private static void Hold(PlayWorld w, Vector2 from, Vector2 to)
    {
        w.World.Host.InjectPointer(from, true);
        w.Frames(1);
        for (int i = 1; i <= 12; i++)
        {
            w.World.Host.InjectPointer(Vector2.Lerp(from, to, i / 12f), null);
            w.Frames(1);
        }
    }

    [Fact]
    public void A_dragged_piece_rides_over_the_hud_and_shadows_the_cells_it_would_snap_to_while_it_fits_there()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var piece = w.Tray.Pieces[0];
        var (col, row) = w.HomeCell(piece);

        Hold(w, w.GrabPoint(piece), w.DropPointFor(piece, col, row));
        Assert.True(piece.IsOverlay);
        var shadow = Shown(w, "landing_shadow");
        Assert.Equal(piece.CountCells, shadow.Count);
        Assert.Equal(Cells(w, piece, col, row), shadow.Select(r => (MathF.Round(r.Transform.Position.X, 3), MathF.Round(r.Transform.Position.Y, 3))).ToHashSet());
        Assert.All(shadow, r => Assert.True(r.SortingOrder < 0 && !r.Overlay));

        // Far off the shape it would not fit: no shadow.
        w.World.Host.InjectPointer(w.DropPointFor(piece, -6, row), null);
        w.Frames(2);
        Assert.Empty(Shown(w, "landing_shadow"));

        w.World.Host.InjectPointer(w.DropPointFor(piece, col, row), null);
        w.Frames(2);
        w.World.Host.InjectPointer(w.DropPointFor(piece, col, row), false);
        w.Frames(2);
        Assert.Contains(piece, w.Board.Pieces);
        Assert.False(piece.IsOverlay);
        Assert.Empty(Shown(w, "landing_shadow"));
    }

    [Fact]
    public void Over_the_board_where_the_piece_cannot_land_the_mouse_shows_red_landing_cells_as_the_keyboard_does()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var placed = w.Tray.Pieces[0];
        w.Place(placed);
        var piece = w.Tray.Pieces[0];
        var (col, row) = Enumerable.Range(0, 81).Select(i => (i % 9, i / 9))
            .First(c => !w.Board.Fits(piece, c.Item1, c.Item2) && w.Board.Overlaps(piece, c.Item1, c.Item2) && c.Item1 + piece.CellSizeX <= w.Board.CellsX);

        Hold(w, w.GrabPoint(piece), w.DropPointFor(piece, col, row));
        var red = Shown(w, "landing_shadow");
        Assert.Equal(piece.CountCells, red.Count);
        Assert.All(red, r => Assert.True(r.Color == KeyboardPlay.Blocked && r.Overlay, $"{r.Color} should be the keyboard's red"));
        Assert.Equal(Cells(w, piece, col, row), red.Select(r => (MathF.Round(r.Transform.Position.X, 3), MathF.Round(r.Transform.Position.Y, 3))).ToHashSet());

        // Where it fits the shadow is the faint one again.
        var (homeCol, homeRow) = w.HomeCell(piece);
        w.World.Host.InjectPointer(w.DropPointFor(piece, homeCol, homeRow), null);
        w.Frames(2);
        Assert.All(Shown(w, "landing_shadow"), r => Assert.Equal(PlayController.LandingShadow, r.Color));
        w.World.Host.InjectPointer(w.DropPointFor(piece, homeCol, homeRow), false);
        w.Frames(2);
    }

    [Theory]
    [InlineData(true)]   // let go over another piece's cells
    [InlineData(false)]  // a tap on a piece in the tray
    public void A_refused_drop_says_so_with_a_soft_sound_and_a_shake_before_the_piece_glides_home(bool overTheBoard)
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var placed = w.Tray.Pieces[0];
        w.Place(placed);
        var piece = w.Tray.Pieces[0];
        var (col, row) = w.HomeCell(placed);
        w.Audio.Played.Clear();

        w.Drag(w.GrabPoint(piece), overTheBoard ? w.DropPointFor(piece, col, row) : w.GrabPoint(piece));

        Assert.Equal(overTheBoard, w.Audio.Played.Any(p => p.Clip == PlayController.RefuseSound));
        Assert.Equal(overTheBoard, piece.Effects.FirstOrDefault() is MoveByEffect);
        Assert.True(piece.IsOverlay);
        w.Wait(0.6f);
        Assert.Contains(piece, w.Tray.Pieces);
        Assert.False(piece.HasEffects());
        Assert.False(piece.IsOverlay);
    }

    /// <summary>A 4 × 4 shape in the middle of the grid, of four 2 × 2 pieces.</summary>
    private static readonly string Middle = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 2 2 3 3 1 1",
        "1 1 1 2 2 3 3 1 1",
        "1 1 1 4 4 5 5 1 1",
        "1 1 1 4 4 5 5 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1");

    [Theory]
    [InlineData(-1, 1, true)]    // half over the left edge
    [InlineData(3, 1, true)]     // half over the right edge
    [InlineData(1, -1, true)]    // half over the bottom edge
    [InlineData(1, 3, true)]     // half over the top edge
    [InlineData(-2, 1, false)]   // just beside the shape, on each side
    [InlineData(4, 1, false)]
    [InlineData(1, -2, false)]
    [InlineData(1, 4, false)]
    public void A_drop_half_over_the_shapes_edge_is_refused_and_one_just_beside_it_is_not(int col, int row, bool refused)
    {
        using var w = new PlayWorld().Stage(1, Middle);
        w.Frames(2);
        Assert.True(w.Play.Load(1, 0));
        w.Frames(1);
        Assert.Equal((3, 3, 4, 4), (w.Board.ShapeOffsetX, w.Board.ShapeOffsetY, w.Board.CellsX, w.Board.CellsY));
        var piece = w.Tray.Pieces[0];
        w.Audio.Played.Clear();

        // The snap truncates toward zero, so a cell left of or below the shape is reached a whole
        // cell further out.
        w.Drag(w.GrabPoint(piece), w.DropPointFor(piece, col < 0 ? col - 1 : col, row < 0 ? row - 1 : row));

        Assert.Equal((col, row), w.Board.SnapCell(piece));
        Assert.Equal(refused, w.Audio.Played.Any(p => p.Clip == PlayController.RefuseSound));
        Assert.Equal(refused, piece.Effects.FirstOrDefault() is MoveByEffect);
        w.Wait(0.6f);
        Assert.Contains(piece, w.Tray.Pieces);
        Assert.Empty(w.Board.Pieces);
    }

    [Fact]
    public void Keys_ring_the_chosen_piece_and_draw_the_landing_cells_over_the_carried_piece()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var keys = w.Play.GameObject.GetComponent<KeyboardPlay>()!;
        var ring = keys.Ring!;

        w.World.Host.InjectKeys(KeyCode.Tab);
        w.Frames(2);
        var piece = keys.Selected!;
        Assert.True(ring.GameObject.ActiveInHierarchy);
        var centre = w.CentreOf(piece);
        float h = w.World.Host.Context.Screen.Height;
        Assert.True(ring.Rect.ContainsCanvasPoint(new Vector2(centre.X, h - centre.Y)), $"{ring.Rect.CanvasBounds} does not hold the piece's centre");

        w.World.Host.InjectKeys(KeyCode.Enter);
        w.Frames(2);
        Assert.Same(piece, keys.Carried);
        Assert.False(ring.GameObject.ActiveInHierarchy);
        var preview = Shown(w, "landing");
        Assert.Equal(piece.CountCells, preview.Count);
        Assert.All(preview, r => Assert.True(r.Overlay && r.SortingOrder > 1, "the landing cells draw over the piece and its outline"));
        Assert.True(piece.IsOverlay);
    }
}
