namespace Quorvex.Core;

/// <summary>The kind of one grid cell. Values 2…13 are the twelve piece colours.</summary>
#pragma warning disable CA1707, CA1008 // the kinds keep the names the level data and tools use
public enum CELL_MODE
{
    CM_WALL = 0,
    CM_FREE = 1,
    CM_BLUE = 2,
    CM_GREEN = 3,
    CM_PINK = 4,
    CM_RED = 5,
    CM_YELLOW = 6,
    CM_AQUA = 7,
    CM_ORANGE = 8,
    CM_DARK_BLUE = 9,
    CM_DARK_GREEN = 10,
    CM_DARK_RED = 11,
    CM_DARK_VIOLET = 12,
    CM_DARK_CHOCO = 13,
    CM_END = 14,
}
#pragma warning restore CA1707, CA1008
