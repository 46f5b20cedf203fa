using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>A widget that draws into its rectangle and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Adds this widget's quads or text to the frame's draw list.</summary>
    internal abstract void Populate(DrawListBuilder builder, float alpha);
}
