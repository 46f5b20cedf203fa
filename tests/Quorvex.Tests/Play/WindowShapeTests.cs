using System.Globalization;
using System.Text.Json;
using Quorvex.Flow;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

/// <summary>A level in windows of other shapes than the default, resized while it is played.</summary>
public class WindowShapeTests
{
    private static void AssertInside(JsonElement rect, int width, int height, string what)
    {
        double x = rect[0].GetDouble(), y = rect[1].GetDouble(), w = rect[2].GetDouble(), h = rect[3].GetDouble();
        Assert.True(x >= -0.5 && y >= -0.5 && x + w <= width + 0.5 && y + h <= height + 0.5, $"{what} at {rect} runs out of the {width}×{height} window");
    }

    [Theory]
    [InlineData(540, 960)] // the default window
    [InlineData(300, 900)] // narrow: the camera zooms out to keep the tray's width
    [InlineData(1280, 720)] // landscape
    [InlineData(240, 320)] // the smallest window the desktop allows
    public void After_a_resize_the_board_and_every_piece_stay_in_the_window_and_the_level_can_be_solved(int width, int height)
    {
        // Of the packaged levels, stage 7's level 32 lays its pieces out tallest: past the room
        // under the board, so the tray is shrunk to fit.
        using var game = new GameWorld();
        game.Stats.CurrentStage = 7;
        game.Stats.StageUnlock(7);
        game.Stats.SetCurrentLevel(7, 32);
        game.Start();
        Assert.True(game.UI.Screen.Play!.Tray!.Transform.Parent!.LocalScale.X < 0.9f);

        game.Do($"resize {width} {height}");
        var state = game.State();
        Assert.Equal((width, height), (state.GetProperty("screen").GetProperty("width").GetInt32(), state.GetProperty("screen").GetProperty("height").GetInt32()));
        Assert.Equal((7, 32), (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32()));
        AssertInside(state.GetProperty("board").GetProperty("rect"), width, height, "the board");
        foreach (var piece in state.GetProperty("pieces").EnumerateArray())
        {
            AssertInside(piece.GetProperty("rect"), width, height, "piece " + piece.GetProperty("colour").GetInt32());
        }

        game.Solve();
        game.Run(0.1);
        Assert.True(game.State().GetProperty("solved").GetBoolean());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 800)]
    [InlineData(1280, 720)]
    [InlineData(240, 320)]
    public void Every_piece_of_the_first_stages_lies_inside_the_trays_backdrop(int width, int height)
    {
        using var game = new GameWorld();
        game.Start();
        game.Do($"resize {width} {height}");
        game.Frames(2);
        var play = game.UI.Screen.Play!;
        foreach (var (stage, levels) in new[] { (0, 10), (1, 40) })
        {
            for (int level = 0; level < levels; level++)
            {
                Assert.True(play.Load(stage, level));
                game.Frames(1);
                var state = game.State();
                var tray = state.GetProperty("trayRect");
                double tx = tray[0].GetDouble(), ty = tray[1].GetDouble(), tw = tray[2].GetDouble(), th = tray[3].GetDouble();
                foreach (var piece in state.GetProperty("pieces").EnumerateArray())
                {
                    var r = piece.GetProperty("rect");
                    double x = r[0].GetDouble(), y = r[1].GetDouble(), w = r[2].GetDouble(), h = r[3].GetDouble();
                    Assert.True(x >= tx - 0.5 && y >= ty - 0.5 && x + w <= tx + tw + 0.5 && y + h <= ty + th + 0.5,
                        $"stage {stage} level {level + 1}: piece {piece.GetProperty("colour").GetInt32()} at ({x:0.#}, {y:0.#}, {w:0.#}, {h:0.#}) leaves the tray ({tx:0.#}, {ty:0.#}, {tw:0.#}, {th:0.#})");
                }
            }
        }
    }

    private static (double X, double Y) Centre(JsonElement rect) => (rect[0].GetDouble() + (rect[2].GetDouble() / 2), rect[1].GetDouble() + (rect[3].GetDouble() / 2));

    private static string At(string command, (double X, double Y) p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{command} {p.X:0.##} {p.Y:0.##}");

    [Theory]
    [InlineData(1.25f, 2f, 0, 0)] // the scale changes under a still window: same logical size, drawn anew
    [InlineData(2f, 1f, 0, 0)]
    [InlineData(1f, 3f, 0, 0)]
    [InlineData(1.5f, 1f, 1280, 720)] // a maximised window moved to a plain monitor: more logical pixels, laid out again
    [InlineData(2f, 1.25f, 360, 640)]
    public void A_piece_held_while_the_scale_changes_still_lands_and_the_level_is_solved(float first, float second, int width, int height)
    {
        using var game = new GameWorld();
        game.Stage(0, GameWorld.Level);
        game.Start();
        game.Do(string.Create(CultureInfo.InvariantCulture, $"scale {first}"));
        var screen = game.State().GetProperty("screen");
        Assert.Equal(first, screen.GetProperty("scale").GetSingle());
        Assert.Equal((int)MathF.Round(540 * first), screen.GetProperty("pixelWidth").GetInt32());

        var piece = game.State().GetProperty("pieces")[0];
        string name = piece.GetProperty("name").GetString()!;
        var (x, y) = Centre(piece.GetProperty("rect"));
        game.Do(At("down", (x, y)));
        game.Do(At("move", (x, y - 40)));
        game.Do(string.Create(CultureInfo.InvariantCulture, $"scale {second}"));
        if (width > 0)
        {
            game.Do($"resize {width} {height}");
        }

        // Still in the hand, and the drop point is where the new layout puts it.
        var state = game.State();
        Assert.Equal(second, state.GetProperty("screen").GetProperty("scale").GetSingle());
        Assert.Equal(name, game.Screen.Play!.DraggedPiece?.Name);
        var held = state.GetProperty("pieces").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name);
        var drop = held.GetProperty("drop");
        game.Do(At("move", (drop[0].GetDouble(), drop[1].GetDouble())));
        game.Do(At("up", (drop[0].GetDouble(), drop[1].GetDouble())));
        Assert.Equal(1, game.Placed());

        game.Solve();
        game.Run(0.1);
        Assert.True(game.State().GetProperty("solved").GetBoolean());
    }

    [Theory]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1280, 720, 540, 960)]
    [InlineData(1920, 1080, 360, 800)]
    public void The_layout_turns_with_a_resize_mid_drag_and_the_piece_in_hand_still_lands(int width, int height, int toWidth, int toHeight)
    {
        using var game = new GameWorld();
        game.Start();
        game.Do($"resize {width} {height}");
        var state = game.State();
        var piece = state.GetProperty("pieces").EnumerateArray().First(p => !p.GetProperty("placed").GetBoolean());
        string name = piece.GetProperty("name").GetString()!;
        var grab = Centre(piece.GetProperty("rect"));
        game.Do(At("down", grab));
        game.Do(At("move", (grab.X + 12, grab.Y - 30)));
        var play = game.UI.Screen.Play!;
        var held = play.DraggedPiece;
        Assert.NotNull(held);

        game.Do($"resize {toWidth} {toHeight}");
        Assert.Same(held, play.DraggedPiece);
        state = game.State();
        Assert.Equal((0, 0), (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32()));
        var board = state.GetProperty("board").GetProperty("rect");
        var tray = state.GetProperty("trayRect");
        if (toWidth > toHeight)
        {
            Assert.True(board[0].GetDouble() + board[2].GetDouble() <= tray[0].GetDouble(), $"the board {board} should lie left of the tray {tray}");
        }
        else
        {
            Assert.True(board[1].GetDouble() + board[3].GetDouble() <= tray[1].GetDouble(), $"the board {board} should lie above the tray {tray}");
        }

        // Carried on in the new arrangement, the piece lands on its place there.
        piece = state.GetProperty("pieces").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name);
        var drop = (piece.GetProperty("drop")[0].GetDouble(), piece.GetProperty("drop")[1].GetDouble());
        game.Do(At("move", drop));
        game.Do(At("up", drop));
        game.Run(0.5);
        Assert.True(game.State().GetProperty("pieces").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name).GetProperty("placed").GetBoolean());
        game.Solve();
        game.Run(0.1);
        Assert.True(game.State().GetProperty("solved").GetBoolean());
    }
}
