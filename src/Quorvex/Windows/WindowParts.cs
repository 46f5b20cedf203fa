using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Language;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Windows;

/// <summary>Small pieces the window builders share: plain rounded shapes and the rectangle of an image.</summary>
public static class WindowParts
{
    /// <summary>A rounded shape that lets the pointer through; place it through <see cref="RectOf"/>.</summary>
    public static Image Rounded(Transform parent, string name, Color color, float radius, Sprite sprite)
    {
        var obj = new SceneObject(parent.GameObject.Scene, name, parent);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.BorderScale = UiSprites.ScaleFor(radius);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static RectTransform RectOf(this Graphic graphic) => graphic.GameObject.GetComponent<RectTransform>()!;

    /// <summary>A round badge in the skin colour riding on the panel's top edge, on a larger disc
    /// of <paramref name="halo"/>; its fill joins <paramref name="skin"/>.</summary>
    public static RectTransform TopBadge(Transform panel, string name, string content, bool icon, float diameter, Color halo, WindowSkin skin, float y = 12f)
    {
        var p = UiKit.Palette;
        var top = new Vector2(0.5f, 1f);
        var disc = Rounded(panel, name + "_halo", halo, 0f, UiSprites.Disc);
        disc.Type = ImageType.Simple;
        disc.RectOf().Place(top, new Vector2(0, y), new Vector2(diameter * 1.22f, diameter * 1.22f));
        var badge = UiKit.Badge(panel, content, icon, p.Skin, diameter, name);
        badge.Place(top, new Vector2(0, y), badge.SizeDelta);
        if (badge.Transform.Find("fill")?.GameObject.GetComponent<Image>() is { } fill)
        {
            skin.Skin.Add(fill);
        }

        foreach (var part in (ReadOnlySpan<string>)["text", "icon"])
        {
            if (badge.Transform.Find(part)?.GameObject.GetComponent<Text>() is { } t)
            {
                skin.Texts.Add(t);
            }
        }

        return badge;
    }

    /// <summary>A big gold headline (the term's translation, following the language) between two
    /// tilted stars, centred <paramref name="y"/> below the panel's top.</summary>
    public static SceneObject Headline(Localization text, Transform panel, string name, string term, string fallback, float y)
    {
        var p = UiKit.Palette;
        var group = UiKit.Container(panel, name, new Vector2(860, 150));
        group.Place(new Vector2(0.5f, 1f), new Vector2(0, y), group.SizeDelta);
        var label = text.Bind(UiKit.Label(group.Transform, string.Empty, 112f, p.Headline, bold: true, name: name + "_text", size: new Vector2(560, 150)), term, fallback);
        label.Shadow = p.Gold;
        label.ShadowOffset = new Vector2(0, -7);
        for (int side = -1; side <= 1; side += 2)
        {
            var star = UiKit.Icon(group.Transform, Icons.Star, 66f, p.Accent, side < 0 ? "star_left" : "star_right");
            // Far enough in that the pop-in's overshoot (to 120 %) keeps them inside the panel.
            star.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 326, 14), star.Rect.SizeDelta);
            star.Transform.LocalRotationZ = side * -16f;
            star.Shadow = p.GoldDark;
            star.ShadowOffset = new Vector2(0, -4);
        }

        return group.GameObject;
    }

    /// <summary>A raised ribbon in the skin colour with a white caption (the term's translation) on
    /// it; both shades join <paramref name="skin"/>.</summary>
    public static SceneObject Ribbon(Localization text, Transform panel, string name, string term, string fallback, WindowSkin skin, float y, float width = 640f)
    {
        // A caption between two short bars of the stage's colour: flat, with no face or base, so it
        // reads as a title and nobody tries to press it.
        var p = UiKit.Palette;
        var group = UiKit.Container(panel, name, new Vector2(width, 108));
        group.Place(new Vector2(0.5f, 1f), new Vector2(0, y), group.SizeDelta);
        const float Bar = 70f;
        var bars = new SceneObject[2];
        for (int side = -1; side <= 1; side += 2)
        {
            var line = Rounded(group.Transform, side < 0 ? "bar_left" : "bar_right", p.Skin, 5f, UiSprites.Rounded);
            line.RectOf().Place(new Vector2(0.5f, 0.5f), new Vector2(side * ((width / 2) - (Bar / 2)), 0), new Vector2(Bar, 10));
            skin.Skin.Add(line);
            bars[(side + 1) / 2] = line.GameObject;
        }

        var label = text.Bind(UiKit.Label(group.Transform, string.Empty, 56f, p.Ink, bold: true, name: name + "_label"), term, fallback);
        label.Rect.Stretch(Bar + 24, 0, Bar + 24, 0);
        group.GameObject.AddComponent(new RibbonBars { Label = label, Group = group, Bars = bars, Margin = Bar + 24 });
        return group.GameObject;
    }

    /// <summary>
    /// The two buttons along the bottom of a question: Cancel on the left (it has the focus, so a
    /// stray Enter changes nothing), the action on the right.
    /// </summary>
    public static (Button Cancel, Button Action) ChoiceButtons(Localization text, UiWindow window, string cancelName, Action onCancel,
        string actionName, string actionTerm, string actionFallback, string actionIcon, ButtonStyle actionStyle, Action onAction)
    {
        var body = window.Body.Transform;
        var size = new Vector2(360, 150);
        var cancel = UiKit.Button(body, cancelName, string.Empty, null, ButtonStyle.Neutral, size);
        cancel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-195, 10), size, new Vector2(0.5f, 0f));
        text.BindLabel(cancel, "CANCEL", "CANCEL");
        cancel.OnClick.AddListener(onCancel);
        var action = UiKit.Button(body, actionName, string.Empty, actionIcon, actionStyle, size);
        action.Rect.Place(new Vector2(0.5f, 0f), new Vector2(195, 10), size, new Vector2(0.5f, 0f));
        text.BindLabel(action, actionTerm, actionFallback);
        action.OnClick.AddListener(onAction);
        window.Scope.DefaultButton = cancel;
        return (cancel, action);
    }

    /// <summary>
    /// The landscape arrangement of a window built as a portrait column: the panel takes
    /// <paramref name="landscapePanel"/>, and the content of <paramref name="container"/> (the
    /// window's body or its panel) goes into two columns, <paramref name="left"/> (usually the
    /// picture: a badge, the pieces) on the left and <paramref name="right"/> (the words and the
    /// buttons) on the right, <paramref name="split"/> of the width to the left. A wide dialog on a
    /// wide screen, instead of a tall one in the middle of it.
    /// </summary>
    public static OrientationLayout Landscape(UiWindow window, Vector2 landscapePanel, RectTransform container, RectTransform[] left, RectTransform[] right,
        float split = 0.4f, float topReserve = 0f, float bottomReserve = 0f)
    {
        var layout = OrientationLayout.Of(window.GameObject);
        var portraitPanel = window.Panel.SizeDelta;
        layout.Add(window.Panel, Placement.Centre(Vector2.Zero, landscapePanel));

        // The body keeps its margins: it is the panel less the same amounts in both arrangements.
        var inset = container == window.Panel ? Vector2.Zero : -container.SizeDelta;
        layout.Columns(portraitPanel - inset, landscapePanel - inset, left, right, topReserve, bottomReserve, split);
        return layout;
    }

    /// <summary>The rectangles of some widgets, for <see cref="Landscape"/>.</summary>
    public static RectTransform[] Rects(params Component[] parts)
    {
        var rects = new RectTransform[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            rects[i] = parts[i].GameObject.GetComponent<RectTransform>()!;
        }

        return rects;
    }

    /// <summary>The text of a badge made by <see cref="UiKit.Badge"/>.</summary>
    public static Text BadgeText(RectTransform badge) => badge.Transform.Find("text")!.GameObject.GetComponent<Text>()!;
}
