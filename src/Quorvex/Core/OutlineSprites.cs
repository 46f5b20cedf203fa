using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>
/// The outline pictures of pieces, handed back when a piece goes and handed out again to the next
/// piece with a box of the same size. Every level cuts up to twelve outlines; reusing them keeps
/// level loads from allocating their pixels and keeps the number of textures the renderer holds
/// bounded by the box sizes ever in use at once, instead of growing with every level played.
/// </summary>
public static class OutlineSprites
{
    private static readonly Stack<Sprite>?[] Free = new Stack<Sprite>?[LevelMap.Size * LevelMap.Size];

    /// <summary>A sprite over a whole outline picture for a box of that many cells, pivot at its lower-left corner;
    /// its pixels are left as they were and must all be drawn.</summary>
    public static Sprite Rent(int cellsX, int cellsY)
    {
        var stack = Free[Key(cellsX, cellsY)];
        if (stack != null && stack.TryPop(out var sprite))
        {
            return sprite;
        }

        var picture = new Picture(Piece.BorderCellPixels * cellsX, Piece.BorderCellPixels * cellsY)
        {
            Name = "border",
            Filter = FilterMode.Point,
        };
        return new Sprite(picture, new RectF(0, 0, picture.Width, picture.Height), Vector2.Zero, 100f);
    }

    /// <summary>Takes back a sprite from <see cref="Rent"/>; the caller no longer shows it.</summary>
    public static void Return(Sprite sprite)
    {
        int cellsX = sprite.Picture.Width / Piece.BorderCellPixels;
        int cellsY = sprite.Picture.Height / Piece.BorderCellPixels;
        if (cellsX is < 1 or > LevelMap.Size || cellsY is < 1 or > LevelMap.Size)
        {
            return;
        }

        var stack = Free[Key(cellsX, cellsY)] ??= new Stack<Sprite>();
        stack.Push(sprite);
    }

    /// <summary>How many outlines wait to be reused (for tests).</summary>
    public static int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var s in Free)
            {
                n += s?.Count ?? 0;
            }

            return n;
        }
    }

    private static int Key(int cellsX, int cellsY) => ((cellsX - 1) * LevelMap.Size) + (cellsY - 1);
}
