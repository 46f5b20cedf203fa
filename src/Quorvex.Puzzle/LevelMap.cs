using System.Globalization;

namespace Quorvex.Puzzle;

/// <summary>
/// The level map: 81 integers separated by single spaces, bottom row first. Every reader goes
/// through <see cref="TryParse"/> so that the board, the tray, the hint overlay and the editor
/// agree on what a valid map is.
/// </summary>
public static class LevelMap
{
    public const int Size = 9;
    public const int CellCount = Size * Size;
    public const float CellSize = 0.48f;

    /// <summary>Smallest and largest value a level may hold: walls, open cells and the colours.</summary>
    public const int MinValue = (int)CellKind.Wall;
    public const int MaxValue = (int)CellKind.DarkChoco;

    public static CellKind[,] NewGrid() => new CellKind[Size, Size];

    /// <summary>
    /// Parses a map into <paramref name="grid"/> ([column, row], row 0 at the bottom). The grid is
    /// written only when the whole map is valid, so a rejected map never leaves half a level behind.
    /// A value outside 0…13 rejects the map: such a cell could never be covered by any piece.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, CellKind[,] grid, out string? error)
    {
        Span<byte> values = stackalloc byte[CellCount];
        if (!TryParseValues(text, values, out error))
        {
            return false;
        }

        for (int t = 0; t < CellCount; t++)
        {
            grid[t % Size, t / Size] = (CellKind)values[t];
        }

        return true;
    }

    public static bool TryParse(ReadOnlySpan<char> text, CellKind[,] grid) => TryParse(text, grid, out _);

    /// <summary>Parses a map into a fresh grid, or null when it is invalid.</summary>
    public static CellKind[,]? Parse(string? text, out string? error)
    {
        var grid = NewGrid();
        return TryParse(text.AsSpan(), grid, out error) ? grid : null;
    }

    /// <summary>Whether any cell holds a colour: a level without one has nothing to cover and no
    /// piece, so it could never be finished.</summary>
    public static bool HasColour(CellKind[,] grid)
    {
        foreach (var v in grid)
        {
            if (v >= CellKind.Blue && v <= CellKind.DarkChoco)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The map text of a grid in the form the editor stores: each value followed by a space.</summary>
    public static string Format(CellKind[,] grid)
    {
        var sb = new System.Text.StringBuilder(CellCount * 3);
        for (int t = 0; t < CellCount; t++)
        {
            sb.Append((int)grid[t % Size, t / Size]).Append(' ');
        }

        return sb.ToString();
    }

    private static bool TryParseValues(ReadOnlySpan<char> text, Span<byte> values, out string? error)
    {
        text = text.Trim();
        if (text.IsEmpty)
        {
            error = "empty map";
            return false;
        }

        int count = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ')
            {
                continue;
            }

            var token = text[start..i];
            start = i + 1;
            if (count >= CellCount)
            {
                count++;
                continue;
            }

            if (!int.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int v))
            {
                error = token.IsEmpty
                    ? $"empty token at position {count} (doubled space)"
                    : $"token {count} {Quoting.Quote(token.ToString(), 40)} is not an integer";
                return false;
            }

            if (v < MinValue || v > MaxValue)
            {
                error = $"token {count} has value {v}, outside {MinValue}…{MaxValue}";
                return false;
            }

            values[count++] = (byte)v;
        }

        if (count != CellCount)
        {
            error = $"expected {CellCount} tokens, found {count}";
            return false;
        }

        error = null;
        return true;
    }
}
