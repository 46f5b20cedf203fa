using System.Globalization;
using System.Text.Json;
using Quorvex.Engine.Rendering;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>
/// The reward loop in the real window, in the development environment (videos complete at once):
/// a bonus level collected and played, its hints, one more bonus level for a video, a second
/// offer declined (the rate window comes instead), a stage finished and its hints; then the menu's
/// update prompt and share button. A screenshot of every window is kept when the test fails.
/// </summary>
[Collection(WindowCollection.Name)]
public class RewardsWindowTests(XvfbFixture x)
{
    private static List<string> Windows(JsonElement state) => [.. state.GetProperty("windows").EnumerateArray().Select(w => w.GetString()!)];

    private static List<string> Buttons(JsonElement state) => [.. state.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()!)];

    private static JsonElement Button(JsonElement state, string name) =>
        state.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);

    private static (int Stage, int Level) Playing(JsonElement state) => (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32());

    private static void Click(InteractiveGame game, string name, double wait = 0.6)
    {
        var answer = game.Send("click " + name);
        Assert.True(answer.GetProperty("ok").GetBoolean(), $"click {name}: {answer.GetRawText()}");
        game.Send(string.Create(CultureInfo.InvariantCulture, $"wait {wait}"));
    }

    /// <summary>Drags every piece to its place, then waits for the window that follows and its buttons.</summary>
    private static JsonElement Solve(InteractiveGame game)
    {
        foreach (var piece in game.Send("state").GetProperty("pieces").EnumerateArray())
        {
            if (piece.GetProperty("placed").GetBoolean())
            {
                continue;
            }

            var r = piece.GetProperty("rect");
            var drop = piece.GetProperty("drop");
            double cx = r[0].GetDouble() + (r[2].GetDouble() / 2), cy = r[1].GetDouble() + (r[3].GetDouble() / 2);
            game.Send(string.Create(CultureInfo.InvariantCulture, $"drag {cx} {cy} {drop[0].GetDouble()} {drop[1].GetDouble()} 0.2"));
        }

        game.Send("wait 2.2");
        var state = game.Send("state");
        if (Windows(state).Count == 0)
        {
            // A solved picture is held whole a little longer before its window.
            game.Send("wait 1.8");
            state = game.Send("state");
        }

        return state;
    }

    /// <summary>Buys the bonus level's missing pieces with videos until the bonus button shows, and starts it.</summary>
    private static void CollectAndPlayBonus(InteractiveGame game)
    {
        var state = game.Send("state");
        for (int i = 0; i < 12 && !Buttons(state).Contains("btn_bonus"); i++)
        {
            Click(game, "btn_add_figure", 0.8);
            state = game.Send("state");
        }

        Assert.Contains("btn_bonus", Buttons(state));
        Click(game, "btn_bonus");
        Assert.Equal(20, Playing(game.Send("state")).Stage);
    }

    [Fact]
    public void Bonus_levels_one_more_bonus_a_declined_offer_and_a_finished_stage_pay_their_hints_in_the_window()
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("rewards", shots =>
        {
            string dir = Directory.CreateDirectory(Path.Combine(shots.Path, "data")).FullName;
            string pictures = Directory.CreateDirectory(Path.Combine(dir, "Pictures")).FullName;
            string remote = Path.Combine(dir, "remote.json");
            File.WriteAllText(remote, "{\"version_current_android\": \"1.1.0\"}");
            using (var prefs = PreferenceStore.Open(dir, Logs.Quiet(), TimeProvider.System))
            {
                // Three levels before the end of stage 0, no hints yet.
                prefs.SetInt("stage_level0", 6);
                prefs.SetInt("num_hints", 0);
            }

            string[] args = ["--automation", "--dev", "--data-dir", dir, "--remote-settings", remote, "--width", "540", "--height", "960"];
            string Shot(string name) => shots.Shot(name);
            var game = new InteractiveGame(args, display, new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });
            try
            {
                game.Send("frames 30");
                Assert.Equal((0, 6), Playing(game.Send("state")));

                // A level, the bonus level's pieces bought, the bonus level: its window pays 3.
                Solve(game);
                CollectAndPlayBonus(game);
                var state = Solve(game);
                Assert.Equal(["bonus_hints_bonus"], Windows(state));
                Assert.Contains("btn_x2", Buttons(state));
                game.Send($"screenshot {Shot("1_bonus_hints_bonus")}");
                var get = ShellWindowTests.Pixel(Shot("1_bonus_hints_bonus"), Button(state, "btn_get").GetProperty("rect"));
                Assert.True(get.G > get.R + 40, $"the get button should be green, is {get}");
                Click(game, "btn_get", 2.0);

                // One more bonus level, for a video.
                state = game.Send("state");
                Assert.Equal(3, state.GetProperty("hints").GetInt32());
                Assert.Equal(["one_more_bonus"], Windows(state));
                Assert.Contains("btn_no_thanks", Buttons(state));
                game.Send($"screenshot {Shot("2_one_more_bonus")}");
                Click(game, "btn_one_more");
                Assert.Equal((20, 1), Playing(game.Send("state")));
                Solve(game);
                Click(game, "btn_get");

                // No second offer since the last level-complete window: straight on with stage 0.
                state = game.Send("state");
                Assert.Equal((0, 7), Playing(state));
                Assert.Equal(6, state.GetProperty("hints").GetInt32());

                // Another bonus level; this time the offer is declined and the rate window comes.
                Solve(game);
                CollectAndPlayBonus(game);
                Solve(game);
                Click(game, "btn_get", 2.0);
                Click(game, "btn_no_thanks");
                state = game.Send("state");
                Assert.Equal((0, 8), Playing(state));
                Assert.Contains("rate_us", Windows(state));
                game.Send($"screenshot {Shot("3_rate_us")}");
                Click(game, "btn_star_4", 0.3);
                game.Send($"screenshot {Shot("4_rate_us_4_stars")}");
                Click(game, "btn_rate_close");
                Assert.Equal(1, game.Send("state").GetProperty("preferences").GetProperty("rateus_is_showed").GetInt32());

                // The stage's last two levels: the stage-complete window pays 5 and leads into stage 1.
                Solve(game);
                Click(game, "btn_next");
                Solve(game);
                Click(game, "btn_next", 1.0);
                state = game.Send("state");
                Assert.Equal(["bonus_hints"], Windows(state));
                game.Send($"screenshot {Shot("5_bonus_hints")}");
                Click(game, "btn_get");
                state = game.Send("state");
                Assert.Equal((1, 0), Playing(state));
                Assert.Equal(14, state.GetProperty("hints").GetInt32());
                Assert.Equal(3, state.GetProperty("preferences").GetProperty("bonus_level").GetInt32());

                // The menu: this run's remote settings name a newer version.
                Click(game, "btn_menu", 1.0);
                state = game.Send("state");
                Assert.Equal(["main_menu", "update"], Windows(state));
                game.Send($"screenshot {Shot("6_update")}");
                Click(game, "btn_update_later");

                // Share: the next frame in the pictures folder, the invitation on the clipboard.
                Click(game, "btn_share");
                Assert.Equal(["main_menu", "msg"], Windows(game.Send("state")));
                game.Send($"screenshot {Shot("7_shared")}");
                string shot = Assert.Single(Directory.GetFiles(pictures, "Quorvex-*.png"));
                Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out var picture, out var error), error);
                Assert.Equal((540, 960), (picture!.Width, picture.Height));
                Assert.StartsWith("I'm playing Quorvex, a block-fitting puzzle game. Try it: https://", game.Send("clipboard").GetProperty("text").GetString(), StringComparison.Ordinal);
                game.Send("quit");
            }
            finally
            {
                game.Dispose();
            }
        });
    }
}
