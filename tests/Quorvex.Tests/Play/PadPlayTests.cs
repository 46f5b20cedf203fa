using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Tests.Play;

/// <summary>The game played with a pad alone, through the automation's pad commands.</summary>
public class PadPlayTests
{
    private static KeyboardPlay Keys(GameWorld game) => game.Screen.Play!.GameObject.GetComponent<KeyboardPlay>()!;

    /// <summary>Lifts the chosen piece with the d-pad and carries it, cell by cell, onto its own place.</summary>
    private static void CarryHome(GameWorld game, KeyboardPlay keys)
    {
        var play = game.Screen.Play!;
        var piece = keys.Selected!;
        int col = piece.OffsetX - play.Board!.ShapeOffsetX, row = piece.OffsetY - play.Board.ShapeOffsetY;
        game.Do("pad up");
        Assert.Same(piece, keys.Carried);
        while (keys.CarryCell.Col != col)
        {
            game.Do(keys.CarryCell.Col > col ? "pad left" : "pad right");
        }

        while (keys.CarryCell.Row != row)
        {
            game.Do(keys.CarryCell.Row > row ? "pad down" : "pad up");
        }
    }

    [Fact]
    public void A_level_is_solved_the_next_entered_and_the_stage_list_walked_with_the_pad_alone()
    {
        using var game = new GameWorld().Stage(0, 3).Stage(1, 3).Start();
        var keys = Keys(game);
        var play = game.Screen.Play!;

        // Across, the d-pad walks the tray; B lets go of the choice.
        game.Do("pad right");
        var first = keys.Selected;
        Assert.Same(play.Tray!.Pieces[0], first);
        game.Do("pad left");
        Assert.Same(play.Tray.Pieces[^1], keys.Selected);
        game.Do("pad b");
        Assert.Null(keys.Selected);
        Assert.Contains("hud", game.Windows());

        game.Do("pad a");
        while (!play.IsSolved)
        {
            CarryHome(game, keys);
            game.Do("pad a");
        }

        game.Run(2.0);
        Assert.Contains("level_complete", game.Windows());
        game.Do("pad a");
        game.Run(1.0);
        Assert.Equal(1, play.CurrentLevel);
        Assert.DoesNotContain("level_complete", game.Windows());
        Assert.Equal("pad", game.State().GetProperty("input").GetProperty("lastDevice").GetString());

        // Start: the menu; the shoulders step through its stages, A enters the focused one.
        game.Stats.StageUnlock(1);
        game.Do("pad start");
        game.Run(1.0);
        Assert.DoesNotContain("hud", game.Windows());
        game.Do("pad rb");
        var focus = game.Host.Scenes.Active.Focus!;
        Assert.Equal(1, focus.Focused!.GameObject.GetComponent<StageButton>()!.Index);
        game.Do("pad rb");
        game.Do("pad lb");
        game.Do("pad lb");
        Assert.Equal(0, focus.Focused!.GameObject.GetComponent<StageButton>()!.Index);
        game.Do("pad rb");
        game.Do("pad a");
        game.Run(1.0);
        Assert.Contains("hud", game.Windows());
        Assert.Equal(1, play.CurrentStage);
    }

    [Fact]
    public void X_spends_a_hint_y_restarts_and_a_pad_pulled_out_mid_carry_leaves_nothing_held()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        var keys = Keys(game);
        var play = game.Screen.Play!;
        int hints = game.Stats.NumHints;
        game.Do("pad x");
        Assert.Equal(hints - 1, game.Stats.NumHints);

        game.Do("pad right");
        CarryHome(game, keys);
        game.Do("pad a");
        Assert.NotEmpty(play.Board!.Pieces);
        game.Do("pad y");
        game.Run(1.0);
        Assert.Empty(play.Board.Pieces);

        // A real pad, held to the right while a piece is carried, then pulled out.
        var filter = new PadFilter(game.Host.Context.Log);
        bool plugged = true;
        var held = new bool[InputState.PadButtonCount];
        game.Host.BeforeUpdate += input => filter.Read(plugged, "Test Pad", held, Vector2.Zero, 0, input);
        game.Frames(2);
        game.Do("pad right");
        game.Do("pad up");
        Assert.NotNull(keys.Carried);
        held[(int)PadButton.Right] = true;
        game.Frames(3);
        int col = keys.CarryCell.Col;
        plugged = false;
        game.Frames(60);
        Assert.False(game.Host.Context.Input.GetKey(KeyCode.Right));
        Assert.InRange(keys.CarryCell.Col, col, col + 1);
        Assert.NotNull(keys.Carried);

        // The piece is still in hand: the keyboard (or a pad plugged in again) goes on with it.
        game.Do("key escape");
        Assert.Null(keys.Carried);
        Assert.Contains("hud", game.Windows());
    }

    [Fact]
    public void The_hud_buttons_name_the_keys_or_the_pad_buttons_of_the_device_used_last_and_nothing_for_the_mouse()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        string? Prompt(Button? button)
        {
            var prompt = button!.GameObject.GetComponent<ButtonPrompt>()!;
            return prompt.Pill!.ActiveInHierarchy ? prompt.Label!.Value : null;
        }

        var screen = game.Screen;
        Assert.Null(Prompt(screen.HintButton));
        game.Do("key tab");
        Assert.Equal("H", Prompt(screen.HintButton));
        Assert.Equal("Home", Prompt(screen.MenuButton));
        game.Do("pad right");
        Assert.Equal("X", Prompt(screen.HintButton));
        Assert.Equal("Start", Prompt(screen.MenuButton));
        Assert.Null(Prompt(screen.FreeHintButton));
        game.Do("move 10 10");
        game.Do("move 200 300");
        Assert.Null(Prompt(screen.HintButton));
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("quit")]
    [InlineData("msg")]
    [InlineData("settings")]
    [InlineData("gallery")]
    [InlineData("rate_us")]
    public void In_every_window_the_d_pad_moves_the_focus_ring_and_b_closes_it(string window)
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        var screen = game.Screen;
        Action open = window switch
        {
            "shop" => () => game.UI.ShowShop(true),
            "quit" => game.UI.ShowQuit,
            "msg" => () => screen.ShowMessage("Hello"),
            "settings" => screen.SettingsWindow!.Show,
            "gallery" => screen.GalleryWindow!.Show,
            _ => screen.RateWindow!.Show,
        };
        open();
        game.Run(1.0);
        Assert.Contains(window, game.Windows());

        var focus = game.Host.Scenes.Active.Focus!;
        game.Do("pad down");
        game.Do("pad up");
        Assert.True(focus.RingVisible);
        Assert.NotNull(focus.Focused);
        Assert.True(focus.Focused!.Transform.IsChildOf(FocusScope.Topmost(game.Host.Scenes.Active)!.Transform));

        game.Do("pad b");
        game.Run(1.0);
        Assert.DoesNotContain(window, game.Windows());
    }
}
