using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class ScrollViewTests
{
    private const float ItemHeight = 100f;
    private const float ViewHeight = 600f;

    private sealed class Recording : ScrollView
    {
        public List<string> Calls { get; } = [];

        public int FixedSteps { get; private set; }

        public override void OnBeginDrag(PointerEventData e)
        {
            base.OnBeginDrag(e);
            Calls.Add("begin");
        }

        public override void OnDrag(PointerEventData e)
        {
            base.OnDrag(e);
            if (Calls[^1] != "drag")
            {
                Calls.Add("drag");
            }
        }

        public override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            Calls.Add("end");
        }

        protected override void OnFixedStep() => FixedSteps++;
    }

    /// <summary>A 400 × 600 view at the window's centre with <paramref name="items"/> buttons of 100 units stacked in it.</summary>
    private static T MakeList<T>(Scene scene, int items, List<Button>? buttons = null)
        where T : ScrollView, new()
    {
        var view = ScrollView.Create<T>(Canvas(scene), "list");
        view.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, ViewHeight));
        var content = view.Content!;
        content.GameObject.AddComponent<StackLayout>().FitContent = true;
        view.Content = content;
        for (int i = 0; i < items; i++)
        {
            var b = Button(content.Transform, "item_" + i, Vector2.Zero, new Vector2(380, ItemHeight));
            buttons?.Add(b);
        }

        return view;
    }

    [Theory]
    [InlineData(20, 1f, 0f, 1f)]
    [InlineData(20, 0f, 1400f, 0f)]
    [InlineData(20, 0.25f, 1050f, 0.25f)]
    [InlineData(20, -3f, 1400f, 0f)]
    [InlineData(20, 7f, 0f, 1f)]
    [InlineData(6, 0f, 0f, 1f)]
    [InlineData(1, 0f, 0f, 1f)]
    [InlineData(0, 0.3f, 0f, 1f)]
    public void Normalised_position_is_1_at_the_top_0_at_the_bottom_and_1_when_nothing_can_scroll(int items, float set, float offset, float read)
    {
        using var host = new TestHost();
        var view = MakeList<ScrollView>(host.Scene, items);
        view.VerticalNormalizedPosition = set;
        Assert.Equal(offset, view.ScrollOffset, 3);
        Assert.Equal(read, view.VerticalNormalizedPosition, 4);

        view.VerticalNormalizedPosition = float.NaN;
        host.Frames(5);
        Assert.Equal(offset, view.ScrollOffset, 3);
        Assert.False(float.IsNaN(view.VerticalNormalizedPosition));
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_keeps_going_after_release_and_stops()
    {
        using var host = new TestHost();
        var view = MakeList<ScrollView>(host.Scene, 20);
        var from = Screen(new Vector2(0, -250));
        Down(host, from);
        Move(host, from - new Vector2(0, 20));
        float started = view.ScrollOffset;
        for (int i = 1; i <= 10; i++)
        {
            Move(host, from - new Vector2(0, 20 + (i * 30)));
        }

        Assert.True(view.IsDragging);
        Assert.Equal(started + 300, view.ScrollOffset, 2);
        Up(host, from - new Vector2(0, 320));
        float released = view.ScrollOffset;
        host.Frames(10);
        Assert.True(view.ScrollOffset > released + 50, $"no glide after the release: {view.ScrollOffset}");

        host.Wait(4f);
        Assert.Equal(0f, view.Velocity);
        float rest = view.ScrollOffset;
        Assert.InRange(rest, 0f, view.ScrollRange);
        host.Frames(10);
        Assert.Equal(rest, view.ScrollOffset);
    }

    [Fact]
    public void A_press_catches_a_gliding_list()
    {
        using var host = new TestHost();
        var view = MakeList<ScrollView>(host.Scene, 20);
        Drag(host, Screen(new Vector2(0, -200)), Screen(new Vector2(0, 200)), steps: 4);
        host.Frames(2);
        Assert.NotEqual(0f, view.Velocity);
        Down(host, Screen(Vector2.Zero));
        float caught = view.ScrollOffset;
        host.Frames(10);
        Assert.Equal(caught, view.ScrollOffset);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulling_past_the_top_stretches_and_springs_back_or_stops(ScrollMovement movement)
    {
        using var host = new TestHost();
        var view = MakeList<ScrollView>(host.Scene, 20);
        view.Movement = movement;
        Drag(host, Screen(new Vector2(0, 200)), Screen(new Vector2(0, -100)), steps: 10, release: false);
        float pulled = view.ScrollOffset;
        if (movement == ScrollMovement.Elastic)
        {
            // Pulled by 290 units after the threshold: it follows, but less and less.
            Assert.InRange(pulled, -289f, -50f);
        }
        else
        {
            Assert.Equal(0f, pulled);
        }

        Up(host, Screen(new Vector2(0, -100)));
        host.Wait(1f);
        Assert.Equal(0f, view.ScrollOffset);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_over_the_list_glides_it_a_step_a_notch_and_stops_at_the_ends()
    {
        using var host = new TestHost();
        var view = MakeList<ScrollView>(host.Scene, 20);
        var input = host.Context.Input;

        void Wheel(float notches, Vector2 at)
        {
            input.BeginFrame();
            input.SetPointer(at);
            input.AddWheel(notches);
            host.Host.Router.Route(host.Scene, input);
            host.Frames(40);
        }

        Wheel(-1, Screen(Vector2.Zero));
        Assert.Equal(view.WheelStep, view.ScrollOffset, 1);
        Wheel(-30, Screen(Vector2.Zero));
        Assert.Equal(view.ScrollRange, view.ScrollOffset, 1);
        Wheel(2, Screen(Vector2.Zero));
        Assert.Equal(view.ScrollRange - (2 * view.WheelStep), view.ScrollOffset, 1);

        // Outside the list the wheel is someone else's.
        Wheel(5, Screen(new Vector2(0, 400)));
        Assert.Equal(view.ScrollRange - (2 * view.WheelStep), view.ScrollOffset, 1);
    }

    [Fact]
    public void Dragging_a_button_in_the_list_scrolls_without_clicking_and_subclasses_see_the_drag()
    {
        using var host = new TestHost();
        var buttons = new List<Button>();
        var view = MakeList<Recording>(host.Scene, 20, buttons);
        int clicks = 0;
        buttons[1].OnClick.AddListener(() => clicks++);

        // Item 1 spans 100…200 units below the top of the view.
        var onItem = Screen(new Vector2(0, (ViewHeight / 2f) - 150f));
        Drag(host, onItem, onItem - new Vector2(0, 120));
        Assert.Equal(0, clicks);
        Assert.True(view.ScrollOffset > 50f);
        Assert.Equal(["begin", "drag", "end"], view.Calls);

        view.StopMovement();
        view.VerticalNormalizedPosition = 1f;
        host.Frames(2);
        Tap(host, onItem);
        Assert.Equal(1, clicks);

        int before = view.FixedSteps;
        host.Wait(1f);
        Assert.InRange(view.FixedSteps - before, 49, 51);
    }

    [Fact]
    public void Scrolling_into_view_brings_an_item_below_the_view_fully_inside_it()
    {
        using var host = new TestHost();
        var buttons = new List<Button>();
        var view = MakeList<ScrollView>(host.Scene, 20, buttons);
        host.Frames(1);
        var item = buttons[15].Rect;
        view.ScrollIntoView(item, margin: 20f);
        host.Wait(1f);

        var inner = view.Viewport!.CanvasBounds;
        var b = item.CanvasBounds;
        Assert.InRange(b.Y, inner.Y + 19f, inner.YMax);
        Assert.InRange(b.YMax, inner.Y, inner.YMax);

        view.ScrollIntoView(buttons[0].Rect, instant: true);
        Assert.Equal(0f, view.ScrollOffset);
    }
}
