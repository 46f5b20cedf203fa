using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>
/// The visual of one grid cell: the block image of a cell kind, or one tile of a level picture,
/// with tint, opacity and drawing order. Used by the board, the pieces, the hint overlay and the editor.
/// </summary>
public sealed class CellSprite : Component
{
    /// <summary>Scale that makes a 128-pixel block image (100 px per unit) about one cell wide.</summary>
    public const float BlockScale = 0.365f;

    /// <summary>Picture scale for a 1024-pixel-wide picture; other widths are scaled by 1024 ÷ width.</summary>
    public const float PictureScale = 0.43f;

    /// <summary>The tile fraction the game cuts level pictures by: one ninth each way.</summary>
    public const float NinthFraction = 0.11111111f;

    /// <summary>The block sprites and picture tiles it shows; set by whoever made the cell.</summary>
    public BlockSprites Blocks { get; set; } = null!;

    public SceneObject? White;
    public SpriteRenderer? Renderer;
    private CellKind _mode = CellKind.Wall;

    public new CellKind GetType() => _mode;

    public void SetType(CellKind mode)
    {
        _mode = mode;
        var sprite = Blocks.Get(mode);
        Renderer ??= GameObject.GetComponent<SpriteRenderer>();
        if (Renderer == null || sprite == null)
        {
            return;
        }

        Renderer.Sprite = sprite;
        Renderer.Transform.LocalScale = new Vector3(BlockScale);
        Renderer.SortingOrder = mode == CellKind.Free ? -2 : 0;
    }

    /// <summary>Shows the tile (qx, qy) of a picture cut into tiles of <paramref name="cellSize"/> of its size, counted from the bottom left.</summary>
    public void SetTexture(int qx, int qy, float cellSize, Picture? tex)
    {
        Renderer ??= GameObject.GetComponent<SpriteRenderer>();
        if (Renderer == null || tex == null)
        {
            return;
        }

        float w = tex.Width;
        Renderer.Sprite = Blocks.Tile(qx, qy, cellSize, tex);
        Renderer.Transform.LocalScale = new Vector3(1024f / w * PictureScale);
    }

    public void KillWhite()
    {
        if (White != null)
        {
            SceneObject.Destroy(White);
        }

        White = null;
    }

    /// <summary>Sets the opacity, keeping the tint; does nothing before the renderer is known.</summary>
    public void SetAlpha(float alpha)
    {
        if (Renderer != null)
        {
            Renderer.Color = Renderer.Color.WithAlpha(alpha);
        }
    }

    public void SetColor(Color c)
    {
        if (Renderer != null)
        {
            Renderer.Color = c;
        }
    }

    public void SetOrderLayer(int layer)
    {
        if (Renderer != null)
        {
            Renderer.SortingOrder = layer;
        }
    }

    /// <summary>Visits the direct children and changes none of them (kept for the cell templates that call it).</summary>
    public void HideUnder()
    {
    }
}
