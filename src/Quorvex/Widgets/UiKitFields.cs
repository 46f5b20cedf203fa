using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>The kit's input widgets: a text field sunk into the panel and a drop-down list on a raised neutral face.</summary>
public static partial class UiKit
{
    /// <summary>
    /// A single-line text field of <paramref name="size"/>: a soft rim round an inset well, the text
    /// in ink, a caret and selection in the skin colour, and the skin-coloured ring while editing.
    /// </summary>
    public static InputField TextInput(Transform parent, string name, Vector2 size, string placeholder = "", Palette? palette = null)
    {
        var p = palette ?? Palette;
        float radius = MathF.Min(28f, size.Y * 0.3f);
        float fontSize = MathF.Round(size.Y * 0.42f);
        var field = InputField.Create(parent, name, fontSize, padding: MathF.Max(16f, radius * 0.9f));
        var root = field.GameObject;
        root.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        // The root's image is the rim (and what the pointer hits); the well sits inside it.
        var rim = root.GetComponent<Image>()!;
        rim.Sprite = UiSprites.Rounded;
        rim.Type = ImageType.Sliced;
        rim.BorderScale = UiSprites.ScaleFor(radius);
        rim.Color = p.NeutralBase;
        var well = Child(root.Transform, "well");
        well.Transform.SetAsFirstSibling();
        well.AddComponent<RectTransform>().Stretch(3, 3, 3, 3);
        var wellImage = well.AddComponent<Image>();
        wellImage.Sprite = UiSprites.Rounded;
        wellImage.Type = ImageType.Sliced;
        wellImage.BorderScale = UiSprites.ScaleFor(radius - 3f);
        wellImage.Color = p.Panel;
        wellImage.RaycastTarget = false;

        if (field.EditingFrame is Image frame)
        {
            frame.Sprite = UiSprites.Ring;
            frame.Type = ImageType.Sliced;
            frame.BorderScale = UiSprites.ScaleFor(radius);
            frame.Color = p.Skin;
            frame.Rect.Stretch(-6, -6, -6, -6);
        }

        field.TextComponent!.Color = p.Ink;
        field.TextComponent.Font = FontStyle.Bold;
        field.Placeholder!.Color = p.InkSoft;
        field.Placeholder.Value = placeholder;
        field.Caret!.Color = p.SkinDark;
        field.CaretWidth = MathF.Max(3f, MathF.Round(fontSize * 0.08f));
        field.Selection!.Color = p.Skin.WithAlpha(0.3f);
        field.Selection.Sprite = UiSprites.Rounded;
        field.Selection.Type = ImageType.Sliced;
        field.Selection.BorderScale = UiSprites.ScaleFor(6f);
        if (root.GetComponent<Button>() is { } button)
        {
            button.CornerRadius = radius;
            button.HighlightedTint = new Color(0.92f, 0.92f, 1f, 1f);
        }

        return field;
    }

    /// <summary>
    /// A drop-down list of <paramref name="size"/> with <paramref name="options"/>: a raised white
    /// header with the chosen entry and a chevron, and a rounded panel on a soft shadow for the list.
    /// </summary>
    public static Dropdown DropdownList(Transform parent, string name, Vector2 size, IEnumerable<string>? options = null, Palette? palette = null)
    {
        var p = palette ?? Palette;
        float depth = MathF.Round(size.Y * 0.08f);
        float radius = MathF.Min(28f, (size.Y - depth) * 0.32f);
        float fontSize = MathF.Round(size.Y * 0.4f);
        var dropdown = Dropdown.Create(parent, name, fontSize);
        var root = dropdown.GameObject;
        root.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var baseImage = root.GetComponent<Image>()!;
        baseImage.Sprite = UiSprites.Rounded;
        baseImage.Type = ImageType.Sliced;
        baseImage.BorderScale = UiSprites.ScaleFor(radius);
        baseImage.Color = p.NeutralBase;
        var face = Child(root.Transform, "face");
        face.Transform.SetAsFirstSibling();
        face.AddComponent<RectTransform>().Stretch(0, depth, 0, 0);
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = UiSprites.RoundedGradient;
        faceImage.Type = ImageType.Sliced;
        faceImage.BorderScale = UiSprites.ScaleFor(radius);
        faceImage.Color = p.NeutralFace;
        faceImage.RaycastTarget = false;

        var caption = dropdown.CaptionText!;
        caption.Color = p.Ink;
        caption.Font = FontStyle.Bold;
        caption.Rect.Stretch(fontSize * 0.6f, depth, fontSize * 1.9f, 0);
        if (root.Transform.Find("arrow")?.GameObject is { } arrowObj)
        {
            SceneObject.Destroy(arrowObj);
        }

        var chevron = Icon(root.Transform, Icons.ChevronDown, fontSize * 0.7f, p.InkSoft, "chevron");
        chevron.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-fontSize * 0.95f, depth * 0.5f), new Vector2(fontSize * 1.2f, fontSize * 1.2f));
        if (root.GetComponent<Button>() is { } button)
        {
            button.TargetGraphic = faceImage;
            button.CornerRadius = radius;
        }

        dropdown.ItemHeight = MathF.Round(size.Y * 0.82f);
        dropdown.FontSize = fontSize;
        dropdown.Padding = 10f;
        dropdown.PanelSprite = UiSprites.Rounded;
        dropdown.PanelBorderScale = UiSprites.ScaleFor(radius);
        dropdown.PanelColor = p.Panel;
        dropdown.PanelShadowSprite = UiSprites.Shadow;
        dropdown.PanelShadowColor = p.Shadow;
        dropdown.PanelShadowExtent = new Vector2((UiSprites.ShadowBlur + 2) * UiSprites.ScaleFor(radius), 10f);
        dropdown.ItemSprite = UiSprites.Rounded;
        dropdown.ItemBorderScale = UiSprites.ScaleFor(MathF.Max(8f, radius - 8f));
        dropdown.ItemColor = Color.Clear;
        dropdown.HighlightColor = p.Skin.WithAlpha(0.22f);
        dropdown.SelectedColor = p.PanelInset;
        dropdown.ItemTextColor = p.Ink;
        if (options != null)
        {
            dropdown.AddOptions(options);
        }

        return dropdown;
    }
}
