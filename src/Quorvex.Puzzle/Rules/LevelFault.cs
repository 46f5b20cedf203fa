namespace Quorvex.Puzzle.Rules;

/// <summary>One broken level rule: the rule's name and what about the level breaks it.</summary>
public readonly record struct LevelFault(string Rule, string Detail)
{
    public override string ToString() => Rule + ": " + Detail;
}
