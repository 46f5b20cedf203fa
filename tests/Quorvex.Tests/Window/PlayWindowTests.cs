using System.Text.Json;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>A level played in the real window with the pointer, through the automation interface.</summary>
[Collection(WindowCollection.Name)]
public class PlayWindowTests(XvfbFixture x)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)] // landscape: the board beside the tray
    public void Level_0_of_stage_1_is_solved_by_dragging_and_the_board_shows_every_piece_in_place(int width, int height)
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("play", shots => SolveLevel0OfStage1(display, shots, width, height));
    }

    private static void SolveLevel0OfStage1(string display, ShotFolder shots, int width, int height)
    {
        string dir = Directory.CreateDirectory(Path.Combine(shots.Path, "data")).FullName;
        using (var prefs = PreferenceStore.Open(dir, Logs.Quiet()))
        {
            prefs.SetInt("curr_stage", 1);
            prefs.SetInt("stage_unlock1", 1);
        }

        string before = shots.Shot("before");
        string after = shots.Shot("after");
        var game = new InteractiveGame(["--automation", "--data-dir", dir, "--width", $"{width}", "--height", $"{height}"], display);
        try
        {
            game.Send("frames 30");
            game.Send($"screenshot {before}");
            var state = game.Send("state");
            Assert.Equal((width, height), (state.GetProperty("screen").GetProperty("width").GetInt32(), state.GetProperty("screen").GetProperty("height").GetInt32()));
            Assert.Equal(1, state.GetProperty("stage").GetInt32());
            Assert.Equal(0, state.GetProperty("level").GetInt32());
            CheckTrayColours(state.GetProperty("pieces"), before);
            foreach (var piece in state.GetProperty("pieces").EnumerateArray())
            {
                var r = piece.GetProperty("rect");
                var drop = piece.GetProperty("drop");
                double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                Assert.True(game.Send($"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.3").GetProperty("ok").GetBoolean());
            }

            // After the swell of the burst, before the cells fly off.
            game.Send("wait 0.45");
            game.Send($"screenshot {after}");
            state = game.Send("state");
            Assert.True(state.GetProperty("board").GetProperty("finished").GetBoolean());
            Assert.True(state.GetProperty("solved").GetBoolean());
            CheckBoardColours(state.GetProperty("board"), after);
            game.Send("quit");
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>Every piece in the tray shows its block colour on each of its cells, at the rectangle the
    /// state gives it (logical pixels, <paramref name="scale"/> device pixels each in the screenshot).</summary>
    internal static void CheckTrayColours(JsonElement pieces, string shotPath, double scale = 1)
    {
        var shot = ShotFolder.Read(shotPath);
        var store = ResourceStore.Packaged(Logs.Quiet());
        int checkedCells = 0;
        foreach (var piece in pieces.EnumerateArray())
        {
            Assert.True(piece.GetProperty("inTray").GetBoolean());
            int kind = piece.GetProperty("colour").GetInt32();
            var sprite = store.LoadPicture("Sprites/" + Quorvex.Levels.BlockSprites.NameOf((Quorvex.Puzzle.CellKind)kind))!;
            var expected = Average(sprite, sprite.Width / 2, sprite.Height / 2, 20, topDown: false);
            var cells = piece.GetProperty("cells").EnumerateArray().Select(c => (X: c[0].GetInt32(), Y: c[1].GetInt32())).ToList();
            int x0 = cells.Min(c => c.X), y0 = cells.Min(c => c.Y);
            int w = cells.Max(c => c.X) - x0 + 1, h = cells.Max(c => c.Y) - y0 + 1;
            var r = PixelRect.Of(piece.GetProperty("rect"));
            var rect = new PixelRect(r.X * scale, r.Y * scale, r.W * scale, r.H * scale);
            foreach (var (cx, cy) in cells)
            {
                // Cells count up from the bottom of the piece's box.
                var seen = shot.At(rect.X + ((cx - x0 + 0.5) * rect.W / w), rect.Bottom - ((cy - y0 + 0.5) * rect.H / h), 1);
                double distance = Math.Sqrt(Math.Pow(seen.R - expected.R, 2) + Math.Pow(seen.G - expected.G, 2) + Math.Pow(seen.B - expected.B, 2));
                Assert.True(distance < 60, $"piece of kind {kind}, cell ({cx},{cy}) at {rect}: saw {seen}, expected about {expected}");
                checkedCells++;
            }
        }

        Assert.True(checkedCells > 0);
    }

    internal static void CheckBoardColours(JsonElement board, string shotPath)
    {
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shotPath), out var shot, out var error), error);
        var rows = board.GetProperty("rows").EnumerateArray().Select(r => r.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
        var offset = board.GetProperty("offset");
        var cells = board.GetProperty("cells");
        var rect = board.GetProperty("rect");
        int ox = offset[0].GetInt32(), oy = offset[1].GetInt32(), cx = cells[0].GetInt32(), cy = cells[1].GetInt32();
        double x0 = rect[0].GetDouble(), y0 = rect[1].GetDouble(), w = rect[2].GetDouble(), h = rect[3].GetDouble();
        var store = ResourceStore.Packaged(Logs.Quiet());
        int checkedCells = 0;
        for (int gy = 0; gy < 9; gy++)
        {
            for (int gx = 0; gx < 9; gx++)
            {
                int kind = rows[8 - gy][gx];
                if (kind < 2)
                {
                    continue;
                }

                // Centre of the board cell in window pixels (rows count up from the bottom of the shape).
                int px = (int)(x0 + ((gx - ox + 0.5) * w / cx));
                int py = (int)(y0 + h - ((gy - oy + 0.5) * h / cy));
                var seen = Average(shot!, px, py, 4);
                var sprite = store.LoadPicture("Sprites/" + Quorvex.Levels.BlockSprites.NameOf((Quorvex.Puzzle.CellKind)kind))!;
                var expected = Average(sprite, sprite.Width / 2, sprite.Height / 2, 20, topDown: false);
                double distance = Math.Sqrt(Math.Pow(seen.R - expected.R, 2) + Math.Pow(seen.G - expected.G, 2) + Math.Pow(seen.B - expected.B, 2));
                Assert.True(distance < 60, $"cell ({gx},{gy}) of kind {kind}: saw {seen}, expected about {expected}");
                checkedCells++;
            }
        }

        Assert.True(checkedCells > 0);
    }

    private static (int R, int G, int B) Average(Picture p, int cx, int cy, int half, bool topDown = true)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int dx = -half; dx <= half; dx++)
        {
            for (int dy = -half; dy <= half; dy++)
            {
                int y = topDown ? p.Height - 1 - (cy + dy) : cy + dy;
                uint v = p.GetPixel32(cx + dx, y);
                r += v >> 24;
                g += (v >> 16) & 0xFF;
                b += (v >> 8) & 0xFF;
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
