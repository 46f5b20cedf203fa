using Quorvex.Engine.Hosting;

namespace Quorvex.Tests.Hosting;

/// <summary>Where the window opens, for the monitors a desktop has.</summary>
public class WindowFitTests
{
    private static DisplayArea Monitor(int x, int y, int w, int h, int panel = 0) =>
        new(new DesktopRect(x, y, w, h), new DesktopRect(x, y + panel, w, h - panel));

    [Theory]
    [InlineData(2560, 1440, 0, 1f, 540, 960)] // roomy: the phone-shaped column
    [InlineData(1920, 1080, 32, 1f, 530, 943)] // a panel leaves a little less than 960 × 0.9
    [InlineData(1080, 1920, 0, 1f, 540, 960)] // a monitor turned upright
    [InlineData(1280, 800, 0, 1f, 1152, 720)] // a handheld's screen: landscape
    [InlineData(1366, 768, 30, 1f, 1062, 664)]
    [InlineData(2560, 1600, 0, 2f, 1152, 720)] // 2× on 2560 × 1600 is 1280 × 800 logical pixels
    [InlineData(3840, 2160, 0, 2f, 540, 960)]
    [InlineData(2880, 1800, 0, 1.5f, 540, 960)]
    [InlineData(640, 480, 0, 1f, 576, 432)]
    public void A_first_window_takes_a_size_that_fits_the_free_area_centred_in_it(int w, int h, int panel, float scale, int width, int height)
    {
        var display = Monitor(0, 0, w, h, panel);
        var p = WindowFit.Place(null, null, [display], 0, scale)!.Value;
        Assert.Equal((width, height), (p.Width, p.Height));

        // All of it and its title bar on the monitor's free part, centred across it.
        double pw = p.Width * scale, ph = p.Height * scale;
        Assert.True(p.Y - (WindowFit.TitleRoom * scale) >= panel - 0.5 && p.Y + ph <= h + 0.5, $"{p} runs off a {w}×{h} screen");
        Assert.InRange(p.X + (pw / 2), (w / 2.0) - 1, (w / 2.0) + 1);
    }

    public static TheoryData<string, WindowPlacement, (int, int)?, WindowPlacement> Remembered => new()
    {
        { "on the monitor: kept", new(100, 80, 540, 960), null, new(100, 80, 540, 960) },
        { "larger than the monitor: cut to it", new(0, 40, 2000, 1500), null, new(0, 40, 1920, 1040) },
        { "on a monitor unplugged since: centred on the one left", new(2500, 200, 540, 960), null, new(690, 80, 540, 960) },
        { "its title bar above the screen: brought back", new(300, -400, 540, 960), null, new(690, 80, 540, 960) },
        { "mostly off the left edge, its title still there to take", new(-420, 100, 540, 960), null, new(-420, 100, 540, 960) },
        { "the command line's size wins, the place is kept", new(100, 80, 540, 960), (800, 600), new(100, 80, 800, 600) },
        { "the command line's size on a window gone: centred", new(5000, 80, 540, 960), (800, 600), new(560, 260, 800, 600) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_opens_where_it_was_left_while_it_still_lies_on_a_monitor(string what, WindowPlacement remembered, (int, int)? asked, WindowPlacement expected)
    {
        var placement = WindowFit.Place(remembered, asked, [Monitor(0, 0, 1920, 1080)], 0, 1f);
        Assert.True(expected == placement, $"{what}: {placement}");
    }

    [Fact]
    public void Of_two_monitors_the_window_stays_on_the_one_it_was_left_on_at_that_monitors_scale()
    {
        DisplayArea[] two = [Monitor(0, 0, 1920, 1080), Monitor(1920, 0, 3840, 2160)];
        Assert.Equal(new WindowPlacement(3000, 100, 540, 960), WindowFit.Place(new(3000, 100, 540, 960), null, two, 0, 2f));

        // Unplugged: back on the first, and the logical size it had.
        var back = WindowFit.Place(new(3000, 100, 540, 960), null, [two[0]], 0, 1f)!.Value;
        Assert.Equal((540, 960), (back.Width, back.Height));
        Assert.InRange(back.X, 0, 1920 - 540);
    }

    [Fact]
    public void Without_monitors_known_the_asked_or_remembered_placement_is_taken_as_it_is()
    {
        Assert.Null(WindowFit.Place(null, null, [], 0, 1f));
        Assert.Equal(new WindowPlacement(5, 6, 700, 800), WindowFit.Place(new(5, 6, 7, 8), (700, 800), [], 0, 1f));
    }
}
