using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>
/// The daily puzzle: a level of stage 20 on a twelve-hour countdown, unlocked once the first
/// stage is finished, which a rewarded video may open early a few times a day. Past the end of
/// stage 20's list the day's puzzle is a mirrored level of an ordinary stage, the same all day.
/// </summary>
public partial class GameController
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

#pragma warning disable SA1401 // set by the scene
    public Windows.DailyWidget? DailyWidget;
#pragma warning restore SA1401

    private int _reportedTimerLength = DailyTimerDefault;
    private int _reportedFreeCount = DailyFreeDefault;

    /// <summary>True after the day's puzzle could not be made at all; the widget then stays locked
    /// with a text saying so, until a later press finds one.</summary>
    public bool DailyUnavailable { get; private set; }

    /// <summary>The daily puzzle opens once stage 0 is finished.</summary>
    public static bool IsDailyUnlocked() =>
        StoredState.Instance.GetCurrentLevel(0) >= LevelStore.Instance.GetNumLevelsInStage(0);

    /// <summary>The countdown's length: the remote "daily_puzzle_timer", kept within one minute and a week.</summary>
    public int DailyTimerLength()
    {
        int seconds = StoredState.Instance.GetRemoteInt("daily_puzzle_timer", DailyTimerDefault);
        int sane = Math.Clamp(seconds, DailyTimerMin, DailyTimerMax);
        if (sane != seconds && seconds != _reportedTimerLength)
        {
            _reportedTimerLength = seconds;
            DebugOut($"remote daily_puzzle_timer {seconds} is out of range; {sane} s is used");
        }

        return sane;
    }

    /// <summary>Early openings allowed a day: the remote "daily_free_use_count", kept within 0…20.</summary>
    public int DailyFreeAllowance()
    {
        int count = StoredState.Instance.GetRemoteInt("daily_free_use_count", DailyFreeDefault);
        int sane = Math.Clamp(count, 0, DailyFreeMax);
        if (sane != count && count != _reportedFreeCount)
        {
            _reportedFreeCount = count;
            DebugOut($"remote daily_free_use_count {count} is out of range; {sane} is used");
        }

        return sane;
    }

    /// <summary>Early openings still allowed today (a stored count below zero counts as none used).</summary>
    public bool HasDailyFreeLeft() => Math.Max(0, StoredState.Instance.GetDailyFreeUse()) < DailyFreeAllowance();

    /// <summary>
    /// Seconds left on the countdown, never more than its length: a stored expiry further ahead
    /// (a clock set back, a hand-edited value, a shorter remote length) is brought back to one
    /// full countdown from now, with one diagnostic line. A value that is not a date reads as
    /// no countdown (the store reports it).
    /// </summary>
    public int DailySecondsLeft()
    {
        var stats = StoredState.Instance;
        int left = stats.GetTimer(DailyTimer);
        int length = DailyTimerLength();
        if (left > length)
        {
            DebugOut($"daily countdown of {left} s is longer than {length} s (clock set back or a damaged value); restarted at {length} s");
            stats.SetTimer(DailyTimer, length);
            left = length;
        }

        return left;
    }

    /// <summary>The widget's play button, and its locked state: the day's puzzle, or the lock's reminder.</summary>
    public void OnDailyPlayPressed()
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        int level = stats.GetCurrentLevel(stage);
        int day = stats.DaysFromStart();
        if (!IsDailyUnlocked())
        {
            SoundPlayer.Play("click");
            Analytics.SendEvent("CLICK_DAILY_PUZZLE_LOCKED", "stage", stage, "level", level, "day", day);
            MainMenu?.BlinkStage(0);
            return;
        }

        SoundPlayer.Play("click");
        Analytics.SendEvent("RUN_DAILY_PUZZLE", "stage", stage, "level", level, "day", day);
        TypedAnalytics.SendEvent("RUN_DAILY_PUZZLE", "stage", stage, "level", level, "day", day);

        int index = stats.GetCurrentLevel(StageNumbers.Bonus);
        var record = DailyLevel(index);
        MainMenu?.Hide();
        stats.CurrentStage = StageNumbers.Bonus;
        ShowBoard(true);
        if (record == null || PlayController == null || !PlayController.LoadDaily(index, record))
        {
            // Nothing to play: the menu stays, and the stored stage is not left on an empty board.
            DebugOut($"daily puzzle {index} could not be made; the menu stays");
            stats.CurrentStage = stage;
            DailyUnavailable = true;
            EnterMenu();
            return;
        }

        DailyUnavailable = false;
        Hud?.Show();
        SyncFreeHintButton();
        CancelInvoke(nameof(HintUpdate));
        InvokeRepeating(HintUpdate, HintUpdateFirst, HintUpdateEvery);
    }

    /// <summary>The widget's early-play button: a rewarded video opens the next daily puzzle now.</summary>
    public void OnDailyFreePressed()
    {
        SoundPlayer.Play("click");
        if (!Ads.ShowRewardedVideo(OnDailyFreeReward))
        {
            SendDailyEvent("NO_REWARDED_DAILY");
        }
    }

    /// <summary>
    /// The day's puzzle at daily index <paramref name="index"/>: the level of stage 20's list, or
    /// past its end a mirrored level of an ordinary stage drawn from a seed of the calendar day
    /// and the index, so it is the same level however often the game restarts that day.
    /// </summary>
    public static LevelRecord? DailyLevel(int index)
    {
        var store = LevelStore.Instance;
        var listed = store.GetLevel(StageNumbers.Bonus, index);
        if (listed != null)
        {
            return listed;
        }

        int day = DateOnly.FromDateTime(StoredState.Instance.TimeNow()).DayNumber;
        ulong seed = ((ulong)(uint)day << 32) | (uint)index;
        return store.MakeMirroredLevel(new RandomSource(seed));
    }

    private void OnDailyFreeReward(int value)
    {
        _ = value;
        SendDailyEvent("REWARD_DAILY_PUZZLE");
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "daily_free");
        StoredState.Instance.DailyFreeUse();

        // On the next frame: the reward arrives while the video's overlay is still closing.
        Invoke(OnDailyPlayPressed, 0f);
    }

    private static void SendDailyEvent(string name)
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        Analytics.SendEvent(name, "stage", stage, "level", stats.GetCurrentLevel(stage), "day", stats.DaysFromStart());
    }
}
