using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;

namespace Quorvex.Levels;

/// <summary>The block image of each cell kind, loaded once from the packaged sprites.</summary>
public sealed class BlockSprites
{
    private static readonly string[] Names =
    [
        "block_white", "block_black", "block_blue", "block_green", "block_pink", "block_red", "block_yellow",
        "block_aqua", "block_orange", "block_dark_blue", "block_dark_green", "block_dark_red", "block_violet", "block_choco",
    ];

    /// <summary>The board's wall cells: a flat plate sunk into the frame, not a cell to fill.</summary>
    public const string WallName = "block_wall";

    private readonly Sprite?[] _cache = new Sprite?[Names.Length];
    private readonly ConditionalWeakTable<Picture, Sprite?[]> _ninthTiles = new();
    private readonly ResourceStore _resources;
    private Sprite? _wall;

    public BlockSprites(ResourceStore resources) => _resources = resources;

    /// <summary>Every block picture's resource name, the wall's included.</summary>
    public static IEnumerable<string> ResourceNames => Names.Append(WallName).Select(n => "Sprites/" + n);

    /// <summary>The sprite name of a kind, or null for values without an image (14 and beyond, negatives).</summary>
    public static string? NameOf(CellKind mode) => (int)mode >= 0 && (int)mode < Names.Length ? Names[(int)mode] : null;

    /// <summary>The whole block image as a sprite (pivot at the centre, 100 pixels per unit), or null.</summary>
    public Sprite? Get(CellKind mode)
    {
        string? name = NameOf(mode);
        if (name == null)
        {
            return null;
        }

        var resources = _resources;
        if (_cache[(int)mode] is { } cached)
        {
            return cached;
        }

        var picture = resources.LoadPicture("Sprites/" + name);
        if (picture == null)
        {
            return null;
        }

        var sprite = Sprite.Whole(picture, 100f);
        _cache[(int)mode] = sprite;
        return sprite;
    }

    /// <summary>The sprite of a wall cell on the board; the plain block when the image is missing.</summary>
    public Sprite? Wall()
    {
        var resources = _resources;
        if (_wall != null)
        {
            return _wall;
        }

        var picture = resources.LoadPicture("Sprites/" + WallName);
        _wall = picture == null ? Get(CellKind.Wall) : Sprite.Whole(picture, 100f);
        return _wall;
    }

    /// <summary>
    /// The sprite of a tile. Every cell of a pictured level's pieces and hints shows one of the
    /// picture's 81 ninths, so those are made once per picture and shared; sprites never change.
    /// </summary>
    public Sprite Tile(int qx, int qy, float cellSize, Picture tex)
    {
        const int N = LevelMap.Size;
        bool ninth = cellSize == CellSprite.NinthFraction && (uint)qx < N && (uint)qy < N;
        if (ninth && _ninthTiles.TryGetValue(tex, out var known) && known[(qy * N) + qx] is { } shared)
        {
            return shared;
        }

        float w = tex.Width;
        float h = tex.Height;
        var rect = new RectF(qx * cellSize * w, qy * cellSize * h, w * cellSize, h * cellSize);
        var sprite = new Sprite(tex, rect, new Vector2(0.5f, 0.5f), 100f);
        if (ninth)
        {
            _ninthTiles.GetValue(tex, static _ => new Sprite?[N * N])[(qy * N) + qx] = sprite;
        }

        return sprite;
    }
}
