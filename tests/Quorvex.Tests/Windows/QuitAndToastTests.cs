using Quorvex.App;
using Quorvex.Flow;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Windows;

public class QuitAndToastTests
{
    [Fact]
    public void Escape_on_the_bare_main_menu_asks_before_quitting_and_only_quit_ends_the_game()
    {
        using var game = new GameWorld().Stage(0, 3).Start();

        // While a level is played the back key does not offer to quit.
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["hud"], game.Windows());

        game.Click("btn_menu");
        game.Run(0.4);
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu", "quit"], game.Windows());
        Assert.Contains(game.State().GetProperty("windowContents").EnumerateArray(), w => w.GetProperty("texts").EnumerateArray().Any(t => t.GetProperty("text").GetString() == "Quit Quorvex?"));

        // Escape again, or Cancel, closes it; the game goes on.
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu"], game.Windows());
        game.Do("key escape");
        game.Run(0.4);
        game.Click("btn_quit_cancel");
        game.Run(0.4);
        Assert.Equal(["main_menu"], game.Windows());
        Assert.False(game.Host.QuitRequested);

        // Over another window the back key closes that window instead.
        game.UI.Screen.ShowMessage("hello");
        game.Run(0.4);
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu"], game.Windows());

        game.Do("key escape");
        game.Run(0.4);
        game.Click("btn_quit");
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void The_settings_quit_asks_the_same_question_over_the_settings()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.Click("btn_menu");
        game.Run(0.4);
        game.Click("btn_settings");
        game.Run(0.5);

        game.Click("btn_settings_quit");
        game.Run(0.4);
        Assert.Equal(["main_menu", "settings", "quit"], game.Windows());
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu", "settings"], game.Windows());

        game.Click("btn_settings_quit");
        game.Run(0.4);
        game.Click("btn_quit");
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Key_M_says_sound_off_and_sound_on_in_a_toast_that_goes_away_by_itself()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        DesktopControls.Install(game.Host, game.Services);
        var toast = game.UI.Screen.Toast!;

        game.Do("key m");
        game.Run(0.2);
        Assert.True(toast.IsShown);
        Assert.Equal("Sound off", toast.Label.Value);

        game.Do("key m");
        game.Run(0.2);
        Assert.Equal("Sound on", toast.Label.Value);

        // It takes no press: the board under it still plays.
        game.Solve();
        Assert.Equal(3, game.Placed());

        game.Run(1.6);
        Assert.False(toast.IsShown);
    }

    /// <summary>In a landscape window the board takes the left half: the line stands over the tray, off the board.</summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.75f)]
    public void A_toast_stands_clear_of_the_board_in_either_layout(int width, int height, float centre)
    {
        using var w = new ShellWorld(width: width, height: height);
        w.Frames(2);
        w.Ui.ShowToast("Added to your gallery", Quorvex.Widgets.Icons.Picture);
        w.Frames(3);

        var rect = Quorvex.Engine.Hosting.AutomationDriver.ScreenRect(w.Ui.Screen.Toast!.GameObject.GetComponent<Quorvex.Engine.UI.RectTransform>()!, w.Host.Context.Screen);
        Assert.Equal(centre * width, rect.X + (rect.Width / 2), 0.02 * width);
    }
}
