using Quorvex.Core;

namespace Quorvex.Content.Levels;

/// <summary>
/// Colours that a player could mistake for one another at a glance. Two pieces that touch never
/// take colours of one family, so every border between pieces is a clear change of hue.
/// </summary>
internal static class ColorFamilies
{
    public static readonly IReadOnlyList<IReadOnlyList<CELL_MODE>> All =
    [
        [CELL_MODE.CM_BLUE, CELL_MODE.CM_DARK_BLUE, CELL_MODE.CM_AQUA],
        [CELL_MODE.CM_GREEN, CELL_MODE.CM_DARK_GREEN],
        [CELL_MODE.CM_RED, CELL_MODE.CM_DARK_RED, CELL_MODE.CM_PINK],
        [CELL_MODE.CM_YELLOW, CELL_MODE.CM_ORANGE],
        [CELL_MODE.CM_DARK_VIOLET],
        [CELL_MODE.CM_DARK_CHOCO],
    ];

    /// <summary>The colours in the order a cut with few pieces draws them from: the bright, clearly
    /// different ones first, the darker shades only when a level needs many pieces.</summary>
    public static readonly IReadOnlyList<CELL_MODE> Preferred =
    [
        CELL_MODE.CM_BLUE, CELL_MODE.CM_RED, CELL_MODE.CM_YELLOW, CELL_MODE.CM_GREEN,
        CELL_MODE.CM_DARK_VIOLET, CELL_MODE.CM_ORANGE, CELL_MODE.CM_PINK, CELL_MODE.CM_AQUA,
        CELL_MODE.CM_DARK_CHOCO, CELL_MODE.CM_DARK_GREEN, CELL_MODE.CM_DARK_BLUE, CELL_MODE.CM_DARK_RED,
    ];

    public static int FamilyOf(CELL_MODE colour)
    {
        for (int f = 0; f < All.Count; f++)
        {
            if (All[f].Contains(colour))
            {
                return f;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(colour), colour, "not a piece colour");
    }
}
