using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Scenes.Builders;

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

        return badge;
    }

    /// <summary>The text of a badge made by <see cref="UiKit.Badge"/>.</summary>
    public static Text BadgeText(RectTransform badge) => badge.Transform.Find("text")!.GameObject.GetComponent<Text>()!;
}
