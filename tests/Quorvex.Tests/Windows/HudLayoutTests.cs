using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Flow;
using Quorvex.Services.Advertising;
using Quorvex.Tests.Support;
using Quorvex.Widgets;

namespace Quorvex.Tests.Windows;

public class HudLayoutTests
{
    /// <summary>A full 9 × 9 board of nine one-row pieces: the tallest board and a tray that has to shrink.</summary>
    private static readonly string Bands = string.Join(' ', Enumerable.Range(0, 81).Select(i => (2 + (i / 9)).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private readonly record struct Box(string Name, double X, double Y, double W, double H)
    {
        public double Bottom => Y + H;

        public bool Overlaps(Box o) => X < o.X + o.W - 0.5 && o.X < X + W - 0.5 && Y < o.Bottom - 0.5 && o.Y < Bottom - 0.5;

        public static Box Of(string name, JsonElement rect) =>
            new(name, rect[0].GetDouble(), rect[1].GetDouble(), rect[2].GetDouble(), rect[3].GetDouble());
    }

    private static JsonElement State(ShellWorld w, string command = "state")
    {
        var output = new StringWriter();
        new AutomationDriver(w.Host, output).Execute(command);
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(320, 1000, false)]
    [InlineData(320, 1000, true)]
    [InlineData(1800, 500, true)]
    [InlineData(1024, 768, false)]
    [InlineData(1024, 768, true)]
    public void At_every_window_shape_the_hud_starts_below_the_banner_and_hud_board_and_tray_do_not_overlap(int width, int height, bool resized)
    {
        using var w = resized
            ? new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.Fill), level: Bands)
            : new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.Fill), level: Bands, width: width, height: height);
        w.Wait(1f);
        if (resized)
        {
            State(w, $"resize {width} {height}");
            w.Frames(3);
        }

        var s = State(w);
        Assert.Equal(width, s.GetProperty("screen").GetProperty("width").GetInt32());
        Assert.True(s.GetProperty("ads").GetProperty("banner").GetBoolean());
        Assert.True(s.GetProperty("ads").TryGetProperty("bannerRect", out var bannerRect), s.GetProperty("ads").ToString());
        var banner = Box.Of("banner", bannerRect);
        var hud = s.GetProperty("hud");
        var caption = Box.Of("caption", hud.GetProperty("caption"));
        var bar = Box.Of("progress", hud.GetProperty("progress"));
        var board = Box.Of("board", s.GetProperty("board").GetProperty("rect"));
        var tray = Box.Of("tray", s.GetProperty("trayRect"));
        var buttons = s.GetProperty("buttons").EnumerateArray()
            .Where(b => b.GetProperty("name").GetString()!.StartsWith("btn_", StringComparison.Ordinal))
            .Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))).ToList();
        var pieces = s.GetProperty("pieces").EnumerateArray().Select(p => Box.Of(p.GetProperty("name").GetString()!, p.GetProperty("rect"))).ToList();
        Assert.Equal(4, buttons.Count);
        Assert.Equal(9, pieces.Count);

        Assert.True(caption.Y >= banner.Bottom, $"caption at {caption.Y}, banner to {banner.Bottom}");
        Assert.True(bar.Y > caption.Y);
        Assert.True(board.Y >= bar.Bottom, $"board at {board.Y}, stage bar to {bar.Bottom}");
        var parts = new List<Box> { caption, bar, board, tray };
        parts.AddRange(buttons);
        foreach (var part in parts.Concat(pieces))
        {
            Assert.True(part.X >= -0.5 && part.X + part.W <= width + 0.5 && part.Y >= banner.Bottom - 0.5 && part.Bottom <= height + 0.5, $"{part} leaves the window below the banner");
        }

        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} overlaps {parts[j]}");
            }
        }

        Assert.All(pieces, p =>
        {
            Assert.False(p.Overlaps(board), $"{p} lies on the board");
            Assert.True(p.Y >= buttons.Max(b => b.Bottom) - 0.5, $"{p} under the button row");
        });
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1800, 500)]
    public void The_stage_menu_and_the_settings_window_keep_every_button_below_the_banner(int width, int height)
    {
        using var w = new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.Fill), width: width, height: height);
        w.Wait(1f);
        w.Ui.OnMenuPressed();
        w.Wait(0.5f);
        w.Button("btn_settings").Press();
        w.Wait(0.5f);

        var s = State(w);
        var banner = Box.Of("banner", s.GetProperty("ads").GetProperty("bannerRect"));
        var buttons = s.GetProperty("buttons").EnumerateArray().Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))).ToList();
        Assert.Contains(buttons, b => b.Name == "btn_settings_close");
        Assert.Contains(buttons, b => b.Name == "btn_settings");
        Assert.All(buttons.Where(b => b.H > 0), b => Assert.True(b.Y >= banner.Bottom - 0.5, $"{b} under the banner to {banner.Bottom}"));
    }

    [Fact]
    public void The_tall_screen_shift_of_the_caption_follows_every_resize()
    {
        using var w = new ShellWorld();
        var hud = w.Ui.Screen.Hud!;
        var home = hud.LevelCaption!.Transform.LocalPosition;
        Assert.Equal(0f, hud.CaptionShift);
        // A wide window takes the landscape bar, which sits under the banner without a shift.
        foreach (var (width, height, shift) in new[] { (400, 1000, ScreenLayout.TallShift), (540, 960, 0f), (1000, 400, 0f), (320, 1000, ScreenLayout.TallShift) })
        {
            State(w, $"resize {width} {height}");
            w.Frames(2);
            Assert.Equal(shift, hud.CaptionShift);
            Assert.Equal(home.Y - shift, hud.LevelCaption.Transform.LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void The_hint_button_the_stage_bar_and_its_emblem_take_the_stage_s_colours_and_sign_when_the_stage_changes()
    {
        using var prefs = ShellWorld.Stored(("stage_unlock2", 1));
        using var w = new ShellWorld(prefs);
        var catalog = Quorvex.Levels.StageCatalog.Load(w.Host.Context.Resources);
        var face = (Quorvex.Engine.UI.Image)w.Ui.Screen.HintButton!.TargetGraphic!;
        var signs = w.Find("stage_signs").Transform;

        void AssertStage(int stage)
        {
            var skin = Palette.FromSkin(catalog.Stages[stage].Skin, catalog.Stages[stage].SkinDark, catalog.Stages[stage].Accent, Logs.Quiet());
            Assert.Equal(skin.Skin, face.Color);
            Assert.Equal(skin.Skin, w.Ui.Screen.Hud!.ProgressTop!.Color);
            Assert.Equal(skin.Skin, w.Find("stage_emblem").Transform.Find("fill")!.GameObject.GetComponent<Quorvex.Engine.UI.Image>()!.Color);
            Assert.Equal([stage], Enumerable.Range(0, signs.ChildCount).Where(i => signs.GetChild(i).GameObject.ActiveSelf));
        }

        w.Frames(2);
        AssertStage(0);
        w.Ui.OnMenuPressed();
        w.Frames(1);
        w.Ui.EnterStage(2);
        w.Frames(2);
        AssertStage(2);
    }

    [Theory]
    [InlineData(false, "Warm Up")]
    [InlineData(true, "Warm Up · stage 1, level 1")]
    public void The_caption_carries_the_stage_and_level_index_only_in_the_development_environment(bool dev, string caption)
    {
        using var w = new ShellWorld(dev: dev);
        Assert.Equal(caption, w.Ui.Screen.Hud!.LevelCaption!.Value);
    }
}
