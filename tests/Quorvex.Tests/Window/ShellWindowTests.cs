using System.Globalization;
using System.Text.Json;
using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Window;

/// <summary>
/// A new player's way through the game shell in the real window, with the simulated ad network:
/// the first level, its completion, the next level, the stage list, a locked stage's unlock
/// window and one video towards it; then the game is killed and started again.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShellWindowTests(XvfbFixture x)
{
    private static List<string> Windows(JsonElement state) => state.GetProperty("windows").EnumerateArray().Select(w => w.GetString()!).ToList();

    /// <summary>That level of that stage on screen, with only the HUD over it.</summary>
    private static void AssertPlaying(JsonElement state, int stage, int level)
    {
        Assert.Equal(stage, state.GetProperty("stage").GetInt32());
        Assert.Equal(level, state.GetProperty("level").GetInt32());
        Assert.Equal(["hud"], Windows(state));
    }

    private static JsonElement Window(JsonElement state, string name) =>
        state.GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == name);

    private static List<string> Texts(JsonElement window) =>
        window.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()!).ToList();

    private static JsonElement Button(JsonElement state, string name) =>
        state.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);

    internal static (int R, int G, int B) Pixel(string png, JsonElement rect)
    {
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var shot, out var error), error);
        int px = (int)(rect[0].GetDouble() + (rect[2].GetDouble() / 2));
        int py = (int)(rect[1].GetDouble() + (rect[3].GetDouble() * 0.4));
        uint v = shot!.GetPixel32(px, shot.Height - 1 - py);
        return ((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF));
    }

    [Fact]
    public void A_new_player_plays_into_level_1_opens_the_stage_list_and_earns_an_unlock_step_with_a_video()
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("shell", shots => PlayIntoLevel1AndEarnAnUnlockStep(display, shots));
    }

    private static void PlayIntoLevel1AndEarnAnUnlockStep(string display, ShotFolder shots)
    {
        string dir = Directory.CreateDirectory(Path.Combine(shots.Path, "data")).FullName;
        string remote = Path.Combine(dir, "remote.json");
        File.WriteAllText(remote, "{\"stage_unlock_window\": true}");
        string[] args = ["--automation", "--data-dir", dir, "--remote-settings", remote];
        string Shot(string name) => shots.Shot(name);

        var game = new InteractiveGame(args, display);
        try
        {
            // First start: straight into stage 0, level 0.
            game.Send("frames 30");
            var state = game.Send("state");
            AssertPlaying(state, 0, 0);
            game.Send($"screenshot {Shot("1_level_0")}");

            foreach (var piece in state.GetProperty("pieces").EnumerateArray())
            {
                var r = piece.GetProperty("rect");
                var drop = piece.GetProperty("drop");
                double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
                game.Send(string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.3"));
            }

            // The window opens 0.8 s after the last piece; its buttons pop in within a second.
            game.Send("wait 2");
            state = game.Send("state");
            Assert.Equal(["level_complete"], Windows(state));
            Assert.Contains("1", Texts(Window(state, "level_complete")));
            game.Send($"screenshot {Shot("2_level_complete")}");
            var next = Pixel(Shot("2_level_complete"), Button(state, "btn_next").GetProperty("rect"));
            Assert.True(next.G > next.R + 40 && next.G > next.B, $"the next button should be green, is {next}");
            CheckPanel(Shot("2_level_complete"), Window(state, "level_complete"), Button(state, "btn_next"));

            Assert.True(game.Send("click btn_next").GetProperty("ok").GetBoolean());
            game.Send("wait 0.6");
            state = game.Send("state");
            AssertPlaying(state, 0, 1);
            game.Send($"screenshot {Shot("3_level_1")}");

            Assert.True(game.Send("click btn_menu").GetProperty("ok").GetBoolean());
            game.Send("wait 0.6");
            state = game.Send("state");
            Assert.Equal(["main_menu"], Windows(state));
            // Stage 0's count: one level solved of its N.
            var menu = Texts(Window(state, "main_menu"));
            Assert.Contains(menu, t => t.StartsWith("1/", StringComparison.Ordinal) && int.TryParse(t.AsSpan(2), out int levels) && levels > 1);
            game.Send($"screenshot {Shot("4_stage_list")}");

            // The unlock window keeps shut for 5 s after start-up.
            game.Send("wait 5");
            Assert.True(game.Send("click stage_3").GetProperty("ok").GetBoolean());
            game.Send("wait 0.6");
            state = game.Send("state");
            Assert.Equal(["main_menu", "unlock_stage"], Windows(state));
            Assert.Contains("5", Texts(Window(state, "unlock_stage")));
            game.Send($"screenshot {Shot("5_unlock")}");

            // The menu around the unlock window is dimmed, its panel drawn where it is reported.
            var unlockPanel = PixelRect.Of(Window(state, "unlock_stage").GetProperty("panel"));
            double undimmed = ShotFolder.Read(Shot("4_stage_list")).LumaOutside(unlockPanel);
            double dimmed = ShotFolder.Read(Shot("5_unlock")).LumaOutside(unlockPanel);
            Assert.True(dimmed < undimmed * 0.6, $"around the unlock window the menu should be dimmed: {dimmed:0} after {undimmed:0}");
            CheckPanel(Shot("5_unlock"), Window(state, "unlock_stage"), Button(state, "btn_unlock_watch"));

            // A simulated video, watched to the end, pays one step of the unlock.
            Assert.True(game.Send("click btn_unlock_watch").GetProperty("ok").GetBoolean());
            game.Send("wait 1");
            game.Send($"screenshot {Shot("6_video")}");
            CheckCovered(Shot("6_video"));
            game.Send("wait 14.2");
            Assert.True(game.Send("click ad_close").GetProperty("ok").GetBoolean());
            game.Send("wait 0.6");
            state = game.Send("state");
            Assert.Equal(["main_menu", "unlock_stage"], Windows(state));
            Assert.Contains("4", Texts(Window(state, "unlock_stage")));
            Assert.Equal(4, state.GetProperty("preferences").GetProperty("stage_unlock_rewards_0").GetInt32());
            game.Send($"screenshot {Shot("7_unlock_paid")}");
        }
        finally
        {
            // Killed, not quit: what the player did must already be stored.
            game.Kill();
            game.Dispose();
        }

        var again = new InteractiveGame(args, display);
        try
        {
            again.Send("frames 30");
            var state = again.Send("state");
            AssertPlaying(state, 0, 1);
            Assert.Equal(4, state.GetProperty("preferences").GetProperty("stage_unlock_rewards_0").GetInt32());
            again.Send($"screenshot {Shot("8_restarted")}");
            again.Send("quit");
        }
        finally
        {
            again.Dispose();
        }
    }

    /// <summary>A window's panel is drawn where the state puts it: its light colour just inside
    /// each side, the dimmed screen just outside; and its button lies on it, drawn in its place.</summary>
    private static void CheckPanel(string png, JsonElement window, JsonElement button)
    {
        var shot = ShotFolder.Read(png);
        var panel = PixelRect.Of(window.GetProperty("panel"));
        var rect = PixelRect.Of(button.GetProperty("rect"));
        Assert.True(panel.Contains(rect), $"the button at {rect} lies outside the panel at {panel}");
        (double X, double Y, double Dx, double Dy)[] sides =
        [
            (panel.X, panel.CentreY, -1, 0), (panel.Right, panel.CentreY, 1, 0), (panel.X + (panel.W * 0.1), panel.Bottom, 0, 1),
        ];
        foreach (var (sx, sy, dx, dy) in sides)
        {
            var inside = shot.At(sx - (14 * dx), sy - (14 * dy));
            var outside = shot.At(sx + (14 * dx), sy + (14 * dy));
            Assert.True(Screenshot.Luma(inside) > 200 && Screenshot.Luma(outside) < Screenshot.Luma(inside) - 80,
                $"at the panel's edge ({sx:0},{sy:0}) inside is {inside}, outside {outside}");
        }

        // Beside the button, still on the panel: the panel's colour, not the button's.
        var beside = shot.At(rect.Right + 8, rect.CentreY);
        Assert.True(Screenshot.Luma(beside) > 200, $"beside the button at {rect} the panel is {beside}");
    }

    /// <summary>A full-screen ad covers the whole window: its dark screen at every edge and corner.</summary>
    private static void CheckCovered(string png)
    {
        var shot = ShotFolder.Read(png);
        foreach (double fx in new[] { 0.01, 0.5, 0.99 })
        {
            foreach (double fy in new[] { 0.01, 0.5, 0.99 })
            {
                if (fx == 0.5 && fy == 0.5)
                {
                    continue;
                }

                var c = shot.At(fx * shot.Width, fy * shot.Height);
                Assert.True(c is { R: < 45, G: < 45, B: < 50 }, $"the ad should cover ({fx * shot.Width:0},{fy * shot.Height:0}), which shows {c}");
            }
        }
    }
}
