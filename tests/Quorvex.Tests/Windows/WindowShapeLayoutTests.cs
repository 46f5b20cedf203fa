using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;
using Quorvex.Services.Advertising;
using Quorvex.Widgets;

namespace Quorvex.Tests.Windows;

/// <summary>
/// Every screen at the window shapes a desktop gives, portrait and landscape, read through the
/// automation's rectangles: the play screen's parts and every window's panel and buttons lie in
/// the window below the banner and clear of each other, and no text is drawn under 11 pixels.
/// </summary>
public class WindowShapeLayoutTests
{
    private readonly record struct Box(string Name, double X, double Y, double W, double H)
    {
        public double Right => X + W;

        public double Bottom => Y + H;

        public bool Overlaps(Box o) => X < o.Right - 0.5 && o.X < Right - 0.5 && Y < o.Bottom - 0.5 && o.Y < Bottom - 0.5;

        public bool Contains(double x, double y) => x >= X && x <= Right && y >= Y && y <= Bottom;

        public bool Inside(Box o) => X >= o.X - 1 && Y >= o.Y - 1 && Right <= o.Right + 1 && Bottom <= o.Bottom + 1;

        public static Box Of(string name, JsonElement rect) =>
            new(name, rect[0].GetDouble(), rect[1].GetDouble(), rect[2].GetDouble(), rect[3].GetDouble());

        public override string ToString() => $"{Name} [{X:0.#} {Y:0.#} {W:0.#} {H:0.#}]";
    }

    /// <summary>A full 9 × 9 board of nine one-row pieces: the largest board, and a tray that has to shrink.</summary>
    private static readonly string Bands = string.Join(' ', Enumerable.Range(0, 81).Select(i => (2 + (i / 9)).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static JsonElement State(ShellWorld w)
    {
        var output = new StringWriter();
        new AutomationDriver(w.Host, output).Execute("state");
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    private static void AssertApart(IReadOnlyList<Box> parts)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} overlaps {parts[j]}");
            }
        }
    }

    /// <summary>Every text of the last frame can be drawn no smaller than 11 pixels, however far it shrinks to fit.</summary>
    private static void AssertReadable(ShellWorld w, string screen)
    {
        var frame = ((HeadlessBackend)w.Host.Backend).LastFrame!;
        foreach (ref readonly var c in frame.Items)
        {
            if (c.Kind == DrawKind.Text && c.Length > 0)
            {
                Assert.True(c.FontSize * c.MinFitScale >= Text.MinPixelSize - 0.01f,
                    $"{screen}: '{new string(c.Chars!, 0, c.Length)}' may be drawn at {c.FontSize * c.MinFitScale:0.0} px");
            }
        }
    }

    /// <summary>Where the window has room, texts are laid out at 11 pixels or more, not held up by the floor.</summary>
    private static void AssertLaidOutReadable(ShellWorld w, Quorvex.Engine.Scene.SceneObject root, string screen)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var t in texts.Where(t => t.GameObject.ActiveInHierarchy && t.Length > 0 && t.Font != FontStyle.Icons))
        {
            var m = t.Transform.LocalToWorld;
            float px = t.FontSize * MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)) * t.MinFitScale;
            Assert.True(px >= Text.MinPixelSize, $"{screen}: '{t.Value}' ({t.Name}) is laid out at {px:0.0} px");
        }
    }

    private static readonly (string Name, Action<ShellWorld> Open)[] Windows =
    [
        ("level_complete", w => w.Complete.Show(3)),
        ("bonus_hints", w => w.Ui.Screen.StageCompleteWindow!.Show()),
        ("bonus_hints_bonus", w => w.Ui.Screen.BonusLevelCompleteWindow!.Show()),
        ("one_more_bonus", w => w.Ui.Screen.OneMoreBonusWindow!.Show()),
        ("unlock_stage", w => w.Unlock.Show("STAGE_4")),
        ("shop", w => w.Ui.Screen.ShopWindow!.Show(true)),
        ("free_hints", w => w.Ui.Screen.FreeHintsWindow!.Show()),
        ("rate_us", w => w.Ui.Screen.RateWindow!.Show()),
        ("update", w => w.Ui.Screen.UpdateWindow!.Show("1.1.0")),
        ("replay", w => w.Ui.Screen.ReplayWindow!.Show("STAGE_1")),
        ("settings", w => w.Ui.Screen.SettingsWindow!.Show()),
        ("gallery", w => w.Ui.Screen.GalleryWindow!.Show()),
        ("quit", w => w.Ui.Screen.QuitWindow!.Show()),
        ("msg", w => w.Ui.Screen.MessageWindow!.Show("Screenshot saved in the pictures folder. Invitation copied to the clipboard.")),
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(540, 960)]
    [InlineData(360, 800)]
    [InlineData(240, 320)]
    [InlineData(16384, 240)]
    public void At_every_window_shape_the_play_screen_and_every_window_fit_below_the_banner_without_overlaps(int width, int height)
    {
        using var w = new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.Fill), level: Bands, width: width, height: height);
        w.Wait(6f);
        bool landscape = width > height;
        bool roomy = width >= 1280 && height >= 720;
        var s = State(w);
        Assert.True(s.GetProperty("ads").GetProperty("banner").GetBoolean());
        var window = new Box("window", 0, 0, width, height);
        var banner = Box.Of("banner", s.GetProperty("ads").GetProperty("bannerRect"));
        var below = window with { Name = "below the banner", Y = banner.Bottom, H = height - banner.Bottom };

        // The play screen: caption, stage bar, the four buttons, board and tray, each whole and apart.
        var hud = s.GetProperty("hud");
        var board = Box.Of("board", s.GetProperty("board").GetProperty("rect"));
        var tray = Box.Of("tray", s.GetProperty("trayRect"));
        var parts = new List<Box> { Box.Of("caption", hud.GetProperty("caption")), Box.Of("progress", hud.GetProperty("progress")), board, tray };
        parts.AddRange(s.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("name").GetString()!.StartsWith("btn_", StringComparison.Ordinal))
            .Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))));
        Assert.Equal(8, parts.Count);
        Assert.All(parts, p => Assert.True(p.Inside(below), $"{p} leaves the window below the banner to {banner.Bottom:0.#}"));
        AssertApart(parts);
        var pieces = s.GetProperty("pieces").EnumerateArray().Select(p => Box.Of(p.GetProperty("name").GetString()!, p.GetProperty("rect"))).ToList();
        Assert.Equal(9, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.Inside(below) && !p.Overlaps(board), $"{p} leaves the window or lies on the board"));
        if (landscape)
        {
            Assert.True(board.Right <= tray.X, $"the landscape board {board} should lie left of the tray {tray}");
            Assert.All(pieces, p => Assert.True(p.Inside(tray), $"{p} leaves the landscape tray {tray}"));
        }

        if (roomy)
        {
            // The shape is 9 cells at its widest, and its cells are at least 48 pixels.
            double cell = board.W / s.GetProperty("board").GetProperty("cells")[0].GetInt32();
            Assert.True(cell >= 48, $"board cells of {cell:0.0} px at {width}×{height}");
        }

        AssertReadable(w, "play");
        foreach (var (name, open) in Windows)
        {
            // The level-complete window's buttons pop in over a second.
            open(w);
            w.Wait(1.5f);
            s = State(w);
            var content = s.GetProperty("windowContents").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
            var panel = Box.Of(name + " panel", content.GetProperty("panel"));
            Assert.True(panel.Inside(below), $"{panel} leaves the window below the banner to {banner.Bottom:0.#} at {width}×{height}");
            var names = content.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()!).ToHashSet();
            Assert.NotEmpty(names);
            var buttons = s.GetProperty("buttons").EnumerateArray().Where(b => names.Contains(b.GetProperty("name").GetString()!))
                .Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))).Where(b => b.W > 0).ToList();
            // A close button may ride on the panel's corner (the unlock window's does), but stays on it.
            Assert.All(buttons, b => Assert.True(b.Inside(below) && (b.Inside(panel) || (b.Name.EndsWith("_close", StringComparison.Ordinal) && panel.Contains(b.X + (b.W / 2), b.Y + (b.H / 2)))),
                $"{b} leaves {panel} at {width}×{height}"));
            AssertApart(buttons);
            AssertReadable(w, name);
            var root = w.Ui.Screen.Windows.Entries.Single(e => e.Name == name).Root!;
            if (roomy && landscape)
            {
                AssertLaidOutReadable(w, root, name);
            }

            root.GetComponent<UiWindow>()!.HideNow();
            w.Ui.Screen.ShopWindow!.Show(false);
            w.Frames(2);
        }

        // The stage menu: its round buttons (the gallery's too, with a picture in it), the first
        // stage and the daily card, whole and apart.
        w.Services.State.SetParam(Quorvex.Services.Persistence.PictureGallery.Key, "0:9:koi_pond");
        w.Ui.OnMenuPressed();
        w.Wait(0.6f);
        s = State(w);
        var menu = s.GetProperty("buttons").EnumerateArray()
            .Where(b => b.GetProperty("name").GetString() is "btn_settings" or "btn_gallery" or "btn_rate" or "btn_share" or "stage_0" or "btn_daily_lock" or "btn_daily_play")
            .Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))).ToList();
        Assert.Equal(6, menu.Count);
        Assert.All(menu, b => Assert.True(b.Inside(below), $"{b} leaves the window below the banner at {width}×{height}"));
        AssertApart(menu);
        AssertReadable(w, "menu");
        if (roomy && landscape)
        {
            AssertLaidOutReadable(w, w.Menu.GameObject, "menu");
        }
    }

    /// <summary>The open window's panel and its buttons, by name, as the state reports them.</summary>
    private static Dictionary<string, Box> Layout(ShellWorld w, string window)
    {
        var s = State(w);
        var content = s.GetProperty("windowContents").EnumerateArray().Single(c => c.GetProperty("name").GetString() == window);
        var names = content.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()!).ToHashSet();
        var boxes = s.GetProperty("buttons").EnumerateArray().Where(b => names.Contains(b.GetProperty("name").GetString()!))
            .Select(b => Box.Of(b.GetProperty("name").GetString()!, b.GetProperty("rect"))).ToDictionary(b => b.Name);
        boxes["panel"] = Box.Of("panel", content.GetProperty("panel"));
        return boxes;
    }

    private static void AssertSame(Dictionary<string, Box> expected, Dictionary<string, Box> actual, string what)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, e) in expected)
        {
            var a = actual[name];
            // As near as a pulsing button's beat allows (it swells about its pivot, not always its centre).
            bool centred = Math.Abs((e.X + (e.W / 2)) - (a.X + (a.W / 2))) <= (e.W * 0.06) + 1.5 && Math.Abs((e.Y + (e.H / 2)) - (a.Y + (a.H / 2))) <= (e.H * 0.06) + 1.5;
            bool sized = Math.Abs(e.W - a.W) <= (e.W * 0.1) + 1 && Math.Abs(e.H - a.H) <= (e.H * 0.1) + 1;
            Assert.True(centred && sized, $"{what}: {a}, opened in that shape {e}");
        }
    }

    public static TheoryData<string> WindowNames() => [.. Windows.Select(x => x.Name)];

    [Theory]
    [MemberData(nameof(WindowNames))]
    public void An_open_window_turns_with_the_window_into_the_arrangement_it_opens_in(string name)
    {
        using var w = new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.Fill), width: 540, height: 960);

        // Past the start-up, in which the unlock window keeps shut.
        w.Wait(6f);
        var open = Windows.Single(x => x.Name == name).Open;
        var root = w.Ui.Screen.Windows.Entries.Single(e => e.Name == name).Root!;
        void Reopen(int width, int height)
        {
            root.GetComponent<UiWindow>()!.HideNow();
            w.Ui.Screen.ShopWindow!.Show(false);
            w.Host.Backend.Resize(width, height);
            w.Frames(3);
            open(w);
            w.Wait(1.5f);
        }

        Reopen(540, 960);
        var portrait = Layout(w, name);
        Reopen(1280, 720);
        var landscape = Layout(w, name);
        Assert.True(landscape["panel"].W > landscape["panel"].H, $"the landscape {landscape["panel"]} should be wider than tall");

        // Turned while open, both ways: as if opened in the new shape.
        Reopen(540, 960);
        w.Host.Backend.Resize(1280, 720);
        w.Frames(3);
        AssertSame(landscape, Layout(w, name), "turned to landscape");
        w.Host.Backend.Resize(540, 960);
        w.Frames(3);
        AssertSame(portrait, Layout(w, name), "turned back to portrait");
    }
}
