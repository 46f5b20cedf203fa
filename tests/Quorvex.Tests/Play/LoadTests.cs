using System.Numerics;
using Quorvex.Core;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class LoadTests
{
    private const string Small = "1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1";

    [Fact]
    public void Endless_stages_make_a_new_mirrored_level_at_every_load()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(16, 250));
        var first = Snapshot(w.Board);
        Assert.True(w.Tray.CountPieces() > 0);
        w.Play.RestartLevel();
        Assert.True(w.Tray.CountPieces() > 0);
        Assert.NotEqual(first, Snapshot(w.Board));
        Assert.Equal(250, w.Play.CurrentLevel);
    }

    /// <summary>Every piece the scene shows (the bonus level's stock of pieces waits switched off).</summary>
    private static List<Piece> ScenePieces(PlayWorld w)
    {
        var found = new List<Piece>();
        w.World.Host.Scenes.Active.Visit(o =>
        {
            if (o.GetComponent<Piece>() is { IsDestroyed: false } piece)
            {
                found.Add(piece);
            }
        });
        return found;
    }

    /// <summary>The scene holds the pieces of the level on screen, in the tray and on the board, and no other.</summary>
    private static void AssertOnlyTheLevelsPieces(PlayWorld w, List<Piece> before)
    {
        var scene = ScenePieces(w);
        Assert.True(scene.ToHashSet().SetEquals(w.Tray.Pieces.Concat(w.Board.Pieces)), $"the scene holds {scene.Count} pieces, the level {w.Tray.CountPieces()} in the tray and {w.Board.Pieces.Count} on the board");
        Assert.All(before, p => Assert.True(p.IsDestroyed, $"{p.GameObject.Name} of the last level is still in the scene"));
    }

    [Fact]
    public void After_a_restart_and_after_the_next_level_the_old_pieces_are_gone_from_the_scene()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        var first = w.Tray.Pieces.ToList();
        AssertOnlyTheLevelsPieces(w, []);
        w.Place(first[0]);

        w.Ui.OnRestartPressed();
        w.Frames(2);
        AssertOnlyTheLevelsPieces(w, first);

        var second = w.Tray.Pieces.ToList();
        w.Place(second[0]);
        w.Solve();
        w.Wait(2f);
        w.Ui.OnNextPressed();

        // The level-complete window's bonus piece goes with the window.
        w.Wait(1f);
        Assert.Equal(1, w.Play.CurrentLevel);
        AssertOnlyTheLevelsPieces(w, second);
    }

    [Fact]
    public void A_level_past_the_end_loads_nothing_and_leaves_the_level_on_screen()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(1, 0));
        int pieces = w.Tray.CountPieces();
        Assert.False(w.Play.Load(1, 999));
        Assert.Equal(pieces, w.Tray.CountPieces());
        Assert.Contains(w.World.Log.Lines, l => l.Contains("no level 999", StringComparison.Ordinal));
    }

    [Fact]
    public void A_map_the_board_rejects_clears_the_tray_too()
    {
        using var assets = new TestAssets()
            .AddStage(0, new LevelRecord(Maps.With((4, 4, 2), (5, 4, 2))), new LevelRecord(Small + " 1"));
        using var w = new PlayWorld(assets.Resources);
        w.Frames(2);
        Assert.True(w.Play.Load(0, 0));
        Assert.Equal(1, w.Tray.CountPieces());
        Assert.False(w.Play.Load(0, 1));
        Assert.Equal(0, w.Tray.CountPieces());
        Assert.Equal((0, 0), (w.Board.CellsX, w.Board.CellsY));
    }

    [Theory]
    [InlineData(9, 9, 1f)]
    [InlineData(8, 3, 4.3f / 3.84f)]
    [InlineData(7, 7, 4.3f / 3.36f)]
    [InlineData(6, 4, 1.45f)]
    public void The_board_scale_follows_the_larger_side(int x, int y, float scale) =>
        Assert.Equal(scale, PlayController.CalcScale(x, y), 4);

    private static string Snapshot(Board board) =>
        string.Join(',', Enumerable.Range(0, 81).Select(t => (int)board.Map[t % 9, t / 9]));
}
