namespace Quorvex.Puzzle;

/// <summary>
/// The kinds' names as scripts see them (piece object names, the editor's paint mode in the state).
/// Spelled out rather than taken from the enum so that the automation language does not move when
/// the code's names do.
/// </summary>
public static class CellKindNames
{
    private static readonly string[] Names =
    [
        "CM_WALL", "CM_FREE", "CM_BLUE", "CM_GREEN", "CM_PINK", "CM_RED", "CM_YELLOW", "CM_AQUA",
        "CM_ORANGE", "CM_DARK_BLUE", "CM_DARK_GREEN", "CM_DARK_RED", "CM_DARK_VIOLET", "CM_DARK_CHOCO",
    ];

    public static string Of(CellKind kind)
    {
        int i = (int)kind;
        return (uint)i < (uint)Names.Length ? Names[i] : "CM_END";
    }
}
