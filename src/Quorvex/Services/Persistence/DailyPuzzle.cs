using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Services.Persistence;

/// <summary>
/// The daily puzzle's rules: a level of stage 20 on a twelve-hour countdown, unlocked once the
/// first stage is finished, which a rewarded video may open early a few times a day. Past the end
/// of stage 20's list the day's puzzle is a mirrored level of an ordinary stage, the same all day.
/// </summary>
public sealed class DailyPuzzle
{
    /// <summary>The stored timer of the countdown.</summary>
    public const string DailyTimer = "daily_puzzle";

    public const int DailyTimerDefault = 43200;
    public const int DailyFreeDefault = 2;

    /// <summary>Bounds of the remote countdown length (seconds) and of the early openings a day:
    /// a value outside them is a mistake in the remote settings, not a tuning.</summary>
    public const int DailyTimerMin = 60;
    public const int DailyTimerMax = 7 * 86400;
    public const int DailyFreeMax = 20;

    private readonly Log _log;
    private readonly StoredState _stats;
    private readonly Func<LevelStore> _levels;
    private int _reportedTimerLength = DailyTimerDefault;
    private int _reportedFreeCount = DailyFreeDefault;

    public DailyPuzzle(StoredState stats, Func<LevelStore> levels, Log log)
    {
        _log = log;
        _stats = stats;
        _levels = levels;
    }

    /// <summary>True after the day's puzzle could not be made at all; the widget then stays locked
    /// with a text saying so, until a later press finds one.</summary>
    public bool Unavailable { get; set; }

    /// <summary>The daily puzzle opens once stage 0 is finished.</summary>
    public bool IsUnlocked() => _stats.GetCurrentLevel(0) >= _levels().GetNumLevelsInStage(0);

    /// <summary>The countdown's length: the remote "daily_puzzle_timer", kept within one minute and a week.</summary>
    public int TimerLength()
    {
        int seconds = _stats.GetRemoteInt("daily_puzzle_timer", DailyTimerDefault);
        int sane = Math.Clamp(seconds, DailyTimerMin, DailyTimerMax);
        if (sane != seconds && seconds != _reportedTimerLength)
        {
            _reportedTimerLength = seconds;
            _log.Debug($"remote daily_puzzle_timer {seconds} is out of range; {sane} s is used");
        }

        return sane;
    }

    /// <summary>Early openings allowed a day: the remote "daily_free_use_count", kept within 0…20.</summary>
    public int FreeAllowance()
    {
        int count = _stats.GetRemoteInt("daily_free_use_count", DailyFreeDefault);
        int sane = Math.Clamp(count, 0, DailyFreeMax);
        if (sane != count && count != _reportedFreeCount)
        {
            _reportedFreeCount = count;
            _log.Debug($"remote daily_free_use_count {count} is out of range; {sane} is used");
        }

        return sane;
    }

    /// <summary>Early openings still allowed today (a stored count below zero counts as none used).</summary>
    public bool HasFreeLeft() => Math.Max(0, _stats.GetDailyFreeUse()) < FreeAllowance();

    /// <summary>
    /// Seconds left on the countdown, never more than its length: a stored expiry further ahead
    /// (a clock set back, a hand-edited value, a shorter remote length) is brought back to one
    /// full countdown from now, with one diagnostic line. A value that is not a date reads as
    /// no countdown (the store reports it).
    /// </summary>
    public int SecondsLeft()
    {
        int left = _stats.GetTimer(DailyTimer);
        int length = TimerLength();
        if (left > length)
        {
            _log.Debug($"daily countdown of {left} s is longer than {length} s (clock set back or a damaged value); restarted at {length} s");
            _stats.SetTimer(DailyTimer, length);
            left = length;
        }

        return left;
    }

    /// <summary>Starts the countdown to the next puzzle, unless one runs already.</summary>
    public void StartCountdown()
    {
        if (SecondsLeft() <= 0)
        {
            _stats.SetTimer(DailyTimer, TimerLength());
        }
    }

    /// <summary>
    /// The day's puzzle at daily index <paramref name="index"/>: the level of stage 20's list, or
    /// past its end a mirrored level of an ordinary stage drawn from a seed of the calendar day
    /// and the index, so it is the same level however often the game restarts that day.
    /// </summary>
    public LevelRecord? Level(int index)
    {
        var store = _levels();
        var listed = store.GetLevel(StageNumbers.Bonus, index);
        if (listed != null)
        {
            return listed;
        }

        int day = DateOnly.FromDateTime(_stats.TimeNow()).DayNumber;
        ulong seed = ((ulong)(uint)day << 32) | (uint)index;
        return store.MakeMirroredLevel(new RandomSource(seed));
    }
}
