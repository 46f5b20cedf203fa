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

    /// <summary>
    /// Lifted out of the world: drawn, in its sorting order among the other overlay sprites, right
    /// after the canvas that takes the world's overlay (<see cref="UI.Canvas.WorldOverlayAbove"/>), so
    /// that it passes over that canvas's widgets (a dragged piece over the buttons). With no such
    /// canvas it is drawn with the rest of the world.
    /// </summary>
    public bool Overlay { get; set; }
}
