using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Rendering;

public class SkylinePackerTests
{
    // Pictures and glyph strips as a screen asks for them: widgets, blocks, wide strips, slivers.
    [Theory]
    [InlineData(256, 40, 3)]
    [InlineData(1024, 300, 7)]
    [InlineData(512, 500, 11)]
    public void Rectangles_lie_on_the_page_and_never_overlap(int side, int count, int seed)
    {
        var packer = new SkylinePacker(side, side);
        var placed = new List<(int X, int Y, int W, int H)>();
        uint state = (uint)seed;
        for (int i = 0; i < count; i++)
        {
            state = (state * 1664525) + 1013904223;
            int w = 1 + (int)(state % (uint)(side / 3));
            int h = 1 + (int)((state >> 12) % (uint)(side / 5));
            if (i % 9 == 0)
            {
                w = side - 3; // a strip nearly as wide as the page
            }

            if (packer.TryAdd(w, h, out int x, out int y))
            {
                placed.Add((x, y, w, h));
            }
        }

        Assert.NotEmpty(placed);
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= side && a.Y + a.H <= side, $"rectangle {i} {a} leaves the page");
            Assert.True(a.Y + a.H <= packer.Bottom);
            for (int j = 0; j < i; j++)
            {
                var b = placed[j];
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"rectangles {j} {b} and {i} {a} overlap");
            }
        }

        Assert.Equal(placed.Sum(r => (long)r.W * r.H), packer.UsedArea);
    }

    [Fact]
    public void Short_rectangles_fill_the_rows_beside_a_tall_one_before_new_rows_are_taken()
    {
        var packer = new SkylinePacker(1024, 1024);
        Assert.True(packer.TryAdd(534, 309, out _, out _)); // the tray's backdrop
        for (int i = 0; i < 6; i++)
        {
            Assert.True(packer.TryAdd(132, 132, out _, out int y)); // blocks
            Assert.True(y < 309, $"block {i} went below the backdrop's rows, to {y}");
        }

        Assert.Equal(309, packer.Bottom);
    }

    [Fact]
    public void A_full_page_refuses_until_it_is_cleared()
    {
        var packer = new SkylinePacker(64, 64);
        Assert.False(packer.TryAdd(65, 1, out _, out _));
        Assert.False(packer.TryAdd(0, 5, out _, out _));
        Assert.True(packer.TryAdd(64, 40, out _, out _));
        Assert.True(packer.TryAdd(30, 24, out _, out _));
        Assert.False(packer.TryAdd(64, 24, out _, out _));

        packer.Clear();

        Assert.Equal((0L, 0), (packer.UsedArea, packer.Bottom));
        Assert.True(packer.TryAdd(64, 64, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }
}
