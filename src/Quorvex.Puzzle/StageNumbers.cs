namespace Quorvex.Puzzle;

/// <summary>
/// The stages the game's rules give a meaning, by number (the N of levels_N.xml). Stages 0…19 are
/// the ordinary run, played in order, each with its button in the stage menu; two of them are
/// endless; the stage after the run holds the bonus levels and the daily puzzles.
/// </summary>
public static class StageNumbers
{
    /// <summary>The ordinary stages, 0…<see cref="LastOrdinary"/>: the stage menu has a button for each.</summary>
    public const int Ordinary = 20;

    /// <summary>The last stage of the ordinary run.</summary>
    public const int LastOrdinary = Ordinary - 1;

    /// <summary>The two endless stages: their missing levels are mirrored levels of stages 4…15.</summary>
    public const int EndlessShort = 16;
    public const int EndlessLong = 17;

    /// <summary>The stage that holds the bonus levels and the daily puzzles.</summary>
    public const int Bonus = LastOrdinary + 1;

    /// <summary>Stages the game needs: through the bonus stage.</summary>
    public const int Count = Bonus + 1;
}
