using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>What kind of level is on the board, which decides where its solve leads.</summary>
public enum LevelKind
{
    /// <summary>A level of a stage, played in order: its solve moves the stage's progress on.</summary>
    Stage,

    /// <summary>A bonus level, built from collected pieces: the current stage's progress stays.</summary>
    Bonus,

    /// <summary>The day's puzzle: its solve moves the daily index on and starts the countdown.</summary>
    Daily,

    /// <summary>A level handed over from the editor, played as it is.</summary>
    Edited,
}

/// <summary>
/// One loaded level, from its load to the next: which level it is and of what kind, the record it
/// was built from, the hints paid for on it and whether it was solved. Its solve yields a
/// <see cref="LevelResult"/> that the completion windows read, so nothing after the solve has to
/// read the stored progress back to learn what was just solved.
/// </summary>
public sealed class LevelSession(LevelKind kind, int stage, int level, LevelRecord record)
{
    public LevelKind Kind { get; } = kind;

    public int Stage { get; } = stage;

    public int Level { get; } = level;

    public LevelRecord Record { get; } = record;

    /// <summary>The level's map: the paid hints are remembered against it.</summary>
    public string Map => Record.Map ?? string.Empty;

    public string? Picture => Record.Texture;

    /// <summary>Hints shown on this level: paid for now or earlier and shown again.</summary>
    public int HintsPaid { get; internal set; }

    /// <summary>Which try at the level this is: 1 when it was loaded, one more with each restart.</summary>
    public int Attempt { get; internal set; } = 1;

    /// <summary>Solved on the first try without a hint shown.</summary>
    public bool Clean => Attempt == 1 && HintsPaid == 0;

    public bool Solved => Result != null;

    /// <summary>The solve's outcome; null until the level is solved.</summary>
    public LevelResult? Result { get; private set; }

    internal void Complete(LevelResult result) => Result = result;
}

/// <summary>
/// A solved level: its session, the number the level-complete window shows (the stage's stored
/// level once the solve moved it on, counted from 1), the level's number across the game, and
/// whether its picture was shown whole.
/// </summary>
public sealed record LevelResult(LevelSession Session, int Number, int Global, bool Pictured);
