using System.Collections.Immutable;
using Quorvex.Puzzle;

namespace Quorvex.Editor;

/// <summary>One of the editor's paint buttons: its control name, the kind it paints, the block
/// image that shows the kind, and the kind's name for people.</summary>
public sealed record PaintButton(string Control, CellKind Kind, string Image, string Label)
{
    /// <summary>The fourteen paint buttons, in kind order.</summary>
    public static readonly ImmutableArray<PaintButton> All =
    [
        new("btnWall", CellKind.Wall, "block_white", "wall"),
        new("btnBlack", CellKind.Free, "block_black", "open"),
        new("btnBlue", CellKind.Blue, "block_blue", "blue"),
        new("btnGreen", CellKind.Green, "block_green", "green"),
        new("btnPink", CellKind.Pink, "block_pink", "pink"),
        new("btnRed", CellKind.Red, "block_red", "red"),
        new("btnYellow", CellKind.Yellow, "block_yellow", "yellow"),
        new("btnAqua", CellKind.Aqua, "block_aqua", "aqua"),
        new("btnOrange", CellKind.Orange, "block_orange", "orange"),
        new("btnDarkBlue", CellKind.DarkBlue, "block_dark_blue", "dark blue"),
        new("btnDarkGreen", CellKind.DarkGreen, "block_dark_green", "dark green"),
        new("btnDarkRed", CellKind.DarkRed, "block_dark_red", "dark red"),
        new("btnViolet", CellKind.DarkViolet, "block_violet", "violet"),
        new("btnChoco", CellKind.DarkChoco, "block_choco", "chocolate"),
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

    public static PaintButton? ByKind(CellKind kind) => (int)kind >= 0 && (int)kind < All.Length ? All[(int)kind] : null;
}
