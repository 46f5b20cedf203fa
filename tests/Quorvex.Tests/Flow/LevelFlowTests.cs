using Quorvex.Flow;
using Quorvex.Services.Advertising;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

public class LevelFlowTests
{
    private static void AssertPlaying(GameWorld game, int stage, int level)
    {
        var state = game.State();
        Assert.Equal(stage, state.GetProperty("stage").GetInt32());
        Assert.Equal(level, state.GetProperty("level").GetInt32());
        Assert.Equal(stage, game.Stats.CurrentStage);
        Assert.Contains("hud", game.Windows());
        Assert.True(game.UI.Screen.Play!.GameObject.ActiveSelf);
        Assert.True(game.UI.Screen.Play.Board!.GameObject.ActiveSelf);
    }

    private static void AssertInMenu(GameWorld game)
    {
        Assert.DoesNotContain("hud", game.Windows());
        Assert.DoesNotContain("level_complete", game.Windows());
        Assert.False(game.UI.Screen.Play!.GameObject.ActiveSelf);
        Assert.False(game.UI.Screen.Play.Board!.GameObject.ActiveSelf);
        Assert.False(game.UI.IsInvoking(nameof(HintStock.HintUpdate)));
    }

    [Fact]
    public void A_first_start_lands_in_stage_0_level_0_and_solving_it_opens_the_level_complete_window()
    {
        using var game = new GameWorld().Stage(0, 3).Start();

        AssertPlaying(game, 0, 0);
        Assert.Equal(["{\"stage\":\"0\",\"day\":\"0\",\"replay\":\"0\"}"], game.Events("CLICK_STAGE"));
        Assert.Equal(1, game.Stats.GetParamInt("init_notifications_is", -1));
        Assert.Equal("2", game.UI.Screen.HintsCountText!.Value);

        game.SolveAndWait();
        Assert.Equal(1, game.Stats.GetCurrentLevel(0));
        Assert.Equal(["level_complete"], game.Windows());

        game.Click("btn_next");
        game.Run(0.5);
        AssertPlaying(game, 0, 1);
        Assert.DoesNotContain("level_complete", game.Windows());
    }

    [Fact]
    public void The_level_complete_window_opens_with_next_focused_so_enter_goes_on_without_a_tab()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.SolveAndWait();
        Assert.Equal(["level_complete"], game.Windows());

        game.Do("key enter");
        game.Run(0.5);
        AssertPlaying(game, 0, 1);
        Assert.DoesNotContain("level_complete", game.Windows());
    }

    [Theory]
    [InlineData(1, 2, 1, 2)]     // an unlocked stage: its current level
    [InlineData(57, 2, 1, 2)]    // no such stage: the highest unlocked one
    [InlineData(0, 0, 1, 0)]     // stage 0 finished (one level solved of one): the next stage
    public void Every_start_lands_in_a_level(int storedStage, int storedLevel, int expectStage, int expectLevel)
    {
        using var game = new GameWorld().Stage(0, 1).Stage(1, 3);
        game.Stats.CurrentStage = storedStage;
        game.Stats.StageUnlock(1);
        game.Stats.SetCurrentLevel(1, storedLevel);
        game.Stats.SetCurrentLevel(0, storedStage == 0 ? 1 : 0);
        game.Start();

        AssertPlaying(game, expectStage, expectLevel);
        if (storedStage == 57)
        {
            Assert.Contains(game.World.Log.Lines, l => l.Contains("stored curr_stage 57 points nowhere", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(40, true)]   // 41 of 50 solved: 0.82
    [InlineData(39, false)]  // 40 of 50: exactly 0.8 is not more
    public void Next_unlocks_the_next_stage_once_more_than_80_percent_is_solved(int before, bool unlocked)
    {
        using var game = new GameWorld().Stage(0, 50).Stage(1, 3);
        game.Stats.SetCurrentLevel(0, before);
        game.Start();

        game.SolveAndWait();
        game.Click("btn_next");

        Assert.Equal(unlocked, game.Stats.IsStageUnlocked(1));
        AssertPlaying(game, 0, before + 1);
    }

    [Fact]
    public void Next_after_the_last_level_finishes_the_stage_and_enters_the_next_one()
    {
        using var game = new GameWorld().Stage(0, 2).Stage(1, 3);
        game.Stats.SetCurrentLevel(0, 1);
        game.Stats.SetCurrentLevel(1, 2);
        game.Start();

        game.SolveAndWait();
        game.Click("btn_next");
        game.Run(0.5);

        // The finished stage pays its bonus hints on the way.
        Assert.Equal(["bonus_hints"], game.Windows());
        game.Click("btn_get");
        game.Run(0.5);

        AssertPlaying(game, 1, 2);
        Assert.True(game.Stats.IsStageUnlocked(1));
        Assert.Equal(["{\"stage\":\"0\",\"day\":\"0\",\"replay\":\"0\"}"], game.Events("STAGE_COMPLETED"));
        Assert.Single(game.Events("STAGE_COMPLETED", EventLog.SecondService));
        Assert.DoesNotContain("level_complete", game.Windows());
    }

    [Fact]
    public void After_the_last_ordinary_stage_the_menu_opens_with_a_replay_offer_and_the_bonus_stage_stays_locked()
    {
        using var game = new GameWorld().Stage(19, 1);
        game.Stats.CurrentStage = 19;
        game.Stats.StageUnlock(19);
        game.Start();
        AssertPlaying(game, 19, 0);

        game.SolveAndWait();
        game.Click("btn_next");
        game.Run(0.5);
        game.Click("btn_get");
        game.Run(0.5);

        AssertInMenu(game);
        Assert.False(game.Stats.IsStageUnlocked(20));
        Assert.Equal(19, game.Stats.CurrentStage);
        Assert.Contains("replay", game.Windows());
        Assert.Equal(19, game.Stats.GetTempVarInt("replay_stage_id", -1));

        // The offer replays the stage from its first level.
        game.Click("btn_replay");
        game.Run(0.5);
        AssertPlaying(game, 19, 0);
        Assert.Equal(1, game.Stats.GetReplayCounter(19));
    }

    [Fact]
    public void Pressing_a_finished_stage_steps_over_every_finished_stage_to_the_first_open_one()
    {
        using var game = new GameWorld().Stage(0, 1).Stage(1, 1).Stage(2, 1).Stage(3, 2);
        game.Stats.SetCurrentLevel(0, 1);
        game.Stats.SetCurrentLevel(1, 1);
        game.Stats.SetCurrentLevel(2, 1);
        game.Start();

        AssertPlaying(game, 3, 0);
        Assert.True(game.Stats.IsStageUnlocked(3));
    }

    [Fact]
    public void A_stage_whose_level_does_not_load_goes_back_to_the_menu_instead_of_an_empty_board()
    {
        using var game = new GameWorld().Stage(0, 2).Stage(1, "1 2 3");
        game.Stats.CurrentStage = 1;
        game.Stats.StageUnlock(1);
        game.Start();

        AssertInMenu(game);
        Assert.Contains(game.World.Log.Lines, l => l.Contains("stage 1: level 0 could not be loaded", StringComparison.Ordinal));
        Assert.Empty(game.Events("CLICK_STAGE"));
    }

    public static TheoryData<string, string> UnplayableLevels()
    {
        // Twelve colours of two cells each at opposite corners: every piece's box spans the board,
        // and twelve of them fit the tray only drawn a few pixels a cell.
        var scattered = new List<(int, int, int)>();
        for (int c = 0; c < 12; c++)
        {
            scattered.Add((c % 9, c / 9, c + 2));
            scattered.Add((8 - (c % 9), 8 - (c / 9), c + 2));
        }

        return new()
        {
            { Maps.With((4, 4, 0), (5, 4, 0)), "no colour cell" },
            { Maps.With(scattered.ToArray()), "too small to pick" },
        };
    }

    [Theory]
    [MemberData(nameof(UnplayableLevels))]
    public void A_level_that_could_never_be_played_is_refused_like_an_invalid_map(string map, string line)
    {
        using var game = new GameWorld().Stage(0, 2).Stage(1, map);
        game.Stats.CurrentStage = 1;
        game.Stats.StageUnlock(1);
        game.Start();

        AssertInMenu(game);
        Assert.Contains(game.World.Log.Lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Contains(game.World.Log.Lines, l => l.Contains("stage 1: level 0 could not be loaded", StringComparison.Ordinal));
        Assert.Equal(0, game.Stats.GetCurrentLevel(1));
    }

    [Fact]
    public void An_endless_stage_ends_after_its_fixed_count_of_levels()
    {
        using var game = new GameWorld();
        game.Stats.StageUnlock(16);
        game.Stats.SetCurrentLevel(16, 499);
        game.Stats.CurrentStage = 16;
        game.Start();
        AssertPlaying(game, 16, 499);

        game.SolveAndWait();
        game.Click("btn_next");
        game.Run(0.5);
        if (game.Windows().Contains("bonus_hints"))
        {
            game.Click("btn_get");
            game.Run(0.5);
        }

        AssertPlaying(game, 17, 0);
        Assert.Single(game.Events("STAGE_COMPLETED"));
    }

    [Fact]
    public void The_interstitial_waits_for_the_burst_and_the_level_complete_window_for_the_interstitial()
    {
        var remote = new RemoteSettings(Logs.Quiet());
        Assert.True(remote.Apply(System.Text.Encoding.UTF8.GetBytes("{\"ad_interstitial_start_at\":0}"), "test", fresh: false));
        using var game = new GameWorld(remote: remote, network: new SimulatedAdNetwork(AdFillMode.Fill, interstitialSeconds: 2f)).Stage(0, 3).Start();
        game.Run(1.5);
        string? Showing() => game.State().GetProperty("ads").GetProperty("showing").GetString();

        game.Solve();
        game.Run(0.7);
        Assert.Null(Showing());
        Assert.Equal(0, game.Stats.AdCounter);

        game.Run(0.2);
        Assert.Equal("interstitial", Showing());
        Assert.Equal(1, game.Stats.AdCounter);
        Assert.DoesNotContain("level_complete", game.Windows());

        game.Run(2.1);
        game.Click("ad_close");
        game.Run(0.1);
        Assert.Null(Showing());
        Assert.Contains("level_complete", game.Windows());
    }

    [Theory]
    [InlineData(0, 1, 9)]
    [InlineData(5, 1, 4)]
    [InlineData(9, 1, 1)]   // past the share already: the stage opens with the next Next
    [InlineData(5, 2, 13)]  // the stage before it is locked too and counts its own
    public void A_locked_stage_says_how_many_levels_are_left_and_keeps_the_open_stage_in_view(int solved, int pressed, int left)
    {
        using var game = new GameWorld().Stage(0, 10).Stage(1, 10).Stage(2, 10);
        game.Stats.SetCurrentLevel(0, solved);
        game.Start();
        game.UI.OnMenuPressed();
        game.Run(0.5);

        game.Click("stage_" + pressed);
        game.Run(0.4);

        string expected = left == 1 ? "Solve 1 more level to open this stage." : $"Solve {left} more levels to open this stage.";
        Assert.Equal(expected, game.UI.Screen.MessageWindow!.MessageText!.Value);
        Assert.Contains("msg", game.Windows());
        Assert.Equal(0, game.UI.Screen.MainMenu!.List!.CurrentItem);
        Assert.Single(game.Events("click_main_locked_stage"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_stage_pulses_the_open_one_or_opens_the_unlock_window_when_that_is_switched_on(bool unlockWindow)
    {
        var remote = new RemoteSettings(Logs.Quiet());
        Assert.True(remote.Apply(System.Text.Encoding.UTF8.GetBytes($"{{\"stage_unlock_window\":{(unlockWindow ? "true" : "false")}}}"), "test", fresh: false));
        using var game = new GameWorld(remote: remote).Stage(0, 3).Start();
        game.UI.OnMenuPressed();

        // Past the unlock window's start-up guard and the menu's own first pulses.
        game.Run(5.5);
        var pulse = game.UI.Screen.MainMenu!.ButtonsGroup!.Transform.GetChild(0).GameObject.GetComponent<Quorvex.Effects.EffectRunner>()!;
        Assert.False(pulse.HasEffects());

        game.UI.EnterStage(4);
        game.Run(0.4);

        AssertInMenu(game);
        Assert.Contains("main_menu", game.Windows());
        Assert.Equal(unlockWindow, game.Windows().Contains("unlock_stage"));
        Assert.Equal(!unlockWindow, pulse.HasEffects());
        if (unlockWindow)
        {
            Assert.Equal(["{\"day\":\"0\",\"curr_stage\":\"0\",\"stage\":\"4\"}"], game.Events("UNLOCK_window_SHOW"));
            Assert.Equal(4, game.Stats.GetTempVarInt("stage_to_unlock", -1));
            Assert.Empty(game.Events("click_main_locked_stage"));

            // The back key closes it.
            game.Do("key escape");
            game.Run(0.4);
            Assert.DoesNotContain("unlock_stage", game.Windows());
        }
        else
        {
            Assert.Equal(["{\"stage\":\"4\",\"day\":\"0\",\"curr_stage\":\"0\"}"], game.Events("click_main_locked_stage"));
            Assert.Empty(game.Events("UNLOCK_window_SHOW"));
        }
    }

    [Fact]
    public void Restart_reloads_the_level_and_the_hint_button_jumps_only_when_hints_are_left()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.Solve(colour: 3);
        Assert.Equal(1, game.Placed());

        game.Click("btn_restart");
        Assert.Equal(0, game.Placed());
        Assert.Equal(["{\"stage\":\"0\",\"level\":\"0\",\"day\":\"0\",\"replay\":\"0\",\"global\":\"0\"}"], game.Events("CLICK_RESTART"));

        var jumps = game.UI.Screen.HintButton!.GameObject.GetComponent<Quorvex.Effects.EffectRunner>()!;
        game.Run(2.0);
        int jumped = 0;
        for (int i = 0; i < 40; i++)
        {
            game.UI.OnRestartPressed();
            jumped += jumps.HasEffects() ? 1 : 0;
            game.Run(2.0);
            Assert.False(jumps.HasEffects());
            Assert.Equal(System.Numerics.Vector3.Zero, game.UI.Screen.HintButton.Transform.LocalPosition);
        }

        Assert.InRange(jumped, 10, 30);

        game.Stats.NumHints = 0;
        for (int i = 0; i < 10; i++)
        {
            game.UI.OnRestartPressed();
            Assert.False(jumps.HasEffects());
        }
    }

    [Fact]
    public void Menu_switches_the_level_off_and_entering_a_stage_brings_it_back()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.UI.ShowShop(true);
        game.Frames(1);

        game.UI.OnMenuPressed();
        game.Run(0.5);
        AssertInMenu(game);
        Assert.DoesNotContain("shop", game.Windows());

        game.UI.EnterStage(0);
        AssertPlaying(game, 0, 0);
        Assert.True(game.UI.IsInvoking(nameof(HintStock.HintUpdate)));
    }

    [Theory]
    [InlineData(false, "restart")]
    [InlineData(false, "home")]
    [InlineData(true, "restart")]
    [InlineData(true, "home")]
    public void Restart_or_home_in_the_hand_over_after_the_last_drop_opens_no_completion_window_later(bool bonus, string action)
    {
        using var game = new GameWorld().Stage(0, 3).Stage(20, GameWorld.Level, GameWorld.Level).Start();
        if (bonus)
        {
            game.UI.OnBonusPressed();
            game.Run(0.5);
            Assert.True(game.UI.Screen.Play!.IsBonusLevel);
        }

        game.Solve();
        game.Run(0.3);
        if (action == "restart")
        {
            game.UI.OnRestartPressed();
        }
        else
        {
            game.UI.OnMenuPressed();
        }

        game.Run(2.0);
        Assert.DoesNotContain("level_complete", game.Windows());
        Assert.DoesNotContain("bonus_hints_bonus", game.Windows());
        if (action == "home")
        {
            AssertInMenu(game);
            game.Click("stage_0");
            game.Run(2.0);
        }

        // A level is played, with nothing over it.
        Assert.Equal(["hud"], game.Windows());
        Assert.Equal(0, game.Placed());
        Assert.Equal(3, game.UI.Screen.Play!.Tray!.CountPieces());
        Assert.False(game.UI.Screen.Play.IsSolved);
    }

    [Fact]
    public void Menu_from_the_level_complete_window_reports_the_solved_level()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.SolveAndWait();

        game.UI.OnMenuCompletePressed();
        game.Run(0.5);

        AssertInMenu(game);
        Assert.Equal(["{\"stage\":\"0\",\"level\":\"1\",\"day\":\"0\",\"replay\":\"0\"}"], game.Events("CLICK_MENU_COMPL"));
    }

    [Fact]
    public void Replay_with_nothing_chosen_replays_stage_0_from_its_first_level()
    {
        using var game = new GameWorld().Stage(0, 5);
        game.Stats.SetCurrentLevel(0, 3);
        game.Start();
        AssertPlaying(game, 0, 3);

        game.UI.OnReplayPressed();

        AssertPlaying(game, 0, 0);
        Assert.Equal(1, game.Stats.GetReplayCounter(0));
        Assert.Equal(["{\"stage\":\"0\",\"day\":\"0\"}"], game.Events("REPLAY_STAGE"));
    }

    [Fact]
    public void Entering_stages_one_after_another_keeps_one_free_hint_upkeep()
    {
        using var game = new GameWorld().Stage(0, 3).Stage(1, 3);
        game.Stats.StageUnlock(1);
        game.Start();
        var free = game.UI.Screen.FreeHintButton!;

        // Entered at 0 s (upkeep at 3, 7, …) and again at 1 s (upkeep at 4, 8, …).
        game.Run(1.0);
        game.UI.EnterStage(1);
        game.Run(1.0);
        free.Interactable = false;
        game.Run(1.5);
        Assert.False(free.Interactable);
        game.Run(0.6);
        Assert.True(free.Interactable);
    }

    [Theory]
    [InlineData("curr_stage", -1, 2)]                 // no stage: the highest unlocked one
    [InlineData("curr_stage", 99, 2)]
    [InlineData("stage_level1", 2_000_000_000, 3)]    // past the stage's end: finished, no further
    [InlineData("stage_level1", -4, 0)]
    [InlineData("bonus_level", -3, 0)]
    public void A_stored_index_that_points_nowhere_reads_as_the_nearest_sane_one_with_a_line(string key, int stored, int expected)
    {
        using var game = new GameWorld().Stage(0, 1).Stage(1, 3).Stage(2, 3);
        game.Stats.StageUnlock(2);
        game.Stats.SetParam(key, stored);

        int read = key switch
        {
            "curr_stage" => game.Stats.CurrentStage,
            "bonus_level" => game.Stats.BonusLevel,
            _ => game.Stats.GetCurrentLevel(1),
        };

        Assert.Equal(expected, read);
        Assert.Single(game.World.Log.Lines, l => l.Contains($"stored {key} {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_stage_file_is_read_from_the_packaged_copy_and_changes_no_stored_progress()
    {
        using var game = new GameWorld().Stage(0, 1).Stage(1, 1).Stage(3, 2);
        const string Damaged = "<xml><levels><level map=\"1 1";
        File.WriteAllText(game.StageFilePath(2), Damaged);
        game.Stats.SetCurrentLevel(0, 1);
        game.Stats.SetCurrentLevel(1, 1);
        game.Stats.StageUnlock(1);
        game.Stats.StageUnlock(3);
        game.Stats.CurrentStage = 3;
        var before = Progress(game);

        // The stages after the damaged one still load: the start lands in stage 3 as stored.
        game.Start();
        AssertPlaying(game, 3, 0);
        Assert.Equal(before, Progress(game));
        Assert.True(game.Services.Levels.GetNumLevelsInStage(2) > 0);
        Assert.Equal(Damaged, File.ReadAllText(game.StageFilePath(2)));
        Assert.Single(game.World.Log.Lines, l => l.Contains("levels_2.xml", StringComparison.Ordinal) && l.Contains("packaged copy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_packaged_stage_file_is_neither_finished_nor_playable_and_changes_no_stored_progress()
    {
        // The packaged assets with stage 2's file damaged: the stage reads as one without levels.
        using var assets = new TempDir();
        string packaged = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (string file in Directory.GetFiles(packaged, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(assets.Path, Path.GetRelativePath(packaged, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.CreateSymbolicLink(copy, file);
        }

        string damaged = Path.Combine(assets.Path, "Stages", "levels_2.xml");
        File.Delete(damaged);
        File.WriteAllText(damaged, "<xml><levels><level map=\"1 1");

        using var game = new GameWorld(resources: new Quorvex.Engine.Resources.ResourceStore(assets.Path, Logs.Quiet())).Stage(0, 1).Stage(1, 1).Stage(3, 2);
        game.Stats.SetCurrentLevel(0, 1);
        game.Stats.SetCurrentLevel(1, 1);
        game.Stats.StageUnlock(1);
        game.Stats.CurrentStage = 1;
        var before = Progress(game);

        // Stage 1 is finished and the next one cannot be read: the menu, and nothing stored moves.
        game.Start();
        AssertInMenu(game);
        game.UI.EnterStage(2);
        game.Run(0.5);
        game.UI.EnterStage(1);
        game.Run(0.5);

        AssertInMenu(game);
        Assert.Equal(before, Progress(game));
        Assert.False(game.Stats.IsStageUnlocked(3));
        Assert.Contains(game.World.Log.Lines, l => l.Contains("stage 2 is not available", StringComparison.Ordinal));
    }

    private static List<string> Progress(GameWorld game) =>
        game.World.Prefs.Snapshot()
            .Where(p => p.Key == "curr_stage" || p.Key.StartsWith("stage_level", StringComparison.Ordinal) || p.Key.StartsWith("stage_unlock", StringComparison.Ordinal))
            .Select(p => $"{p.Key}={p.Value}")
            .ToList();
}
