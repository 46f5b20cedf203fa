using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using Quorvex.Widgets;

namespace Quorvex.Tests.Widgets;

public class ScreenFittingTests
{
    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1920, 1080, 5f)]
    [InlineData(1080, 2340, 6.2f)]
    [InlineData(550, 1000, 6.2f)]
    public void Tall_screens_zoom_the_camera_out(int w, int h, float size)
    {
        Assert.Equal(size, CameraFit.FitSize(5f, w, h), 4);
        Assert.Equal(CameraFit.Ratio(w, h), CameraFit.Ratio(h, w));
    }

    [Fact]
    public void A_very_narrow_window_still_shows_the_whole_play_area_width()
    {
        float size = CameraFit.FitSize(5f, 300, 1200);
        float visibleWidth = size * 2f * (300f / 1200f);
        Assert.True(visibleWidth >= CameraFit.MinVisibleWidth - 1e-4f);
    }

    [Theory]
    [InlineData(1080, 1920, true, false, 0.5f, 0.5f)]
    [InlineData(1080, 2340, true, false, 0.5f, 0.67f)]
    [InlineData(550, 1000, true, false, 0.5f, 0.5f)]
    [InlineData(1080, 1920, false, false, 0.5f, 1f)]
    [InlineData(1280, 720, false, true, 0.5f, 0.5f)]
    [InlineData(400, 1000, false, false, 0.5f, 0f)]
    public void Canvas_match_follows_the_screen_and_the_platform(int w, int h, bool mobile, bool dev, float current, float expected)
    {
        Assert.Equal(expected, CanvasScalerMatch.MatchFor(w, h, mobile, dev, 1080f / 1920f, current));
    }

    [Theory]
    [InlineData(1125, 2436, true)]
    [InlineData(2436, 1125, true)]
    [InlineData(1125, 2435, false)]
    public void Notched_phones_are_recognised_in_both_orientations(int w, int h, bool notched) =>
        Assert.Equal(notched, CameraFit.IsNotchedPhone(w, h));

    [Fact]
    public void Skins_follow_the_stage_and_empty_holders_do_nothing()
    {
        int stage = 4;
        using var host = new TestHost();
        var holder = new SceneObject(host.Scene, "skins");
        for (int i = 0; i < 3; i++)
        {
            _ = new SceneObject("skin" + i, holder.Transform);
        }

        var skin = holder.AddComponent<SwitchSkin>();
        skin.StageSource = () => stage;
        var empty = new SceneObject(host.Scene, "empty").AddComponent<SwitchSkin>();
        empty.StageSource = () => stage;

        var tinted = new SceneObject(host.Scene, "tinted");
        tinted.AddComponent<RectTransform>();
        var image = tinted.AddComponent<Image>();
        var colour = tinted.AddComponent<SwitchSkinColor>();
        colour.StageSource = () => stage;
        colour.Colors = [Color.Black, Color.White];
        var blank = new SceneObject(host.Scene, "blank").AddComponent<SwitchSkinColor>();
        blank.StageSource = () => stage;

        host.Frames(1);
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => holder.Transform.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(Color.Black, image.Color);
        Assert.Equal(-1, blank.CurrentIndex);

        stage = 5;
        host.Frames(1);
        Assert.True(holder.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(Color.White, image.Color);
    }
}
