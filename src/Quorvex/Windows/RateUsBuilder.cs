using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The rate window: a heart badge, the question, a row of five star buttons and the rate button, which wakes up once a star is chosen.</summary>
public static class RateUsBuilder
{
    public static readonly Vector2 PanelSize = new(900, 1040);

    public const float StarSize = 118f;

    public const float StarStep = 142f;

    public static RateWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_rate_us", PanelSize, string.Empty);
        services.Text.Bind(window.Title!, "RATE_US", "RATE US");
        window.PopPeak = RateWindow.PopPeak;
        window.PopGrow = RateWindow.PopGrow;
        window.PopSettle = RateWindow.PopSettle;
        var rate = window.GameObject.AddComponent(new RateWindow { Services = services });
        rate.Window = window;
        rate.Core = window.Panel.GameObject;
        rate.StarColor = p.Gold;
        window.CloseButton!.GameObject.Name = "btn_rate_close";
        window.CloseButton.OnClick.RemoveAllListeners();
        window.CloseButton.OnClick.AddListener(rate.OnClosePressed);
        var body = window.Body.Transform;
        var top = new Vector2(0.5f, 1f);

        var badge = UiKit.Badge(body, Icons.Heart, icon: true, p.Coral, 200f, "rate_badge");
        badge.Place(top, new Vector2(0, -30), badge.SizeDelta, top);
        var question = services.Text.Bind(UiKit.Label(body, string.Empty, 56f, p.Ink, bold: true, name: "rate_question", size: new Vector2(760, 80)), "RATE_QUESTION", "Do you enjoy Quorvex?");
        question.Rect.Place(top, new Vector2(0, -262), question.Rect.SizeDelta, top);
        var tap = services.Text.Bind(UiKit.Label(body, string.Empty, 38f, p.InkSoft, name: "rate_tap", size: new Vector2(760, 56)), "RATE_TAP", "Tap a star to rate the game.");
        tap.Rect.Place(top, new Vector2(0, -346), tap.Rect.SizeDelta, top);

        var stars = UiKit.Container(body, "rate_stars", new Vector2(StarStep * 5, StarSize * 1.3f));
        stars.Place(top, new Vector2(0, -430), stars.SizeDelta, top);
        for (int i = 0; i < 5; i++)
        {
            BuildStar(stars.Transform, rate, i + 1, p);
        }

        rate.Stars = stars.GameObject;
        rate.EnableStars(0);

        var button = services.Text.BindLabel(UiKit.Button(body, "btn_rate_us", string.Empty, Icons.Star, ButtonStyle.Primary, new Vector2(560, 170)), "RATE", "RATE");
        button.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), button.Rect.SizeDelta, new Vector2(0.5f, 0f));
        button.OnClick.AddListener(rate.OnRateUsPressed);
        button.Interactable = false;
        rate.RateUsButton = button;
        WindowParts.Landscape(window, new Vector2(1400, 700), body.GameObject.GetComponent<RectTransform>()!, [badge], [question.Rect, tap.Rect, stars, button.Rect]);

        return rate;
    }

    /// <summary>A star glyph that is itself the button (its colour says whether it is chosen).</summary>
    private static void BuildStar(Transform row, RateWindow rate, int star, Palette p)
    {
        var holder = UiKit.Container(row, "btn_star_" + star.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(StarStep, StarSize * 1.3f));
        holder.Place(new Vector2(0f, 0.5f), new Vector2((star - 0.5f) * StarStep, 0), holder.SizeDelta);
        var glyph = UiKit.Icon(holder.Transform, Icons.Star, StarSize, p.Gold, "star");
        glyph.Rect.Stretch();
        glyph.RaycastTarget = true;
        glyph.Shadow = p.GoldDark with { A = 0.35f };
        glyph.ShadowOffset = new Vector2(0, -5);
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = glyph;
        button.OnClick.AddListener(() => rate.OnStarPressed(star));
    }
}
