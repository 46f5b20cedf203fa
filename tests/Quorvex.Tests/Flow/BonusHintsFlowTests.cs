using System.Text;
using Quorvex.Flow;
using Quorvex.Services.Advertising;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

/// <summary>The hints paid for a finished stage and for a solved level of the bonus stage, and where the game goes after them.</summary>
public class BonusHintsFlowTests
{
    private static RemoteSettings Remote(string json)
    {
        var remote = new RemoteSettings(Logs.Quiet());
        Assert.True(remote.Apply(Encoding.UTF8.GetBytes(json), "test", fresh: false));
        return remote;
    }

    private static void AssertPlaying(GameWorld game, int stage, int level)
    {
        var state = game.State();
        Assert.Equal((stage, level), (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32()));
        Assert.Equal(["hud"], game.Windows().Where(w => w != "msg"));
    }

    private static string Shown(GameWorld game, string window) =>
        game.State().GetProperty("windowContents").EnumerateArray()
            .Single(w => w.GetProperty("name").GetString() == window)
            .GetProperty("texts").EnumerateArray().Single(t => t.GetProperty("name").GetString()!.EndsWith("_num", StringComparison.Ordinal))
            .GetProperty("text").GetString()!;

    /// <summary>Stage 3 on its last level, four hints owned, two counted videos watched: the player finishes it.</summary>
    private static GameWorld FinishStage3(RemoteSettings? remote = null, int hints = 4, int rewarded = 2, SimulatedAdNetwork? network = null)
    {
        var game = new GameWorld(remote: remote, network: network).Stage(3, 2).Stage(4, 3);
        game.Stats.CurrentStage = 3;
        game.Stats.StageUnlock(3);
        game.Stats.SetCurrentLevel(3, 1);
        game.Stats.NumHints = hints;
        game.Stats.RewardedCount = rewarded;
        game.Start();
        game.SolveAndWait();
        game.Click("btn_next");
        game.Run(0.5);
        return game;
    }

    [Theory]
    [InlineData("btn_get", 9, 0)]
    [InlineData("btn_x2", 14, 1)]
    public void A_finished_stage_pays_its_hints_and_goes_on_into_the_next_stage(string button, int hintsAfter, int rewardsCount)
    {
        using var game = FinishStage3();

        Assert.Equal(["bonus_hints"], game.Windows());
        Assert.Equal("5", Shown(game, "bonus_hints"));
        Assert.True(game.UI.AnyWindowOpened());
        Assert.Equal(1, game.Stats.GetParamInt("bonus_hints_shown_count", 0));

        game.Click(button);
        game.Run(0.5);

        AssertPlaying(game, 4, 0);
        Assert.Equal(hintsAfter, game.Stats.NumHints);
        Assert.Equal(hintsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), game.UI.Screen.HintsCountText!.Value);
        Assert.Equal(rewardsCount, game.Stats.GetParamInt("bonus_hints_rewards_count", 0));
        Assert.Equal(2 + rewardsCount, game.Stats.RewardedCount);
        if (rewardsCount == 0)
        {
            Assert.Equal(["{\"stage\":\"4\",\"level\":\"0\",\"day\":\"0\"}"], game.Events("BONUS_HINTS_GET"));
        }
        else
        {
            Assert.True(game.UI.Screen.MessageWindow!.IsOpen);
            Assert.Equal("You got 10 hints!", game.UI.Screen.MessageWindow.MessageText!.Value);
            Assert.Equal(["{\"stage\":\"4\",\"level\":\"0\",\"day\":\"0\"}"], game.Events("BONUS_HINTS_REWARDED_X2"));
            Assert.Contains(game.Events("video_ads_watch", EventLog.SecondService), p => p.Contains("x2_hints", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(4, 3, null, "three counted videos")]
    [InlineData(10, 0, null, "ten hints owned")]
    [InlineData(4, 0, "{\"bonus_hints_for_stage_3\": 0}", "nothing to pay for this stage")]
    public void Without_hints_to_pay_the_finished_stage_is_still_celebrated_and_continue_enters_the_next(int hints, int rewarded, string? remote, string why)
    {
        _ = why;
        using var game = FinishStage3(remote == null ? null : Remote(remote), hints, rewarded);

        Assert.Equal(["bonus_hints"], game.Windows());
        var window = game.State().GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "bonus_hints");
        var texts = window.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()).ToList();
        Assert.Contains("Orchard", texts);
        Assert.Contains("STAGE COMPLETE", texts);
        Assert.Contains("Next up: Forest", texts);
        Assert.DoesNotContain("BONUS HINTS", texts);
        var buttons = window.GetProperty("buttons").EnumerateArray().Select(b => (b.GetProperty("name").GetString(), b.GetProperty("text").GetString())).ToList();
        Assert.Equal([("btn_get", "CONTINUE")], buttons);

        game.Do("key enter");
        game.Run(0.5);
        AssertPlaying(game, 4, 0);
        Assert.Equal(hints, game.Stats.NumHints);
        Assert.Empty(game.Events("BONUS_HINTS_GET"));
    }

    /// <summary>In a landscape window the reward takes the right half; without it the window stands
    /// as in portrait, the continue button under the words in the middle, whichever way it turns.</summary>
    [Theory]
    [InlineData(4, 0.62)]
    [InlineData(10, 0.5)]
    public void A_landscape_stage_window_without_its_reward_has_no_empty_half(int hints, double getCentre)
    {
        using var game = FinishStage3(null, hints, 0);
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (1280, 720) })
        {
            game.Do($"resize {w} {h}");
            game.Run(0.4);
            var get = game.State().GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "btn_get").GetProperty("rect");
            double centre = get[0].GetDouble() + (get[2].GetDouble() / 2);
            if (w > h || hints >= 10)
            {
                Assert.Equal(w > h ? getCentre * w : 0.5 * w, centre, 0.04 * w);
            }
        }
    }

    [Fact]
    public void Without_a_video_x2_does_nothing_and_the_keyboard_takes_the_free_hints()
    {
        using var game = FinishStage3(network: new SimulatedAdNetwork(AdFillMode.NoFill));

        game.Click("btn_x2");
        game.Run(0.5);
        Assert.Equal(["bonus_hints"], game.Windows());
        Assert.Equal(4, game.Stats.NumHints);

        // The focus starts on "get".
        game.Do("key tab");
        game.Do("key enter");
        game.Run(0.5);
        AssertPlaying(game, 4, 0);
        Assert.Equal(9, game.Stats.NumHints);
    }

    [Fact]
    public void The_buttons_pulse_nine_times_for_about_27_and_33_seconds()
    {
        using var game = FinishStage3();
        var window = game.UI.Screen.StageCompleteWindow!;
        var x2 = Quorvex.Effects.EffectRunner.Of(window.X2Button!);
        var get = Quorvex.Effects.EffectRunner.Of(window.GetButton!);

        // Opened 0.6 s ago: x2 is in its first swell (past 0.5 s), get still waits for its 1.2 s.
        game.Run(0.1);
        Assert.True(window.X2Button!.Transform.LocalScale.X > 1f);
        Assert.Equal(1f, window.GetButton!.Transform.LocalScale.X);

        // Each step of the chain ends on a frame, so the 45 steps run a little past 26.6 s and 32.9 s.
        game.Run(25.9);
        Assert.True(x2.HasEffects());
        game.Run(1.1);
        Assert.False(x2.HasEffects());
        Assert.True(get.HasEffects());
        game.Run(6.2);
        Assert.False(get.HasEffects());
        Assert.Equal(1f, window.GetButton.Transform.LocalScale.X);
    }

    /// <summary>A bonus level's pieces all collected on stage 2: the level-complete window offers it.</summary>
    internal static GameWorld CollectBonus(PreferenceStore? prefs = null, RemoteSettings? remote = null, SimulatedAdNetwork? network = null, int bonusLevels = 3)
    {
        var game = new GameWorld(remote: remote, network: network, prefs: prefs).Stage(2, 5).Stage(20, bonusLevels);
        game.Stats.CurrentStage = 2;
        game.Stats.StageUnlock(2);
        game.Stats.SetCurrentLevel(2, 1);
        game.Stats.BonusPart = 2;
        game.Stats.LevelComplete = 8;
        game.Start();
        game.SolveAndWait();
        return game;
    }

    [Theory]
    [InlineData("btn_get", 3, 1)]
    [InlineData("btn_x2", 6, 0)]
    public void A_solved_bonus_level_pays_the_bonus_count_and_goes_on_with_the_stage(string button, int paid, int interstitials)
    {
        using var game = CollectBonus();
        game.Click("btn_bonus");
        game.Run(0.5);
        Assert.Equal(1, game.Stats.BonusLevel);
        AssertPlaying(game, 20, 0);
        int ads = game.Stats.AdCounter;
        int hints = game.Stats.NumHints;

        game.SolveAndWait();
        Assert.Equal(["bonus_hints_bonus"], game.Windows());

        // The number shown is what the buttons pay (the bonus level's 3, not the stage's 5).
        Assert.Equal("3", Shown(game, "bonus_hints_bonus"));
        Assert.Equal(2, game.Stats.GetCurrentLevel(2));

        // One more bonus level was offered already since the last level-complete window.
        game.Stats.SetTempVar("show_oml", 1);
        game.Click(button);
        game.Run(0.5);

        AssertPlaying(game, 2, 2);
        Assert.Equal(hints + paid, game.Stats.NumHints);
        Assert.Equal(ads + interstitials, game.Stats.AdCounter);
        if (paid == 6)
        {
            Assert.Equal(["BONUS_HINTS_REWARDED_X2_BONUS", "BONUS_HINTS_REWARDED_X2"], game.World.EventsOf(EventLog.MainService).Select(e => e.Name).Where(n => n.StartsWith("BONUS_HINTS", StringComparison.Ordinal)));
            Assert.Equal("You got 6 hints!", game.UI.Screen.MessageWindow!.MessageText!.Value);
        }
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(-50, 0)]
    [InlineData(2000000000, 999)]
    public void The_bonus_window_pays_by_bonus_level_with_the_same_key_prefix_and_never_takes_hints(int remote, int paid)
    {
        using var game = CollectBonus(remote: Remote($"{{\"bonus_hints_for_stage_1\": {remote}, \"bonus_hints_for_stage_2\": 0}}"));
        game.Click("btn_bonus");
        game.Run(0.5);
        int hints = game.Stats.NumHints;
        game.SolveAndWait();

        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(game, "bonus_hints_bonus"));
        game.Click("btn_get");
        Assert.Equal(hints + paid, game.Stats.NumHints);
    }

    /// <summary>The daily puzzle, opened from the menu once the first stage is finished: the current
    /// stage is the bonus stage, its current level the puzzle's index.</summary>
    private static GameWorld PlayDaily(RemoteSettings? remote = null)
    {
        var game = new GameWorld(remote: remote).Stage(0, 3).Stage(20, 4);
        game.Stats.SetCurrentLevel(0, 3);
        game.Stats.SetCurrentLevel(20, 1);
        game.Start();
        game.UI.OnDailyPlayPressed();
        AssertPlaying(game, 20, 1);
        game.SolveAndWait();

        // Past the one-more-bonus offer.
        game.Stats.SetTempVar("show_oml", 1);
        return game;
    }

    private static List<string?> Texts(GameWorld game, string window) =>
        [.. game.State().GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == window)
            .GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString())];

    /// <summary>The game runs without the system's culture data: the month's name comes from its own texts.</summary>
    [Theory]
    [InlineData("en", "Daily puzzle · 2 March")]
    [InlineData("de", "Tagesrätsel · 2. März")]
    public void The_daily_caption_names_the_day_in_the_players_language(string language, string caption)
    {
        using var game = new GameWorld(start: new DateTimeOffset(2027, 3, 2, 12, 0, 0, TimeSpan.Zero)).Stage(0, 3);
        game.Services.Text.Use(language);

        Assert.Equal(caption, Quorvex.Windows.DailyDate.Caption(game.Services));
    }

    /// <summary>On the smallest window the long caption of the day's ribbon, held at the smallest text
    /// size, would run through the ribbon's bars: they give way, and come back on a larger window.</summary>
    [Fact]
    public void The_daily_ribbons_bars_give_way_to_its_caption_on_the_smallest_window()
    {
        using var game = new GameWorld().Stage(0, 3).Stage(20, 4);
        game.Stats.SetCurrentLevel(0, 3);
        game.Stats.SetCurrentLevel(20, 1);
        game.Start();
        game.UI.OnDailyPlayPressed();
        game.Run(0.2);
        game.SolveAndWait();
        var bars = game.UI.Screen.StageCompleteWindow!.GameObject.GetComponentInChildren<Quorvex.Windows.RibbonBars>(includeInactive: true)!;
        Assert.Equal("TODAY'S PUZZLE SOLVED", bars.Label!.Value);

        foreach (var (w, h, shown) in new[] { (540, 960, true), (240, 320, false), (540, 960, true) })
        {
            game.Do($"resize {w} {h}");
            game.Run(0.1);
            Assert.Equal(shown, bars.BarsShown);
            Assert.All(bars.Bars, b => Assert.Equal(shown, b.ActiveSelf));
        }
    }

    [Theory]
    [InlineData("btn_get", 5)]
    [InlineData("btn_x2", 10)]
    public void A_daily_puzzle_ends_in_one_window_of_its_own_that_pays_once_then_the_menu_and_only_there_the_rate_prompt(string button, int paid)
    {
        using var game = new GameWorld().Stage(0, 3).Stage(20, 4);
        game.Stats.SetCurrentLevel(0, 3);
        game.Stats.SetCurrentLevel(20, 1);
        game.Start();
        game.UI.OnDailyPlayPressed();
        game.Run(0.2);
        var hud = game.UI.Screen.Hud!;
        Assert.StartsWith("Daily puzzle · ", hud.LevelCaption!.Value, StringComparison.Ordinal);
        Assert.Equal(Quorvex.Windows.StageSkins.DailySkin, hud.SkinStage);
        int hints = game.Stats.NumHints;
        game.SolveAndWait();

        Assert.Equal(["bonus_hints"], game.Windows());
        var texts = Texts(game, "bonus_hints");
        Assert.Contains("TODAY'S PUZZLE SOLVED", texts);
        Assert.Contains(texts, t => t != null && System.Text.RegularExpressions.Regex.IsMatch(t, "^Next puzzle in 1[12]:[0-9]{2}:[0-9]{2}$"));
        Assert.Equal("5", Shown(game, "bonus_hints"));
        Assert.True(game.Stats.GetTimer("daily_puzzle") > 43000);

        game.Click(button);
        game.Run(0.5);
        Assert.Equal(hints + paid, game.Stats.NumHints);
        Assert.Equal(["main_menu", "rate_us"], game.Windows().Where(w => w != "msg"));
        Assert.False(game.Stats.IsStageUnlocked(21) || game.Stats.IsStageUnlocked(22));
        Assert.Equal(2, game.Stats.GetCurrentLevel(20));
    }

    [Fact]
    public void After_a_daily_puzzle_with_nothing_to_pay_the_menu_opens_and_a_bonus_level_wears_the_bonus_skin()
    {
        using var game = PlayDaily(Remote("{\"bonus_hints_for_stage_20\": 0}"));
        Assert.Equal(["main_menu", "rate_us"], game.Windows());
        Assert.True(game.Stats.GetTimer("daily_puzzle") > 43000);

        game.UI.Screen.RateWindow!.OnClosePressed();
        game.UI.OnBonusPressed();
        game.Run(0.2);
        Assert.Equal(Quorvex.Puzzle.StageNumbers.Bonus, game.UI.Screen.Hud!.SkinStage);
    }

    [Fact]
    public void A_bonus_level_after_a_daily_puzzle_leaves_the_daily_index_alone()
    {
        using var game = PlayDaily();
        Assert.Equal(2, game.Stats.GetCurrentLevel(20));

        // Into a bonus level from the bonus window, as the one-more-bonus reward goes.
        game.UI.Screen.BonusLevelCompleteWindow!.Close();
        game.UI.OnBonusPressed();
        game.Run(0.5);
        Assert.True(game.UI.Screen.Play!.IsBonusLevel);
        game.SolveAndWait();

        Assert.Equal(2, game.Stats.GetCurrentLevel(20));
        Assert.Equal(1, game.Stats.BonusLevel);

        // Restarting a bonus level keeps it one.
        game.UI.Screen.Play.RestartLevel();
        Assert.True(game.UI.Screen.Play.IsBonusLevel);
        game.UI.Screen.Play.Load(20, 2);
        Assert.False(game.UI.Screen.Play.IsBonusLevel);
    }
}
