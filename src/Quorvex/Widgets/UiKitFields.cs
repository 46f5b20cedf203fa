using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>The kit's input widgets: a text field sunk into the panel and a drop-down list on a raised neutral face.</summary>
public static partial class UiKit
{
    /// <summary>Makes <paramref name="image"/> a sliced rounded shape with corners of
    /// <paramref name="radius"/> canvas units (the plain shape, or the shaded face of a button).</summary>
    public static Image Shape(Image image, float radius, Color colour, bool shaded = false, bool raycast = false)
    {
        image.Sprite = shaded ? UiSprites.RoundedGradient : UiSprites.Rounded;
        image.Type = ImageType.Sliced;
        image.BorderScale = UiSprites.ScaleFor(radius);
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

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
        Shape(root.GetComponent<Image>()!, radius, p.NeutralBase, raycast: true);
        var well = Child(root.Transform, "well");
        well.Transform.SetAsFirstSibling();
        well.AddComponent<RectTransform>().Stretch(3, 3, 3, 3);
        Shape(well.AddComponent<Image>(), radius - 3f, p.Panel);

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
        Shape(field.Selection!, 6f, p.Skin.WithAlpha(0.3f));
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

        Shape(root.GetComponent<Image>()!, radius, p.NeutralBase, raycast: true);
        var face = Child(root.Transform, "face");
        face.Transform.SetAsFirstSibling();
        face.AddComponent<RectTransform>().Stretch(0, depth, 0, 0);
        var faceImage = Shape(face.AddComponent<Image>(), radius, p.NeutralFace, shaded: true);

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
