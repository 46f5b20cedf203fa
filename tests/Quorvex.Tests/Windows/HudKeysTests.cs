using Quorvex.Flow;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Windows;

/// <summary>The HUD's keys work where a click on their button would: while a level is played, never under a window.</summary>
public class HudKeysTests
{
    /// <summary>What a key could change: pieces on the board, hints owned, open windows, restarts.</summary>
    private static (int Placed, int Hints, string Windows, int Restarts) Look(GameWorld game) =>
        (game.Placed(), game.Stats.NumHints, string.Join(",", game.Windows()), game.Events("CLICK_RESTART").Count);

    [Theory]
    [InlineData("key r")]
    [InlineData("key home")]
    [InlineData("key backspace")]
    [InlineData("key h")]
    [InlineData("key v")]
    public void A_hud_key_acts_while_playing_and_does_nothing_under_a_window(string key)
    {
        using var game = new GameWorld().Stage(0, 3).Start();

        // Under the level-complete window a key neither restarts the solved level nor leaves it.
        game.SolveAndWait();
        var complete = (Look(game), game.Stats.GetCurrentLevel(0));
        Assert.Contains("level_complete", complete.Item1.Windows);
        game.Do(key);
        game.Run(0.4);
        Assert.Equal(complete, (Look(game), game.Stats.GetCurrentLevel(0)));
        game.Click("btn_next");
        game.Run(0.5);

        // The free-hint key goes straight to the video, whose reward is one hint.
        game.Stats.SetParam("get_freehints_window_show", 1);
        game.Solve(colour: 2);
        Action[] windows = [() => game.UI.ShowShop(true), () => game.UI.Screen.ShowMessage("hello"), () => game.UI.Screen.FreeHintsWindow!.Show()];
        foreach (var open in windows)
        {
            open();
            game.Run(0.4);
            var before = Look(game);
            game.Do(key);
            game.Run(0.4);
            Assert.Equal(before, Look(game));
            game.Do("key escape");
            game.Run(0.4);
        }

        Assert.Equal((1, 2, "hud", 0), Look(game));
        game.Do(key);
        game.Run(0.4);
        var after = Look(game);
        switch (key)
        {
            case "key r":
                Assert.Equal((0, 1), (after.Placed, after.Restarts));
                break;
            case "key h":
                Assert.Equal(1, after.Hints);
                break;
            case "key v":
                Assert.Equal(3, after.Hints);
                break;
            default:
                Assert.Contains("main_menu", game.Windows());
                break;
        }
    }
}
