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
}
