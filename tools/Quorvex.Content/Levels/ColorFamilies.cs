using Quorvex.Puzzle;

namespace Quorvex.Content.Levels;

/// <summary>
/// Colours that a player could mistake for one another at a glance. Two pieces that touch never
/// take colours of one family, so every border between pieces is a clear change of hue.
/// </summary>
internal static class ColorFamilies
{
    public static readonly IReadOnlyList<IReadOnlyList<CellKind>> All =
    [
        [CellKind.Blue, CellKind.DarkBlue, CellKind.Aqua],
        [CellKind.Green, CellKind.DarkGreen],
        [CellKind.Red, CellKind.DarkRed, CellKind.Pink],
        [CellKind.Yellow, CellKind.Orange],
        [CellKind.DarkViolet],
        [CellKind.DarkChoco],
    ];

    /// <summary>The colours in the order a cut with few pieces draws them from: the bright, clearly
    /// different ones first, the darker shades only when a level needs many pieces.</summary>
    public static readonly IReadOnlyList<CellKind> Preferred =
    [
        CellKind.Blue, CellKind.Red, CellKind.Yellow, CellKind.Green,
        CellKind.DarkViolet, CellKind.Orange, CellKind.Pink, CellKind.Aqua,
        CellKind.DarkChoco, CellKind.DarkGreen, CellKind.DarkBlue, CellKind.DarkRed,
    ];

    public static int FamilyOf(CellKind colour)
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
