using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Rendering;

public class AtlasLayoutTests
{
    // Glyph boxes like those of the icon font at 24 px: many taller than the font size. A strip
    // width lays them out in a strip of that width (glyph sets on a shared page) instead.
    [Theory]
    [InlineData(1, 24, 30, 0)]
    [InlineData(45, 24, 34, 0)]
    [InlineData(46, 24, 34, 0)]
    [InlineData(200, 12, 40, 0)]
    [InlineData(300, 64, 90, 0)]
    [InlineData(200, 12, 40, 512)]
    [InlineData(300, 64, 90, 150)]
    public void Every_rectangle_lies_inside_the_atlas_and_none_overlap(int count, int width, int tallest, int strip)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            sizes[i] = (width - (i % 7), tallest - (i % 11));
        }

        sizes[0] = (0, 0); // a space has no pixels
        const int Padding = 4;
        var positions = new (int X, int Y)[count];

        var (atlasWidth, atlasHeight) = strip == 0 ? AtlasLayout.Pack(sizes, Padding, positions)
            : (strip, AtlasLayout.Strip(sizes, Padding, strip, positions));

        Assert.True(atlasWidth > 0 && atlasHeight > 0);
        for (int i = 0; i < count; i++)
        {
            var (x, y) = positions[i];
            Assert.True(x - Padding >= 0 && y - Padding >= 0, $"rectangle {i} starts outside the atlas");
            Assert.True(x + sizes[i].Width + Padding <= atlasWidth, $"rectangle {i} runs past the right edge");
            Assert.True(y + sizes[i].Height + Padding <= atlasHeight, $"rectangle {i} runs past the bottom edge");
            for (int j = 0; j < i; j++)
            {
                bool apart = x + sizes[i].Width + Padding <= positions[j].X - Padding
                    || positions[j].X + sizes[j].Width + Padding <= x - Padding
                    || y + sizes[i].Height + Padding <= positions[j].Y - Padding
                    || positions[j].Y + sizes[j].Height + Padding <= y - Padding;
                Assert.True(apart || sizes[i].Width == 0 || sizes[j].Width == 0, $"rectangles {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Rectangles_too_large_for_any_atlas_are_refused()
    {
        var positions = new (int X, int Y)[1];

        Assert.Equal((0, 0), AtlasLayout.Pack([(9000, 10)], 0, positions));
        Assert.Equal(0, AtlasLayout.Strip([(100, 10)], 2, 103, positions));
    }
}
