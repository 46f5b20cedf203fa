using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Rendering;

public class DrawOrderTests
{
    private static Camera AddCamera(Scene scene, float size = 5f)
    {
        var cam = new SceneObject(scene, "Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    private static SpriteRenderer Quad(Scene scene, string name, Picture picture, int order, float z, Transform? parent = null)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Whole(picture);
        r.SortingOrder = order;
        return r;
    }

    private static List<Picture?> DrawnTextures(TestHost host)
    {
        host.Frames(1);
        var list = new List<Picture?>();
        foreach (var c in host.Backend.LastFrame!.Items)
        {
            list.Add(c.Kind == DrawKind.Quad ? c.Texture : null);
        }

        return list;
    }

    [Fact]
    public void Sprites_sort_by_order_then_nearer_last_then_hierarchy_and_the_canvas_comes_after()
    {
        using var host = new TestHost(s => AddCamera(s));
        var p = Enumerable.Range(0, 5).Select(i => new Picture(4, 4) { Name = "p" + i }).ToArray();
        var canvasObj = new SceneObject(host.Scene, "canvas");
        canvasObj.AddComponent<Canvas>();
        var img = new SceneObject("img", canvasObj.Transform);
        img.AddComponent<RectTransform>();
        img.AddComponent<Image>().Sprite = Sprite.Whole(p[4]);

        Quad(host.Scene, "late-in-hierarchy", p[0], 0, 0);
        Quad(host.Scene, "high-order", p[1], 5, 0);
        Quad(host.Scene, "far", p[2], 0, 3);
        Quad(host.Scene, "near", p[3], 0, -5);
        var drawn = DrawnTextures(host);
        Assert.Equal([p[2], p[0], p[3], p[1], p[4]], drawn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlay_sprites_draw_right_after_the_canvas_that_takes_them_or_with_the_world_when_none_does(bool taken)
    {
        using var host = new TestHost(s => AddCamera(s));
        var p = Enumerable.Range(0, 5).Select(i => new Picture(4, 4) { Name = "p" + i }).ToArray();
        Canvas CanvasWith(Picture picture, int order)
        {
            var obj = new SceneObject(host.Scene, "canvas" + order);
            var canvas = obj.AddComponent<Canvas>();
            canvas.SortingOrder = order;
            var img = new SceneObject("img", obj.Transform);
            img.AddComponent<RectTransform>();
            img.AddComponent<Image>().Sprite = Sprite.Whole(picture);
            return canvas;
        }

        CanvasWith(p[4], 10);
        CanvasWith(p[3], 0).WorldOverlayAbove = taken;
        Quad(host.Scene, "lifted-high", p[0], 9, 0).Overlay = true;
        Quad(host.Scene, "world", p[1], 0, 0);
        Quad(host.Scene, "lifted-low", p[2], 0, -1).Overlay = true;

        Assert.Equal(taken ? [p[1], p[3], p[2], p[0], p[4]] : [p[1], p[2], p[0], p[3], p[4]], DrawnTextures(host));
    }

    [Fact]
    public void Equal_keys_keep_hierarchy_order_and_inactive_or_transparent_sprites_are_skipped()
    {
        using var host = new TestHost(s => AddCamera(s));
        var a = new Picture(2, 2);
        var b = new Picture(2, 2);
        var c = new Picture(2, 2);
        var parent = new SceneObject(host.Scene, "parent");
        Quad(host.Scene, "first", a, 0, 0, parent.Transform);
        Quad(host.Scene, "second", b, 0, 0, parent.Transform);
        Quad(host.Scene, "hidden", c, 0, 0).GameObject.SetActive(false);
        Quad(host.Scene, "clear", c, 0, 0).Color = Color.Clear;
        Assert.Equal([a, b], DrawnTextures(host));
    }

    [Fact]
    public void Camera_converts_screen_and_world_both_ways()
    {
        using var host = new TestHost(s => AddCamera(s, 5f), width: 540, height: 960);
        host.Frames(1);
        var cam = host.Scene.MainCamera!;
        Assert.Equal(96f, cam.PixelsPerUnit, 3);
        var w = cam.ScreenToWorld(new Vector2(270 + 96, 480 - 192));
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(new Vector2(366, 288), cam.WorldToScreen(w));
    }

    [Fact]
    public void A_sprite_quad_lands_where_the_camera_says()
    {
        using var host = new TestHost(s => AddCamera(s, 5f));
        var pic = new Picture(100, 100);
        var r = Quad(host.Scene, "one-unit", pic, 0, 0);
        r.Transform.LocalPosition = new Vector3(1, 1, 0);
        host.Frames(1);
        var q = host.Backend.LastFrame!.Items[0];
        Assert.Equal(new Vector2(270 + 48, 480 - 48), q.P0);
        Assert.Equal(new Vector2(270 + 144, 480 - 144), q.P2);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_filled_images_show_their_share()
    {
        using var host = new TestHost();
        var canvasObj = new SceneObject(host.Scene, "canvas");
        canvasObj.AddComponent<Canvas>();
        var pic = new Picture(30, 30);
        var sliced = new SceneObject("sliced", canvasObj.Transform);
        sliced.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var image = sliced.AddComponent<Image>();
        image.Sprite = new Sprite(pic, new RectF(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        host.Frames(1);
        var quads = host.Backend.LastFrame!.Items.ToArray();
        Assert.Equal(9, quads.Length);
        Assert.Equal(10f, quads[0].P1.X - quads[0].P0.X, 3);

        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        host.Frames(1);
        var filled = host.Backend.LastFrame!.Items[0];
        Assert.Equal(75f, filled.P1.X - filled.P0.X, 3);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }
}
