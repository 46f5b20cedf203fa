using System.Numerics;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Rendering;

/// <summary>What the window-sized layer holds: the unchanged leading commands, and the unchanged
/// trailing ones only while they stand apart from those that change between them.</summary>
public class StaticLayerTests
{
    private static DrawCommand[] Frame(float pieceX)
    {
        // 20 still cells, one moving piece, then a banner across the top.
        var items = new DrawCommand[22];
        for (int i = 0; i < 20; i++)
        {
            items[i] = Quad(i * 20, 200, 18);
        }

        items[20] = Quad(pieceX, 300, 40);
        items[21] = Quad(0, 0, 500, 60);
        return items;
    }

    private static DrawCommand Quad(float x, float y, float w, float h = -1)
    {
        h = h < 0 ? w : h;
        return new DrawCommand
        {
            Kind = DrawKind.Quad,
            P0 = new Vector2(x, y + h),
            P1 = new Vector2(x + w, y + h),
            P2 = new Vector2(x + w, y),
            P3 = new Vector2(x, y),
        };
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_trailing_command_goes_into_the_layer_only_apart_from_the_changing_ones(bool underTheBanner, int tail)
    {
        var items = Frame(100);
        if (underTheBanner)
        {
            items[20] = Quad(100, 30, 40);
        }

        using var layer = new StaticLayer();
        layer.Plan(items, unchanged: 20, unchangedAtEnd: 1, same: false);
        Assert.Equal(20, layer.ToBuild);
        Assert.Equal(tail, layer.TailToBuild);
    }

    [Fact]
    public void A_text_is_taken_wider_than_its_rectangle()
    {
        var text = new DrawCommand { Kind = DrawKind.Text, TextRect = new RectF(100, 100, 50, 20), FontSize = 20 };
        var beside = Quad(160, 100, 10);
        Assert.False(StaticLayer.Apart([beside, text], 0, 1));
        Assert.True(StaticLayer.Apart([Quad(400, 400, 10), text], 0, 1));
    }
}
