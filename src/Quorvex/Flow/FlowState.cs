namespace Quorvex.Flow;

/// <summary>Where the player is in the game screen's flow.</summary>
public enum FlowState
{
    /// <summary>Before the screen's start-up has run.</summary>
    Starting,

    /// <summary>The stage list and the daily puzzle's card.</summary>
    Menu,

    /// <summary>A level of a stage on the board.</summary>
    Playing,

    /// <summary>A bonus level on the board.</summary>
    BonusLevel,

    /// <summary>The day's puzzle on the board.</summary>
    DailyPuzzle,

    /// <summary>A level from the editor on the board, played as it is.</summary>
    EditorLevel,

    /// <summary>The level is solved; its celebration runs before the window that follows it.</summary>
    Celebrating,

    /// <summary>The level-complete window, with the next level already loaded under it once Next is pressed.</summary>
    LevelComplete,

    /// <summary>The stage-complete window after a stage's last level.</summary>
    StageComplete,

    /// <summary>The bonus-level-complete window after a bonus level or a daily puzzle.</summary>
    BonusComplete,

    /// <summary>The offer of one more bonus level, over a cleared board.</summary>
    OneMoreBonus,

    /// <summary>The editor was opened from the game.</summary>
    Editor,
}
