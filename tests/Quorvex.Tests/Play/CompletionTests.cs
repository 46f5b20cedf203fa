using System.Numerics;
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class CompletionTests
{
    [Fact]
    public void Solving_by_dragging_runs_the_completion_in_order_and_hands_over_after_0_8_s()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(1, 0));
        w.Frames(1);
        int before = w.Stats.GetCurrentLevel(1);
        int adCounter = w.Stats.AdCounter;
        float boardScale = w.Board.Transform.LocalScale.X;

        var pieces = w.Tray.Pieces.ToList();
        foreach (var piece in pieces.Take(pieces.Count - 1))
        {
            w.Place(piece);
        }

        Assert.False(w.Play.IsSolved);
        w.Audio.Played.Clear();
        w.Place(pieces[^1]);
        double solvedAt = w.Time;

        Assert.True(w.Play.IsSolved);
        Assert.Equal(["4pok", "win"], w.Audio.Played.Select(p => p.Clip));
        var main = w.World.EventsOf("analytics").Where(e => e.Name == "LEVEL_COMPLETE").ToList();
        Assert.Single(main);
        Assert.Equal("""{"stage":"1","level":"0","replay":"0","day":"0","global":"10"}""", main[0].Params);
        var second = w.World.EventsOf("typed_analytics").Single(e => e.Name == "level_finish");
        Assert.Equal("""{"level":10,"result":"win","day":0,"level_loc":0,"stage":1}""", second.Params);
        Assert.Equal(adCounter, w.Stats.AdCounter);
        Assert.False(w.Ui.Screen.Hud!.IsVisible);

        // The stored level only moves on when the level belongs to the current stage (stage 0 here).
        Assert.Equal(before, w.Stats.GetCurrentLevel(1));

        w.Wait(0.25f);
        Assert.InRange(w.Board.Transform.LocalScale.X, boardScale * 1.15f, boardScale * 1.2001f);
        w.Wait(0.5f);
        Assert.Equal(boardScale, w.Board.Transform.LocalScale.X, 4);
        Assert.Contains(w.Audio.Played, p => p.Clip == "win2");
        Assert.False(w.Ui.Screen.LevelCompleteWindow!.GameObject.ActiveSelf);
        w.Wait(0.8f - (float)(w.Time - solvedAt) + 0.02f);
        Assert.True(w.Ui.Screen.LevelCompleteWindow!.GameObject.ActiveSelf);

        // The paced interstitial is asked for at the hand-over, after the burst.
        Assert.Equal(adCounter + 1, w.Stats.AdCounter);
    }

    [Fact]
    public void The_current_stage_advances_once_and_presses_during_the_hand_over_change_nothing()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        w.Stats.CurrentStage = 1;
        Assert.True(w.Play.Load(1, 0));
        w.Frames(1);
        w.Solve();
        Assert.Equal(1, w.Stats.GetCurrentLevel(1));

        // Pressing a placed piece in the hand-over would re-drop it and complete the level again.
        var placed = w.Board.Pieces[0];
        w.Drag(w.GrabPoint(placed), w.GrabPoint(placed), steps: 2);
        w.Wait(1f);
        Assert.Equal(1, w.Stats.GetCurrentLevel(1));
        Assert.Single(w.World.EventsOf("analytics"), e => e.Name == "LEVEL_COMPLETE");
        Assert.Contains(placed, w.Board.Pieces);
    }

    [Fact]
    public void A_bonus_level_shows_confetti_hides_outlines_and_leaves_the_current_stage_alone()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        w.Stats.CurrentStage = 3;
        w.Stats.SetCurrentLevel(3, 5);
        Assert.True(w.Play.Load(20, 0));
        w.Frames(1);
        w.Solve();
        Assert.True(w.Play.Confetti!.ActiveSelf);
        Assert.All(w.Board.Pieces, p => Assert.True(p.Border == null || !p.Border.ActiveSelf));
        Assert.Equal(5, w.Stats.GetCurrentLevel(3));
        Assert.False(EffectRunner.Of(w.Board.GameObject).HasEffects());
    }

    [Fact]
    public void The_burst_pops_every_cell_after_0_7_s()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 0));
        w.Frames(1);
        w.Solve();
        var cell = w.Board.Pieces[0].Transform.GetChild(0);
        var start = cell.Position;
        w.Wait(0.6f);
        Assert.Equal(start.X, cell.Position.X, 3);
        w.Wait(0.5f);
        Assert.NotEqual(start, cell.Position);

        // The cells to cover are gone; only the walls of the frame stay.
        var b = w.Board;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                Assert.True(!b.MapBG[x, y]!.ActiveSelf || b.IsWallCell(x - b.ShapeOffsetX, y - b.ShapeOffsetY), $"cell {x},{y} still shown");
            }
        }
    }

    /// <summary>A board of the map with every colour's piece dropped on its own cells.</summary>
    private static Board SolvedBoard(TestHost host, string map)
    {
        var field = new SceneObject(host.Scene, "field").AddComponent(new Board { Services = host.Services });
        Assert.True(field.InitFromStr(map, null));
        var grid = LevelMap.Parse(map, out _)!;
        foreach (var colour in Enum.GetValues<CellKind>().Where(c => c > CellKind.Free && c < CellKind.End))
        {
            var piece = PuzzleTemplates.Piece.Instantiate<Piece>(host.Scene);
            piece.Services = host.Services;
            if (!piece.InitFromStr(grid, colour, null))
            {
                SceneObject.Destroy(piece.GameObject);
                continue;
            }

            piece.Transform.Position = field.Transform.Position + Board.CollRowToPos(piece.OffsetX - field.ShapeOffsetX, piece.OffsetY - field.ShapeOffsetY);
            Assert.True(field.DropPiece(piece));
        }

        return field;
    }

    private static readonly string Burst = Maps.With((1, 1, 2), (2, 1, 2), (3, 1, 3), (3, 2, 3), (1, 2, 4), (2, 2, 5), (1, 3, 5), (2, 3, 5), (3, 3, 6));

    /// <summary>World positions of every cell of the board's pieces after the burst has run out, at one frame rate.</summary>
    private static List<Vector3> BurstEnd(double frame)
    {
        using var host = new TestHost(seed: 5);
        var field = SolvedBoard(host, Burst);
        host.Wait(0.2f);
        field.PlayCompletionBurst();
        for (double t = 0; t < 3.0; t += frame)
        {
            host.Host.RunFrame(frame);
        }

        return [.. field.Pieces.SelectMany(p => Enumerable.Range(0, p.Transform.ChildCount).Select(i => p.Transform.GetChild(i)))
            .Where(c => c.GameObject.GetComponent<EffectRunner>() != null).Select(c => c.Position)];
    }

    [Fact]
    public void The_burst_flies_the_same_way_at_60_144_and_240_frames_a_second()
    {
        var at60 = BurstEnd(1 / 60.0);
        Assert.Equal(9, at60.Count);

        // Each cell is thrown 0.25 units a frame and falls for 2 s: several units from the board.
        Assert.All(at60, p => Assert.True(p.Y < -3f, $"fell to {p.Y}"));
        foreach (double rate in (double[])[144, 240])
        {
            var end = BurstEnd(1 / rate);
            for (int i = 0; i < at60.Count; i++)
            {
                Assert.True(Vector3.Distance(at60[i], end[i]) < 0.1f, $"cell {i} at {rate} Hz ends at {end[i]}, at 60 Hz at {at60[i]}");
            }
        }
    }

    [Theory]
    [InlineData(7, 0.336f)]
    [InlineData(9, 0.432f)]
    public void The_burst_swells_the_board_a_fifth_about_its_centre_and_settles_back(int columns, float d)
    {
        using var host = new TestHost();
        var field = SolvedBoard(host, Maps.With([.. Enumerable.Range(0, columns).Select(x => (x, 0, 2))]));
        field.Transform.LocalPosition = new Vector3(1, 2, 0);
        field.Transform.LocalScale = new Vector3(1.1f);
        host.Wait(0.2f);

        field.PlayCompletionBurst();
        host.Wait(0.26f);
        Assert.Equal(1.32f, field.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(new Vector3(1 - d, 2 - d, 0), field.Transform.LocalPosition) < 1e-5f);
        host.Wait(0.2f);
        Assert.Equal(1.1f, field.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), field.Transform.LocalPosition) < 1e-5f);
    }
}
