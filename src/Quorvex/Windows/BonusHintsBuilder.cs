using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The two bonus-hints windows, one layout: a badge in the stage's colour riding on the panel, a
/// gold headline over a ribbon, a well with the hints on offer, and the "get" and "x2" buttons.
/// </summary>
public static class BonusHintsBuilder
{
    public static readonly Vector2 PanelSize = new(920, 1090);

    /// <summary>The landscape panel: the words on the left, the hints and the buttons on the right.</summary>
    public static readonly Vector2 LandscapeSize = new(1760, 760);

    /// <summary>What the stage window's panel loses when it pays nothing: the hints well.</summary>
    public const float WellRoom = 350f;

    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The stage-complete window and the bonus-level-complete window.</summary>
    public static (BonusHintsWindow Stage, BonusHintsWindow Bonus) Build(Transform parent, GameServices services, StageSkins skins) =>
        (Build(parent, services, skins, "wnd_bonus_hints", bonus: false), Build(parent, services, skins, "wnd_bonus_hints_bonus", bonus: true));

    private static BonusHintsWindow Build(Transform parent, GameServices services, StageSkins skins, string name, bool bonus)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, name, PanelSize, closeButton: false);
        window.PopPeak = BonusHintsWindow.PopPeak;
        window.PopGrow = BonusHintsWindow.PopGrow;
        window.PopSettle = BonusHintsWindow.PopSettle;
        var hints = window.GameObject.AddComponent(new BonusHintsWindow { Services = services });
        hints.Window = window;
        hints.IsBonusWindow = bonus;
        hints.Skin.PaletteOf = skins.Of;
        var panel = window.Panel.Transform;

        WindowParts.TopBadge(panel, name + "_badge", bonus ? Icons.Gift : Icons.Trophy, icon: true, 236f, p.Panel, hints.Skin, 12f);
        var headline = WindowParts.Headline(services.Text, panel, name + "_headline", bonus ? "AMAZING" : "WELL_DONE", bonus ? "AMAZING" : "WELL DONE", -222f);
        var ribbon = WindowParts.Ribbon(services.Text, panel, name + "_ribbon", bonus ? "BONUS_COMPLETE" : "STAGE_COMPLETE", bonus ? "BONUS COMPLETE" : "STAGE COMPLETE", hints.Skin, -346f, 680f);
        if (!bonus)
        {
            // The finished stage by name in the headline, and what it opens under the ribbon.
            var title = headline.GetComponentInChildren<Text>(includeInactive: true)!;
            title.MinFitScale = 0.5f;
            services.Text.Bind(title, hints.Headline);
            hints.StageNameText = title;
            var ribbonLabel = ribbon.GetComponentInChildren<Text>(includeInactive: true)!;
            ribbonLabel.MinFitScale = 0.6f;
            services.Text.Bind(ribbonLabel, hints.RibbonText);
            hints.RibbonLabel = ribbonLabel;
            var next = UiKit.Label(panel, string.Empty, 44f, p.InkSoft, bold: true, name: name + "_up_next", size: new Vector2(800, 60));
            next.Rect.Place(Top, new Vector2(0, -440), next.Rect.SizeDelta);
            next.MinFitScale = 0.6f;
            services.Text.Bind(next, hints.NextLine);
            hints.UpNextText = next;
        }

        hints.Well = BuildWell(services, panel, hints, name, p, bonus ? -612f : -662f);

        var bottom = new Vector2(0.5f, 0f);
        var get = UiKit.Button(panel, "btn_get", string.Empty, Icons.Check, ButtonStyle.Primary, new Vector2(380, 172));
        if (bonus)
        {
            services.Text.BindLabel(get, "GET", "GET");
        }
        else
        {
            // Without hints to pay the stage window's one button just goes on.
            services.Text.Bind(UiKit.LabelOf(get)!, () =>
            {
                string value = hints.RewardOffered ? services.Text.Get("GET", "GET") : services.Text.Get("CONTINUE", "CONTINUE");
                UiKit.SetLabel(get, value);
                return value;
            });
            hints.GetLabel = UiKit.LabelOf(get);
        }

        get.Rect.Place(bottom, new Vector2(-204, 112), get.Rect.SizeDelta);
        get.OnClick.AddListener(bonus ? hints.OnGetBonusPressed : hints.OnGetPressed);
        hints.GetButton = get.GameObject;

        var x2 = UiKit.Button(panel, "btn_x2", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(380, 172));
        services.Text.BindLabel(x2, "X2", "x2");
        x2.Rect.Place(bottom, new Vector2(204, 112), x2.Rect.SizeDelta);
        x2.OnClick.AddListener(bonus ? hints.OnRewardBonusPressed : hints.OnRewardPressed);
        hints.X2Button = x2.GameObject;
        window.Scope.DefaultButton = get;

        // Landscape: the headline and the ribbon on the left, the hints and their buttons on the
        // right, both halves low enough to clear the badge on the panel's edge.
        RectTransform Part(string part) => panel.Find(part)!.GameObject.GetComponent<RectTransform>()!;
        RectTransform[] words = bonus ? [Part(name + "_headline"), Part(name + "_ribbon")] : [Part(name + "_headline"), Part(name + "_ribbon"), Part(name + "_up_next")];
        RectTransform[] right = [Part(name + "_well"), get.Rect, x2.Rect];
        hints.LandscapeParts.AddRange([window.Panel, .. words, .. right]);
        WindowParts.Landscape(window, LandscapeSize, window.Panel, words, right, split: 0.5f, topReserve: 140f)
            .Add(_ => hints.LayOut());
        return hints;
    }

    /// <summary>"BONUS HINTS" over a bulb badge and the number of hints, and what x2 makes of it.</summary>
    private static SceneObject BuildWell(GameServices services, Transform panel, BonusHintsWindow hints, string name, Palette p, float y)
    {
        var well = WindowParts.Rounded(panel, name + "_well", p.PanelInset, 40f, UiSprites.Rounded);
        well.RectOf().Place(Top, new Vector2(0, y), new Vector2(800, 320));
        var caption = services.Text.Bind(UiKit.Label(well.Transform, string.Empty, 40f, p.InkSoft, bold: true, name: name + "_caption", size: new Vector2(700, 56)), "BONUS_HINTS", "BONUS HINTS");
        caption.Rect.Place(Top, new Vector2(0, -46), caption.Rect.SizeDelta);

        var bulb = UiKit.Badge(well.Transform, Icons.Hint, icon: true, p.Gold, 150f, name + "_bulb");
        bulb.Place(new Vector2(0.5f, 0.5f), new Vector2(-110, -16), bulb.SizeDelta);
        var plus = UiKit.Label(well.Transform, "+", 96f, p.Ink, bold: true, name: name + "_plus", size: new Vector2(70, 130));
        plus.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(14, -12), plus.Rect.SizeDelta);
        var number = UiKit.Label(well.Transform, "5", 132f, p.Ink, bold: true, name: name + "_num", size: new Vector2(260, 160), align: TextAnchor.MiddleLeft);
        number.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(50, -10), number.Rect.SizeDelta, new Vector2(0f, 0.5f));
        number.Shadow = p.TextShadow;
        number.ShadowOffset = new Vector2(0, -5);
        hints.NumText = number;

        var note = services.Text.Bind(UiKit.Label(well.Transform, string.Empty, 36f, p.InkSoft, name: name + "_note", size: new Vector2(720, 50)), "BONUS_HINTS_X2_NOTE", "Double them with a video!");
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 42), note.Rect.SizeDelta);
        return well.GameObject;
    }
}
