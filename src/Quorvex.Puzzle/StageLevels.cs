namespace Quorvex.Puzzle;

/// <summary>One stage: its level records in play order.</summary>
public sealed class StageLevels
{
    public List<LevelRecord> Levels = [];
}
