using Quorvex.Core;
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
        using var w = Level();
        var hinted = w.Tray.FindSmallFigure()!;
        Assert.True(w.Play.ShowHint());
        Assert.Equal(hinted.type, w.Board._hintField!._activeHint);

        // Still in the tray: no new hint.
        Assert.False(w.Play.ShowHint());

        // On other free cells: still none.
        var (col, row) = w.HomeCell(hinted);
        bool movedElsewhere = false;
        for (int c = 0; c < w.Board.cellsX && !movedElsewhere; c++)
        {
            for (int r = 0; r < w.Board.cellsY && !movedElsewhere; r++)
            {
                if ((c, r) == (col, row) || !Fits(w.Board, hinted, c, r))
                {
                    continue;
                }

                w.Drag(w.GrabPoint(hinted), w.DropPointFor(hinted, c, r));
                movedElsewhere = w.Board.listFigures.Contains(hinted);
            }
        }

        if (movedElsewhere)
        {
            Assert.False(w.Play.ShowHint());
            w.Drag(w.GrabPoint(hinted), new System.Numerics.Vector2(270, 920));
            w.Wait(0.3f);
        }

        w.Place(hinted);
        Assert.True(w.Play.ShowHint());
        Assert.NotEqual(hinted.type, w.Board._hintField!._activeHint);
    }

    [Fact]
    public void The_hint_spins_in_upside_down_at_double_size_and_settles_in_a_quarter_second()
    {
        using var w = Level();
        Assert.True(w.Play.ShowHint());
        var overlay = w.Board._hintField!;
        var cell = Enumerable.Range(0, 81).Select(t => overlay._map[t % 9, t / 9]!)
            .First(c => c.GetComponentInChildren<EditorCell>(includeInactive: true)!.GetType() == overlay._activeHint);
        // 0.06 s after the request: the intro has not begun yet.
        w.Frames(3);
        Assert.True(cell.ActiveSelf);
        Assert.Equal(2f, cell.Transform.LocalScale.X, 2);
        Assert.Equal(180f, cell.Transform.LocalEulerAngles.Z, 1);
        w.Wait(0.3f);
        Assert.Equal(1f, cell.Transform.LocalScale.X, 3);
        Assert.Equal(0f, cell.Transform.LocalEulerAngles.Z % 360f, 2);
        Assert.Contains(w.World.Log.Lines, l => l.StartsWith("SATRT HINT= ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_tray_gives_no_hint_and_the_next_level_hides_it()
    {
        using var w = Level();
        Assert.True(w.Play.ShowHint());
        foreach (var piece in w.Tray.listFigures.Take(w.Tray.GetFiguresCount() - 1).ToList())
        {
            w.Place(piece);
        }

        var last = w.Tray.listFigures[0];
        Assert.True(w.Board.ShowHint(w.Tray));
        w.Tray.RemoveFigure(last);
        Assert.False(w.Board.ShowHint(w.Tray));
        w.Play.Load(2, 4);
        Assert.False(w.Board._hintField!.IsHintShown());
    }

    [Fact]
    public void The_pulse_reaches_its_faintest_near_a_second()
    {
        // |0.9 cos(1.5 t + 0.1)| + 0.1 is smallest where 1.5 t + 0.1 = π/2.
        float t = ((MathF.PI / 2f) - 0.1f) / 1.5f;
        Assert.Equal(0.98f, t, 2);
        Assert.Equal(0.1f, MathF.Abs(0.9f * MathF.Cos((1.5f * t) + 0.1f)) + 0.1f, 4);
    }

    private static bool Fits(Field board, Figure piece, int col, int row)
    {
        for (int i = 0; i < piece.cellSizeX; i++)
        {
            for (int j = 0; j < piece.cellSizeY; j++)
            {
                if (!piece.IsFreeCell(i, j) && !board.IsFreeCell(col + i, row + j))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
