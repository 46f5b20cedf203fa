namespace Quorvex.Engine.Input;

/// <summary>The buttons of a game pad the game reads, named by their place on the common layout
/// (A the lower face button, B the right one, X the left, Y the upper).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>What the player used last, so that on-screen prompts can name its buttons.</summary>
public enum InputDevice
{
    /// <summary>The mouse (or a touch): no prompts needed, everything is pressed where it is seen.</summary>
    Pointer,
    Keyboard,
    Pad,
}
