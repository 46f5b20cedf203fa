namespace Quorvex.Tests.Window;

/// <summary>The game's icon as the desktop sees it on the window.</summary>
[Collection(WindowCollection.Name)]
public class WindowIconTests(XvfbFixture x)
{
    [Fact]
    public void The_window_carries_the_game_s_icon_in_the_small_and_large_sizes()
    {
        string display = x.RequireDisplay();
        string dir = Directory.CreateTempSubdirectory("quorvex-icon").FullName;
        using var game = new InteractiveGame(["--automation", "--data-dir", dir], display);
        game.Send("frames 10");

        string id = XTools.GameWindowId(display);
        string icon = XTools.Run("xprop", $"-id {id} _NET_WM_ICON", display);
        foreach (int size in (int[])[16, 32, 48, 64])
        {
            Assert.Contains($"Icon ({size} x {size})", icon);
        }

        game.Send("quit");
    }
}
