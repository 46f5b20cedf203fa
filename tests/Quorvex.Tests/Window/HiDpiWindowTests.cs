using System.Globalization;
using System.Text.Json;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Window;

/// <summary>
/// The game on a 2× desktop (Xft.dpi 192 on a 2560 × 1600 screen, with a window manager): after a
/// start, a resize, maximising, fullscreen and back, the window the X server has is the one the
/// game draws, every part of the game lies inside it and is drawn where the state says at twice
/// the logical size, and a level is solved with the real pointer each time.
/// </summary>
[Collection(WindowCollection.Name)]
public class HiDpiWindowTests
{
    [Fact]
    public void At_twice_the_scale_the_whole_game_stays_on_screen_and_plays_by_pointer_through_resize_maximise_and_fullscreen()
    {
        ShotFolder.Run("hidpi", shots =>
        {
            using var desktop = new DesktopDisplay("2560x1600x24", 192);
            PlayThroughWindowStates(desktop, shots);
        });
    }

    [Theory]
    [InlineData("1280x800x24", 96, 1152, 720)] // a handheld's screen: a landscape window
    [InlineData("2560x1600x24", 192, 1152, 720)] // the same in logical pixels at 2×
    [InlineData("1920x1200x24", 96, 540, 960)] // roomy: the portrait column
    public void A_first_window_fits_the_screen_with_its_title_bar_and_the_command_line_size_wins_after(string screen, int dpi, int width, int height)
    {
        ShotFolder.Run("first-window", shots =>
        {
            using var desktop = new DesktopDisplay(screen, dpi);
            string dir = Directory.CreateDirectory(Path.Combine(shots.Path, "data")).FullName;
            string[] size = screen.Split('x');
            int sw = int.Parse(size[0], CultureInfo.InvariantCulture), sh = int.Parse(size[1], CultureInfo.InvariantCulture);
            foreach (var (args, expected) in new[] { (Array.Empty<string>(), (width, height)), (["--width", "700", "--height", "500"], (700, 500)) })
            {
                var game = new InteractiveGame(["--automation", "--data-dir", dir, "--ads", "nofill", .. args], desktop.Display);
                try
                {
                    game.Send("frames 30");
                    var state = game.Send("state").GetProperty("screen");
                    Assert.Equal(expected, (state.GetProperty("width").GetInt32(), state.GetProperty("height").GetInt32()));
                    var g = desktop.Geometry(XTools.GameWindowId(desktop.Display));
                    Assert.True(g.X >= 0 && g.Y > 0 && g.X + g.Width <= sw && g.Y + g.Height <= sh, $"the window at {g} runs off the {screen} screen or hides its title bar");
                    game.Send("quit");
                }
                finally
                {
                    game.Dispose();
                }
            }
        });
    }

    private static void PlayThroughWindowStates(DesktopDisplay desktop, ShotFolder shots)
    {
        string dir = Directory.CreateDirectory(Path.Combine(shots.Path, "data")).FullName;
        using (var prefs = PreferenceStore.Open(dir, Logs.Quiet()))
        {
            prefs.SetInt("curr_stage", 1);
            prefs.SetInt("stage_unlock1", 1);
        }

        // No ads: an interstitial between the levels would stand in the way of the next one.
        var game = new InteractiveGame(["--automation", "--data-dir", dir, "--ads", "nofill"], desktop.Display);
        try
        {
            game.Send("frames 30");
            string window = XTools.GameWindowId(desktop.Display);
            (string Name, string? Command)[] steps =
            [
                ("1_start", null), ("2_resized", "resize 1000 700"), ("3_maximised", "window maximize"),
                ("4_fullscreen", "key f11"), ("5_back_from_fullscreen", "key f11"), ("6_restored", "window restore"),
            ];
            int level = game.Send("state").GetProperty("level").GetInt32();
            foreach (var (name, command) in steps)
            {
                if (command != null)
                {
                    game.Send(command);
                }

                game.Send("wait 0.5");
                var state = game.Send("state");
                Assert.Equal(level, state.GetProperty("level").GetInt32());
                var geometry = desktop.Geometry(window);
                CheckScreen(state, geometry, name);
                string shot = shots.Shot(name);
                game.Send($"screenshot {shot}");
                var picture = ShotFolder.Read(shot);
                Assert.Equal((geometry.Width, geometry.Height), (picture.Width, picture.Height));
                PlayWindowTests.CheckTrayColours(state.GetProperty("pieces"), shot, scale: 2);

                SolveByPointer(game, desktop, state, geometry);
                game.Send("wait 2");
                state = game.Send("state");
                Assert.True(state.GetProperty("solved").GetBoolean(), $"{name}: the level was not solved by the pointer");
                Assert.Equal(["level_complete"], state.GetProperty("windows").EnumerateArray().Select(w => w.GetString()!));
                Assert.True(game.Send("click btn_next").GetProperty("ok").GetBoolean());
                game.Send("wait 0.6");
                level++;
            }

            game.Send("quit");
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>The state's screen is the X window at scale 2, and the board, the pieces, the tray's
    /// backdrop, the HUD and its buttons all lie inside it.</summary>
    private static void CheckScreen(JsonElement state, (int X, int Y, int Width, int Height) geometry, string step)
    {
        var screen = state.GetProperty("screen");
        int width = screen.GetProperty("width").GetInt32(), height = screen.GetProperty("height").GetInt32();
        Assert.Equal(2.0, screen.GetProperty("scale").GetDouble());
        Assert.Equal((geometry.Width, geometry.Height), (screen.GetProperty("pixelWidth").GetInt32(), screen.GetProperty("pixelHeight").GetInt32()));
        Assert.InRange(width * 2, geometry.Width - 1, geometry.Width + 1);
        Assert.InRange(height * 2, geometry.Height - 1, geometry.Height + 1);

        var window = new PixelRect(0, 0, width, height);
        void Inside(JsonElement rect, string what) =>
            Assert.True(window.Contains(PixelRect.Of(rect)), $"{step}: {what} at {PixelRect.Of(rect)} is not inside the {width}×{height} window");
        Inside(state.GetProperty("board").GetProperty("rect"), "the board");
        Inside(state.GetProperty("trayRect"), "the tray");
        Inside(state.GetProperty("hud").GetProperty("caption"), "the caption");
        foreach (var piece in state.GetProperty("pieces").EnumerateArray())
        {
            Inside(piece.GetProperty("rect"), "a piece");
        }

        foreach (var button in state.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("name").GetString()!.StartsWith("btn_", StringComparison.Ordinal)))
        {
            Inside(button.GetProperty("rect"), button.GetProperty("name").GetString()!);
        }
    }

    /// <summary>Drags every piece onto its place with the X server's pointer: device pixels on the
    /// screen, which the game must see at its logical pixels. Each step waits until the game has
    /// read the pointer there, however long the X server takes to deliver it.</summary>
    private static void SolveByPointer(InteractiveGame game, DesktopDisplay desktop, JsonElement state, (int X, int Y, int Width, int Height) geometry)
    {
        game.Send("pointer device");
        void Move(double x, double y, bool held)
        {
            desktop.Pointer(string.Create(CultureInfo.InvariantCulture, $"mousemove {geometry.X + (int)Math.Round(x * 2)} {geometry.Y + (int)Math.Round(y * 2)}"));
            Await(game, p => Math.Abs(p.GetProperty("x").GetDouble() - x) <= 1 && Math.Abs(p.GetProperty("y").GetDouble() - y) <= 1 && p.GetProperty("held").GetBoolean() == held,
                string.Create(CultureInfo.InvariantCulture, $"the pointer at ({x:0.#}, {y:0.#})"));
        }

        foreach (var piece in state.GetProperty("pieces").EnumerateArray())
        {
            var from = PixelRect.Of(piece.GetProperty("rect"));
            var drop = piece.GetProperty("drop");
            double tx = drop[0].GetDouble(), ty = drop[1].GetDouble();
            Move(from.CentreX, from.CentreY, held: false);
            desktop.Pointer("mousedown 1");
            Await(game, p => p.GetProperty("held").GetBoolean(), "the button pressed");
            for (int i = 1; i <= 4; i++)
            {
                Move(from.CentreX + ((tx - from.CentreX) * i / 4), from.CentreY + ((ty - from.CentreY) * i / 4), held: true);
            }

            desktop.Pointer("mouseup 1");
            Await(game, p => !p.GetProperty("held").GetBoolean(), "the button released");
        }
    }

    /// <summary>Runs frames until the game's pointer is as <paramref name="seen"/> wants it.</summary>
    private static void Await(InteractiveGame game, Func<JsonElement, bool> seen, string what)
    {
        for (int i = 0; i < 600; i++)
        {
            game.Send("frames 1");
            var pointer = game.Send("state").GetProperty("pointer");
            if (seen(pointer))
            {
                return;
            }
        }

        Assert.Fail($"the game never saw {what}");
    }
}
