using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The level-complete window: the solved level's number on a badge over the panel, the two
/// headlines, the bonus-piece panel with its counter and extra-piece button, the double-hints
/// offer, and the menu, next and bonus buttons along the bottom.
/// </summary>
public static class LevelCompleteBuilder
{
    /// <summary>The panel with the double-hints offer; without it the panel is shorter by the offer's row.</summary>
    public static readonly Vector2 PanelSize = new(940, 1180);

    public const float OfferRowHeight = 170f;

    /// <summary>The height of the menu, next and bonus buttons.</summary>
    public const float ButtonHeight = 168f;

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static LevelCompleteWindow Build(Transform parent, GameServices services, StageSkins skins)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_level_complete", PanelSize, closeButton: false);
        var complete = window.GameObject.AddComponent(new LevelCompleteWindow { Services = services });
        complete.Window = window;
        complete.Skin.PaletteOf = skins.Of;
        complete.PanelHeightWithOffer = PanelSize.Y;
        complete.PanelHeightWithoutOffer = PanelSize.Y - OfferRowHeight;
        var panel = window.Panel.Transform;

        BuildLevelBadge(services, panel, complete, p);
        complete.BrilliantText = WindowParts.Headline(services.Text, panel, "brilliant", "BRILLIANT", "BRILLIANT", -222f);
        var praise = complete.BrilliantText.GetComponentInChildren<Text>(includeInactive: true)!;
        praise.MinFitScale = 0.6f;
        services.Text.Bind(praise, complete.PraiseWord);
        complete.PraiseText = praise;
        complete.CompleteText = WindowParts.Ribbon(services.Text, panel, "level_complete_text", "LEVEL_COMPLETE", "LEVEL COMPLETE", complete.Skin, -346f);
        BuildBonusPanel(services, panel, complete, p);
        BuildDoubleHints(services, panel, complete);
        BuildButtons(services, panel, complete);

        var vosk = UiKit.IconButton(panel, "btn_vosk", Icons.Puzzle, ButtonStyle.Neutral, 104f);
        vosk.Rect.Place(new Vector2(1f, 1f), new Vector2(-78, -78), vosk.Rect.SizeDelta);
        vosk.OnClick.AddListener(complete.OnVoskAdPressed);
        complete.VoskAds = vosk.GameObject;
        vosk.GameObject.SetActive(false);
        BuildLandscape(window, complete);

        return complete;
    }

    /// <summary>The landscape panel: the praise and the buttons on the left, the bonus pieces and the offer on the right.</summary>
    public static readonly Vector2 LandscapeSize = new(1800, 720);

    /// <summary>Heights of the landscape bonus pieces over the offer, and alone.</summary>
    public const float LandscapeBonusY = 70f;

    public const float LandscapeBonusAloneY = -50f;

    /// <summary>
    /// The landscape window: under the level's badge, the headlines over the menu and next buttons
    /// in the left half, the bonus pieces over the double-hints offer in the right half; the panel
    /// keeps its height whether the offer shows or not.
    /// </summary>
    private static void BuildLandscape(UiWindow window, LevelCompleteWindow complete)
    {
        RectTransform Part(string name) => window.Panel.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!;
        var layout = WindowParts.Landscape(window, LandscapeSize, window.Panel, [], []);
        float left = -LandscapeSize.X / 4f, right = LandscapeSize.X / 4f;
        layout.Add(Part("brilliant"), Placement.Centre(new Vector2(left, 120), Part("brilliant").SizeDelta));
        layout.Add(Part("level_complete_text"), Placement.Centre(new Vector2(left, -6), Part("level_complete_text").SizeDelta));
        foreach (var name in (ReadOnlySpan<string>)["btn_menu_complete", "btn_next", "btn_bonus"])
        {
            var rt = Part(name);
            layout.Add(rt, Placement.Centre(new Vector2(left + rt.Transform.LocalPosition.X, -210), rt.SizeDelta));
        }

        layout.Add(Part("bonus_panel"), Placement.Centre(new Vector2(right, LandscapeBonusY), Part("bonus_panel").SizeDelta));
        layout.Add(Part("reward_x2"), Placement.Centre(new Vector2(right, -212), Part("reward_x2").SizeDelta));

        // Back in portrait the panel takes the height the offer asks for again.
        layout.Add(landscape => complete.FitPanelToOffer());
    }

    /// <summary>A round badge riding on the panel's top edge: "LEVEL" over the number.</summary>
    private static void BuildLevelBadge(GameServices services, Transform panel, LevelCompleteWindow complete, Palette p)
    {
        // A disc of the panel's colour behind the badge: the panel swells around it.
        var badge = WindowParts.TopBadge(panel, "level_badge", "1", icon: false, 260f, p.Panel, complete.Skin, 14f);
        var number = WindowParts.BadgeText(badge);
        number.FontSize = 124f;
        number.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(240, 150));
        number.ShadowOffset = new Vector2(0, -6);
        number.GameObject.Name = "level_num";
        complete.LevelNumText = number;

        var word = services.Text.Bind(UiKit.Label(badge.Transform, string.Empty, 36f, p.Light, bold: true, name: "level_word", size: new Vector2(220, 50)), "LEVEL", "LEVEL");
        word.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 66), word.Rect.SizeDelta);
        word.Shadow = p.TextShadow;
        word.ShadowOffset = new Vector2(0, -2);
        complete.Skin.Texts.Add(word);
    }

    private static void BuildBonusPanel(GameServices services, Transform panel, LevelCompleteWindow complete, Palette p)
    {
        var bonus = UiKit.Container(panel, "bonus_panel", new Vector2(836, 300));
        bonus.Place(Top, new Vector2(0, -578), bonus.SizeDelta);
        var well = WindowParts.Rounded(bonus.Transform, "well", p.PanelInset, 40f, UiSprites.Rounded);
        well.RectOf().Stretch();
        complete.PanelBonus = bonus.GameObject;

        var header = services.Text.Bind(UiKit.Label(bonus.Transform, string.Empty, 36f, p.Ink, bold: true, name: "bonus_title", size: new Vector2(520, 50), align: TextAnchor.MiddleLeft), "BONUS_PIECES", "BONUS PIECES");
        header.Rect.Place(new Vector2(0f, 1f), new Vector2(38, -40), header.Rect.SizeDelta, new Vector2(0f, 0.5f));
        var next = UiKit.Label(bonus.Transform, string.Empty, 32f, p.Ink, name: "bonus_next", size: new Vector2(560, 44), align: TextAnchor.MiddleLeft);
        next.Rect.Place(new Vector2(0f, 1f), new Vector2(38, -82), next.Rect.SizeDelta, new Vector2(0f, 0.5f));
        next.MinFitScale = 0.9f;
        complete.NextPieceText = next;

        // Pieces of the bonus level collected so far: dark on the gold, so the count reads.
        var pill = UiKit.Container(bonus.Transform, "bonus_count", new Vector2(156, 62));
        pill.Place(new Vector2(1f, 1f), new Vector2(-34, -42), pill.SizeDelta, new Vector2(1f, 0.5f));
        WindowParts.Rounded(pill.Transform, "bg", p.Gold, 31f, UiSprites.RoundedGradient).RectOf().Stretch();
        var count = UiKit.Label(pill.Transform, "0/0", 38f, p.Ink, bold: true, name: "bonus_count_text");
        count.Rect.Stretch();
        complete.CountPartsText = count;

        // The pieces are world sprites drawn in canvas units: the row's scale sets their size.
        var area = UiKit.Container(bonus.Transform, "bonus_row_area", new Vector2(LevelCompleteWindow.RowRoom, 150));
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -44), area.SizeDelta);
        var row = new SceneObject(panel.GameObject.Scene, "bonus_row", area.Transform);
        row.Transform.LocalScale = new Vector3(LevelCompleteWindow.RowScale, LevelCompleteWindow.RowScale, 1f);
        complete.BonusPieces = row.AddComponent<BonusPieceRow>();

        var add = UiKit.IconButton(bonus.Transform, "btn_add_figure", Icons.Video, ButtonStyle.Reward, 124f);
        add.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-100, -40), add.Rect.SizeDelta);
        // What the video pays: a bonus piece, not the hint of the HUD's camera button.
        var plus = UiKit.RewardBadge(add.Transform, "+1", Icons.Grid, p.CoralDark, "add_figure_plus", 64f);
        plus.Place(new Vector2(0.5f, 0f), new Vector2(0, -20), plus.SizeDelta);
        add.OnClick.AddListener(complete.OnAddPiecePressed);
        complete.AddPieceButton = add.GameObject;
        add.GameObject.SetActive(false);
        bonus.GameObject.SetActive(false);
    }

    private static void BuildDoubleHints(GameServices services, Transform panel, LevelCompleteWindow complete)
    {
        var p = UiKit.Palette;
        var group = UiKit.Container(panel, "reward_x2", new Vector2(836, 190));
        group.Place(Top, new Vector2(0, -828), group.SizeDelta);
        var caption = services.Text.Bind(UiKit.Label(group.Transform, string.Empty, 38f, p.InkSoft, bold: true, name: "reward_x2_text", size: new Vector2(800, 54)), "HINTS_X2_OFFER", "Watch a video and get 2 hints!");
        caption.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), caption.Rect.SizeDelta);
        var button = UiKit.Button(group.Transform, "btn_reward_x2", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(560, 128));
        services.Text.BindLabel(button, "HINTS_X2", "x2 HINTS");
        button.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 66), button.Rect.SizeDelta);
        button.OnClick.AddListener(complete.OnRewardX2Pressed);
        complete.RewardHints = group.GameObject;
        group.GameObject.SetActive(false);
    }

    private static void BuildButtons(GameServices services, Transform panel, LevelCompleteWindow complete)
    {
        var bottom = new Vector2(0.5f, 0f);
        // Menu and next side by side at one height: two ways on, neither hidden behind the other.
        var menu = UiKit.Button(panel, "btn_menu_complete", string.Empty, Icons.Home, ButtonStyle.Skin, new Vector2(300, ButtonHeight));
        services.Text.BindLabel(menu, "MENU", "MENU");
        menu.Rect.Place(bottom, new Vector2(-262, 114), menu.Rect.SizeDelta);
        menu.OnClick.AddListener(complete.OnMenuPressed);
        complete.Skin.Buttons.Add(menu);

        var next = UiKit.Button(panel, "btn_next", string.Empty, Icons.Play, ButtonStyle.Primary, new Vector2(490, ButtonHeight));
        services.Text.BindLabel(next, "NEXT", "NEXT");
        next.Rect.Place(bottom, new Vector2(144, 114), next.Rect.SizeDelta);
        next.OnClick.AddListener(complete.OnNextPressed);
        complete.NextButton = next.GameObject;

        var bonus = UiKit.Button(panel, "btn_bonus", string.Empty, Icons.Gift, ButtonStyle.Reward, new Vector2(490, ButtonHeight));
        services.Text.BindLabel(bonus, "BONUS_LEVEL", "BONUS LEVEL");
        bonus.Rect.Place(bottom, new Vector2(144, 114), bonus.Rect.SizeDelta);
        bonus.OnClick.AddListener(complete.OnBonusPressed);
        complete.BonusButton = bonus.GameObject;
        bonus.GameObject.SetActive(false);
        complete.Window!.Scope.DefaultButton = next;
    }
}
