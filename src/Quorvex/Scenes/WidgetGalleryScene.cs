using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>
/// Every widget of the kit on one screen, to look at and to drive with the mouse and keyboard:
/// icon buttons, a slider, a stage-style list in a scroll view, the button styles, and a modal window.
/// </summary>
public static class WidgetGalleryScene
{
    public static void Build(Scene scene)
    {
        var p = UiKit.Palette;
        var canvas = UiKit.Canvas(scene, "canvas");
        var root = canvas.Transform;
        UiKit.Background(root);

        var title = UiKit.Label(root, "Quorvex", 110f, p.Light, bold: true, name: "title", size: new Vector2(900, 150));
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), title.Rect.SizeDelta);
        title.Shadow = p.TextShadow;
        title.ShadowOffset = new Vector2(0, -6);

        var hud = UiKit.Container(root, "hud", new Vector2(1000, 150));
        hud.Place(new Vector2(0.5f, 1f), new Vector2(0, -320), hud.SizeDelta);
        var row = hud.GameObject.AddComponent<StackLayout>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 40;
        row.Align = 0.5f;
        UiKit.IconButton(hud.Transform, "btn_menu", Icons.Menu, ButtonStyle.Skin);
        UiKit.IconButton(hud.Transform, "btn_restart", Icons.Restart, ButtonStyle.Skin);
        var hint = UiKit.IconButton(hud.Transform, "btn_hint", Icons.Hint, ButtonStyle.Reward);
        UiKit.Badge(hint.TargetGraphic!.Transform, "3", icon: false, p.Coral, 64f, "hint_count").Place(new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(64, 64));
        UiKit.IconButton(hud.Transform, "btn_sound", Icons.VolumeOn, ButtonStyle.Neutral);
        UiKit.IconButton(hud.Transform, "btn_settings", Icons.Settings, ButtonStyle.Neutral);

        BuildSliderRow(root, p);
        BuildFields(root, p);

        var listPanel = UiKit.Panel(root, new Vector2(960, 620), name: "list_panel");
        listPanel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), listPanel.SizeDelta);
        var list = UiKit.ScrollList(listPanel.Transform, new Vector2(900, 560), spacing: 26f, name: "stage_list");
        for (int i = 0; i < 20; i++)
        {
            StageItem(list.Content!.Transform, i, p);
        }

        var window = BuildWindow(root, p);

        var actions = UiKit.Container(root, "actions", new Vector2(1000, 420));
        actions.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), actions.SizeDelta);
        var stack = actions.GameObject.AddComponent<StackLayout>();
        stack.Spacing = 30;
        var top = UiKit.Container(actions.Transform, "row_top", new Vector2(1000, 170));
        var topRow = top.GameObject.AddComponent<StackLayout>();
        topRow.Axis = LayoutAxis.Horizontal;
        topRow.Spacing = 30;
        topRow.Align = 0.5f;
        var next = UiKit.Button(top.Transform, "btn_next", "Next", Icons.Play, ButtonStyle.Primary, new Vector2(470, 170));
        UiKit.Button(top.Transform, "btn_video", "Watch", Icons.Video, ButtonStyle.Reward, new Vector2(470, 170));
        var bottom = UiKit.Container(actions.Transform, "row_bottom", new Vector2(1000, 170));
        var bottomRow = bottom.GameObject.AddComponent<StackLayout>();
        bottomRow.Axis = LayoutAxis.Horizontal;
        bottomRow.Spacing = 30;
        bottomRow.Align = 0.5f;
        var open = UiKit.Button(bottom.Transform, "btn_window", "Window", Icons.Gift, ButtonStyle.Skin, new Vector2(470, 170));
        var locked = UiKit.Button(bottom.Transform, "btn_locked", "Locked", Icons.Lock, ButtonStyle.Danger, new Vector2(470, 170));
        locked.Interactable = false;

        // The window is built before the action row, so it must draw over it: move it to the end.
        window.Transform.SetAsLastSibling();
        open.OnClick.AddListener(window.Open);
        next.OnClick.AddListener(() => list.VerticalNormalizedPosition = 0f);

        UiKit.Focus(scene);
    }

    /// <summary>A text field and a drop-down list side by side, and a line under them that says what they did.</summary>
    private static void BuildFields(Transform root, Palette p)
    {
        var row = UiKit.Container(root, "fields", new Vector2(960, 110));
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 340), row.SizeDelta);
        var field = UiKit.TextInput(row.Transform, "field_name", new Vector2(580, 110), "Type a name");
        field.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(580, 110), new Vector2(0f, 0.5f));
        field.CharacterLimit = 40;
        var choice = UiKit.DropdownList(row.Transform, "dropdown_stage", new Vector2(350, 110), Enumerable.Range(1, 24).Select(i => "Stage " + i));
        choice.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(350, 110), new Vector2(1f, 0.5f));

        var status = UiKit.Label(root, "Click the field and type; pick a stage", 38f, p.Light, name: "fields_status", size: new Vector2(960, 56));
        status.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 252), status.Rect.SizeDelta);
        field.Submitted += text => status.Value = "Name: " + text;
        field.Notice += message => status.Value = char.ToUpperInvariant(message[0]) + message[1..];
        choice.ValueChanged += _ => status.Value = "Chosen: " + choice.SelectedText;
    }

    /// <summary>A volume slider between two speaker glyphs, its value in per cent beside it.</summary>
    private static void BuildSliderRow(Transform root, Palette p)
    {
        var row = UiKit.Panel(root, new Vector2(960, 130), name: "slider_row", radius: 40f);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), row.SizeDelta);
        var low = UiKit.Icon(row.Transform, Icons.VolumeOff, 54f, p.InkSoft, "slider_low");
        low.Rect.Place(new Vector2(0f, 0.5f), new Vector2(70, 0), low.Rect.SizeDelta);
        var slider = UiKit.Slider(row.Transform, "slider_volume", new Vector2(640, 90), 0.7f, p.Skin);
        slider.Rect.Place(new Vector2(0f, 0.5f), new Vector2(440, 0), slider.Rect.SizeDelta);
        slider.Snap = 0.05f;
        var high = UiKit.Icon(row.Transform, Icons.VolumeOn, 54f, p.InkSoft, "slider_high");
        high.Rect.Place(new Vector2(0f, 0.5f), new Vector2(800, 0), high.Rect.SizeDelta);
        var value = UiKit.Label(row.Transform, "70%", 46f, p.Ink, bold: true, name: "slider_value", size: new Vector2(130, 70), align: TextAnchor.MiddleRight);
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), value.Rect.SizeDelta, new Vector2(1f, 0.5f));
        slider.ValueChanged += v =>
        {
            value.SetNumber((int)MathF.Round(v * 100f), "0'%'");
        };
    }

    private static void StageItem(Transform content, int index, Palette p)
    {
        bool locked = index > 3;
        bool complete = index < 2;
        var item = UiKit.Button(content, "stage_" + index, string.Empty, null, ButtonStyle.Neutral, new Vector2(860, 190));
        item.GameObject.AddComponent<CanvasGroup>();
        var face = item.TargetGraphic!.Transform;

        var name = UiKit.Label(face, "Stage " + (index + 1), 56f, p.Ink, bold: true, name: "name", size: new Vector2(480, 70), align: TextAnchor.MiddleLeft);
        name.Rect.Place(new Vector2(0f, 0.5f), new Vector2(56, 24), name.Rect.SizeDelta, new Vector2(0f, 0.5f));

        int solved = complete ? 40 : index == 2 ? 17 : index == 3 ? 3 : 0;
        var count = UiKit.Label(face, solved + "/40", 44f, p.InkSoft, bold: true, name: "count", size: new Vector2(200, 60), align: TextAnchor.MiddleRight);
        count.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-170, 24), count.Rect.SizeDelta, new Vector2(1f, 0.5f));

        var bar = UiKit.ProgressBar(face, new Vector2(600, 34), solved / 40f, complete ? p.Good : p.Skin);
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(56, -38), new Vector2(600, 34), new Vector2(0f, 0.5f));

        var badge = locked
            ? UiKit.Badge(face, Icons.Lock, icon: true, p.InkSoft, 110f, "lock")
            : complete ? UiKit.Badge(face, Icons.Check, icon: true, p.Good, 110f, "complete")
            : UiKit.Badge(face, Icons.Play, icon: true, p.Skin, 110f, "open");
        badge.Place(new Vector2(1f, 0.5f), new Vector2(-90, 0), badge.SizeDelta);
        if (locked)
        {
            name.Color = p.InkSoft;
        }
    }

    private static UiWindow BuildWindow(Transform root, Palette p)
    {
        var window = UiKit.Window(root, "wnd_sample", new Vector2(900, 1060), "Well done!");
        var body = window.Body.Transform;
        var stars = UiKit.Container(body, "stars", new Vector2(700, 170));
        stars.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), stars.SizeDelta);
        var starRow = stars.GameObject.AddComponent<StackLayout>();
        starRow.Axis = LayoutAxis.Horizontal;
        starRow.Spacing = 24;
        starRow.Align = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            UiKit.Badge(stars.Transform, Icons.Star, icon: true, i < 2 ? p.Accent : p.InkSoft, i == 1 ? 170f : 140f, "star_" + i);
        }

        var message = UiKit.Label(body, "Level 12 complete", 60f, p.Ink, bold: true, name: "message", size: new Vector2(760, 80));
        message.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -250), message.Rect.SizeDelta);
        var sub = UiKit.Label(body, "Two more levels to the next bonus piece", 44f, p.InkSoft, name: "sub", size: new Vector2(760, 120));
        sub.Wrap = true;
        sub.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -335), sub.Rect.SizeDelta);
        var bar = UiKit.ProgressBar(body, new Vector2(640, 48), 0.5f, p.Accent);
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(640, 48));

        var ok = UiKit.Button(body, "wnd_next", "Next", Icons.Play, ButtonStyle.Primary, new Vector2(640, 160));
        ok.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 270), ok.Rect.SizeDelta);
        var menu = UiKit.Button(body, "wnd_menu", "Menu", Icons.Menu, ButtonStyle.Skin, new Vector2(640, 160));
        menu.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 80), menu.Rect.SizeDelta);
        ok.OnClick.AddListener(() => window.Close());
        menu.OnClick.AddListener(() => window.Close());
        window.Scope.DefaultButton = ok;
        return window;
    }
}
