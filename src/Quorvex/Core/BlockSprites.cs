using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Core;

/// <summary>The block image of each cell kind, loaded once from the packaged sprites.</summary>
public static class BlockSprites
{
    private static readonly string[] Names =
    [
        "block_white", "block_black", "block_blue", "block_green", "block_pink", "block_red", "block_yellow",
        "block_aqua", "block_orange", "block_dark_blue", "block_dark_green", "block_dark_red", "block_violet", "block_choco",
    ];

    private static readonly Sprite?[] Cache = new Sprite?[Names.Length];
    private static ResourceStore? _cachedFrom;

    /// <summary>The sprite name of a kind, or null for values without an image (14 and beyond, negatives).</summary>
    public static string? NameOf(CELL_MODE mode) => (int)mode >= 0 && (int)mode < Names.Length ? Names[(int)mode] : null;

    /// <summary>The whole block image as a sprite (pivot at the centre, 100 pixels per unit), or null.</summary>
    public static Sprite? Get(CELL_MODE mode)
    {
        string? name = NameOf(mode);
        if (name == null)
        {
            return null;
        }

        var resources = EngineContext.Require().Resources;
        if (_cachedFrom != resources)
        {
            Array.Clear(Cache);
            _cachedFrom = resources;
        }

        if (Cache[(int)mode] is { } cached)
        {
            return cached;
        }

        var picture = resources.LoadPicture("Sprites/" + name);
        if (picture == null)
        {
            return null;
        }

        var sprite = Sprite.Whole(picture, 100f);
        Cache[(int)mode] = sprite;
        return sprite;
    }
}
