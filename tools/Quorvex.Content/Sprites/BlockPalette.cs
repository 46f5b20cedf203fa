using Quorvex.Puzzle;
using SkiaSharp;

namespace Quorvex.Content.Sprites;

/// <summary>The colour and sprite name of every cell kind that has a block image. The preview draws
/// with the same colours so that a contact sheet looks like the board.</summary>
internal static class BlockPalette
{
    public static readonly IReadOnlyList<(CellKind Kind, string Name, SKColor Color)> Blocks =
    [
        (CellKind.Wall, "block_white", new SKColor(0xEE, 0xEE, 0xEE)),
        (CellKind.Free, "block_black", new SKColor(0x2B, 0x2D, 0x35)),
        (CellKind.Blue, "block_blue", new SKColor(0x2F, 0x7F, 0xE8)),
        (CellKind.Green, "block_green", new SKColor(0x5B, 0xC2, 0x3A)),
        (CellKind.Pink, "block_pink", new SKColor(0xF4, 0x7F, 0xC0)),
        (CellKind.Red, "block_red", new SKColor(0xE5, 0x33, 0x2E)),
        (CellKind.Yellow, "block_yellow", new SKColor(0xF7, 0xCF, 0x2A)),
        (CellKind.Aqua, "block_aqua", new SKColor(0x2E, 0xD0, 0xD0)),
        (CellKind.Orange, "block_orange", new SKColor(0xF7, 0x8A, 0x1E)),
        (CellKind.DarkBlue, "block_dark_blue", new SKColor(0x2B, 0x3A, 0xA8)),
        (CellKind.DarkGreen, "block_dark_green", new SKColor(0x1B, 0x7A, 0x45)),
        (CellKind.DarkRed, "block_dark_red", new SKColor(0x9A, 0x1B, 0x32)),
        (CellKind.DarkViolet, "block_violet", new SKColor(0x8C, 0x4D, 0xD6)),
        (CellKind.DarkChoco, "block_choco", new SKColor(0x7A, 0x4A, 0x28)),
    ];

    public static SKColor ColorOf(CellKind kind) => Blocks[(int)kind].Color;

    public static string NameOf(CellKind kind) => Blocks[(int)kind].Name;
}
