namespace Quorvex.Engine.UI;

/// <summary>How a button shows its state on its target image.</summary>
public enum ButtonTransition
{
    None,

    /// <summary>The image's own colour multiplied by the state's tint.</summary>
    ColorTint,

    /// <summary>The state's sprite replaces the image's own (states without one keep it).</summary>
    SpriteSwap,
}
