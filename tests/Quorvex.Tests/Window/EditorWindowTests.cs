using System.Globalization;
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Window;

/// <summary>The level editor in the real window: a level painted with the mouse, saved, played from the editor and solved.</summary>
[Collection(WindowCollection.Name)]
public class EditorWindowTests(XvfbFixture x)
{
    private static string Num(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    [Fact]
    public void A_level_painted_with_the_mouse_is_saved_to_the_data_folder_played_from_the_editor_and_solved()
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("editor", shots =>
        {
            string dir = shots.Path;
            string packaged = Path.Combine(AppContext.BaseDirectory, "Assets", "Stages", "levels_0.xml");
            string packagedBefore = File.ReadAllText(packaged);
            var game = new InteractiveGame(["--automation", "--dev", "--scene", "scene_EDITOR", "--data-dir", dir], display);
            try
            {
                game.Send("frames 20");
                var editor = game.Send("state").GetProperty("editor");
                Assert.Equal(0, editor.GetProperty("stage").GetInt32());
                int index = editor.GetProperty("levelButtons").GetInt32() - 1;
                game.Send("click btn_add_level");
                game.Send("frames 2");
                game.Send("click btn_level_" + index.ToString(CultureInfo.InvariantCulture));
                game.Send("frames 2");

                var board = game.Send("state").GetProperty("editor").GetProperty("board");
                double bx = board[0].GetDouble(), by = board[1].GetDouble(), bw = board[2].GetDouble(), bh = board[3].GetDouble();
                string Cell(int cx, int cy) => Num(bx + ((cx + 0.5) * bw / 9)) + " " + Num(by + bh - ((cy + 0.5) * bh / 9));

                // Three pieces painted by strokes: a red bar over a blue one, a yellow domino beside them.
                game.Send("click btnRed");
                game.Send($"drag {Cell(2, 4)} {Cell(4, 4)} 0.3");
                game.Send("click btnBlue");
                game.Send($"drag {Cell(2, 3)} {Cell(4, 3)} 0.3");
                game.Send("click btnYellow");
                game.Send($"drag {Cell(5, 3)} {Cell(5, 4)} 0.2");
                game.Send("frames 2");
                game.Send($"screenshot {Path.Combine(dir, "painted.png")}");
                game.Send("click btnSave");
                game.Send("frames 2");
                game.Send($"screenshot {Path.Combine(dir, "saved.png")}");

                var check = game.Send("state").GetProperty("editor").GetProperty("check");
                Assert.True(check.GetProperty("passed").GetBoolean(), check.GetRawText());
                Assert.StartsWith("saved · solvable: ", check.GetProperty("text").GetString(), StringComparison.Ordinal);

                var grid = LevelMap.NewGrid();
                for (int cx = 0; cx < 9; cx++)
                {
                    for (int cy = 0; cy < 9; cy++)
                    {
                        grid[cx, cy] = CellKind.Free;
                    }
                }

                for (int cx = 2; cx <= 4; cx++)
                {
                    grid[cx, 4] = CellKind.Red;
                    grid[cx, 3] = CellKind.Blue;
                }

                grid[5, 3] = grid[5, 4] = CellKind.Yellow;
                string file = Path.Combine(dir, LevelStore.DataSubfolder, "levels_0.xml");
                Assert.True(StageFile.TryRead(File.ReadAllText(file), file, out var stage, out var error), error);
                Assert.Equal(index + 1, stage!.Levels.Count);
                Assert.Equal(LevelMap.Format(grid), stage.Levels[index].Map);
                Assert.Equal(packagedBefore, File.ReadAllText(packaged));

                game.Send("click btnPlay");
                game.Send("frames 30");
                var state = game.Send("state");
                Assert.Equal("scene_game", state.GetProperty("scene").GetString());
                Assert.Equal(0, state.GetProperty("stage").GetInt32());
                Assert.Equal(index, state.GetProperty("level").GetInt32());
                var pieces = state.GetProperty("pieces").EnumerateArray().ToList();
                Assert.Equal(3, pieces.Count);
                foreach (var piece in pieces)
                {
                    var r = piece.GetProperty("rect");
                    var drop = piece.GetProperty("drop");
                    double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                    game.Send($"drag {Num(cx)} {Num(cy)} {Num(drop[0].GetDouble())} {Num(drop[1].GetDouble())} 0.3");
                }

                game.Send("wait 0.45");
                game.Send($"screenshot {Path.Combine(dir, "solved.png")}");
                state = game.Send("state");
                Assert.True(state.GetProperty("solved").GetBoolean());
                Assert.True(PngCodec.TryDecode(File.ReadAllBytes(Path.Combine(dir, "saved.png")), out var shot, out var decodeError), decodeError);
                Assert.Equal(state.GetProperty("screen").GetProperty("width").GetInt32(), shot!.Width);
                game.Send("quit");
            }
            finally
            {
                game.Dispose();
            }
        });
    }
}
