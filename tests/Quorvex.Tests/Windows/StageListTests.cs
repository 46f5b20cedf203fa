using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

public class StageListTests
{
    private static StageButton Item(ShellWorld w, int stage) => w.Menu.List!.GetItem(stage)!;

    private static bool Pulsing(ShellWorld w, int stage) => w.Find("stage_" + stage).GetComponent<EffectRunner>()!.HasEffects();

    private static ShellWorld OpenMenu(PreferenceStore? prefs = null, int[]? levels = null, int width = 540, int height = 960)
    {
        var w = new ShellWorld(prefs, levelsPerStage: levels, width: width, height: height);
        w.Ui.OnMenuPressed();
        w.Frames(1);
        return w;
    }

    [Theory]
    [InlineData(0, 10, true, "0/10", 0f, "open")]
    [InlineData(4, 10, true, "4/10", 0.4f, "open")]
    [InlineData(10, 10, true, "10/10", 1f, "complete")]
    [InlineData(12, 10, true, "10/10", 1f, "complete")] // a stored count past the end reads as the end
    [InlineData(0, 0, true, "0/0", 1f, "complete")]
    [InlineData(4, 10, false, "4/10", 0.4f, "lock")]
    public void A_stage_button_shows_its_count_bar_and_one_badge(int cur, int n, bool unlocked, string count, float fill, string badge)
    {
        using var prefs = ShellWorld.Stored(("stage_level3", cur), ("stage_unlock3", unlocked ? 1 : 0));
        var levels = Enumerable.Repeat(3, 20).ToArray();
        levels[3] = n;
        using var w = OpenMenu(prefs, levels);
        var b = Item(w, 3);

        Assert.Equal(count, b.CountText!.Value);
        Assert.Equal(fill, b.BarImage!.FillAmount, 4);
        Assert.Equal(badge == "lock", b.LockObject!.ActiveSelf);
        Assert.Equal(badge == "open", b.UnlockObject!.ActiveSelf);
        Assert.Equal(badge == "complete", b.CompleteObject!.ActiveSelf);
        Assert.Equal("Orchard", b.NameText!.Value);
    }

    [Fact]
    public void A_fresh_install_lists_stages_0_to_19_with_stage_0_open_and_pulsing_at_0_6_and_1_8_seconds()
    {
        using var w = OpenMenu();
        Assert.Equal(20, w.Menu.ButtonsGroup!.Transform.ChildCount);
        Assert.Equal("0/3", Item(w, 0).CountText!.Value);
        Assert.True(Item(w, 0).UnlockObject!.ActiveSelf);
        Assert.All(Enumerable.Range(1, 19), i => Assert.True(Item(w, i).IsLocked));

        w.Wait(0.55f);
        Assert.False(Pulsing(w, 0));
        w.Wait(0.1f);
        Assert.True(Pulsing(w, 0));
        w.Wait(0.5f);
        Assert.False(Pulsing(w, 0));
        w.Wait(0.55f);
        Assert.False(Pulsing(w, 0));
        w.Wait(0.15f);
        Assert.True(Pulsing(w, 0));
        Assert.True(w.Find("stage_0").Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void The_highest_open_ordinary_stage_pulses_and_a_button_already_pulsing_is_left_alone()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        foreach (int s in (int[])[1, 2, 3, 4, 5, 20])
        {
            prefs.SetInt("stage_unlock" + s, 1);
        }

        using var w = OpenMenu(prefs);
        w.Menu.ShowLastOpenedStage();
        Assert.Equal([5], Enumerable.Range(0, 20).Where(i => Pulsing(w, i)));
        var fx = w.Find("stage_5").GetComponent<EffectRunner>()!;
        int queued = fx.Effects.Count;
        w.Menu.BlinkStage(5);
        w.Menu.BlinkStage(-1);
        w.Menu.BlinkStage(20);
        Assert.Equal(queued, fx.Effects.Count);
    }

    [Theory]
    [InlineData(0, 20, 1f)]
    [InlineData(19, 20, 0f)]
    [InlineData(10, 20, 1f - (10f / 19f))]
    [InlineData(25, 20, 0f)]
    [InlineData(0, 1, 1f)]
    [InlineData(3, 1, 1f)]
    [InlineData(0, 0, 1f)]
    public void The_glide_target_of_an_item(int index, int items, float target)
    {
        float t = StageList.TargetOf(index, items);
        Assert.False(float.IsNaN(t));
        Assert.Equal(target, t, 5);
    }

    [Fact]
    public void A_click_glides_to_the_item_and_items_passing_under_the_top_edge_fade()
    {
        using var w = OpenMenu();
        var list = w.Menu.List!;
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);

        // A fifth of the way per fixed step of 0.02 s: about a third is left after 0.1 s.
        list.OnItemPressed(w.Find("stage_19").Transform);
        Assert.True(list.Scroll);
        w.Wait(0.1f);
        Assert.InRange(list.VerticalNormalizedPosition, 0.2f, 0.5f);
        Assert.True(list.Scroll);
        w.Wait(1f);
        Assert.False(list.Scroll);
        Assert.InRange(list.VerticalNormalizedPosition, 0f, 0.02f);
        Assert.Equal(19, list.CurrentItem);

        // Scrolled to the bottom: the first entries are above the top edge, the last well inside.
        Assert.Equal(StageList.FadeFloor, w.Find("stage_0").GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(1f, w.Find("stage_19").GetComponent<CanvasGroup>()!.Alpha, 3);

        // An item that is not in the list counts as one past the end: the bottom.
        list.OnItemPressed(w.Find("btn_next").Transform);
        Assert.Equal(0f, list.NewPos);
    }

    [Fact]
    public void A_drag_only_records_the_nearest_item_and_leaves_the_list_where_it_was_put()
    {
        using var w = OpenMenu();
        var list = w.Menu.List!;
        var from = new Vector2(270, 700);
        w.Host.InjectPointer(from, true);
        w.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            w.Host.InjectPointer(from - new Vector2(0, i * 40), null);
            w.Frames(1);
            Assert.False(list.Scroll);
        }

        Assert.True(list.Touch);
        w.Host.InjectPointer(from - new Vector2(0, 400), false);
        w.Frames(1);
        Assert.False(list.Touch);
        Assert.False(list.Scroll);
        Assert.True(list.CurrentItem > 0);
        Assert.True(list.ScrollOffset > 0f);
    }

    [Fact]
    public void A_list_of_one_item_glides_to_its_top()
    {
        using var host = new TestHost();
        var canvas = UiKit.Canvas(host.Scene);
        var list = UiKit.ScrollList<StageList>(canvas.Transform, new Vector2(600, 800));
        var only = UiKit.Button(list.Content!.Transform, "only", "Only", size: new Vector2(500, 160));
        only.GameObject.AddComponent<CanvasGroup>();
        host.Frames(1);

        list.OnItemPressed(only.Transform);
        host.Wait(0.5f);
        Assert.Equal(1f, list.NewPos);
        Assert.Equal(1f, list.VerticalNormalizedPosition);
        Assert.False(float.IsNaN(list.ScrollOffset));
    }

    [Fact]
    public void The_scroll_position_is_saved_on_pause_with_the_menu_up_and_restored_on_the_next_start()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        float saved;
        using (var w = OpenMenu(prefs))
        {
            var list = w.Menu.List!;
            list.VerticalNormalizedPosition = 0.4f;
            saved = list.ScrollOffset;
            Assert.True(saved > 100f);
            w.Host.Broadcast(h => h.OnApplicationPause(true));
            Assert.Equal(saved, prefs.GetFloat("scroll_pos_y", -1f), 3);

            // With the menu down a pause leaves the stored value alone.
            list.VerticalNormalizedPosition = 1f;
            w.Menu.Hide();
            w.Host.Broadcast(h => h.OnApplicationPause(true));
            w.Host.Broadcast(h => h.OnApplicationFocus(false));
            Assert.Equal(saved, prefs.GetFloat("scroll_pos_y", -1f), 3);
        }

        using var again = OpenMenu(prefs);
        Assert.Equal(saved, again.Menu.ScrollContent!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Closing_the_window_from_the_menu_keeps_the_scroll_position_for_the_next_start()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        float saved;
        using (var w = OpenMenu(prefs))
        {
            var list = w.Menu.List!;
            list.VerticalNormalizedPosition = 0.7f;
            saved = list.ScrollOffset;
            Assert.True(saved > 100f);
            w.Host.NotifyQuit();
            Assert.Equal(saved, prefs.GetFloat("scroll_pos_y", -1f), 3);
        }

        using var again = OpenMenu(prefs);
        Assert.Equal(saved, again.Menu.ScrollContent!.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("float", "1e9", "end")]
    [InlineData("float", "-300", "top")]
    [InlineData("float", "NaN", "top")]
    [InlineData("text", "far down", "top")]
    public void A_stored_scroll_position_outside_the_list_or_of_the_wrong_type_is_brought_inside(string kind, string value, string expected)
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        if (kind == "float")
        {
            prefs.SetFloat("scroll_pos_y", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            prefs.SetString("scroll_pos_y", value);
        }

        using var w = OpenMenu(prefs);
        var list = w.Menu.List!;
        Assert.Equal(expected == "end" ? list.ScrollRange : 0f, list.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(500, 1000, 0.87f)]
    [InlineData(1125, 2436, 0.83f)]
    [InlineData(2436, 1125, 1f)] // landscape: two columns at full size
    [InlineData(1800, 500, 1f)]
    public void Narrow_screens_shrink_the_menu(int width, int height, float scale)
    {
        using var w = OpenMenu(width: width, height: height);
        Assert.Equal(scale, w.Menu.ScaleGroup!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_stage_is_entered_by_click_or_by_keyboard_from_the_current_stage()
    {
        using var prefs = ShellWorld.Stored(("curr_stage", 2), ("stage_unlock2", 1), ("stage_unlock3", 1));
        using var w = OpenMenu(prefs);
        w.Wait(0.3f);

        // A locked stage: the list keeps the open one in view, the menu stays, a message says why.
        w.Button("stage_4").Press();
        Assert.Equal(3, w.Menu.List!.CurrentItem);
        Assert.True(w.Menu.IsVisible);
        Assert.Contains("click_main_locked_stage", w.EventNames());
        Assert.True(w.Ui.Screen.MessageWindow!.IsOpen);
        w.Host.InjectKeys(KeyCode.Escape);
        w.Frames(1);
        w.Wait(0.3f);

        w.Host.InjectKeys(KeyCode.Tab);
        w.Frames(1);
        Assert.Same(w.Button("stage_2"), w.Scene.Focus!.Focused);
        w.Host.InjectKeys(KeyCode.Down);
        w.Frames(1);
        w.Host.InjectKeys(KeyCode.Enter);
        w.Frames(1);
        Assert.False(w.Menu.IsVisible);
        Assert.Equal(3, w.Stats.CurrentStage);
        Assert.Equal((3, 0), (w.Ui.Screen.Play!.CurrentStage, w.Ui.Screen.Play.CurrentLevel));
    }

    [Fact]
    public void The_menu_takes_the_pointer_from_the_board_under_it()
    {
        using var w = OpenMenu();
        var hit = UiRaycaster.Raycast(new Quorvex.Engine.Rendering.DrawListBuilder(), w.Scene, new Vector2(270, 900), out _);
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(w.Menu.Transform));
    }
}
