using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using Quorvex.Widgets;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class SliderTests
{
    /// <summary>The kit's slider, 400 × 60 at the canvas centre: its track runs over the 346 units
    /// between the handle's half widths (x −173 … 173 from the centre).</summary>
    private static (Slider Slider, List<float> Reported) Build(TestHost host, float value = 0.5f, Transform? parent = null)
    {
        var slider = UiKit.Slider(parent ?? Canvas(host.Scene), "volume", new Vector2(400, 60), value);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;
        host.Frames(1);
        return (slider, reported);
    }

    private static float TrackX(float share) => -173f + (346f * share);

    [Fact]
    public void A_press_sets_the_value_under_the_pointer_at_once_and_the_value_follows_until_release()
    {
        using var host = new TestHost();
        var (slider, reported) = Build(host);

        // No drag threshold: the press alone moves the value to where it landed.
        Down(host, Screen(new Vector2(TrackX(0.25f), 0)));
        Assert.Equal(0.25f, slider.Value, 2);
        Assert.True(slider.IsDragging);

        // Off the slider, up and beyond its end: the value keeps following and stops at the end.
        Move(host, Screen(new Vector2(TrackX(0.8f), 120)));
        Assert.Equal(0.8f, slider.Value, 2);
        Move(host, Screen(new Vector2(400, 300)));
        Assert.Equal(1f, slider.Value);
        Up(host, Screen(new Vector2(400, 300)));
        Move(host, Screen(new Vector2(TrackX(0.1f), 0)));
        Assert.Equal(1f, slider.Value);
        Assert.False(slider.IsDragging);
        Assert.Equal([0.25f, 0.8f, 1f], reported.Select(v => MathF.Round(v, 2)));

        // The fill ends and the handle sits at the value along the track.
        slider.Value = 0.5f;
        host.Frames(1);
        Assert.Equal(0f, slider.Handle!.Transform.Position.X - Screen(Vector2.Zero).X, 0);
    }

    [Fact]
    public void With_the_focus_left_and_right_step_the_value_while_up_and_down_still_move_the_focus()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var above = Button(canvas, "above", new Vector2(0, 200));
        var (slider, reported) = Build(host, 0.5f, canvas);
        var focus = FocusManager.Create(host.Scene);
        host.Frames(1);
        focus.Focus(slider.GameObject.GetComponent<Button>());
        host.Frames(1);

        Key(host, KeyCode.Right);
        Key(host, KeyCode.Right);
        Assert.Equal(0.7f, slider.Value, 3);
        for (int i = 0; i < 12; i++)
        {
            Key(host, KeyCode.Left);
        }

        Assert.Equal(0f, slider.Value);
        Assert.Equal("volume", focus.Focused?.Name);
        Assert.Equal(9, reported.Count);

        Key(host, KeyCode.Up);
        Assert.Same(above, focus.Focused);
        Key(host, KeyCode.Right);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_in_a_scroll_view_moves_the_slider_not_the_list()
    {
        using var host = new TestHost();
        var view = UiKit.ScrollList(Canvas(host.Scene), new Vector2(500, 400));
        var (slider, _) = Build(host, 0.5f, view.Content!.Transform);
        for (int i = 0; i < 6; i++)
        {
            UiKit.Container(view.Content!.Transform, "filler_" + i, new Vector2(400, 150));
        }

        host.Frames(2);
        var at = slider.Rect.CanvasBounds;
        var from = new Vector2(at.X + (at.Width / 2), Height - (at.Y + (at.Height / 2)));
        float before = view.Content.Transform.LocalPosition.Y;
        Drag(host, from, from + new Vector2(-100, -150));
        host.Frames(30);
        Assert.Equal(before, view.Content.Transform.LocalPosition.Y);
        Assert.InRange(slider.Value, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData(0f, 0.37f, 0.37f)]
    [InlineData(0.25f, 0.37f, 0.25f)]
    [InlineData(0.25f, 0.38f, 0.5f)]
    [InlineData(0.1f, 0.96f, 1f)]
    [InlineData(0f, float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void Values_are_clamped_snapped_and_never_left_non_finite(float snap, float set, float expected)
    {
        using var host = new TestHost();
        var (slider, _) = Build(host, 0f);
        slider.Snap = snap;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_slider_under_a_closed_canvas_group_ignores_the_pointer()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var (slider, reported) = Build(host, 0.5f, canvas);
        group.Interactable = false;
        Tap(host, Screen(new Vector2(TrackX(0.1f), 0)));
        Assert.Equal(0.5f, slider.Value);
        Assert.Empty(reported);
    }
}
