using Quorvex.Core;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class HintTests
{
    private static PlayWorld Level(int stage = 2, int level = 3)
    {
        var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(stage, level));
        w.Frames(1);
        return w;
    }

    [Fact]
    public void A_hint_shows_the_smallest_tray_piece_and_no_other_until_it_lies_on_its_cells()
    {
        // A level whose smallest piece also fits on cells of the shape that are not its own.
        using var w = Level(3, 4);
        var hinted = w.Tray.FindSmallestPiece()!;
        Assert.True(w.Play.ShowHint());
        Assert.Equal(hinted.Type, w.Board.HintOverlay!.ActiveHint);

        // Still in the tray: no new hint.
        Assert.False(w.Play.ShowHint());

        // On other free cells of the shape: still none.
        var home = w.HomeCell(hinted);
        var elsewhere = Enumerable.Range(0, w.Board.CellsX * w.Board.CellsY)
            .Select(i => (Col: i % w.Board.CellsX, Row: i / w.Board.CellsX))
            .First(c => c != home && w.Board.Fits(hinted, c.Col, c.Row));
        w.Drag(w.GrabPoint(hinted), w.DropPointFor(hinted, elsewhere.Col, elsewhere.Row));
        Assert.Contains(hinted, w.Board.Pieces);
        Assert.Equal(elsewhere, w.Board.SnapCell(hinted));
        Assert.False(w.Play.ShowHint());
        Assert.Equal(hinted.Type, w.Board.HintOverlay!.ActiveHint);

        // Back to the tray, then on its own cells: the next hint comes, for another piece.
        w.Drag(w.GrabPoint(hinted), new System.Numerics.Vector2(270, 920));
        w.Wait(0.3f);
        Assert.Contains(hinted, w.Tray.Pieces);
        w.Place(hinted);
        Assert.True(w.Play.ShowHint());
        Assert.NotEqual(hinted.Type, w.Board.HintOverlay!.ActiveHint);
    }

    /// <summary>A shape away from the grid's first column and row, of three pieces: 4, 4 and 4 cells.</summary>
    private static readonly string Offset = Maps.FromRows(
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 4 4 4 4 1 1",
        "1 1 1 2 2 3 3 1 1",
        "1 1 1 2 2 3 3 1 1",
        "1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1 1 1");

    [Fact]
    public void A_hint_is_drawn_over_its_pieces_cells_on_every_level_of_a_session()
    {
        using var game = new GameWorld().Stage(0, Offset, Offset, Offset);
        game.Stats.NumHints = 5;
        game.Start();
        var board = game.Screen.Play!.Board!;
        Assert.Equal((3, 2), (board.ShapeOffsetX, board.ShapeOffsetY));

        // The first level's solve bursts the board and hides the overlay with it; the later
        // levels' hints must be drawn all the same.
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, game.State().GetProperty("level").GetInt32());
            game.Click("btn_hint");
            game.Run(0.5);
            var colour = board.HintOverlay!.ActiveHint;
            Assert.NotEqual(CellKind.Free, colour);
            Drawn.AssertHintOver(game.Host, board, colour);

            game.SolveAndWait();
            game.Click("btn_next");
            game.Run(0.5);
        }
    }

    [Fact]
    public void The_hint_spins_in_upside_down_at_double_size_and_settles_in_a_quarter_second()
    {
        using var w = Level();
        Assert.True(w.Play.ShowHint());
        var overlay = w.Board.HintOverlay!;
        var cell = Enumerable.Range(0, 81).Select(t => overlay.Map[t % 9, t / 9]!)
            .First(c => c.GetComponentInChildren<CellSprite>(includeInactive: true)!.GetType() == overlay.ActiveHint);
        // 0.06 s after the request: the intro has not begun yet.
        w.Frames(3);
        Assert.True(cell.ActiveSelf);
        Assert.Equal(2f, cell.Transform.LocalScale.X, 2);
        Assert.Equal(180f, cell.Transform.LocalEulerAngles.Z, 1);

        // Halfway through the intro: half a turn on its way up, one and a half times its size.
        w.Frames(8);
        Assert.InRange(cell.Transform.LocalScale.X, 1.4f, 1.6f);
        Assert.InRange(((cell.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f, 250f, 290f);
        w.Wait(0.3f);
        Assert.Equal(1f, cell.Transform.LocalScale.X, 3);
        Assert.Equal(0f, cell.Transform.LocalEulerAngles.Z % 360f, 2);
    }

    [Fact]
    public void An_empty_tray_gives_no_hint_and_the_next_level_hides_it()
    {
        using var w = Level();
        Assert.True(w.Play.ShowHint());
        foreach (var piece in w.Tray.Pieces.Take(w.Tray.CountPieces() - 1).ToList())
        {
            w.Place(piece);
        }

        var last = w.Tray.Pieces[0];
        Assert.True(w.Board.ShowHint(w.Tray));
        w.Tray.RemovePiece(last);
        Assert.False(w.Board.ShowHint(w.Tray));
        w.Play.Load(2, 4);
        Assert.False(w.Board.HintOverlay!.IsHintShown());
    }

    [Fact]
    public void The_hint_is_translucent_from_its_first_frame_and_pulses_to_its_faintest_a_second_after_it_appears_and_back()
    {
        using var w = Level();
        Assert.True(w.Play.ShowHint());
        var overlay = w.Board.HintOverlay!;
        var cell = Enumerable.Range(0, 81).Select(t => overlay.Map[t % 9, t / 9]!)
            .First(c => c.GetComponentInChildren<CellSprite>(includeInactive: true)!.GetType() == overlay.ActiveHint);
        var renderer = cell.GetComponentInChildren<CellSprite>(includeInactive: true)!.GameObject.GetComponent<Quorvex.Engine.Rendering.SpriteRenderer>()!;

        var samples = new List<(double Time, float Alpha)>();
        double shown = w.Time;
        for (int i = 0; i < 130; i++)
        {
            w.Frames(1);
            samples.Add((w.Time - shown, renderer.Color.A));
        }

        // Never as solid as a placed piece, from the first frame on: the pulse starts at its
        // strongest, still see-through, and is faintest where 1.5 t + 0.1 reaches a quarter turn,
        // about a second later.
        Assert.All(samples, s => Assert.True(s.Alpha <= HintOverlay.MaxAlpha + 0.001f, $"{s.Alpha} at {s.Time:0.00} s"));
        Assert.True(HintOverlay.MaxAlpha <= 0.6f);
        var faintest = samples.MinBy(s => s.Alpha);
        Assert.InRange(faintest.Alpha, HintOverlay.MinAlpha, HintOverlay.MinAlpha + 0.01f);
        Assert.InRange(faintest.Time, 1.0, 1.08);
        Assert.True(samples.First(s => s.Time > 0.07).Alpha > HintOverlay.MaxAlpha - 0.01f);
        Assert.True(samples[^1].Alpha > faintest.Alpha + 0.2f);
    }
}
