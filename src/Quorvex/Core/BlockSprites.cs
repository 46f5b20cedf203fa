using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>The block image of each cell kind, loaded once from the packaged sprites.</summary>
public static class BlockSprites
{
    private static readonly string[] Names =
    [
        "block_white", "block_black", "block_blue", "block_green", "block_pink", "block_red", "block_yellow",
        "block_aqua", "block_orange", "block_dark_blue", "block_dark_green", "block_dark_red", "block_violet", "block_choco",
    ];

    /// <summary>The board's wall cells: a flat plate sunk into the frame, not a cell to fill.</summary>
    public const string WallName = "block_wall";

    private static readonly Sprite?[] Cache = new Sprite?[Names.Length];
    private static ResourceStore? _cachedFrom;
    private static Sprite? _wall;

    /// <summary>Every block picture's resource name, the wall's included.</summary>
    public static IEnumerable<string> ResourceNames => Names.Append(WallName).Select(n => "Sprites/" + n);

    /// <summary>The sprite name of a kind, or null for values without an image (14 and beyond, negatives).</summary>
    public static string? NameOf(CellKind mode) => (int)mode >= 0 && (int)mode < Names.Length ? Names[(int)mode] : null;

    /// <summary>The whole block image as a sprite (pivot at the centre, 100 pixels per unit), or null.</summary>
    public static Sprite? Get(CellKind mode)
    {
        string? name = NameOf(mode);
        if (name == null)
        {
            return null;
        }

        var resources = Resources();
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

    /// <summary>The sprite of a wall cell on the board; the plain block when the image is missing.</summary>
    public static Sprite? Wall()
    {
        var resources = Resources();
        if (_wall != null)
        {
            return _wall;
        }

        var picture = resources.LoadPicture("Sprites/" + WallName);
        _wall = picture == null ? Get(CellKind.Wall) : Sprite.Whole(picture, 100f);
        return _wall;
    }

    private static ResourceStore Resources()
    {
        var resources = EngineContext.Require().Resources;
        if (_cachedFrom != resources)
        {
            Array.Clear(Cache);
            _wall = null;
            _cachedFrom = resources;
        }

        return resources;
    }
}
