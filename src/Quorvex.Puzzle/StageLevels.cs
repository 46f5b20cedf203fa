namespace Quorvex.Puzzle;

/// <summary>One stage: its level records in play order.</summary>
#pragma warning disable CA1051, CA1002 // a mutable list field, as the editor and the store use it
public sealed class StageLevels
{
    public List<LevelRecord> Levels = [];
}
#pragma warning restore CA1051, CA1002
