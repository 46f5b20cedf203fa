using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Language;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>A one-line tip in a dark bubble whose little arrow points down at a button. It takes no press.</summary>
public sealed class TipBubble : Component
{
    public Text? Label { get; private set; }

    /// <summary>
    /// A bubble in <paramref name="row"/> (the HUD's button row) above the button at
    /// <paramref name="buttonX"/>, as wide as <paramref name="width"/> and kept inside the row.
    /// </summary>
    public static TipBubble Create(Localization text, Transform row, string name, string term, string fallback, float buttonX, float width, float rowWidth)
    {
        var p = UiKit.Palette;
        var colour = p.Ink.WithAlpha(0.96f);
        float x = Math.Clamp(buttonX, (-rowWidth / 2) + (width / 2), (rowWidth / 2) - (width / 2));
        var rt = UiKit.Container(row, name, new Vector2(width, 104));
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 150), rt.SizeDelta);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var arrow = new SceneObject(row.GameObject.Scene, "arrow", rt.Transform);
        arrow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(buttonX - x, 4), new Vector2(40, 40));
        arrow.Transform.LocalRotationZ = 45f;
        var tip = arrow.AddComponent<Image>();
        tip.Color = colour;
        tip.RaycastTarget = false;

        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiSprites.Rounded;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = UiSprites.ScaleFor(40f);
        bg.Color = colour;
        bg.RaycastTarget = false;

        var label = UiKit.Label(rt.Transform, string.Empty, 40f, p.Light, bold: true, name: name + "_text", size: new Vector2(width - 40, 90));
        label.Rect.Stretch(20, 0, 20, 0);
        label.MinFitScale = 0.9f;
        text.Bind(label, term, fallback);

        var bubble = rt.GameObject.AddComponent<TipBubble>();
        bubble.Label = label;
        rt.GameObject.SetActive(false);
        return bubble;
    }
}
