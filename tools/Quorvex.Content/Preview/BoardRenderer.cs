using Quorvex.Content.Checking;
using Quorvex.Content.Sprites;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>
/// Draws a level as the board shows it: tinted background blocks under the whole shape, and on the
/// open cells either the pieces' block sprites or, for a pictured level, each cell's ninth of the
/// picture with the outline of every piece.
/// </summary>
internal sealed class BoardRenderer : IDisposable
{
    private const int N = LevelMap.Size;
    private readonly Dictionary<CellKind, SKImage> _blocks = [];
    private readonly Dictionary<string, SKImage?> _pictures = [];
    private readonly ContentPaths _paths;
    private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public BoardRenderer(ContentPaths paths)
    {
        _paths = paths;
        foreach (var (kind, name, _) in BlockPalette.Blocks)
        {
            var img = SKImage.FromEncodedData(Path.Combine(paths.Sprites, name + ".png"));
            if (img != null)
            {
                _blocks[kind] = img;
            }
        }
    }

    /// <param name="solved">False draws the empty board a level starts with.</param>
    public void Draw(SKCanvas c, CellKind[,] grid, string? picture, float left, float top, float cell, SKColor tint, bool solved)
    {
        var pic = picture == null ? null : Picture(picture);
        using var tinted = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                var v = grid[x, y];
                if (v == CellKind.Free)
                {
                    continue;
                }

                var r = CellRect(left, top, cell, x, y);
                if (_blocks.TryGetValue(CellKind.Wall, out var wall))
                {
                    c.DrawImage(wall, r, _sampling, tinted);
                }

                if (!solved || !GridRules.IsColour(v))
                {
                    continue;
                }

                if (pic != null)
                {
                    var src = SKRect.Create(x * pic.Width / 9f, (N - 1 - y) * pic.Height / 9f, pic.Width / 9f, pic.Height / 9f);
                    c.DrawImage(pic, src, SKRect.Create(left + (x * cell), top + ((N - 1 - y) * cell), cell, cell), _sampling, null);
                }
                else if (_blocks.TryGetValue(v, out var block))
                {
                    c.DrawImage(block, r, _sampling, null);
                }
            }
        }

        if (solved && pic != null)
        {
            DrawOutlines(c, grid, left, top, cell);
        }
    }

    /// <summary>One piece in the tray: its cells at their places within its own box.</summary>
    public void DrawPiece(SKCanvas c, CellKind[,] grid, CellKind colour, string? picture, float left, float top, float cell)
    {
        var pic = picture == null ? null : Picture(picture);
        int minX = N, maxY = -1;
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (grid[x, y] == colour)
                {
                    minX = Math.Min(minX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                if (grid[x, y] != colour)
                {
                    continue;
                }

                var dst = SKRect.Create(left + ((x - minX) * cell), top + ((maxY - y) * cell), cell, cell);
                if (pic != null)
                {
                    var src = SKRect.Create(x * pic.Width / 9f, (N - 1 - y) * pic.Height / 9f, pic.Width / 9f, pic.Height / 9f);
                    c.DrawImage(pic, src, dst, _sampling, null);
                }
                else if (_blocks.TryGetValue(colour, out var block))
                {
                    c.DrawImage(block, Inset(dst, cell), _sampling, null);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var img in _blocks.Values)
        {
            img.Dispose();
        }

        foreach (var img in _pictures.Values)
        {
            img?.Dispose();
        }
    }

    private static SKRect CellRect(float left, float top, float cell, int x, int y) =>
        Inset(SKRect.Create(left + (x * cell), top + ((N - 1 - y) * cell), cell, cell), cell);

    /// <summary>The block sprite covers about 0.467 of a 0.48 cell, leaving the thin gap the game shows.</summary>
    private static SKRect Inset(SKRect r, float cell)
    {
        float pad = cell * (1 - (128 * 0.365f / 100 / 0.48f)) / 2;
        return SKRect.Inflate(r, -pad, -pad);
    }

    private void DrawOutlines(SKCanvas c, CellKind[,] grid, float left, float top, float cell)
    {
        using var line = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(110), StrokeWidth = Math.Max(1.5f, cell * 0.07f), StrokeCap = SKStrokeCap.Square };
        for (int x = 0; x < N; x++)
        {
            for (int y = 0; y < N; y++)
            {
                var v = grid[x, y];
                if (!GridRules.IsColour(v))
                {
                    continue;
                }

                float l = left + (x * cell);
                float t = top + ((N - 1 - y) * cell);
                if (x == N - 1 || grid[x + 1, y] != v)
                {
                    c.DrawLine(l + cell, t, l + cell, t + cell, line);
                }

                if (x == 0 || grid[x - 1, y] != v)
                {
                    c.DrawLine(l, t, l, t + cell, line);
                }

                if (y == N - 1 || grid[x, y + 1] != v)
                {
                    c.DrawLine(l, t, l + cell, t, line);
                }

                if (y == 0 || grid[x, y - 1] != v)
                {
                    c.DrawLine(l, t + cell, l + cell, t + cell, line);
                }
            }
        }
    }

    private SKImage? Picture(string name)
    {
        if (!_pictures.TryGetValue(name, out var img))
        {
            img = SKImage.FromEncodedData(_paths.Picture(name));
            _pictures[name] = img;
        }

        return img;
    }
}
