using System.Globalization;
using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class DropdownTests
{
    /// <summary>Counts Escape presses that nobody holding the keyboard took, as a window's back key would.</summary>
    private sealed class BackKey : Component
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            if (Context.Input.GetKeyDown(KeyCode.Escape) && !Context.Input.KeyboardGrabbed)
            {
                Presses++;
            }
        }
    }

    /// <summary>A drop-down 300 × 60 at <paramref name="y"/> from the centre with <paramref name="count"/> entries,
    /// and a button right under where its list opens.</summary>
    private static (Dropdown List, Button Under, List<int> Changes) Build(TestHost host, int count, float y = 200f)
    {
        var canvas = Canvas(host.Scene);
        var under = Button(canvas, "under", new Vector2(0, y - 130), new Vector2(300, 60));
        var list = Dropdown.Create(canvas, "stages", fontSize: 28f);
        list.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(300, 60));
        list.ItemHeight = 50f;
        list.AddOptions(Enumerable.Range(0, count).Select(i => i.ToString(CultureInfo.InvariantCulture)));
        var changes = new List<int>();
        list.ValueChanged += changes.Add;
        host.Frames(1);
        return (list, under, changes);
    }

    private static RectTransformBounds Item(TestHost host, int i) =>
        new(host.Scene.Find("stages_item_" + i)!.GetComponent<RectTransform>()!);

    [Fact]
    public void A_press_opens_the_list_over_what_is_under_it_and_a_press_on_an_entry_chooses_it()
    {
        using var host = new TestHost();
        var (list, under, changes) = Build(host, 5);
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        Assert.Equal("0", list.CaptionText!.Value);

        Tap(host, Screen(new Vector2(0, 200)));
        Assert.True(list.IsOpen);

        // Entry 1 lies over the button: the press goes to the entry.
        var entry = Item(host, 1);
        Assert.InRange(entry.Centre, 200 - 160, 200 - 100);
        Tap(host, Screen(new Vector2(0, entry.Centre)));
        Assert.False(list.IsOpen);
        Assert.Equal(1, list.Value);
        Assert.Equal("1", list.CaptionText.Value);
        Assert.Equal([1], changes);
        Assert.Equal(0, underClicks);
    }

    [Fact]
    public void A_press_outside_closes_the_list_and_reaches_nothing_under_it()
    {
        using var host = new TestHost();
        var (list, under, changes) = Build(host, 3);
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        Tap(host, Screen(new Vector2(0, 200)));
        Tap(host, Screen(new Vector2(-250, -300)));
        Assert.False(list.IsOpen);
        Assert.Empty(changes);

        // A press on the header of the open list closes it and does not open it again.
        Tap(host, Screen(new Vector2(0, 200)));
        Tap(host, Screen(new Vector2(0, 200)));
        Assert.False(list.IsOpen);
        Assert.Equal(0, underClicks);
    }

    [Fact]
    public void The_keyboard_opens_moves_chooses_and_escape_closes_without_reaching_the_window()
    {
        using var host = new TestHost();
        var (list, _, changes) = Build(host, 5);
        var focus = FocusManager.Create(host.Scene);
        var back = new SceneObject(host.Scene, "back").AddComponent<BackKey>();
        host.Frames(1);

        Key(host, KeyCode.Tab);
        Assert.Equal("stages", focus.Focused?.Name);
        Key(host, KeyCode.Enter);
        Assert.True(list.IsOpen);
        Assert.Empty(changes);
        Key(host, KeyCode.Down);
        Key(host, KeyCode.Down);
        Assert.Equal(2, list.Highlighted);
        Key(host, KeyCode.Up);
        Key(host, KeyCode.Enter);
        Assert.False(list.IsOpen);
        Assert.Equal([1], changes);
        Assert.Equal("stages", focus.Focused?.Name);

        Key(host, KeyCode.Space);
        Assert.True(list.IsOpen);
        Key(host, KeyCode.End);
        Key(host, KeyCode.Escape);
        Assert.False(list.IsOpen);
        Assert.Equal(1, list.Value);
        host.Frames(1);
        Assert.Equal(0, back.Presses);
        Key(host, KeyCode.Escape);
        Assert.Equal(1, back.Presses);
    }

    [Fact]
    public void A_long_list_shows_some_entries_scrolls_to_the_highlight_and_typing_jumps()
    {
        using var host = new TestHost();
        var (list, _, _) = Build(host, 40);
        list.Open();
        host.Frames(1);
        var viewport = new RectTransformBounds(host.Scene.Find("stages_list")!.Transform.Find("panel")!.GameObject.GetComponentInChildren<ScrollView>()!.Viewport!);
        Assert.InRange(viewport.Top - viewport.Bottom, 6 * 50f - 1, 6 * 50f + 1);

        Key(host, KeyCode.End);
        host.Wait(1f);
        var last = Item(host, 39);
        Assert.True(last.Bottom >= viewport.Bottom - 0.5f && last.Top <= viewport.Top + 0.5f, $"the last entry is in view: {last.Bottom}..{last.Top} in {viewport.Bottom}..{viewport.Top}");

        host.Host.InjectText("2");
        host.Frames(1);
        Assert.Equal(2, list.Highlighted);
        host.Host.InjectText("2");
        host.Frames(1);
        Assert.Equal(20, list.Highlighted);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_upwards()
    {
        using var host = new TestHost();
        var (list, _, _) = Build(host, 4, y: -420f);
        list.Open();
        host.Frames(1);
        Assert.True(Item(host, 3).Bottom > -420f + 30f, "the list is above the header");
    }

    [Fact]
    public void An_empty_list_shows_its_empty_caption_does_not_open_and_says_so_once_in_the_log()
    {
        using var host = new TestHost();
        var (list, _, _) = Build(host, 0);
        var notices = new List<string>();
        list.Notice += notices.Add;
        Assert.Equal(-1, list.Value);
        Assert.Equal("—", list.CaptionText!.Value);
        Tap(host, Screen(new Vector2(0, 200)));
        Tap(host, Screen(new Vector2(0, 200)));
        Assert.False(list.IsOpen);
        Assert.Equal(2, notices.Count);
        Assert.Equal(1, host.Lines.Count(l => l.Contains("'stages' has no entries", StringComparison.Ordinal)));

        list.Value = 7;
        Assert.Equal(-1, list.Value);
        list.AddOptions(["a", "b"]);
        Assert.Equal(0, list.Value);
        list.Value = 7;
        Assert.Equal(1, list.Value);
    }

    /// <summary>A widget's vertical extent in canvas units from the window's centre.</summary>
    private readonly struct RectTransformBounds(RectTransform rt)
    {
        public float Bottom { get; } = rt.CanvasBounds.Y - (Height / 2f);

        public float Top { get; } = rt.CanvasBounds.YMax - (Height / 2f);

        public float Centre => (Bottom + Top) / 2f;
    }
}
