using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Flow;

public class FirstStartGuideTests
{
    private static FirstStartGuide Guide(GameWorld game) => game.UI.Screen.Hud!.GameObject.GetComponent<FirstStartGuide>()!;

    [Fact]
    public void On_the_first_level_a_hand_shows_the_first_drag_until_the_player_presses_and_never_again()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        var guide = Guide(game);
        game.Run(0.5);
        Assert.True(guide.IsHandShown);
        var a = guide.Hand!.Rect.Transform.LocalPosition;
        game.Run(0.8);
        Assert.NotEqual(a, guide.Hand.Rect.Transform.LocalPosition);

        // Still there after a restart (by the key: any press ends it); gone at the first press, for good.
        game.Do("key r");
        game.Run(0.5);
        Assert.True(guide.IsHandShown);
        game.Do("down 10 900");
        game.Do("up 10 900");
        game.Run(0.1);
        Assert.False(guide.IsHandShown);
        Assert.Equal(1, game.Stats.GetParamInt(FirstStartGuide.HandKey, 0));
        game.Click("btn_restart");
        game.Run(3);
        Assert.False(guide.IsHandShown);
        Assert.Null(guide.ShownTip);
    }

    [Fact]
    public void A_later_level_tells_what_the_hint_button_does_then_what_the_video_button_does_once_each()
    {
        using var game = new GameWorld().Stage(0, 3);
        game.Stats.SetParam(FirstStartGuide.HandKey, 1);
        game.Start();
        var guide = Guide(game);
        game.Run(0.5);
        Assert.False(guide.IsHandShown);
        Assert.Null(guide.ShownTip);

        game.Run(1.0);
        Assert.Same(guide.HintTip, guide.ShownTip);
        Assert.Equal("A hint shows where a piece goes", guide.HintTip!.Label!.Value);

        // Any press ends it; the video tip follows a moment later, since a video is ready.
        game.Do("down 10 900");
        game.Do("up 10 900");
        game.Run(0.2);
        Assert.Null(guide.ShownTip);
        game.Run(1.3);
        Assert.Same(guide.VideoTip, guide.ShownTip);
        game.Run(FirstStartGuide.TipSeconds + 0.1);
        Assert.Null(guide.ShownTip);

        game.Click("btn_restart");
        game.Run(3);
        Assert.Null(guide.ShownTip);
        Assert.Equal(1, game.Stats.GetParamInt(FirstStartGuide.HintTipKey, 0));
        Assert.Equal(1, game.Stats.GetParamInt(FirstStartGuide.VideoTipKey, 0));
    }

    [Fact]
    public void A_player_whose_first_press_drags_a_piece_as_the_hand_shows_still_gets_the_tips_later()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        var guide = Guide(game);
        game.Run(0.5);
        Assert.True(guide.IsHandShown);

        // The very first press picks up a piece: no press on an empty spot ever comes.
        game.SolveAndWait();
        Assert.False(guide.IsHandShown);
        Assert.Equal(1, game.Stats.GetParamInt(FirstStartGuide.HandKey, 0));
        game.Click("btn_next");
        game.Run(FirstStartGuide.TipDelay + 0.3);
        Assert.Same(guide.HintTip, guide.ShownTip);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 800)]
    [InlineData(1280, 720)]
    [InlineData(240, 320)]
    public void A_tip_lies_beside_its_button_covering_neither_the_board_nor_the_tray(int width, int height)
    {
        // A full column of the shape reaches the board's bottom row, right above the buttons.
        using var game = new GameWorld().Stage(0, Maps.FromRows(
            "2 2 2 2 3 3 3 3 3",
            "2 2 2 2 3 3 3 3 3",
            "2 2 2 2 3 3 3 3 3",
            "2 2 2 2 3 3 3 3 3",
            "4 4 4 4 5 5 5 5 5",
            "4 4 4 4 5 5 5 5 5",
            "4 4 4 4 5 5 5 5 5",
            "4 4 4 4 5 5 5 5 5",
            "4 4 4 4 5 5 5 5 5"));
        game.Stats.SetParam(FirstStartGuide.HandKey, 1);
        game.Start();
        game.Do($"resize {width} {height}");
        var guide = Guide(game);
        foreach (var tip in new[] { guide.HintTip!, guide.VideoTip! })
        {
            tip.GameObject.SetActive(true);
            game.Frames(2);
            var s = game.State();
            var box = Rect(AutomationDriver.ScreenRect(tip.GameObject.GetComponent<RectTransform>()!, game.Host.Context.Screen));
            var board = Rect(s.GetProperty("board").GetProperty("rect"));
            var tray = Rect(s.GetProperty("trayRect"));
            var button = Rect(s.GetProperty("buttons").EnumerateArray()
                .Single(b => b.GetProperty("name").GetString() == (tip == guide.HintTip ? "btn_hint" : "btn_hint_free")).GetProperty("rect"));
            Assert.False(box.Overlaps(board), $"{tip.GameObject.Name} {box} over the board {board}");
            Assert.False(box.Overlaps(tray), $"{tip.GameObject.Name} {box} over the tray {tray}");
            Assert.True(box.Right <= button.X + 0.5, $"{tip.GameObject.Name} to {box.Right} over its button from {button.X}");
            Assert.True(box.X >= -0.5 && box.W > button.W, $"{tip.GameObject.Name} at {box.X}, {box.W} wide");
            tip.GameObject.SetActive(false);
        }
    }

    private readonly record struct Box(double X, double Y, double W, double H)
    {
        public double Bottom => Y + H;

        public double Right => X + W;

        public bool Overlaps(Box o) => X < o.Right - 0.5 && o.X < Right - 0.5 && Y < o.Bottom - 0.5 && o.Y < Bottom - 0.5;
    }

    private static Box Rect(JsonElement r) => new(r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble());

    private static Box Rect(Quorvex.Engine.Rendering.RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
