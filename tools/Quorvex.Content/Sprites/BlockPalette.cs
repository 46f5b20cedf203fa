using Quorvex.Core;
using SkiaSharp;

namespace Quorvex.Content.Sprites;

/// <summary>The colour and sprite name of every cell kind that has a block image. The preview draws
/// with the same colours so that a contact sheet looks like the board.</summary>
internal static class BlockPalette
{
    public static readonly IReadOnlyList<(CELL_MODE Kind, string Name, SKColor Color)> Blocks =
    [
        (CELL_MODE.CM_WALL, "block_white", new SKColor(0xEE, 0xEE, 0xEE)),
        (CELL_MODE.CM_FREE, "block_black", new SKColor(0x2B, 0x2D, 0x35)),
        (CELL_MODE.CM_BLUE, "block_blue", new SKColor(0x2F, 0x7F, 0xE8)),
        (CELL_MODE.CM_GREEN, "block_green", new SKColor(0x5B, 0xC2, 0x3A)),
        (CELL_MODE.CM_PINK, "block_pink", new SKColor(0xF4, 0x7F, 0xC0)),
        (CELL_MODE.CM_RED, "block_red", new SKColor(0xE5, 0x33, 0x2E)),
        (CELL_MODE.CM_YELLOW, "block_yellow", new SKColor(0xF7, 0xCF, 0x2A)),
        (CELL_MODE.CM_AQUA, "block_aqua", new SKColor(0x2E, 0xD0, 0xD0)),
        (CELL_MODE.CM_ORANGE, "block_orange", new SKColor(0xF7, 0x8A, 0x1E)),
        (CELL_MODE.CM_DARK_BLUE, "block_dark_blue", new SKColor(0x2B, 0x3A, 0xA8)),
        (CELL_MODE.CM_DARK_GREEN, "block_dark_green", new SKColor(0x1B, 0x7A, 0x45)),
        (CELL_MODE.CM_DARK_RED, "block_dark_red", new SKColor(0x9A, 0x1B, 0x32)),
        (CELL_MODE.CM_DARK_VIOLET, "block_violet", new SKColor(0x8C, 0x4D, 0xD6)),
        (CELL_MODE.CM_DARK_CHOCO, "block_choco", new SKColor(0x7A, 0x4A, 0x28)),
    ];

    public static SKColor ColorOf(CELL_MODE kind) => Blocks[(int)kind].Color;

    public static string NameOf(CELL_MODE kind) => Blocks[(int)kind].Name;
}
