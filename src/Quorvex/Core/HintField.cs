using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The hint overlay over the board: the cells of the hinted piece's colour, lit up where that
/// piece belongs. For now it only takes the board's calls; the overlay cells and their animation
/// come with the hints.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public class HintField : Component
{
    private readonly CELL_MODE[,] _grid = LevelMap.NewGrid();

    /// <summary>Prepares the overlay for a level; false on an invalid map.</summary>
    public bool InitFromStr(string map, string? picture)
    {
        _ = picture;
        return LevelMap.TryParse(map, _grid);
    }

    public void HideHint()
    {
    }
}
#pragma warning restore IDE1006
