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

    [Fact]
    public void After_a_daily_puzzle_both_windows_pay_and_the_player_lands_in_the_menu_not_in_a_stage_past_the_last()
    {
        using var game = PlayDaily();
        Assert.Equal(2, game.Stats.GetCurrentLevel(20));
        Assert.Equal(["bonus_hints_bonus"], game.Windows());
        int hints = game.Stats.NumHints;

        game.Click("btn_get");
        game.Run(0.5);
        Assert.Contains("bonus_hints", game.Windows());
        Assert.True(game.Stats.GetTimer("daily_puzzle") > 43000);

        game.Click("btn_get");
        game.Run(0.5);

        Assert.Equal(["main_menu"], game.Windows());
        Assert.Equal(20, game.Stats.CurrentStage);
        Assert.Equal(hints + 3 + 5, game.Stats.NumHints);
        Assert.False(game.Stats.IsStageUnlocked(21) || game.Stats.IsStageUnlocked(22));
        Assert.Equal(0, game.Stats.GetCurrentLevel(21) + game.Stats.GetCurrentLevel(22));
    }

    [Fact]
    public void After_a_daily_puzzle_with_nothing_to_pay_for_the_stage_the_menu_opens()
    {
        using var game = PlayDaily(Remote("{\"bonus_hints_for_stage_20\": 0}"));
        game.Click("btn_get");
        game.Run(0.5);
        Assert.Equal(["main_menu"], game.Windows());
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
