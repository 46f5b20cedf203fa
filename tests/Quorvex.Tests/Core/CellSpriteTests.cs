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

    private static Camera AddCamera(Scene scene)
    {
        var cam = new SceneObject(scene, "Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        return camera;
    }

    [Theory]
    [InlineData(0)]     // the block image of its colour
    [InlineData(512)]   // picture tiles, whatever the picture's width
    [InlineData(1024)]
    [InlineData(2048)]
    public void A_cell_is_drawn_one_board_cell_wide_as_a_block_or_as_the_picture_tile_of_its_place(int pictureWidth)
    {
        Camera? camera = null;
        using var host = new TestHost(s => camera = AddCamera(s));
        var (_, cell) = NewCell(host);
        cell.SetType(CellKind.Red);
        if (pictureWidth > 0)
        {
            cell.SetTexture(2, 3, CellSprite.NinthFraction, new Picture(pictureWidth, pictureWidth));
        }

        host.Frames(1);
        var quad = host.Backend.LastFrame!.Items.ToArray().Single(c => c.Kind == DrawKind.Quad);
        float width = Vector2.Distance(quad.P0, quad.P1) / camera!.PixelsPerUnit;
        Assert.InRange(width, 0.95f * LevelMap.CellSize, 1.03f * LevelMap.CellSize);
        if (pictureWidth == 0)
        {
            Assert.Equal("Sprites/block_red", quad.Texture!.Name);
            return;
        }

        // The tile two ninths across and three up from the picture's bottom left (texture v runs down).
        Assert.Equal(2 / 9f, quad.Uv.X, 4);
        Assert.Equal(3 / 9f, quad.Uv.Z, 4);
        Assert.Equal(1 - (4 / 9f), quad.Uv.Y, 4);
        Assert.Equal(1 - (3 / 9f), quad.Uv.W, 4);
    }

    [Fact]
    public void An_open_cell_is_drawn_under_a_coloured_one_and_a_kind_without_an_image_keeps_the_last()
    {
        using var host = new TestHost();
        var (obj, cell) = NewCell(host);
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        cell.SetType(CellKind.Free);
        Assert.Equal(-2, renderer.SortingOrder);
        Assert.Equal("Sprites/block_black", renderer.Sprite!.Picture.Name);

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
