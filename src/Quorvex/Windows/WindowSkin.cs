using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The parts of a window drawn in a stage's colours, recoloured for the stage it opens for.</summary>
public sealed class WindowSkin
{
    /// <summary>The colours of a stage; the kit's own palette when not set.</summary>
    public Func<int, Palette>? PaletteOf { get; set; }

    /// <summary>Images in the skin colour and in its darker shade.</summary>
    public List<Image> Skin { get; } = [];

    public List<Image> SkinDark { get; } = [];

    /// <summary>Buttons in the skin style.</summary>
    public List<Button> Buttons { get; } = [];

    /// <summary>Texts written on the skin colour (a badge's number): they take the skin's label colour.</summary>
    public List<Text> Texts { get; } = [];

    public void Apply(int stage)
    {
        var p = PaletteOf?.Invoke(stage) ?? UiKit.Palette;
        foreach (var image in Skin)
        {
            image.Color = p.Skin;
        }

        foreach (var image in SkinDark)
        {
            image.Color = p.SkinDark;
        }

        foreach (var button in Buttons)
        {
            UiKit.SetStyle(button, ButtonStyle.Skin, p);
        }

        foreach (var text in Texts)
        {
            text.Color = p.SkinLabel;
            text.Shadow = Contrast.IsLight(p.SkinLabel) ? p.TextShadow : Engine.Rendering.Color.Clear;
        }
    }
}
