using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, in the world behind the canvas.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint; its alpha is the opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Lower orders are drawn first; within an order, farther objects (larger z) first.</summary>
    public int SortingOrder { get; set; }
}
