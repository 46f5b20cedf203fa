namespace Quorvex.Puzzle.Play;

/// <summary>Anything that stands for a piece in the tray's order and rows: a shape itself, or the
/// scene's piece that draws it.</summary>
public interface ITrayPiece
{
    PieceShape Shape { get; }
}
