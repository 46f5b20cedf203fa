using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Core;

public class CellSpriteTests
{
    private static (SceneObject Obj, CellSprite Cell) NewCell(TestHost host, bool withRenderer = true)
    {
        var obj = new SceneObject(host.Scene, "cell");
        if (withRenderer)
        {
            obj.AddComponent<SpriteRenderer>();
        }

        var cell = obj.AddComponent<CellSprite>();
        cell.Blocks = host.Services.Blocks;
        return (obj, cell);
    }

    [Theory]
    [InlineData(512, 0.86f)]
    [InlineData(1024, 0.43f)]
    public void A_picture_tile_is_scaled_to_one_cell_whatever_the_picture_width(int width, float scale)
    {
        using var host = new TestHost();
        var (obj, cell) = NewCell(host);
        var picture = new Picture(width, width);
        cell.SetTexture(2, 3, 0.11111111f, picture);
        Assert.Equal(scale, obj.Transform.LocalScale.X, 4);
        var rect = obj.GetComponent<SpriteRenderer>()!.Sprite!.Rect;
        Assert.Equal(2 * 0.11111111f * width, rect.X, 3);
        Assert.Equal(3 * 0.11111111f * width, rect.Y, 3);
        Assert.Equal(width / 9f, rect.Width, 2);
    }

    [Fact]
    public void Block_kinds_pick_their_sprite_scale_and_layer()
    {
        using var host = new TestHost();
        var (obj, cell) = NewCell(host);
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        cell.SetType(CellKind.Free);
        Assert.Equal(-2, renderer.SortingOrder);
        Assert.Equal("Sprites/block_black", renderer.Sprite!.Picture.Name);
        Assert.Equal(new Vector3(0.365f), obj.Transform.LocalScale);

        cell.SetType(CellKind.DarkViolet);
        Assert.Equal(0, renderer.SortingOrder);
        Assert.Equal("Sprites/block_violet", renderer.Sprite!.Picture.Name);

        // A kind without an image is remembered, and the cell keeps what it showed.
        var before = renderer.Sprite;
        cell.SetType(CellKind.End);
        Assert.Equal(CellKind.End, cell.GetType());
        Assert.Same(before, renderer.Sprite);
    }

    [Fact]
    public void Without_a_renderer_tint_opacity_and_layer_do_nothing()
    {
        using var host = new TestHost();
        var (obj, cell) = NewCell(host, withRenderer: false);

        // A renderer on a child is not the cell's own.
        var child = new SceneObject("child", obj.Transform).AddComponent<SpriteRenderer>();
        var before = (child.Color, child.SortingOrder);
        cell.SetAlpha(0.5f);
        cell.SetColor(Color.Black);
        cell.SetOrderLayer(3);
        cell.SetTexture(0, 0, 0.11111111f, new Picture(512, 512));
        Assert.Null(cell.Renderer);
        Assert.Null(obj.GetComponent<SpriteRenderer>());
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(before, (child.Color, child.SortingOrder));
        Assert.Null(child.Sprite);
    }

    [Fact]
    public void SetAlpha_keeps_the_tint_and_KillWhite_is_harmless_twice()
    {
        using var host = new TestHost();
        var (obj, cell) = NewCell(host);
        cell.SetType(CellKind.Red);
        cell.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        cell.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), obj.GetComponent<SpriteRenderer>()!.Color);

        cell.White = new SceneObject("white", obj.Transform);
        cell.KillWhite();
        cell.KillWhite();
        host.Frames(1);
        Assert.Equal(0, obj.Transform.ChildCount);
    }
}
