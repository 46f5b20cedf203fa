using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Rendering;

public class TextFloorTests
{
    /// <summary>A 1080 × 1920 reference canvas, scaled by the window's height, with one text under a holder of the given scale.</summary>
    private static (TestHost Host, Text Text, SceneObject Holder) Scene(int width, int height, float fontSize, float minFit)
    {
        Text? text = null;
        SceneObject? holder = null;
        var host = new TestHost(scene =>
        {
            var obj = new SceneObject(scene, "canvas");
            obj.AddComponent<RectTransform>();
            obj.AddComponent<Canvas>();
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.ReferenceWidth = 1080;
            scaler.ReferenceHeight = 1920;
            scaler.MatchWidthOrHeight = 1f;
            holder = new SceneObject("holder", obj.Transform);
            holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
            var label = new SceneObject("label", holder.Transform);
            label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60));
            text = label.AddComponent<Text>();
            text.Value = "Next piece in 3 levels";
            text.FontSize = fontSize;
            text.MinFitScale = minFit;
        }, width: width, height: height);
        return (host, text!, holder!);
    }

    private static DrawCommand TextCommand(TestHost host)
    {
        host.Frames(1);
        return host.Backend.LastFrame!.Items.ToArray().Single(c => c.Kind == DrawKind.Text);
    }

    [Theory]
    [InlineData(540, 960, 40f, 0.6f, 20f, 0.6f)]   // big enough: drawn as laid out
    [InlineData(240, 320, 40f, 0.6f, 11f, 1f)]     // the smallest window: held at 11 px, never shrunk below
    [InlineData(540, 960, 30f, 0.6f, 15f, 0.7334f)] // may shrink to fit, but not under 11 px
    public void No_text_is_drawn_under_eleven_pixels_at_any_window_size(int w, int h, float size, float minFit, float px, float fit)
    {
        var (host, _, _) = Scene(w, h, size, minFit);
        using (host)
        {
            var cmd = TextCommand(host);
            Assert.Equal(px, cmd.FontSize, 2);
            Assert.Equal(fit, cmd.MinFitScale, 3);
            Assert.True(cmd.FontSize * cmd.MinFitScale >= Text.MinPixelSize - 0.01f);
        }
    }

    [Fact]
    public void A_text_popping_in_grows_from_nothing_instead_of_standing_at_the_floor()
    {
        var (host, _, holder) = Scene(240, 320, 40f, 1f);
        using (host)
        {
            holder.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            Assert.Equal(Text.MinPixelSize * 0.5f, TextCommand(host).FontSize, 2);
            holder.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            Assert.Equal(Text.MinPixelSize, TextCommand(host).FontSize, 2);
        }
    }
}
