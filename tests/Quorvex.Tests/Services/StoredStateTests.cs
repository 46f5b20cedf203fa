using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Services.Persistence;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class StoredStateTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly PreferenceStore _prefs;
    private readonly RemoteSettings _remote;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 10, 10, 0, 0, TimeSpan.Zero));

    private StoredState? _state;

    public StoredStateTests()
    {
        _prefs = PreferenceStore.OpenInMemory(_log.Source);
        _remote = new RemoteSettings(_log.Source);
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
    }

    /// <summary>The state of the run, made at its first use as the game does.</summary>
    private StoredState State => _state ??= new StoredState(_prefs, _remote, _clock);

    public void Dispose()
    {
        _prefs.Dispose();
        _remote.Dispose();
        _log.Dispose();
    }

    /// <summary>A new process on the same store: temporary variables are gone, stored values stay.</summary>
    private StoredState Restart() => new(_prefs, _remote, _clock);

    private static long Ticks(int y, int mo, int d, int h = 0, int mi = 0, int s = 0) => new DateTime(y, mo, d, h, mi, s).Ticks;

    [Fact]
    public void AFreshInstallReadsTheDocumentedDefaults()
    {
        var s = State;

        Assert.Same(s, State);
        Assert.Equal((0, 0, 2), (s.CurrentStage, s.GetCurrentLevel(), s.NumHints));
        Assert.Equal((0, 0, 0, 0, 0, 0), (s.BonusLevel, s.BonusPart, s.LevelComplete, s.AdCounter, s.RewardedCount, s.RewardsUnlockIndex));
        Assert.Equal((0, 0, 0), (s.GetReplayCounter(4), s.GetDailyFreeUse(), s.DaysFromStart()));
        Assert.True(s.IsStageUnlocked(0));
        Assert.False(s.IsStageUnlocked(1));
        Assert.False(s.HasTimer("daily_puzzle"));
        Assert.Equal(0, s.GetTimer("daily_puzzle"));
        Assert.False(s.IsRemoteSettingsUpdated);

        // The first start fixes midnight of today, in the ticks text form.
        Assert.Equal(Ticks(2026, 3, 10).ToString(CultureInfo.InvariantCulture), _prefs.GetString("n_first_start_day", ""));
    }

    [Fact]
    public void ProgressAndCountersUseTheirCatalogueKeys()
    {
        var s = State;
        s.CurrentStage = 3;
        s.SetCurrentLevel(12);
        s.SetCurrentLevel(5, 7);
        s.StageUnlock(4);
        s.AddReplayCounter(2);
        s.NumHints = 9;
        s.AdCounter = 4;
        s.RewardedCount = 1;

        Assert.Equal(
            [("curr_stage", 3), ("stage_level3", 12), ("stage_level5", 7), ("stage_unlock4", 1), ("replay_stage_2", 1), ("num_hints", 9), ("ad_counter", 4), ("rewarded_counter", 1)],
            new[] { "curr_stage", "stage_level3", "stage_level5", "stage_unlock4", "replay_stage_2", "num_hints", "ad_counter", "rewarded_counter" }.Select(k => (k, _prefs.GetInt(k, -1))));
        Assert.True(Restart().IsStageUnlocked(4));
        Assert.Equal(12, Restart().GetCurrentLevel());
    }

    [Fact]
    public void RewardUnlocksCountDownFromTheirDefaults()
    {
        var s = State;
        Assert.Equal(5, s.GetRewardsUnlock(0));
        s.RewardsUnlockInc(0);
        Assert.Equal(4, s.GetRewardsUnlock(0));
        Assert.Equal(4, _prefs.GetInt("stage_unlock_rewards_0", -1));
        Assert.Equal(20, s.GetRewardsUnlock(3));
    }

    [Fact]
    public void CountersIncrementFromZero()
    {
        var s = State;
        Assert.Equal(1, s.IncrementParam("bonus_hints_shown_count", 1));
        Assert.Equal(11, s.ParamIncInt("bonus_hints_shown_count", 10));
    }

    [Fact]
    public void TimersCountDownInWholeSecondsAndSurviveARestart()
    {
        var s = State;
        s.SetTimer("daily_puzzle", 90);
        Assert.Equal(90, s.GetTimer("daily_puzzle"));
        _clock.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(89, s.GetTimer("daily_puzzle"));
        Assert.True(s.HasTimer("daily_puzzle"));

        // Closed for half a minute: the timer kept running.
        _clock.Advance(TimeSpan.FromSeconds(29.6));
        var after = Restart();
        Assert.Equal(60, after.GetTimer("daily_puzzle"));

        _clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(-1, after.GetTimer("daily_puzzle"));
        Assert.False(after.HasTimer("daily_puzzle"));

        after.SetTimer("sticker_x10", 100);
        after.SetTimer("sticker_x10", 0);
        Assert.False(after.HasTimer("sticker_x10"));
    }

    [Fact]
    public void ALegacyFirstStartDayIsKeptAndConverted()
    {
        _prefs.SetString("first_start_day", "05/17/2020 14:03:00");

        var s = State;

        Assert.False(_prefs.HasKey("first_start_day"));
        Assert.Equal(Ticks(2020, 5, 17, 14, 3, 0).ToString(CultureInfo.InvariantCulture), _prefs.GetString("n_first_start_day", ""));
        Assert.Equal((int)(new DateTime(2026, 3, 10, 10, 0, 0) - new DateTime(2020, 5, 17, 14, 3, 0)).TotalDays, s.DaysFromStart());
    }

    [Fact]
    public void AConversionCutShortBetweenItsTwoWritesIsFinishedAtTheNextRead()
    {
        // The new form is written first, so a kill before the legacy key is deleted leaves both.
        _prefs.SetString("timer_rateus_t", "03/10/2026 10:05:00");
        _prefs.SetString("n_timer_rateus_t", Ticks(2026, 3, 10, 10, 5, 0).ToString(CultureInfo.InvariantCulture));

        Assert.Equal(300, State.GetTimer("rateus_t"));
        Assert.False(_prefs.HasKey("timer_rateus_t"));
        Assert.Equal(300, Restart().GetTimer("rateus_t"));
    }

    [Fact]
    public void AnUnparseableLegacyTimerReadsZeroAndIsReplacedByNow()
    {
        _prefs.SetString("timer_update_window_show_tm", "the day after tomorrow");
        var s = State;

        Assert.Equal(0, s.GetTimer("update_window_show_tm"));
        Assert.False(_prefs.HasKey("timer_update_window_show_tm"));
        Assert.Equal(Ticks(2026, 3, 10, 10).ToString(CultureInfo.InvariantCulture), _prefs.GetString("n_timer_update_window_show_tm", ""));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("-5")]
    [InlineData("3155378976000000000")]
    [InlineData("")]
    public void ABadStoredFirstStartDayReadsAsAbsent(string stored)
    {
        _prefs.SetString("n_first_start_day", stored);

        var s = State;

        Assert.Equal(new DateTime(2026, 3, 10), s.FirstStart);
        Assert.Equal(0, s.DaysFromStart());
        Assert.Equal(Ticks(2026, 3, 10).ToString(CultureInfo.InvariantCulture), _prefs.GetString("n_first_start_day", ""));
        Assert.Single(_log.Lines, l => l.Contains("'n_first_start_day'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDayChangesAtLocalMidnightAndDailyUsesStartAgain()
    {
        _clock.SetUtcNow(new DateTimeOffset(2026, 3, 10, 23, 59, 59, TimeSpan.Zero));
        var s = State;
        s.DailyFreeUse();
        s.DailyFreeUse();
        Assert.Equal((0, 2), (s.DaysFromStart(), s.GetDailyFreeUse()));

        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal((1, 0), (s.DaysFromStart(), s.GetDailyFreeUse()));
        s.DailyFreeUse();
        Assert.Equal((2, 1), (_prefs.GetInt("daily_free_use0", 0), _prefs.GetInt("daily_free_use1", 0)));
    }

    [Theory]
    [InlineData(11, 0)]
    [InlineData(13, -2)]
    public void AClockSetBackBeforeTheFirstDayCountsNegativeDays(int firstDay, int days)
    {
        // The fake clock cannot go back, so the first start lies ahead of it instead.
        _prefs.SetString("n_first_start_day", Ticks(2026, 3, firstDay).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(days, State.DaysFromStart());
    }

    [Fact]
    public void TemporaryVariablesLiveForOneRun()
    {
        var s = State;
        Assert.Equal(0, s.GetTempVarInt("stage_to_unlock", 0));
        Assert.Null(s.GetTempVar("stage_to_unlock"));
        s.SetTempVar("stage_to_unlock", 6);
        Assert.True(s.HasTempVar("stage_to_unlock"));
        Assert.Equal(6, s.GetTempVarInt("stage_to_unlock", 0));

        Assert.False(Restart().HasTempVar("stage_to_unlock"));
    }

    [Fact]
    public void RemoteValuesOverrideTheCallersDefaultWhenPresentAndOfTheirTypeAndOnlyAFreshUpdateCounts()
    {
        Assert.True(_remote.Apply("{\"sticker_x10_level\": 50, \"use_gdpr\": false, \"version_current_android\": \"1.2.0\", \"some_float\": 0.25, \"ad_counter_step\": \"two\"}"u8.ToArray(), "cached copy", fresh: false));
        var s = State;

        Assert.Equal(50, s.GetRemoteInt("sticker_x10_level", 100));
        Assert.False(s.GetRemoteBool("use_gdpr", true));
        Assert.Equal("1.2.0", s.GetRemoteStr("version_current_android", "1.0.0"));
        Assert.Equal(0.25f, s.GetRemoteFloat("some_float", 0.5f));
        Assert.True(s.HasRemoteParam("sticker_x10_level"));

        // Absent, or of another type: the caller's default.
        Assert.False(s.HasRemoteParam("sticker_x10_rewards_max"));
        Assert.Equal(7, s.GetRemoteInt("sticker_x10_rewards_max", 7));
        Assert.Equal(7, s.GetRemoteInt("ad_counter_step", 7));
        Assert.False(s.IsRemoteSettingsUpdated);

        _remote.Apply("{\"sticker_x10_level\": 60}"u8.ToArray(), "file", fresh: true);
        Assert.True(s.IsRemoteSettingsUpdated);
        Assert.Equal(60, s.GetRemoteInt("sticker_x10_level", 100));
        Assert.True(s.GetRemoteBool("use_gdpr", true));
    }
}
