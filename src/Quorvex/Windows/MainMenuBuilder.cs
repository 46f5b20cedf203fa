using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The main menu: a full-screen backdrop with the game's name and the stage list, one raised entry
/// per ordinary stage in that stage's colours, with its number, name, count, bar and badge.
/// </summary>
public static class MainMenuBuilder
{
    public static readonly Vector2 ItemSize = new(860, 196);

    /// <summary>The menu and what others wire up: its daily card and its settings and gallery buttons.</summary>
    public static (MainMenu Menu, DailyWidget Daily, Button SettingsButton, Button GalleryButton) Build(Transform parent, GameServices services, StageSkins skins,
        IReadOnlyList<string> stageNames)
    {
        var p = UiKit.Palette;
        var scene = parent.GameObject.Scene;

        var root = new SceneObject(scene, "wnd_main_menu", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();

        // Opaque and a raycast target: the board and the HUD under the menu never see the pointer.
        var backdrop = UiKit.Background(root.Transform);
        backdrop.RaycastTarget = true;
        root.AddComponent<CanvasGroup>();
        var scope = root.AddComponent<FocusScope>();

        // Windows opened over the menu keep the keyboard even when the menu comes back after them.
        scope.Priority = -1;

        var group = new SceneObject(scene, "menu_group", root.Transform);
        group.AddComponent<RectTransform>().Stretch();
        group.AddComponent<WidthCap>();

        var title = UiKit.Label(group.Transform, string.Empty, 132f, p.Light, bold: true, name: "menu_title", size: new Vector2(900, 170));
        title.Rect.Place(Top, new Vector2(0, -292), title.Rect.SizeDelta);
        services.Text.Bind(title, "APP_NAME", "Quorvex");
        title.Shadow = p.TextShadow;
        title.ShadowOffset = new Vector2(0, -8);
        var subtitle = UiKit.Label(group.Transform, string.Empty, 44f, p.Accent, bold: true, name: "menu_subtitle", size: new Vector2(600, 60));
        subtitle.Rect.Place(Top, new Vector2(0, -398), subtitle.Rect.SizeDelta);
        services.Text.Bind(subtitle, "STAGES", "STAGES");
        subtitle.Shadow = p.TextShadow;
        BuildLogoBlocks(group.Transform, skins);

        // The settings: a gear in the top right corner, level with the title.
        var gear = UiKit.IconButton(group.Transform, "btn_settings", Icons.Settings, ButtonStyle.Neutral, 120f);
        gear.Rect.Place(new Vector2(1f, 1f), new Vector2(-100, -292), gear.Rect.SizeDelta);

        // The gallery of solved pictures, beside the gear.
        var gallery = UiKit.IconButton(group.Transform, "btn_gallery", Icons.Picture, ButtonStyle.Neutral, 120f);
        gallery.Rect.Place(new Vector2(1f, 1f), new Vector2(-240, -292), gallery.Rect.SizeDelta);
        var (rate, share) = BuildRateAndShare(group.Transform);

        // The title sits below the room a top banner takes. The list is wider than its panel, so a
        // pulsing entry grows over the panel's edge instead of being clipped by it.
        // The daily puzzle's card takes the foot of the screen, under the list.
        float daily = DailyWidgetBuilder.Room / 2f;
        var panel = UiKit.Panel(group.Transform, new Vector2(980, 1400 - (2 * daily)), name: "stage_panel");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200 + daily), panel.SizeDelta);
        var list = UiKit.ScrollList<StageList>(group.Transform, new Vector2(1080, 1360 - (2 * daily)), spacing: 24f, name: "stage_list", padding: 24f);
        list.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200 + daily), new Vector2(1080, 1360 - (2 * daily)));
        var content = list.Content!;

        var menu = root.AddComponent(new MainMenu { Services = services, StageNames = stageNames });
        rate.OnClick.AddListener(menu.OnRatePressed);
        share.OnClick.AddListener(menu.OnSharePressed);
        menu.ScaleGroup = group;
        menu.GalleryButton = gallery;
        menu.ButtonsGroup = content.GameObject;
        menu.ScrollContent = content.GameObject;
        menu.List = list;
        menu.Scope = scope;

        int stages = Math.Min(StageNumbers.Ordinary, services.Levels.GetNumStages());
        for (int i = 0; i < stages; i++)
        {
            BuildItem(services, content.Transform, i, skins.Of(i), p);
        }

        string first = stageNames.Count > 0 ? stageNames[0] : string.Empty;
        var widget = DailyWidgetBuilder.Build(group.Transform, services, first);
        var logo = group.Transform.Find("menu_logo")!.GameObject.GetComponent<RectTransform>()!;
        BuildLandscape(root, [logo, title.Rect, subtitle.Rect], [rate.Rect, share.Rect, gear.Rect, gallery.Rect], panel, list.GameObject.GetComponent<RectTransform>()!,
            widget.GameObject.GetComponent<RectTransform>()!);
        return (menu, widget, gear, gallery);
    }

    private static Vector2 Top => new(0.5f, 1f);

    /// <summary>Across the landscape menu's left half: the name, the round buttons and the daily card.</summary>
    private static readonly Vector2 LeftColumn = new(0.25f, 0.5f);

    /// <summary>The landscape menu's right half: the stage list, as tall as the window allows.</summary>
    private static readonly Vector2 RightColumn = new(0.75f, 0.5f);

    /// <summary>How far the landscape stage list sits in from the middle of its half, so that at
    /// 16 : 9 its widest entry still ends inside the window.</summary>
    private const float ListInset = 25f;

    /// <summary>
    /// The landscape menu: the game's name over its round buttons (rate, share, settings, and the
    /// gallery last, so that the row has no gap while it is hidden)
    /// and the daily card on the left, the stage list down the right; the card is drawn a little
    /// smaller so that both halves fit side by side at 16 : 9.
    /// </summary>
    private static void BuildLandscape(SceneObject root, RectTransform[] heading, RectTransform[] buttons, RectTransform panel, RectTransform list, RectTransform daily)
    {
        var layout = OrientationLayout.Of(root);
        float[] headingY = [330f, 220f, 112f];
        for (int i = 0; i < heading.Length; i++)
        {
            layout.Add(heading[i], Placement.At(LeftColumn, new Vector2(0, headingY[i]), heading[i].SizeDelta));
        }

        for (int i = 0; i < buttons.Length; i++)
        {
            layout.Add(buttons[i], Placement.At(LeftColumn, new Vector2((i - 1.5f) * 150f, -10f), buttons[i].SizeDelta));
        }

        layout.Add(panel, Placement.At(RightColumn, new Vector2(-ListInset, 0), new Vector2(panel.SizeDelta.X, 1000)));
        layout.Add(list, Placement.At(RightColumn, new Vector2(-ListInset, 0), new Vector2(list.SizeDelta.X, 960)));
        layout.Add(daily, Placement.At(LeftColumn, new Vector2(0, -270f), daily.SizeDelta));
        layout.Add(landscape => daily.Transform.LocalScale = new Vector3(landscape ? 0.9f : 1f, landscape ? 0.9f : 1f, 1f));
    }

    /// <summary>Rate and share: two round buttons in the top left corner, level with the title.</summary>
    private static (Button Rate, Button Share) BuildRateAndShare(Transform parent)
    {
        var rate = UiKit.IconButton(parent, "btn_rate", Icons.Star, ButtonStyle.Neutral, 104f);
        rate.Rect.Place(new Vector2(0f, 1f), new Vector2(84, -292), rate.Rect.SizeDelta);
        var share = UiKit.IconButton(parent, "btn_share", Icons.Share, ButtonStyle.Neutral, 104f);
        share.Rect.Place(new Vector2(0f, 1f), new Vector2(204, -292), share.Rect.SizeDelta);
        return (rate, share);
    }

    /// <summary>A little row of tilted blocks in the first stages' colours above the title.</summary>
    private static void BuildLogoBlocks(Transform parent, StageSkins skins)
    {
        var row = UiKit.Container(parent, "menu_logo", new Vector2(420, 70));
        row.Place(Top, new Vector2(0, -190), row.SizeDelta);
        for (int i = 0; i < 5; i++)
        {
            var block = WindowParts.Rounded(row.Transform, "logo_block_" + i, skins.Of(i).Skin, 14f, UiSprites.RoundedGradient);
            block.RectOf().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 76, (i % 2) * 10), new Vector2(56, 56));
            block.Transform.LocalRotationZ = (i - 2) * 6f;
        }
    }

    private static void BuildItem(GameServices services, Transform content, int index, Palette skin, Palette p)
    {
        var item = UiKit.Button(content, "stage_" + index, string.Empty, null, ButtonStyle.Neutral, ItemSize);
        item.GameObject.AddComponent<CanvasGroup>();
        EffectRunner.Of(item.GameObject);
        var stage = item.GameObject.AddComponent(new StageButton { Services = services });
        stage.Index = index;
        stage.NameColor = p.Ink;
        stage.LockedNameColor = p.InkSoft;
        var face = item.TargetGraphic!.Transform;

        var number = UiKit.Badge(face, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), icon: false, skin.Skin, 112f, "stage_number", skin);
        number.Place(new Vector2(0f, 0.5f), new Vector2(86, 0), number.SizeDelta);

        // The button's own label is the stage's name, so the automation state reports it.
        var name = UiKit.LabelOf(item)!;
        name.FontSize = 54f;
        name.Color = p.Ink;
        name.Alignment = TextAnchor.MiddleLeft;
        name.Rect.Place(new Vector2(0f, 0.5f), new Vector2(168, 26), new Vector2(420, 70), new Vector2(0f, 0.5f));
        stage.NameText = name;

        var count = UiKit.Label(face, "0/0", 42f, p.InkSoft, bold: true, name: "count", size: new Vector2(200, 60), align: TextAnchor.MiddleRight);
        count.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-168, 26), count.Rect.SizeDelta, new Vector2(1f, 0.5f));
        stage.CountText = count;

        var bar = UiKit.ProgressBar(face, new Vector2(530, 32), 0f, skin.Skin, "bar", p);
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(168, -36), new Vector2(530, 32), new Vector2(0f, 0.5f));
        stage.BarImage = bar;

        var badgeAt = new Vector2(-86, 0);
        var locked = UiKit.Badge(face, Icons.Lock, icon: true, p.InkSoft, 108f, "lock");
        locked.Place(new Vector2(1f, 0.5f), badgeAt, locked.SizeDelta);
        stage.LockObject = locked.GameObject;
        var open = UiKit.Badge(face, Icons.Play, icon: true, skin.Skin, 108f, "open");
        open.Place(new Vector2(1f, 0.5f), badgeAt, open.SizeDelta);
        stage.UnlockObject = open.GameObject;
        var done = UiKit.Badge(face, Icons.Check, icon: true, p.Good, 108f, "complete");
        done.Place(new Vector2(1f, 0.5f), badgeAt, done.SizeDelta);
        stage.CompleteObject = done.GameObject;
    }
}
