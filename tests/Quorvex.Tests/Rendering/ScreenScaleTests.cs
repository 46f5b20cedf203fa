using System.Numerics;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Rendering;

/// <summary>
/// The scene is laid out in logical pixels and drawn in device pixels: at any scale, every point,
/// text size, text box and clip of the draw list is the scale times the one at scale 1, while what
/// the scene and the input see stays the same.
/// </summary>
public class ScreenScaleTests
{
    private static DrawCommand[] Frame(float scale)
    {
        using var host = new TestHost(scene =>
        {
            var cam = new SceneObject(scene, "Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().OrthographicSize = 5f;
            var sprite = new SceneObject(scene, "sprite");
            sprite.Transform.LocalPosition = new Vector3(1.3f, -0.7f, 0);
            sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(new Picture(64, 32) { Name = "p" });

            var canvas = new SceneObject(scene, "canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.MatchWidthOrHeight = 1f;
            var clip = new SceneObject("clip", canvas.Transform);
            clip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(30, -40), new Vector2(500, 300));
            clip.AddComponent<RectMask>();
            var image = new SceneObject("image", clip.Transform);
            image.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(-100, 20), new Vector2(240, 200));
            image.AddComponent<Image>();
            var label = new SceneObject("label", clip.Transform);
            label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80));
            var text = label.AddComponent<Text>();
            text.Value = "Warm Up";
            text.FontSize = 64;
            text.Shadow = Color.Black;
            text.ShadowOffset = new Vector2(3, -3);
        });
        host.Backend.ScaleOverride = scale;
        host.Frames(1);
        var screen = host.Context.Screen;
        Assert.Equal((540, 960), (screen.Width, screen.Height));
        Assert.Equal(((int)MathF.Round(540 * scale), (int)MathF.Round(960 * scale)), (screen.PixelWidth, screen.PixelHeight));
        return host.Backend.LastFrame!.Items.ToArray();
    }

    [Theory]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void Every_point_size_and_clip_of_the_frame_is_drawn_at_the_scale(float scale)
    {
        var plain = Frame(1f);
        var scaled = Frame(scale);
        Assert.Equal(plain.Select(c => c.Kind), scaled.Select(c => c.Kind));
        Assert.Contains(plain, c => c.Kind == DrawKind.Text);
        Assert.Contains(plain, c => c.HasClip);
        for (int i = 0; i < plain.Length; i++)
        {
            var a = plain[i];
            var b = scaled[i];
            foreach (var (p, q) in new[] { (a.P0, b.P0), (a.P1, b.P1), (a.P2, b.P2), (a.P3, b.P3), (a.ShadowOffset, b.ShadowOffset) })
            {
                Assert.True(Vector2.Distance(p * scale, q) < 0.01f, $"command {i}: {q} is not {scale} × {p}");
            }

            Assert.Equal(a.FontSize * scale, b.FontSize, 3);
            Assert.Equal(a.HasClip, b.HasClip);
            foreach (var (r, s) in new[] { (a.TextRect, b.TextRect), (a.Clip, b.Clip) })
            {
                Assert.Equal((r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale), (s.X, s.Y, s.Width, s.Height), new RectComparer());
            }
        }
    }

    [Theory]
    [InlineData(1081, 721, 1.5f, 721, 481)] // a device size the scale does not divide: the nearest logical pixel
    [InlineData(2560, 1600, 2f, 1280, 800)]
    [InlineData(1000, 500, 0f, 1000, 500)] // no usable scale reported: taken as 1
    [InlineData(1000, 500, float.NaN, 1000, 500)]
    [InlineData(16384, 240, 3f, 5461, 80)]
    public void The_logical_size_is_the_device_size_over_the_scale(int pw, int ph, float scale, int width, int height)
    {
        var screen = new Screen();
        screen.SetPixels(pw, ph, scale);
        Assert.Equal((width, height, pw, ph), (screen.Width, screen.Height, screen.PixelWidth, screen.PixelHeight));
    }

    [Fact]
    public void A_new_scale_counts_as_a_change_of_the_screen_and_the_same_one_does_not()
    {
        var screen = new Screen();
        screen.SetLogical(540, 960, 1f);
        int v = screen.Version;
        screen.SetLogical(540, 960, 1f);
        Assert.Equal(v, screen.Version);
        screen.SetLogical(540, 960, 2f);
        Assert.Equal(v + 1, screen.Version);
        Assert.Equal((1080, 1920), (screen.PixelWidth, screen.PixelHeight));
    }

    private sealed class RectComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f && MathF.Abs(x.Item3 - y.Item3) < 0.01f && MathF.Abs(x.Item4 - y.Item4) < 0.01f;

        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
