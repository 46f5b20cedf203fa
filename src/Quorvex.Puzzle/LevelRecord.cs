namespace Quorvex.Puzzle;

/// <summary>One level record of a stage file: its level map and the name of its optional picture.</summary>
/// <remarks>The field names are those of the stage file's attributes, which the level editor, the
/// content tool and the store all share.</remarks>
public sealed class LevelRecord
{
    /// <summary>The level map; empty when the file's record had no "map" attribute, which every
    /// map reader then rejects.</summary>
    public string Map = "";

    /// <summary>Name of the packaged picture that colours the pieces; null or empty for block sprites.</summary>
    public string? Texture;

    public LevelRecord()
    {
    }

    public LevelRecord(string map, string? texture = null)
    {
        this.Map = map;
        this.Texture = texture;
    }
}
