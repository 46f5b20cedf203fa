using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Puzzle;

namespace Quorvex.Levels;

/// <summary>
/// The outline pictures of pieces, handed back when a piece goes and handed out again to the next
/// piece with a box of the same size. Every level cuts up to twelve outlines; reusing them keeps
/// level loads from allocating their pixels and keeps the number of textures the renderer holds
/// bounded by the box sizes ever in use at once, instead of growing with every level played.
/// </summary>
public sealed class OutlineSprites
{
    /// <summary>Pixels of an outline picture per cell of its box.</summary>
    public const int CellPixels = 13;

    private readonly Stack<Sprite>?[] _free = new Stack<Sprite>?[LevelMap.Size * LevelMap.Size];

    /// <summary>A sprite over a whole outline picture for a box of that many cells, pivot at its lower-left corner;
    /// its pixels are left as they were and must all be drawn.</summary>
    public Sprite Rent(int cellsX, int cellsY)
    {
        var stack = _free[Key(cellsX, cellsY)];
        if (stack != null && stack.TryPop(out var sprite))
        {
            return sprite;
        }

        var picture = new Picture(CellPixels * cellsX, CellPixels * cellsY)
        {
            Name = "border",
            Filter = FilterMode.Point,
        };
        return new Sprite(picture, new RectF(0, 0, picture.Width, picture.Height), Vector2.Zero, 100f);
    }

    /// <summary>Takes back a sprite from <see cref="Rent"/>; the caller no longer shows it.</summary>
    public void Return(Sprite sprite)
    {
        int cellsX = sprite.Picture.Width / CellPixels;
        int cellsY = sprite.Picture.Height / CellPixels;
        if (cellsX is < 1 or > LevelMap.Size || cellsY is < 1 or > LevelMap.Size)
        {
            return;
        }

        var stack = _free[Key(cellsX, cellsY)] ??= new Stack<Sprite>();
        stack.Push(sprite);
    }

    /// <summary>How many outlines wait to be reused (for tests).</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _free)
            {
                n += s?.Count ?? 0;
            }

            return n;
        }
    }

    private static int Key(int cellsX, int cellsY) => ((cellsX - 1) * LevelMap.Size) + (cellsY - 1);
}
