using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Services.Advertising;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

public class LevelCompleteTests
{
    private static List<int> RowCells(ShellWorld w) =>
        [.. w.Complete.BonusPieces!.Transform.ChildrenList.Select(slot => slot.GetChild(0).GameObject.GetComponent<Piece>()!.CountCells)];

    private static bool On(SceneObject? obj) => obj != null && obj.ActiveSelf;

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(0, 1)]
    [InlineData(9, 4)]
    public void The_next_piece_comes_with_the_next_opening_whose_count_is_a_multiple_of_four(int levelComplete, int levels) =>
        Assert.Equal(levels, LevelCompleteWindow.LevelsToNextPiece(levelComplete));

    [Fact]
    public void The_praise_varies_never_repeats_and_is_bigger_for_a_clean_first_try_and_a_stages_last_level()
    {
        using var game = new GameWorld().Stage(0, 6).Start();
        var window = game.UI.Screen.LevelCompleteWindow!;
        var small = LevelCompleteWindow.Praise.Select(p => p.Fallback).ToHashSet();
        var big = LevelCompleteWindow.BigPraise.Select(p => p.Fallback).ToHashSet();
        var shown = new List<(string Word, float Size)>();

        // Restarted, restarted, clean, with a hint, restarted, and the last level restarted.
        string[] before = ["key r", "key r", string.Empty, "key h", "key r", "key r"];
        foreach (var step in before)
        {
            if (step.Length > 0)
            {
                game.Do(step);
                game.Run(0.5);
            }

            game.SolveAndWait();
            shown.Add((window.PraiseText!.Value, window.PraiseText.FontSize));
            game.Click("btn_next");
            game.Run(0.5);
        }

        Assert.All(new[] { 0, 1, 3, 4 }, i => Assert.Contains(shown[i].Word, small));
        Assert.All(new[] { 2, 5 }, i => Assert.Contains(shown[i].Word, big));
        Assert.True(shown[2].Size > shown[1].Size, $"{shown[2]} should stand taller than {shown[1]}");
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.NotEqual(shown[i - 1].Word, shown[i].Word);
        }
    }

    [Fact]
    public void The_window_keeps_its_stars_inside_the_panel_through_the_pop_in_and_its_two_ways_on_at_one_height()
    {
        using var w = new ShellWorld();
        w.OpenComplete(1);
        var panel = w.Complete.Window!.Panel;
        float half = panel.SizeDelta.X / 2;
        foreach (var name in (string[])["star_left", "star_right"])
        {
            var star = w.Find(name).GetComponent<RectTransform>()!;
            float reach = (MathF.Abs(star.Transform.LocalPosition.X) + (star.SizeDelta.X / 2)) * 1.2f;
            Assert.True(reach < half, $"{name} reaches {reach} of {half}");
        }

        Assert.Equal(w.Button("btn_menu_complete").Rect.SizeDelta.Y, w.Button("btn_next").Rect.SizeDelta.Y);
        Assert.Equal(w.Button("btn_menu_complete").Transform.LocalPosition.Y, w.Button("btn_next").Transform.LocalPosition.Y, 0);
    }

    [Fact]
    public void A_piece_on_every_fourth_opening_smallest_first_and_the_last_swaps_next_for_bonus()
    {
        using var w = new ShellWorld();
        var c = w.Complete;

        // First solve ever: counter 0, so a piece is awarded with its fly-in.
        w.OpenComplete(1, settle: 0.1f);
        Assert.True(EffectRunner.Of(c.BonusPieces!.Transform.GetChild(0).GameObject).HasEffects());
        Assert.Equal(0f, c.NextButton!.Transform.LocalScale.X);
        w.Wait(1.4f);
        Assert.Equal([2], RowCells(w));
        Assert.Equal("1/3", c.CountPartsText!.Value);
        Assert.Equal("Next piece in 4 levels", c.NextPieceText!.Value);
        Assert.Equal((1, 1), (w.Stats.BonusPart, w.Stats.LevelComplete));
        Assert.True(On(c.NextButton) && On(c.PanelBonus) && On(c.AddPieceButton));
        Assert.Equal(1f, c.NextButton!.Transform.LocalScale.X, 3);
        Assert.False(On(c.BonusButton));
        Assert.False(On(c.RewardHints));

        // Openings two to four award nothing; the fifth (counter 4) the next piece.
        for (int i = 2; i <= 5; i++)
        {
            w.CloseComplete();
            w.OpenComplete(i);
        }

        Assert.Equal([2, 3], RowCells(w));
        Assert.Equal((2, 5), (w.Stats.BonusPart, w.Stats.LevelComplete));
        Assert.Equal("2/3", c.CountPartsText!.Value);
        Assert.Equal("Next piece in 4 levels", c.NextPieceText!.Value);

        for (int i = 6; i <= 9; i++)
        {
            w.CloseComplete();
            w.OpenComplete(i);
        }

        // The last piece: the bonus button takes the next button's place and there is nothing more to buy.
        Assert.Equal([2, 3, 5], RowCells(w));
        Assert.Equal("3/3", c.CountPartsText!.Value);
        Assert.Equal("Your bonus level is ready!", c.NextPieceText!.Value);
        Assert.True(On(c.BonusButton));
        Assert.False(On(c.NextButton));
        Assert.False(On(c.AddPieceButton));
        Assert.Same(c.BonusButton!.GetComponent<Button>(), c.Window!.Scope.DefaultButton);

        // Leaving by any way now clears the collection.
        w.CloseComplete();
        Assert.Equal((0, 0), (w.Stats.BonusPart, w.Stats.LevelComplete));
        Assert.Equal(0, c.BonusPieces!.CountPieces());
        Assert.Equal(0f, c.BonusPieces.Offset);

        // A skipped bonus level is collected again from its first piece.
        w.OpenComplete(10);
        Assert.Equal([2], RowCells(w));
        Assert.True(On(c.NextButton));
    }

    [Fact]
    public void After_a_restart_the_stored_pieces_come_back_without_fly_in_before_the_award()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using (var first = new ShellWorld(prefs))
        {
            first.OpenComplete(1);
            first.CloseComplete();
            for (int i = 2; i <= 4; i++)
            {
                first.OpenComplete(i);
                first.CloseComplete();
            }

            Assert.Equal((1, 4), (first.Stats.BonusPart, first.Stats.LevelComplete));
        }

        using var w = new ShellWorld(prefs);
        var row = w.Complete.BonusPieces!;
        Assert.Equal(0, row.CountPieces());
        w.OpenComplete(5, settle: 0f);

        // The rebuilt piece is the same smallest one and sits still; the awarded one flies in.
        Assert.Equal([2, 3], RowCells(w));
        Assert.Null(row.Transform.GetChild(0).GameObject.GetComponent<EffectRunner>());
        Assert.True(row.Transform.GetChild(1).GameObject.GetComponent<EffectRunner>()!.HasEffects());
        Assert.Equal((2, 5), (w.Stats.BonusPart, w.Stats.LevelComplete));
        Assert.Equal("2/3", w.Complete.CountPartsText!.Value);
    }

    [Fact]
    public void A_stored_count_beyond_the_bonus_level_shows_the_level_once_and_says_so()
    {
        using var prefs = ShellWorld.Stored(("bonus_part", 9), ("level_compls", 2));
        using var w = new ShellWorld(prefs);
        w.OpenComplete(3);

        Assert.Equal([2, 3, 5], RowCells(w));
        Assert.Equal("3/3", w.Complete.CountPartsText!.Value);
        Assert.True(On(w.Complete.BonusButton));
        Assert.Contains(w.Log.Lines, l => l.Contains("bonus_part 9", StringComparison.Ordinal));
    }

    [Fact]
    public void With_every_bonus_level_used_up_nothing_is_awarded_and_the_counter_reads_0_of_0()
    {
        using var prefs = ShellWorld.Stored(("bonus_level", 2));
        using var w = new ShellWorld(prefs, bonusLevels: 2);
        w.OpenComplete(1);

        Assert.Equal("0/0", w.Complete.CountPartsText!.Value);
        Assert.True(On(w.Complete.NextButton));
        Assert.False(On(w.Complete.BonusButton) || On(w.Complete.PanelBonus) || On(w.Complete.AddPieceButton));
        Assert.Equal((0, 1), (w.Stats.BonusPart, w.Stats.LevelComplete));
    }

    [Fact]
    public void HideNow_switches_the_window_off_and_keeps_a_complete_collection()
    {
        using var prefs = ShellWorld.Stored(("bonus_part", 2), ("level_compls", 8));
        using var w = new ShellWorld(prefs);
        w.OpenComplete(9);
        Assert.True(On(w.Complete.BonusButton));

        w.Complete.HideNow();
        Assert.False(w.Complete.GameObject.ActiveSelf);
        Assert.Equal((3, 9), (w.Stats.BonusPart, w.Stats.LevelComplete));

        // Hide on a window that is already off does nothing either.
        w.Complete.Hide();
        Assert.Equal((3, 9), (w.Stats.BonusPart, w.Stats.LevelComplete));
    }

    [Theory]
    [InlineData(0, 0, 0, true, "stage 0")]
    [InlineData(1, 1, 0, true, "the player still has a hint")]
    [InlineData(1, 0, 5, true, "five double-hints videos paid already")]
    [InlineData(1, 0, 0, false, "no video")]
    public void The_double_hints_offer_is_not_made(int stage, int hints, int rewarded, bool video, string why)
    {
        _ = why;
        using var prefs = ShellWorld.Stored(("curr_stage", stage), ("stage_unlock1", 1), ("num_hints", hints), ("rewarded_counter", rewarded));
        using var w = new ShellWorld(prefs, network: video ? null : new SimulatedAdNetwork(AdFillMode.NoFill));
        for (int i = 0; i < 20; i++)
        {
            Assert.False(w.Complete.OffersDoubleHints(w.Stats));
        }

        w.OpenComplete(1);
        Assert.False(On(w.Complete.RewardHints));
        Assert.DoesNotContain("show_btn_reward_x2", w.EventNames());
    }

    [Fact]
    public void The_double_hints_offer_is_made_nine_times_in_ten_and_pays_two_hints()
    {
        using var prefs = ShellWorld.Stored(("curr_stage", 1), ("stage_unlock1", 1), ("num_hints", 0));
        using var w = new ShellWorld(prefs, remoteJson: "{\"hints_x2_rewards_max\": 6}");
        int made = Enumerable.Range(0, 400).Count(_ => w.Complete.OffersDoubleHints(w.Stats));
        Assert.InRange(made, 330, 390);

        // A fifth paid video still leaves room under the remote maximum of six.
        w.Stats.RewardedCount = 5;
        int opened = 0;
        while (!On(w.Complete.RewardHints) && opened++ < 10)
        {
            w.CloseComplete();
            w.OpenComplete(opened);
        }

        Assert.True(On(w.Complete.RewardHints));
        Assert.Contains("show_btn_reward_x2", w.EventNames());

        Assert.Equal("+", w.Ui.Screen.HintsCountText!.Value);
        w.Button("btn_reward_x2").Press();
        w.Frames(2);
        Assert.Equal((2, 6), (w.Stats.NumHints, w.Stats.RewardedCount));
        Assert.Equal("2", w.Ui.Screen.HintsCountText.Value);
        Assert.False(On(w.Complete.RewardHints));
        Assert.True(w.Ui.Screen.MessageWindow!.IsOpen);
        Assert.Equal("You got 2 hints!", w.Ui.Screen.MessageWindow.MessageText!.Value);
        Assert.Contains("HINT_REWARDED_OK_X2", w.EventNames());
        Assert.Contains(w.EventParams("video_ads_watch"), p => p!.Contains("x2_hints", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_buys_the_next_piece_without_counting_a_rewarded_video()
    {
        using var w = new ShellWorld();
        w.OpenComplete(1);
        w.Button("btn_add_figure").Press();
        w.Frames(2);

        Assert.Equal([2, 3], RowCells(w));
        Assert.Equal((2, 0), (w.Stats.BonusPart, w.Stats.RewardedCount));
        Assert.Equal("2/3", w.Complete.CountPartsText!.Value);
        Assert.True(On(w.Complete.AddPieceButton));
        Assert.Contains("FIGURE_REWARDED_OK", w.EventNames());
        Assert.Contains(w.EventParams("video_ads_watch"), p => p!.Contains("figure", StringComparison.Ordinal));

        // The last piece for a video: the offer goes, the bonus button comes.
        w.Button("btn_add_figure").Press();
        w.Wait(0.8f);
        Assert.False(On(w.Complete.AddPieceButton));
        Assert.True(On(w.Complete.BonusButton));
    }

    [Fact]
    public void Without_a_video_the_reward_buttons_do_nothing()
    {
        using var w = new ShellWorld(network: new SimulatedAdNetwork(AdFillMode.NoFill));
        w.OpenComplete(1);
        w.Complete.OnAddPiecePressed();
        w.Complete.OnRewardX2Pressed();
        w.Frames(2);

        Assert.Equal([2], RowCells(w));
        Assert.Equal((1, 2, 0), (w.Stats.BonusPart, w.Stats.NumHints, w.Stats.RewardedCount));
        Assert.True(w.Complete.IsOpen);
    }

    [Fact]
    public void The_bonus_button_starts_the_bonus_level_in_place_of_the_stage_and_clears_the_collection()
    {
        using var prefs = ShellWorld.Stored(("bonus_part", 2), ("level_compls", 8), ("curr_stage", 2), ("stage_unlock2", 1));
        using var w = new ShellWorld(prefs);
        w.OpenComplete(9);

        // Enter on the focused default, the bonus button; a second press in the pop-out does nothing more.
        w.Host.InjectKeys(KeyCode.Tab);
        w.Frames(1);
        w.Host.InjectKeys(KeyCode.Enter);
        w.Frames(1);
        w.Complete.OnBonusPressed();
        w.Wait(0.5f);

        Assert.Equal((StageNumbers.Bonus, 0), (w.Ui.Screen.Play!.CurrentStage, w.Ui.Screen.Play.CurrentLevel));
        Assert.Equal(2, w.Stats.CurrentStage);
        Assert.Equal(1, w.Stats.BonusLevel);
        Assert.Equal((0, 0), (w.Stats.BonusPart, w.Stats.LevelComplete));
        Assert.False(w.Complete.GameObject.ActiveSelf);
        Assert.Equal(0, w.Complete.BonusPieces!.CountPieces());

        // The next collection is the next bonus level's.
        w.OpenComplete(1);
        Assert.Equal("1/3", w.Complete.CountPartsText!.Value);
    }

    [Fact]
    public void With_no_bonus_level_left_the_bonus_button_goes_on_with_the_stage()
    {
        using var prefs = ShellWorld.Stored(("bonus_level", 5), ("stage_level0", 1));
        using var w = new ShellWorld(prefs);
        w.OpenComplete(1);

        w.Ui.OnBonusPressed();
        w.Wait(0.5f);

        Assert.Equal((0, 1), (w.Ui.Screen.Play!.CurrentStage, w.Ui.Screen.Play.CurrentLevel));
        Assert.Equal(5, w.Stats.GetParamInt("bonus_level", -1));
        Assert.False(w.Complete.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cross_promotion_is_off_by_default_and_ends_after_the_allowed_presses()
    {
        var opened = new List<string>();
        {
            using (var off = new ShellWorld())
            {
                Assert.False(off.Complete.CheckShowVosk());
                off.OpenComplete(1);
                Assert.False(On(off.Complete.VoskAds));
            }

            using var w = new ShellWorld(remoteJson: "{\"ad__vosk_on\": true}");
            w.Services.Browser.Launcher = _ => true;
            w.Complete.StorePageRequested += opened.Add;
            w.OpenComplete(1);
            Assert.True(On(w.Complete.VoskAds));
            w.Button("btn_vosk").Press();
            Assert.True(w.Complete.CheckShowVosk());
            w.Button("btn_vosk").Press();
            Assert.False(w.Complete.CheckShowVosk());
            Assert.False(On(w.Complete.VoskAds));
            Assert.Equal(2, w.Stats.GetParamInt("ad_vosk_clicks", 0));
            Assert.Equal(2, opened.Count);
            Assert.All(opened, url => Assert.EndsWith(LevelCompleteWindow.PromotedPackage, url, StringComparison.Ordinal));
            Assert.Contains(w.EventParams("AD_VOSK_CLICK"), p => p!.Contains("\"clicks\":\"2\"", StringComparison.Ordinal));
        }
    }
}
