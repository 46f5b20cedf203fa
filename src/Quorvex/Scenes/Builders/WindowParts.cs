using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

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
}
