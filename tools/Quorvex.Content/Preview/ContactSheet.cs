using Quorvex.Content.Checking;
using Quorvex.Content.Imaging;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>
/// A sheet of every level of a stage, solved, with its index, piece count and search nodes; a
/// pictured level is shown twice: as it starts (empty board, pieces below) and solved, cut into its
/// pieces.
/// </summary>
internal static class ContactSheet
{
    private const float Cell = 26;
    private const float Board = Cell * 9;
    private const float Pad = 14;
    private const float Caption = 22;

    /// <summary>One level large: as it starts, with its pieces below the board, and solved.</summary>
    public static void WriteLevel(ContentPaths paths, int stage, int index, string output)
    {
        string file = paths.StageFile(stage);
        if (!StageFile.TryRead(File.ReadAllText(file), Path.GetFileName(file), out var levels, out string? error))
        {
            throw new FormatException(error);
        }

        if (index < 0 || index >= levels!.Levels.Count)
        {
            throw new FormatException($"{Path.GetFileName(file)} has no level {index}");
        }

        var level = levels.Levels[index];
        var grid = LevelMap.Parse(level.Map, out string? mapError) ?? throw new FormatException(mapError);
        var look = StageLook.Read(paths, stage);
        const float Scale = 2.4f;
        using var bmp = SkiaPng.NewBitmap((int)(((Board * 2) + (Pad * 3)) * Scale), (int)((Board + (Pad * 2) + Caption) * Scale * 1.05f));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x2E, 0x2C, 0x3A));
        c.Scale(Scale);
        using var font = new SKFont(SKTypeface.Default, 12);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var renderer = new BoardRenderer(paths);
        c.DrawText($"levels_{stage}.xml #{index}, {level.Texture ?? "block sprites"}: start", Pad, Pad + 8, font, text);
        c.DrawText("solved", (Pad * 2) + Board + (Board / 2) - 16, Pad + 8, font, text);
        if (level.Texture != null)
        {
            DrawStart(c, renderer, grid, level.Texture, Pad, Pad + Caption, look.BoardTint);
        }
        else
        {
            renderer.Draw(c, grid, null, Pad, Pad + Caption, Cell, look.BoardTint, solved: false);
        }

        renderer.Draw(c, grid, level.Texture, (Pad * 2) + Board, Pad + Caption, Cell, look.BoardTint, solved: true);
        SkiaPng.Save(bmp, output, keepAlpha: false);
    }

    public static void Write(ContentPaths paths, int stage, string output)
    {
        string file = paths.StageFile(stage);
        if (!StageFile.TryRead(File.ReadAllText(file), Path.GetFileName(file), out var levels, out string? error))
        {
            throw new FormatException(error);
        }

        var look = StageLook.Read(paths, stage);
        var tiles = new List<(int Index, LevelRecord Level, bool Start)>();
        for (int i = 0; i < levels!.Levels.Count; i++)
        {
            if (!string.IsNullOrEmpty(levels.Levels[i].Texture))
            {
                tiles.Add((i, levels.Levels[i], true));
            }

            tiles.Add((i, levels.Levels[i], false));
        }

        int cols = 8;
        int rows = (tiles.Count + cols - 1) / cols;
        float tileW = Board + Pad;
        float tileH = Board + Caption + Pad;
        using var bmp = SkiaPng.NewBitmap((int)((cols * tileW) + Pad), (int)((rows * tileH) + Pad + 40));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x2E, 0x2C, 0x3A));
        using var font = new SKFont(SKTypeface.Default, 15);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawText($"levels_{stage}.xml  {look.Name}  ({levels.Levels.Count} levels)", Pad, 28, font, text);
        using var renderer = new BoardRenderer(paths);
        for (int k = 0; k < tiles.Count; k++)
        {
            var (index, level, start) = tiles[k];
            float x = Pad + (k % cols * tileW);
            float y = 40 + Pad + (k / cols * tileH);
            var grid = LevelMap.Parse(level.Map, out _);
            if (grid == null)
            {
                c.DrawText($"#{index} invalid map", x, y + 14, font, text);
                continue;
            }

            if (start)
            {
                DrawStart(c, renderer, grid, level.Texture!, x, y + Caption, look.BoardTint);
                c.DrawText($"#{index} start", x, y + 15, font, text);
                continue;
            }

            renderer.Draw(c, grid, level.Texture, x, y + Caption, Cell, look.BoardTint, solved: true);
            var solve = LevelSolver.Solve(grid);
            c.DrawText($"#{index}  {solve.Pieces}p  {solve.Nodes}n  {solve.Solutions}s", x, y + 15, font, text);
        }

        SkiaPng.Save(bmp, output, keepAlpha: false);
    }

    /// <summary>The empty board at a smaller scale with the pieces laid out beside and below it.</summary>
    private static void DrawStart(SKCanvas c, BoardRenderer renderer, CellKind[,] grid, string picture, float x, float y, SKColor tint)
    {
        const float Small = Cell * 0.5f;
        renderer.Draw(c, grid, picture, x + (Board / 2) - (Small * 4.5f), y, Small, tint, solved: false);
        float px = x;
        float py = y + (Small * 9) + 6;
        float rowH = 0;
        var colours = new List<CellKind>();
        foreach (var v in grid)
        {
            if (GridRules.IsColour(v) && !colours.Contains(v))
            {
                colours.Add(v);
            }
        }

        const float Piece = Cell * 0.42f;
        foreach (var colour in colours)
        {
            var (w, h) = Box(grid, colour);
            if (px + (w * Piece) > x + Board)
            {
                px = x;
                py += rowH + 4;
                rowH = 0;
            }

            renderer.DrawPiece(c, grid, colour, picture, px, py, Piece);
            px += (w * Piece) + 5;
            rowH = Math.Max(rowH, h * Piece);
        }
    }

    private static (int W, int H) Box(CellKind[,] grid, CellKind colour)
    {
        int minX = 9, maxX = -1, minY = 9, maxY = -1;
        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 9; y++)
            {
                if (grid[x, y] == colour)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return (maxX - minX + 1, maxY - minY + 1);
    }
}
