using Quorvex.Core;

namespace Quorvex.Editor;

/// <summary>One of the editor's paint buttons: its control name, the kind it paints, the block
/// image that shows the kind, and the kind's name for people.</summary>
public sealed record PaintButton(string Control, CELL_MODE Kind, string Image, string Label)
{
    /// <summary>The fourteen paint buttons, in kind order.</summary>
    public static readonly PaintButton[] All =
    [
        new("btnWall", CELL_MODE.CM_WALL, "block_white", "wall"),
        new("btnBlack", CELL_MODE.CM_FREE, "block_black", "open"),
        new("btnBlue", CELL_MODE.CM_BLUE, "block_blue", "blue"),
        new("btnGreen", CELL_MODE.CM_GREEN, "block_green", "green"),
        new("btnPink", CELL_MODE.CM_PINK, "block_pink", "pink"),
        new("btnRed", CELL_MODE.CM_RED, "block_red", "red"),
        new("btnYellow", CELL_MODE.CM_YELLOW, "block_yellow", "yellow"),
        new("btnAqua", CELL_MODE.CM_AQUA, "block_aqua", "aqua"),
        new("btnOrange", CELL_MODE.CM_ORANGE, "block_orange", "orange"),
        new("btnDarkBlue", CELL_MODE.CM_DARK_BLUE, "block_dark_blue", "dark blue"),
        new("btnDarkGreen", CELL_MODE.CM_DARK_GREEN, "block_dark_green", "dark green"),
        new("btnDarkRed", CELL_MODE.CM_DARK_RED, "block_dark_red", "dark red"),
        new("btnViolet", CELL_MODE.CM_DARK_VIOLET, "block_violet", "violet"),
        new("btnChoco", CELL_MODE.CM_DARK_CHOCO, "block_choco", "chocolate"),
    ];

    public static PaintButton? ByControl(string name)
    {
        foreach (var b in All)
        {
            if (b.Control == name)
            {
                return b;
            }
        }

        return null;
    }

    public static PaintButton? ByKind(CELL_MODE kind) => (int)kind >= 0 && (int)kind < All.Length ? All[(int)kind] : null;
}
