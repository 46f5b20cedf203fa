using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>What the HUD builder made that others wire up: the HUD, the keyboard's focus ring for
/// tray pieces, its buttons and counter, the debug text (development only), the editor's entry
/// controls and the first-start guide.</summary>
public sealed record HudParts(Hud Hud, Image PieceRing, Button Hint, Button FreeHint, Button Restart, Button Menu, Text HintsCount,
    Text? DebugText, SceneObject EditorControls, FirstStartGuide Guide);

/// <summary>
/// Builds the HUD: the caption and the stage bar with its emblem under the banner's room, the row
/// of round buttons (menu, restart, the free-hint video and the hints with their counter) in the
/// gap between the board and the tray, the ten-hints sticker, the first-start guide's hand and tips.
/// </summary>
public static class HudBuilder
{
    /// <summary>Canvas order of the HUD, under the windows.</summary>
    public const int HudOrder = 0;

    /// <summary>The HUD on a canvas of its own; the button row lies at <paramref name="buttonRow"/> in the world.</summary>
    public static HudParts Build(Scene scene, GameServices services, float buttonRow, StageSkins skins, int stages)
    {
        var canvas = UiKit.Canvas(scene, "canvas_hud", HudOrder);
        canvas.GameObject.AddComponent<CanvasScalerMatch>().Banner = services.AdNetwork != null;

        // Dragged and returning pieces pass over the HUD's buttons, under the windows.
        canvas.WorldOverlayAbove = true;
        var root = new SceneObject(scene, "GameUI", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<WidthCap>();
        var hud = root.AddComponent(new Hud { Services = services });
        var p = UiKit.Palette;

        // The keyboard's chosen tray piece wears the focus ring, like a focused button.
        var ringObj = new SceneObject(scene, "piece_focus_ring", canvas.Transform);
        ringObj.AddComponent<RectTransform>();
        var ring = ringObj.AddComponent<Image>();
        ring.Sprite = UiSprites.Ring;
        ring.Type = ImageType.Sliced;
        ring.BorderScale = UiSprites.ScaleFor(40f);
        ring.Color = p.Focus;
        ring.RaycastTarget = false;
        ringObj.SetActive(false);

        var top = UiKit.Container(root.Transform, "caption_box", new Vector2(880, 140));
        top.Place(new Vector2(0.5f, 1f), new Vector2(0, -162), new Vector2(880, 140), new Vector2(0.5f, 1f));
        var caption = UiKit.Label(top.Transform, string.Empty, 56f, p.Light, bold: true, name: "level_caption", size: new Vector2(880, 80));
        caption.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880, 80), new Vector2(0.5f, 1f));
        caption.Shadow = p.TextShadow;
        caption.ShadowOffset = new Vector2(0, -4);
        hud.LevelCaption = caption;
        var bar = UiKit.ProgressBar(top.Transform, new Vector2(560, 30), 0f, p.Accent, "progress_bar", p with { BarTrack = new Color(1, 1, 1, 0.16f) });
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(560, 30));
        hud.ProgressTop = bar;
        hud.ProgressBar = bar.Transform.Parent!.GameObject;
        hud.ProgressBG = hud.ProgressBar.GetComponent<Image>();

        // The HUD's stage-coloured parts: the stage bar, the emblem at its start and the hint
        // button wear the current stage's colours, and the emblem its sign.
        // One skin more than stages: the daily puzzle's.
        int count = Math.Max(stages, skins.Count);
        var skin = new List<Color>(count);
        var skinDark = new List<Color>(count);
        for (int i = 0; i < count; i++)
        {
            skin.Add(skins.Of(i).Skin);
            skinDark.Add(skins.Of(i).SkinDark);
        }

        Func<int> stage = () => hud.SkinStage;
        StageColoured(bar, skin, stage);
        BuildStageEmblem(hud.ProgressBar.Transform, skin, skinDark, count, p, stage);

        var row = UiKit.Container(root.Transform, "buttons", new Vector2(1000, 150));
        // The row lies in the gap between the largest board and the tray's backdrop, and never
        // grows taller than that gap, whatever the window's shape.
        var follow = row.GameObject.AddComponent<FollowWorldPoint>();
        follow.WorldPoint = new Vector2(0, buttonRow);
        follow.MaxWorldHeight = 0.7f;
        follow.ContentHeight = 124f;
        var menu = HudButton(row.Transform, "btn_menu", Icons.Menu, ButtonStyle.Neutral, -410);
        var restart = HudButton(row.Transform, "btn_restart", Icons.Restart, ButtonStyle.Neutral, -260);
        var free = HudButton(row.Transform, "btn_hint_free", Icons.Video, ButtonStyle.Reward, 260);
        var hint = HudButton(row.Transform, "btn_hint", Icons.Hint, ButtonStyle.Skin, 410);
        var counter = UiKit.Badge(hint.Transform, "2", icon: false, p.Coral, 66f, "hint_count");
        counter.Place(new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(66, 66));
        StageColoured((Image)hint.TargetGraphic!, skin, stage);
        StageColoured(hint.Transform.Find("base")!.GameObject.GetComponent<Image>()!, skinDark, stage);
        var countText = counter.GameObject.GetComponentInChildren<Text>();
        hint.GameObject.AddComponent(new HintButton { Services = services }).CountText = countText;
        var editor = EditorEntryBuilder.Build(row.Transform, hud);

        // The two hint buttons jump now and then: each rests at its holder's origin.
        EffectRunner.Of(hint.GameObject);
        EffectRunner.Of(free.GameObject);
        menu.OnClick.AddListener(() => hud.Raise(HudAction.Menu));
        restart.OnClick.AddListener(() => hud.Raise(HudAction.Restart));
        free.OnClick.AddListener(() => hud.Raise(HudAction.FreeHint));
        hint.OnClick.AddListener(() => hud.Raise(HudAction.Hint));
        ButtonPrompt.Create(menu, "Home", "Start");
        ButtonPrompt.Create(restart, "R", "Y");
        ButtonPrompt.Create(free, "V", string.Empty);
        ButtonPrompt.Create(hint, "H", "X");
        var keys = root.AddComponent<HudKeys>();
        keys.Hint = hint;
        keys.FreeHint = free;
        keys.Restart = restart;
        keys.Menu = menu;

        // The ten-hints sticker: a pill beside the free-hint button (it jumps with it), its
        // countdown the first text inside, as the HUD's timer expects, "x10" under it.
        var sticker = UiKit.Container(free.Transform, "sticker_x10", new Vector2(150, 104));
        sticker.Place(new Vector2(0f, 0.5f), new Vector2(-92, 0), new Vector2(150, 104));
        var pill = sticker.GameObject.AddComponent<Image>();
        pill.Sprite = UiSprites.Rounded;
        pill.Type = ImageType.Sliced;
        pill.BorderScale = UiSprites.ScaleFor(30f);
        pill.Color = p.Coral;
        pill.RaycastTarget = false;
        var countdown = UiKit.Label(sticker.Transform, "60:00", 30f, p.Light, bold: true, name: "sticker_timer", size: new Vector2(140, 40));
        countdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(140, 40), new Vector2(0.5f, 0f));
        countdown.Shadow = p.TextShadow;
        var ten = UiKit.Label(sticker.Transform, "x10", 42f, p.Light, bold: true, name: "sticker_text", size: new Vector2(140, 50));
        ten.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(140, 50), new Vector2(0.5f, 1f));
        ten.Shadow = p.TextShadow;
        hud.StickerX10 = sticker.GameObject;
        sticker.GameObject.SetActive(false);

        // A new player's guide: the hand over the first drag, then a tip for each hint button.
        var guide = root.AddComponent(new FirstStartGuide { Services = services });
        guide.FreeHint = free;
        guide.HintTip = TipBubble.Create(services.Text, row, "tip_hint", "TIP_HINT", "A hint shows where a piece goes", HolderOf(hint));
        guide.VideoTip = TipBubble.Create(services.Text, row, "tip_video", "TIP_VIDEO", "Watch a short video for a free hint", HolderOf(free));
        var hand = UiKit.Icon(root.Transform, Icons.HandPointer, 150f, p.Light, "guide_hand");
        hand.Shadow = p.TextShadow with { A = 0.6f };
        hand.ShadowOffset = new Vector2(4, -6);
        hand.GameObject.SetActive(false);
        guide.Hand = hand;

        // What the video pays, under the camera: a hint, not the bonus piece of the level-complete window.
        var pays = UiKit.RewardBadge(free.Transform, "+1", Icons.Hint, p.SkinDark, "hint_free_badge", 64f);
        pays.Place(new Vector2(0.5f, 0f), new Vector2(0, -20), pays.SizeDelta);
        VideoButtonState.Attach(free, ButtonStyle.Reward, pays.GameObject).PressedUnavailable = () => hud.Raise(HudAction.FreeHintUnavailable);

        BuildLandscape(root, top, row, follow, [menu, restart, free, hint], editor);

        Text? debugText = null;
        if (scene.Context.App.IsDevelopment)
        {
            var debug = UiKit.Label(root.Transform, string.Empty, 26f, new Color(1, 1, 1, 0.55f), name: "debug_text", size: new Vector2(1000, 600), align: TextAnchor.LowerLeft);
            debug.Rect.Place(new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(1000, 600), new Vector2(0f, 0f));
            debug.Wrap = true;
            debug.MinFitScale = 1f;
            debugText = debug;

            // Kept but hidden until F3 asks for it: it would cover the tray.
            debug.GameObject.SetActive(false);
        }

        root.SetActive(false);
        return new HudParts(hud, ring, hint, free, restart, menu, countText!, debugText, editor, guide);
    }

    /// <summary>Canvas units from the landscape bar's ends to the centres of its outer and inner buttons.</summary>
    public const float LandscapeOuterX = 92f;

    public const float LandscapeInnerX = 236f;

    /// <summary>The landscape buttons sit a little below the bar's middle, so the hint counter on
    /// the hint button's corner stays inside the window.</summary>
    public const float LandscapeButtonY = -12f;

    /// <summary>
    /// The landscape HUD: one bar along the top under the banner, menu and restart at its left end,
    /// the caption and the stage bar in its middle, the free hint and the hints at its right end
    /// (the editor's controls beside restart).
    /// </summary>
    private static void BuildLandscape(SceneObject root, RectTransform caption, RectTransform row, FollowWorldPoint follow, Button[] buttons, SceneObject editor)
    {
        var layout = OrientationLayout.Of(root);
        var topCentre = new Vector2(0.5f, 1f);
        layout.Add(caption, Placement.At(topCentre, new Vector2(0, -14), caption.SizeDelta, topCentre));
        layout.Add(row, new Placement(new Vector2(0f, 1f), Vector2.One, topCentre, new Vector2(0, ScreenLayout.LandscapeBarHeight), Vector2.Zero));
        float[] xs = [LandscapeOuterX, LandscapeInnerX, -LandscapeInnerX, -LandscapeOuterX];
        for (int i = 0; i < buttons.Length; i++)
        {
            var holder = buttons[i].Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            layout.Add(holder, Placement.At(new Vector2(i < 2 ? 0f : 1f, 0.5f), new Vector2(xs[i], LandscapeButtonY), holder.SizeDelta));
        }

        // The editor's controls (development only) beside restart, a little smaller, clear of the caption.
        var tools = editor.GetComponent<RectTransform>()!;
        layout.Add(tools, Placement.At(new Vector2(0f, 0.5f), new Vector2(LandscapeInnerX + 62f + 30f + (tools.SizeDelta.X * 0.4f), 0), tools.SizeDelta));
        // The tips lay themselves out beside their buttons (TipBubble), in the bar as in the row.
        // The bar keeps its place under the banner; only the portrait row follows the board's gap.
        layout.Add(landscape =>
        {
            follow.Enabled = !landscape;
            if (landscape)
            {
                row.Transform.LocalScale = Vector3.One;
            }

            float tool = landscape ? 0.8f : 1f;
            tools.Transform.LocalScale = new Vector3(tool, tool, 1f);
        });
    }

    /// <summary>The signs of the stages on the HUD's emblem, by stage; the last for stages beyond them.</summary>
    private static readonly string[] StageSigns =
    [
        "\uf0e7", "\uf06c", "\uf13d", "\uf094", "\uf1bb", "\uf185", "\uf043", "\uf018", "\uf2dc", "\uf1b0",
        "\uf1cd", "\uf024", "\uf219", "\uf06d", "\uf0e9", "\uf0d0", "\uf0c2", "\uf21a", "\uf091", "\uf005", "\uf06b", "\uf073",
    ];

    private static void StageColoured(Image image, List<Color> colours, Func<int> stage)
    {
        var switcher = image.GameObject.AddComponent<SwitchSkinColor>();
        switcher.StageSource = stage;
        switcher.TintedImage = image;
        switcher.Colors = colours;
    }

    /// <summary>A round badge at the stage bar's start: a disc in the stage's colour with one sign
    /// per stage as its skins, of which the current stage's shows.</summary>
    private static void BuildStageEmblem(Transform bar, List<Color> skin, List<Color> skinDark, int stages, Palette p, Func<int> stage)
    {
        var emblem = UiKit.Container(bar, "stage_emblem", new Vector2(74, 74));
        emblem.Place(new Vector2(0f, 0.5f), new Vector2(-14, 0), emblem.SizeDelta);
        var rim = WindowParts.Rounded(emblem.Transform, "rim", p.Light, 0f, UiSprites.Disc);
        rim.Type = ImageType.Simple;
        rim.RectOf().Stretch();
        StageColoured(rim, skinDark, stage);
        var fill = WindowParts.Rounded(emblem.Transform, "fill", p.Skin, 0f, UiSprites.Disc);
        fill.Type = ImageType.Simple;
        fill.RectOf().Stretch(6, 6, 6, 6);
        StageColoured(fill, skin, stage);
        var signs = UiKit.Container(emblem.Transform, "stage_signs", new Vector2(74, 74));
        signs.Stretch();
        for (int i = 0; i < stages; i++)
        {
            var sign = UiKit.Icon(signs.Transform, StageSigns[Math.Min(i, StageSigns.Length - 1)], 34f, p.Light, "sign_" + i);
            sign.Rect.Stretch();
            sign.Shadow = p.TextShadow;
            sign.ShadowOffset = new Vector2(0, -2);
        }

        signs.GameObject.AddComponent<SwitchSkin>().StageSource = stage;
    }

    private static RectTransform HolderOf(Button button) => button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>A round HUD button at <paramref name="x"/> in the row, inside a holder of its own size.</summary>
    private static Button HudButton(Transform row, string name, string icon, ButtonStyle style, float x)
    {
        var holder = UiKit.Container(row, name + "_holder", new Vector2(124, 124));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), holder.SizeDelta);
        var button = UiKit.IconButton(holder.Transform, name, icon, style, 124f);
        button.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, button.Rect.SizeDelta);
        return button;
    }
}
