using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Services.Advertising;
using Quorvex.Services.Persistence;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

public class DailyTests
{
    /// <summary>A world whose first stage (3 levels) is finished, in the main menu.</summary>
    private static ShellWorld InMenu(PreferenceStore? prefs = null, string? remoteJson = null, int bonusLevels = 2, int[]? levelsPerStage = null, IAdNetwork? network = null)
    {
        prefs ??= ShellWorld.Stored(("stage_level0", 3));
        var w = new ShellWorld(prefs, remoteJson, levelsPerStage, bonusLevels, scriptedNetwork: network);
        w.Ui.OnMenuPressed();
        w.Frames(2);
        return w;
    }

    private static DailyWidget Daily(ShellWorld w) => w.Ui.Screen.DailyWidget!;

    private static string Countdown(ShellWorld w) => Daily(w).TimerText!.Value;

    private static void SetTimerText(PreferenceStore prefs, string text) => prefs.SetString("n_timer_" + DailyPuzzle.DailyTimer, text);

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(61, "01:01")]
    [InlineData(1, "00:01")]
    [InlineData(43200, "12:00:00")]
    [InlineData(360000, "100:00:00")]
    public void The_countdown_shows_hours_only_from_one_hour_up(int left, string shown)
    {
        Span<char> buf = stackalloc char[16];
        Assert.Equal(shown, new string(buf[..DailyWidget.FormatCountdown(left, buf)]));
    }

    [Fact]
    public void Locked_until_the_first_stage_is_finished_then_playing_pulses_the_button()
    {
        var prefs = ShellWorld.Stored(("stage_level0", 2));
        using var w = InMenu(prefs);
        var daily = Daily(w);
        Assert.Equal(DailyState.Locked, daily.State);
        Assert.True(daily.LockButton!.ActiveSelf);
        Assert.False(daily.PlayButton!.ActiveSelf || daily.TimerButton!.ActiveSelf || daily.FreeButton!.ActiveSelf);

        // The lock's press is a reminder: the first stage pulses and nothing opens.
        w.Wait(2.5f);
        w.Button("btn_daily_lock").OnClick.Invoke(w.Log.Source);
        Assert.True(EffectRunner.Of(w.Find("stage_0")).HasEffects());
        Assert.Contains("main_menu", w.Ui.OpenWindowNames());
        Assert.Equal(["{\"stage\":\"0\",\"level\":\"2\",\"day\":\"0\"}"], w.EventParams("CLICK_DAILY_PUZZLE_LOCKED"));

        w.Stats.SetCurrentLevel(0, 3);
        w.Frames(1);
        Assert.Equal(DailyState.Play, daily.State);
        Assert.True(daily.PlayButton.ActiveSelf);
        Assert.False(daily.LockButton.ActiveSelf);

        // The pulse: a short pause, up to 1.2, and back down, again and again.
        float biggest = 0;
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            biggest = MathF.Max(biggest, daily.PlayButton.Transform.LocalScale.X);
        }

        Assert.InRange(biggest, 1.15f, 1.2001f);
        Assert.True(daily.PlayEffects!.HasEffects());
    }

    [Fact]
    public void A_daily_puzzle_is_played_from_the_menu_and_solving_it_starts_the_countdown_which_survives_a_restart()
    {
        var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using (var game = new GameWorld(prefs: prefs).Stage(0, 3).Stage(1, 3).Stage(20, GameWorld.Level, GameWorld.Level))
        {
            game.Stats.SetCurrentLevel(0, 3);
            game.Start();
            game.Click("btn_menu");
            game.Run(0.5);
            var state = game.State();
            Assert.Equal("play", state.GetProperty("daily").GetProperty("state").GetString());
            Assert.Contains(state.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "btn_daily_play");

            game.Click("btn_daily_play");
            Assert.Equal(20, game.Stats.CurrentStage);
            Assert.Contains("hud", game.Windows());
            Assert.Equal(["{\"stage\":\"1\",\"level\":\"0\",\"day\":\"0\"}"], game.Events("RUN_DAILY_PUZZLE"));
            Assert.Single(game.Events("RUN_DAILY_PUZZLE", EventLog.SecondService));

            // The puzzle ends in its own window, whose hints lead back to the menu (and the rate
            // window, which waits for the menu).
            game.Solve();
            game.Run(2.0);
            Assert.Contains("bonus_hints", game.Windows());
            game.Click("btn_get");
            game.Run(1.0);
            Assert.Contains("main_menu", game.Windows());
            game.Click("btn_rate_close");
            game.Run(0.5);
            Assert.Equal(1, game.Stats.GetCurrentLevel(20));
            Assert.Equal(0, game.Stats.GetCurrentLevel(1));
            var daily = game.State().GetProperty("daily");
            Assert.Equal("countdown", daily.GetProperty("state").GetString());
            Assert.Equal("12:00:00", daily.GetProperty("countdown").GetString());

            game.World.Clock.Advance(TimeSpan.FromHours(3));
            game.Run(0.1);
            Assert.Equal("09:00:00", game.State().GetProperty("daily").GetProperty("countdown").GetString());
        }

        // Eight hours after the solve, in a new run (the game was closed meanwhile): the menu
        // opens, since the last run ended in stage 20, with the countdown still running.
        using var later = new ShellWorld(prefs);
        later.Clock.Advance(TimeSpan.FromHours(8));
        later.Frames(1);
        Assert.Contains("main_menu", later.Ui.OpenWindowNames());
        Assert.Equal(DailyState.Countdown, Daily(later).State);
        Assert.Equal("04:00:00", Countdown(later));
        later.Clock.Advance(TimeSpan.FromHours(4));
        later.Frames(1);
        Assert.Equal(DailyState.Play, Daily(later).State);
        prefs.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_stage_20_at_start_up_opens_the_menu(bool unlocked)
    {
        var prefs = ShellWorld.Stored(("curr_stage", 20), ("stage_level0", 3), ("stage_unlock20", unlocked ? 1 : 0));
        using var w = new ShellWorld(prefs);
        w.Wait(2.5f);
        Assert.Equal(["main_menu"], w.Ui.OpenWindowNames());
        Assert.False(w.Ui.Screen.Play!.GameObject.ActiveSelf);
        Assert.DoesNotContain(w.EventNames(), e => e is "click_main_locked_stage" or "CLICK_STAGE");
        Assert.Equal(DailyState.Play, Daily(w).State);
    }

    [Fact]
    public void Past_the_end_of_the_list_the_days_puzzle_is_a_mirrored_level_the_same_all_day()
    {
        var prefs = ShellWorld.Stored(("stage_level0", 3), ("stage_level20", 5));
        using var w = InMenu(prefs, bonusLevels: 2);
        w.Ui.OnDailyPlayPressed();
        var play = w.Ui.Screen.Play!;
        Assert.Equal(20, w.Stats.CurrentStage);
        Assert.True(play.IsDaily);
        Assert.Equal(5, play.CurrentLevel);
        Assert.True(play.Tray!.CountPieces() > 0);

        var first = w.Services.Daily.Level(5)!;
        Assert.Null(first.Texture);
        w.Clock.Advance(TimeSpan.FromHours(13));
        Assert.Equal(first.Map, w.Services.Daily.Level(5)!.Map);

        // A restart of the day's puzzle is the same puzzle, not the store's missing level.
        play.RestartLevel();
        Assert.True(play.IsDaily);
        Assert.True(play.Tray!.CountPieces() > 0);
    }

    [Fact]
    public void Made_up_daily_puzzles_differ_from_one_index_to_the_next_and_stay_the_same_all_day()
    {
        // The packaged stages the stand-ins are drawn from; stage 20 lists two puzzles.
        using var game = new GameWorld().Stage(20, GameWorld.Level, GameWorld.Level);
        var daily = game.Services.Daily;
        List<string> Puzzles() => [.. Enumerable.Range(2, 6).Select(i => daily.Level(i)!.Map!)];

        var today = Puzzles();
        for (int i = 1; i < today.Count; i++)
        {
            Assert.NotEqual(today[i - 1], today[i]);
        }

        // Late the same evening, after other draws of the game's random numbers.
        game.World.Host.Context.Random.Range(0, 100);
        game.World.Clock.Advance(TimeSpan.FromHours(13));
        Assert.Equal(today, Puzzles());

        game.World.Clock.Advance(TimeSpan.FromHours(2));
        Assert.NotEqual(today, Puzzles());
    }

    [Fact]
    public void When_no_puzzle_can_be_made_the_menu_stays_with_the_widget_locked_and_saying_so()
    {
        // Stage 20's list is used up and the stages the stand-in levels come from are empty.
        int[] counts = [3, 3, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 3, 3, 3];
        var prefs = ShellWorld.Stored(("stage_level0", 3), ("stage_level20", 2), ("curr_stage", 1));
        using var w = InMenu(prefs, bonusLevels: 2, levelsPerStage: counts);
        w.Ui.OnDailyPlayPressed();
        w.Frames(1);

        Assert.Equal(1, w.Stats.CurrentStage);
        Assert.Contains("main_menu", w.Ui.OpenWindowNames());
        Assert.DoesNotContain("hud", w.Ui.OpenWindowNames());
        Assert.Equal(DailyState.Unavailable, Daily(w).State);
        Assert.True(Daily(w).LockButton!.ActiveSelf);
        Assert.Equal("No puzzle today, come back later", Daily(w).StatusText!.Value);
        Assert.Equal(1, w.Log.Count("daily puzzle 2 could not be made"));
    }

    [Fact]
    public void Early_openings_are_counted_per_day_and_come_back_after_local_midnight()
    {
        using var w = InMenu();
        var daily = Daily(w);
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 3000);
        w.Frames(1);
        Assert.Equal(DailyState.Countdown, daily.State);

        // The development ads always have a video: the 4-second check finds it.
        w.Wait(4.1f);
        Assert.Equal(DailyState.CountdownOffer, daily.State);

        for (int i = 1; i <= 2; i++)
        {
            w.Button("btn_daily_free").OnClick.Invoke(w.Log.Source);
            w.Frames(2);
            Assert.Equal(20, w.Stats.CurrentStage);
            Assert.Equal(i, w.Stats.GetDailyFreeUse());
            Assert.Contains("hud", w.Ui.OpenWindowNames());
            w.Ui.OnMenuPressed();
            w.Frames(1);
        }

        Assert.Equal(2, w.EventNames().Count(e => e == "REWARD_DAILY_PUZZLE"));
        Assert.Equal(2, w.EventNames(EventLog.SecondService).Count(e => e == "video_ads_watch"));
        Assert.Equal(DailyState.Countdown, daily.State);

        // 13:50 at the start of the test's day: at local midnight the allowance is back.
        w.Clock.Advance(TimeSpan.FromHours(13) + TimeSpan.FromMinutes(59));
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 3000);
        w.Frames(1);
        Assert.Equal(DailyState.Countdown, daily.State);
        w.Clock.Advance(TimeSpan.FromMinutes(2));
        w.Frames(1);
        Assert.Equal(1, w.Stats.DaysFromStart());
        Assert.Equal(DailyState.CountdownOffer, daily.State);
    }

    [Fact]
    public void A_video_is_offered_until_the_next_check_finds_it_gone_and_without_one_pressing_sends_an_event()
    {
        var network = new ScriptedAdNetwork();
        using var w = InMenu(network: network);
        var daily = Daily(w);
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, 3000);
        w.Wait(4.1f);
        Assert.Equal(DailyState.CountdownOffer, daily.State);

        network.RewardedReady = false;
        w.Wait(1f);
        Assert.Equal(DailyState.CountdownOffer, daily.State);
        w.Button("btn_daily_free").OnClick.Invoke(w.Log.Source);
        Assert.Equal(["{\"stage\":\"1\",\"level\":\"0\",\"day\":\"0\"}"], w.EventParams("NO_REWARDED_DAILY"));
        Assert.Equal(0, w.Stats.GetDailyFreeUse());
        w.Wait(3.1f);
        Assert.Equal(DailyState.Countdown, daily.State);
    }

    [Fact]
    public void Solving_a_daily_puzzle_restarts_the_countdown_only_when_it_had_run_out()
    {
        using var w = InMenu();
        w.Stats.CurrentStage = StageNumbers.Bonus;
        w.Ui.OnNextPressed();
        Assert.Equal(43200, w.Stats.GetTimer(DailyPuzzle.DailyTimer));

        // Opened early: the running countdown goes on unchanged.
        w.Clock.Advance(TimeSpan.FromHours(2));
        w.Stats.CurrentStage = StageNumbers.Bonus;
        w.Ui.OnNextPressed();
        Assert.Equal(43200 - 7200, w.Stats.GetTimer(DailyPuzzle.DailyTimer));
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void A_stored_countdown_that_is_no_date_shows_play_with_one_line(string text)
    {
        var prefs = ShellWorld.Stored(("stage_level0", 3));
        SetTimerText(prefs, text);
        using var w = InMenu(prefs);
        w.Frames(30);
        Assert.Equal(DailyState.Play, Daily(w).State);
        Assert.Equal(1, w.Log.Count("n_timer_daily_puzzle"));
    }

    /// <summary>A countdown 400 days ahead (a damaged value), 3 days and 12 hours ahead (the clock
    /// set back three days after a daily puzzle), one second too long.</summary>
    [Theory]
    [InlineData(24 * 3600 * 400)]
    [InlineData((3 * 86400) + 43200)]
    [InlineData(43201)]
    public void A_countdown_longer_than_its_length_is_brought_back_to_one_length_with_one_line(int seconds)
    {
        using var w = InMenu();
        w.Stats.SetTimer(DailyPuzzle.DailyTimer, seconds);
        w.Frames(30);
        Assert.Equal(DailyState.Countdown, Daily(w).State);
        Assert.Equal("12:00:00", Countdown(w));
        Assert.Equal(1, w.Log.Count("daily countdown of"));
    }

    [Theory]
    [InlineData("{\"daily_puzzle_timer\": -100}", 60)]
    [InlineData("{\"daily_puzzle_timer\": 0}", 60)]
    [InlineData("{\"daily_puzzle_timer\": 2000000000}", 7 * 86400)]
    [InlineData("{\"daily_puzzle_timer\": 3600}", 3600)]
    public void The_remote_countdown_length_is_kept_within_a_minute_and_a_week(string json, int expected)
    {
        using var w = InMenu(remoteJson: json);
        w.Stats.CurrentStage = StageNumbers.Bonus;
        w.Ui.OnNextPressed();
        Assert.Equal(expected, w.Stats.GetTimer(DailyPuzzle.DailyTimer));
        Assert.InRange(w.Log.Count("daily_puzzle_timer"), expected == 3600 ? 0 : 1, expected == 3600 ? 0 : 1);
    }

    [Theory]
    [InlineData("{\"daily_free_use_count\": -3}", 0)]
    [InlineData("{\"daily_free_use_count\": 1000000}", DailyPuzzle.DailyFreeMax)]
    [InlineData("{}", 2)]
    public void The_remote_allowance_of_early_openings_is_kept_within_bounds(string json, int expected)
    {
        using var w = InMenu(remoteJson: json);
        Assert.Equal(expected, w.Services.Daily.FreeAllowance());
    }

    [Fact]
    public void A_negative_stored_count_of_early_openings_allows_no_more_than_the_allowance()
    {
        using var w = InMenu();
        w.Stats.SetParam("daily_free_use0", -50);
        Assert.True(w.Services.Daily.HasFreeLeft());
        w.Stats.DailyFreeUse();
        w.Stats.DailyFreeUse();
        Assert.False(w.Services.Daily.HasFreeLeft());
    }
}
