using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class FocusTests
{
    private static string? Focused(FocusManager focus) => focus.Focused?.Name;

    /// <summary>A 2 × 2 grid built out of reading order, and a button under it.</summary>
    private static (FocusManager Focus, Dictionary<string, int> Clicks) Grid(TestHost host)
    {
        var canvas = Canvas(host.Scene);
        var clicks = new Dictionary<string, int>();
        foreach (var (name, at) in new[]
        {
            ("bottom_right", new Vector2(100, 0)), ("top_left", new Vector2(-100, 200)),
            ("bottom_left", new Vector2(-100, 0)), ("top_right", new Vector2(100, 200)), ("footer", new Vector2(0, -300)),
        })
        {
            clicks[name] = 0;
            Button(canvas, name, at).OnClick.AddListener(() => clicks[name]++);
        }

        var focus = FocusManager.Create(host.Scene);
        host.Frames(1);
        return (focus, clicks);
    }

    private static UiWindowStub Window(Transform canvas, string name, params (string Name, Vector2 At)[] buttons)
    {
        var root = new SceneObject(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        var scope = root.AddComponent<FocusScope>();
        var dim = new SceneObject(name + "_dim", root.Transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>();
        var made = new List<Button>();
        foreach (var (n, at) in buttons)
        {
            made.Add(Button(root.Transform, n, at));
        }

        return new UiWindowStub(root, scope, made);
    }

    [Fact]
    public void Tab_goes_through_the_buttons_in_reading_order_and_shift_tab_goes_back_round()
    {
        using var host = new TestHost();
        var (focus, _) = Grid(host);
        Assert.False(focus.RingVisible);

        // The first key only shows the ring, on the first button.
        Key(host, KeyCode.Tab);
        Assert.True(focus.RingVisible);
        var order = new List<string?> { Focused(focus) };
        for (int i = 0; i < 5; i++)
        {
            Key(host, KeyCode.Tab);
            order.Add(Focused(focus));
        }

        Assert.Equal(["top_left", "top_right", "bottom_left", "bottom_right", "footer", "top_left"], order);
        Key(host, KeyCode.LeftShift, KeyCode.Tab);
        Assert.Equal("footer", Focused(focus));
    }

    [Theory]
    [InlineData("top_left", KeyCode.Right, "top_right")]
    [InlineData("top_left", KeyCode.Down, "bottom_left")]
    [InlineData("bottom_right", KeyCode.Up, "top_right")]
    [InlineData("bottom_right", KeyCode.Left, "bottom_left")]
    [InlineData("bottom_right", KeyCode.Down, "footer")]
    [InlineData("top_right", KeyCode.Up, "top_right")]
    public void Arrows_move_to_the_nearest_button_that_way(string from, KeyCode key, string to)
    {
        using var host = new TestHost();
        var (focus, _) = Grid(host);
        focus.Focus(host.Scene.Find(from)!.GetComponent<Button>());
        Key(host, key);
        Assert.Equal(to, Focused(focus));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_disabled_buttons_are_skipped()
    {
        using var host = new TestHost();
        var (focus, clicks) = Grid(host);
        host.Scene.Find("top_right")!.GetComponent<Button>()!.Interactable = false;
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Tab);
        Assert.Equal("bottom_left", Focused(focus));
        Key(host, KeyCode.Enter);
        Key(host, KeyCode.Space);
        Assert.Equal(2, clicks["bottom_left"]);
        Assert.Equal(ButtonState.Pressed, focus.Focused!.State);
    }

    [Fact]
    public void Using_the_mouse_hides_the_ring_and_the_next_key_shows_it_where_it_was()
    {
        using var host = new TestHost();
        var (focus, clicks) = Grid(host);
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Tab);
        Move(host, new Vector2(10, 10));
        Assert.False(focus.RingVisible);

        Key(host, KeyCode.Enter);
        Assert.True(focus.RingVisible);
        Assert.Equal("top_right", Focused(focus));
        Assert.Equal(0, clicks["top_right"]);
    }

    [Fact]
    public void Only_the_topmost_scope_is_reachable_and_closing_it_returns_to_the_button_below()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var under = Button(canvas, "under", new Vector2(0, 300));
        var menu = Window(canvas, "menu", ("menu_a", new Vector2(0, 100)), ("menu_b", new Vector2(0, -100)));
        var focus = FocusManager.Create(host.Scene);
        host.Frames(1);
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Tab);
        Assert.Equal("menu_b", Focused(focus));

        var box = Window(canvas, "box", ("box_ok", new Vector2(0, -350)));
        host.Frames(1);
        Assert.Equal("box_ok", Focused(focus));
        for (int i = 0; i < 3; i++)
        {
            Key(host, KeyCode.Tab);
            Key(host, KeyCode.Up);
            Assert.Equal("box_ok", Focused(focus));
        }

        // A scope of higher priority stays on top of one opened after it.
        box.Scope.Priority = 1;
        menu.Root.SetActive(false);
        menu.Root.SetActive(true);
        host.Frames(1);
        Assert.Equal("box_ok", Focused(focus));

        box.Root.SetActive(false);
        host.Frames(1);
        Assert.Equal("menu_b", Focused(focus));
        Assert.True(focus.RingVisible);

        menu.Root.SetActive(false);
        host.Frames(1);
        Assert.Same(under, focus.Focused);
    }

    [Fact]
    public void The_manager_can_leave_the_keys_to_others()
    {
        using var host = new TestHost();
        var (focus, clicks) = Grid(host);
        focus.RequireScope = true;
        Assert.False(focus.IsActive);
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Enter);
        Assert.False(focus.RingVisible);
        Assert.All(clicks.Values, c => Assert.Equal(0, c));

        var w = Window(host.Scene.Find("canvas")!.Transform, "w", ("w_ok", Vector2.Zero));
        host.Frames(1);
        Assert.True(focus.IsActive);

        focus.RequireScope = false;
        focus.Enabled = false;
        Assert.False(focus.IsActive);
        Key(host, KeyCode.Tab);
        Assert.False(focus.RingVisible);
        w.Root.SetActive(false);
    }

    [Fact]
    public void A_focused_button_in_a_scroll_view_is_scrolled_into_view_and_ringed_where_it_is_drawn()
    {
        using var host = new TestHost();
        var view = ScrollView.Create<ScrollView>(Canvas(host.Scene), "list");
        view.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        var content = view.Content!;
        content.GameObject.AddComponent<StackLayout>().FitContent = true;
        view.Content = content;
        for (int i = 0; i < 20; i++)
        {
            Button(content.Transform, "item_" + i, Vector2.Zero, new Vector2(380, 100));
        }

        var focus = FocusManager.Create(host.Scene);
        host.Frames(1);
        Key(host, KeyCode.Tab);
        for (int i = 0; i < 12; i++)
        {
            Key(host, KeyCode.Down);
        }

        host.Wait(1f);
        Assert.Equal("item_12", Focused(focus));
        var inner = view.Viewport!.CanvasBounds;
        var item = focus.Focused!.Rect.CanvasBounds;
        Assert.InRange(item.Y, inner.Y, inner.YMax);
        Assert.InRange(item.YMax, inner.Y, inner.YMax);

        var ring = host.Scene.Find("focus_ring")!.GetComponent<RectTransform>()!.CanvasBounds;
        Assert.InRange(item.X - ring.X, focus.RingPadding, focus.RingPadding + 5);
        Assert.InRange(ring.YMax - item.YMax, focus.RingPadding, focus.RingPadding + 5);
    }

    [Fact]
    public void Tab_reads_a_scrolled_list_in_its_own_order_between_the_buttons_above_and_below_it()
    {
        // As the list scrolls to follow the focus, its lower items pass the button under the
        // viewport on screen; the order must still be the list's, then that button.
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        Button(canvas, "above", new Vector2(0, 420));
        var view = ScrollView.Create<ScrollView>(canvas, "list");
        view.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        var content = view.Content!;
        content.GameObject.AddComponent<StackLayout>().FitContent = true;
        for (int i = 0; i < 12; i++)
        {
            Button(content.Transform, "item_" + i, Vector2.Zero, new Vector2(380, 100));
        }

        Button(canvas, "below", new Vector2(0, -400));
        var focus = FocusManager.Create(host.Scene);
        host.Frames(1);

        Key(host, KeyCode.Tab);
        var order = new List<string?> { Focused(focus) };
        for (int i = 0; i < 15; i++)
        {
            Key(host, KeyCode.Tab);
            host.Wait(0.3f);
            order.Add(Focused(focus));
        }

        string[] expected = ["above", .. Enumerable.Range(0, 12).Select(i => "item_" + i), "below", "above", "item_0"];
        Assert.Equal(expected, order);
    }

    private sealed record UiWindowStub(SceneObject Root, FocusScope Scope, List<Button> Buttons);
}
