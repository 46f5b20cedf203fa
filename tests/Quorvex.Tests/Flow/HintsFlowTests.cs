using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

public class HintsFlowTests
{
    [Fact]
    public void Debug_free()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.Run(0.5);
        game.Click("btn_hint_free");
        game.Frames(3);
        Assert.Contains("free_hints", game.Windows());
    }
}
