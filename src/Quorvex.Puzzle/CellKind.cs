namespace Quorvex.Puzzle;

/// <summary>The kind of one grid cell. Values 2…13 are the twelve piece colours.</summary>
public enum CellKind
{
    Wall = 0,
    Free = 1,
    Blue = 2,
    Green = 3,
    Pink = 4,
    Red = 5,
    Yellow = 6,
    Aqua = 7,
    Orange = 8,
    DarkBlue = 9,
    DarkGreen = 10,
    DarkRed = 11,
    DarkViolet = 12,
    DarkChoco = 13,
    End = 14,
}
