using Quorvex.Effects;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>One puzzle piece: all cells of one colour of a level map. It runs its own effects.</summary>
#pragma warning disable IDE1006
public class Figure : EffectProcMono
{
    public const float cellSize = 0.48f;

    public readonly SceneObject?[,] _cells = new SceneObject?[LevelMap.Size, LevelMap.Size];
    public SceneObject? _border;

    /// <summary>Puts every cell at <paramref name="layer"/> and the outline one above.</summary>
    public void SetOrderLayer(int layer)
    {
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                _cells[x, y]?.GetComponent<EditorCell>()?.SetOrderLayer(layer);
            }
        }

        var border = _border?.GetComponent<SpriteRenderer>();
        if (border != null)
        {
            border.SortingOrder = layer + 1;
        }
    }
}
#pragma warning restore IDE1006
