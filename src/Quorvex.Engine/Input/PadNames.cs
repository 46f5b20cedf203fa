namespace Quorvex.Engine.Input;

/// <summary>The names scripts give the pad's buttons.</summary>
public static class PadNames
{
    public const string All = "a, b, x, y, start, back, lb, rb, up, down, left, right";

    public static PadButton? Parse(string name) => name.ToLowerInvariant() switch
    {
        "a" => PadButton.A,
        "b" => PadButton.B,
        "x" => PadButton.X,
        "y" => PadButton.Y,
        "start" => PadButton.Start,
        "back" => PadButton.Back,
        "lb" => PadButton.LeftShoulder,
        "rb" => PadButton.RightShoulder,
        "up" => PadButton.Up,
        "down" => PadButton.Down,
        "left" => PadButton.Left,
        "right" => PadButton.Right,
        _ => null,
    };
}
