using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Time;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Engine;

public class BasicsTests
{
    [Fact]
    public void Random_integers_are_half_open_reals_closed_and_seeds_repeat()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(4, 16);
            Assert.Equal(v, b.Range(4, 16));
            Assert.InRange(v, 4, 15);
            seen.Add(v);
            float f = a.Range(-1f, 1f);
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.Equal(12, seen.Count);
        Assert.Equal(7, a.Range(7, 7));
        Assert.NotEqual(new RandomSource(1).NextUInt64(), new RandomSource(2).NextUInt64());
    }

    [Fact]
    public void Clock_scales_game_time_keeps_unscaled_time_and_cuts_long_frames()
    {
        var clock = new GameClock();
        clock.BeginFrame(0.5);
        Assert.Equal(GameClock.MaxFrameTime, clock.DeltaTime);
        clock.TimeScale = 0;
        clock.BeginFrame(0.05);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.1f, clock.Time, 5);
        Assert.Equal(0.15f, clock.UnscaledTime, 5);
        Assert.Equal(2, clock.FrameCount);
    }

    [Theory]
    [InlineData("Sprites/block_blue", true)]
    [InlineData("sunset_hills", true)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../b", false)]
    [InlineData("C:\\x", false)]
    [InlineData("name.png", false)]
    [InlineData("sp ace", false)]
    [InlineData("", false)]
    [InlineData("a//b", false)]
    public void Resource_names_are_plain_relative_paths(string name, bool ok)
    {
        Assert.Equal(ok, ResourceStore.IsValidName(name, out var reason));
        Assert.Equal(ok, reason == null);
    }

    [Fact]
    public void A_refused_name_reads_nothing_and_says_why()
    {
        using var log = new LogCapture();
        var store = ResourceStore.Packaged(log.Source);
        Assert.False(store.TryReadText("../Quorvex.Tests", ".dll", out _));
        Assert.Contains(log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Null(store.LoadPicture("Sprites/no_such_sprite"));
        Assert.NotNull(store.LoadPicture("Sprites/block_red"));
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_with_the_bottom_left_origin()
    {
        var p = new Picture(5, 3);
        p.SetPixel32(0, 0, 0xFF000080);
        p.SetPixel32(4, 2, 0x00FF00FF);
        p.FillRect(1, 1, 2, 1, Color.Hex("#336699"));
        Assert.True(PngCodec.TryDecode(PngCodec.Encode(p), out var back, out var error), error);
        Assert.Equal(p.Pixels, back!.Pixels);
        Assert.Equal(0xFF000080u, back.GetPixel32(0, 0));
        Assert.Equal(0u, back.GetPixel32(4, 0));

        // The first stored row is the top row.
        Assert.Equal(0x00, p.Pixels[(4 * 4) + 0]);
        Assert.Equal(0xFF, p.Pixels[(4 * 4) + 1]);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0 })]
    public void Damaged_png_files_are_reported_not_thrown(byte[] data)
    {
        Assert.False(PngCodec.TryDecode(data, out var picture, out var error));
        Assert.Null(picture);
        Assert.NotNull(error);
    }

    [Fact]
    public void Truncated_image_data_is_reported()
    {
        var bytes = PngCodec.Encode(new Picture(64, 64));
        Assert.False(PngCodec.TryDecode(bytes.AsSpan(0, bytes.Length - 30), out _, out var error));
        Assert.NotNull(error);
    }
}
