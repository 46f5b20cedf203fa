using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Services.Advertising;
using Quorvex.Services.Language;
using Quorvex.Services.Persistence;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

public class HintsFlowTests
{
    private static string Counter(GameWorld game) => game.UI.Screen.HintsCountText!.Value;

    private static string? Message(GameWorld game) =>
        game.Windows().Contains("msg") ? game.UI.Screen.MessageWindow!.MessageText!.Value : null;

    /// <summary>A game on a simulated network that has a video ready, with the free-hint button's upkeep run once.</summary>
    private static GameWorld WithNetwork(AdFillMode mode = AdFillMode.Fill)
    {
        var game = new GameWorld(network: new SimulatedAdNetwork(mode)).Stage(0, 3).Start();
        game.Run(3.5);
        return game;
    }

    [Fact]
    public void Hints_are_spent_one_per_pending_hint_and_with_none_left_the_hint_button_opens_the_shop()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        Assert.Equal("2", Counter(game));

        game.Click("btn_hint");
        Assert.Equal(1, game.Stats.NumHints);
        Assert.Equal("1", Counter(game));

        // The hinted piece is not placed yet: the press costs nothing.
        game.Click("btn_hint");
        Assert.Equal(1, game.Stats.NumHints);
        Assert.Equal(2, game.Events("CLICK_HINT").Count);
        Assert.Single(game.Events("USE_HINT"));
        game.Run(0.4);
        game.Click("btn_msg_ok");
        game.Run(0.4);

        game.Solve(colour: (int)game.UI.Screen.Play!.Board!.HintOverlay!.ActiveHint);
        game.Click("btn_hint");
        Assert.Equal(0, game.Stats.NumHints);
        Assert.Equal("+", Counter(game));
        Assert.Equal("{\"stage\":\"0\",\"level\":\"0\",\"day\":\"0\",\"replay\":\"0\",\"global\":\"0\"}", game.Events("USE_HINT")[^1]);

        // With the second hinted piece in place a third hint could be given: with none left, the
        // press opens the shop and gives none.
        var second = game.UI.Screen.Play!.Board!.HintOverlay!.ActiveHint;
        game.Solve(colour: (int)second);
        game.Click("btn_hint");
        game.Run(0.4);
        Assert.Contains("shop", game.Windows());
        Assert.Equal(0, game.Stats.NumHints);
        Assert.Equal(second, game.UI.Screen.Play!.Board!.HintOverlay!.ActiveHint);
        Assert.Equal(2, game.Events("USE_HINT").Count);

        // Nothing is dragged under a window.
        game.Solve();
        Assert.Equal(2, game.Placed());
    }

    private static int? ActiveHint(GameWorld game) =>
        game.State().GetProperty("hint") is { ValueKind: System.Text.Json.JsonValueKind.Number } h ? h.GetInt32() : null;

    [Fact]
    public void A_paid_hint_stays_through_restart_menu_and_relaunch_at_no_cost_until_its_level_is_solved()
    {
        using var dir = new TempDir();
        int colour;
        using (var game = new GameWorld(prefs: PreferenceStore.Open(dir.Path, Logs.Quiet())).Stage(0, 3).Start())
        {
            Assert.Null(ActiveHint(game));
            game.Click("btn_hint");
            colour = ActiveHint(game) ?? throw new InvalidOperationException("no hint shown");

            game.Click("btn_restart");
            Assert.Equal(colour, ActiveHint(game));
            game.Click("btn_menu");
            game.Run(0.4);
            game.Click("stage_0");
            Assert.Equal(colour, ActiveHint(game));

            // Asking again before the shown piece is placed says why nothing happens and costs nothing.
            game.Click("btn_hint");
            Assert.Equal("Place the shown piece first", Message(game));
            Assert.Equal(1, game.Stats.NumHints);
            Assert.Single(game.Events("USE_HINT"));
        }

        using (var game = new GameWorld(prefs: PreferenceStore.Open(dir.Path, Logs.Quiet())).Stage(0, 3).Start())
        {
            Assert.Equal(colour, ActiveHint(game));
            Assert.Equal(1, game.Stats.NumHints);

            game.SolveAndWait();
            game.Click("btn_next");
            Assert.Equal(1, game.State().GetProperty("level").GetInt32());
            Assert.Null(ActiveHint(game));
            Assert.False(game.Stats.HasParam(HintMemory.Key(0)));
        }
    }

    [Fact]
    public void Every_hint_paid_on_a_level_is_drawn_again_after_restart_menu_and_relaunch()
    {
        using var dir = new TempDir();
        CellKind first, second;

        // Both hints are drawn over their pieces' cells: the earlier one still, the last one animating.
        static void BothDrawn(GameWorld game, CellKind first, CellKind second)
        {
            game.Run(0.5);
            var board = game.Screen.Play!.Board!;
            Assert.Equal(second, board.HintOverlay!.ActiveHint);
            Drawn.AssertHintOver(game.Host, board, first);
            Drawn.AssertHintOver(game.Host, board, second);
        }

        using (var game = new GameWorld(prefs: PreferenceStore.Open(dir.Path, Logs.Quiet())).Stage(0, 3).Start())
        {
            game.Click("btn_hint");
            first = game.Screen.Play!.ActiveHint;
            game.Solve(colour: (int)first);
            game.Click("btn_hint");
            second = game.Screen.Play!.ActiveHint;
            Assert.NotEqual(first, second);
            Assert.Equal(0, game.Stats.NumHints);

            game.Click("btn_restart");
            BothDrawn(game, first, second);
            game.Click("btn_menu");
            game.Run(0.4);
            game.Click("stage_0");
            BothDrawn(game, first, second);
        }

        using (var game = new GameWorld(prefs: PreferenceStore.Open(dir.Path, Logs.Quiet())).Stage(0, 3).Start())
        {
            BothDrawn(game, first, second);
            Span<CellKind> stored = stackalloc CellKind[12];
            Assert.Equal([first, second], stored[..game.Services.Hints.Read(0, 0, GameWorld.Level, stored)].ToArray());
            Assert.Equal(0, game.Stats.NumHints);
            Assert.Equal(2, game.Screen.Play!.Session!.HintsPaid);
        }
    }

    [Theory]
    [InlineData("other map")]  // the stage file changed under the record
    [InlineData("1:")]         // another level of the stage
    [InlineData("0:nothex:3")]
    [InlineData("0:{0}:99")]   // no such colour
    [InlineData("0:{0}:3,,4")]
    public void A_hint_record_of_another_level_or_a_damaged_one_shows_nothing(string record)
    {
        using var game = new GameWorld().Stage(0, 3);
        string hash = HintMemory.MapHash(GameWorld.Level).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        record = record == "other map" ? "0:" + HintMemory.MapHash("x").ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ":3"
            : record == "1:" ? "1:" + hash + ":3" : string.Format(System.Globalization.CultureInfo.InvariantCulture, record, hash);
        game.Stats.SetParam(HintMemory.Key(0), record);
        game.Start();

        Assert.Null(ActiveHint(game));
        game.Click("btn_hint");
        Assert.NotNull(ActiveHint(game));
        Assert.Equal(1, game.Stats.NumHints);
    }

    [Fact]
    public void The_first_free_hint_press_explains_and_later_presses_start_the_video()
    {
        using var game = new GameWorld().Stage(0, 3).Start();

        game.Click("btn_hint_free");
        game.Run(0.4);
        Assert.Contains("free_hints", game.Windows());
        Assert.Equal(1, game.Stats.GetParamInt("get_freehints_window_show", 0));

        game.Click("wnd_free_hints_close");
        game.Run(0.4);
        Assert.DoesNotContain("free_hints", game.Windows());
        Assert.Single(game.Events("click_RewardHINT_window_close"));
        Assert.Equal(2, game.Stats.NumHints);

        // The development ads pay at once.
        game.Click("btn_hint_free");
        Assert.Single(game.Events("CLICK_HINT_FREE"));
        Assert.Equal(3, game.Stats.NumHints);
        Assert.Equal("You got 1 hint!", Message(game));
        Assert.Equal(1, game.Stats.RewardedCount);
        Assert.Equal("{\"stage\":\"0\",\"level\":\"0\",\"day\":\"0\",\"counter\":\"1\"}", game.Events("HINT_REWARDED_OK")[^1]);
        Assert.True(game.UI.Screen.HintButton!.GameObject.GetComponent<Quorvex.Effects.EffectRunner>()!.HasEffects());

        game.Run(1.0);
        Assert.Equal(System.Numerics.Vector3.Zero, game.UI.Screen.HintButton.Transform.LocalPosition);
        Assert.Equal("3", Counter(game));
    }

    [Fact]
    public void The_explainers_watch_button_starts_the_video()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.Click("btn_hint_free");
        game.Run(0.4);

        game.Click("btn_free_hints_watch");

        Assert.Single(game.Events("click_Reward_HINT_window_WATCH"));
        Assert.Equal(3, game.Stats.NumHints);
        game.Run(0.4);
        Assert.Equal(["hud", "msg"], game.Windows());
    }

    [Fact]
    public void A_video_inside_the_ten_hints_offer_pays_ten_ends_the_offer_and_the_next_one_pays_one()
    {
        using var game = new GameWorld().Stage(0, 3);
        game.Stats.SetTimer("sticker_x10", 3600);
        game.Stats.SetParam("sticker_x10_shown", 1);
        game.Start();
        Assert.True(game.UI.Screen.Hud!.StickerX10!.ActiveSelf);

        game.Click("btn_hint_free");

        Assert.Equal(12, game.Stats.NumHints);
        Assert.Equal("You got 10 hints!", Message(game));
        Assert.False(game.UI.Screen.Hud.StickerX10.ActiveSelf);
        Assert.True(game.Stats.GetTimer("sticker_x10") <= 0);
        Assert.True(game.Stats.GetTimer("x10_temp_timer_reward") <= 0);
        Assert.Single(game.Events("STICKER_X10_CLICK"));
        Assert.Single(game.Events("STICKER_X10_REWARDED"));
        Assert.Equal(["{\"ad_type\":\"rewarded\",\"placement\":\"x10_hints\"}"], game.Events("video_ads_watch", EventLog.SecondService));

        // The claim also skipped the explainer for good.
        game.Run(0.4);
        game.Click("btn_msg_ok");
        game.Run(0.4);
        game.Click("btn_hint_free");
        Assert.Equal(13, game.Stats.NumHints);
        Assert.Equal("You got 1 hint!", Message(game));
    }

    [Fact]
    public void The_shop_offers_a_video_hint_and_closes_when_it_is_paid()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.UI.ShowShop(true);
        game.Run(0.4);
        Assert.True(game.UI.Screen.ShopWindow!.RewardItem!.ActiveSelf);
        Assert.False(game.UI.Screen.ShopWindow.NoVideo!.ActiveSelf);

        game.Click("btn_shop_free");
        game.Run(0.4);

        Assert.Equal(3, game.Stats.NumHints);
        Assert.Single(game.Events("CLICK_HINT_FREE_SHOP"));
        Assert.Equal(["hud", "msg"], game.Windows());
    }

    [Fact]
    public void Without_a_video_the_shop_says_so_and_the_free_hint_button_is_off()
    {
        using var game = WithNetwork(AdFillMode.NoFill);
        Assert.False(game.UI.Screen.FreeHintButton!.Interactable);

        game.UI.ShowShop(true);
        game.Run(0.4);
        Assert.False(game.UI.Screen.ShopWindow!.RewardItem!.ActiveSelf);
        Assert.True(game.UI.Screen.ShopWindow.NoVideo!.ActiveSelf);

        game.UI.Hints.RunRewardHint();
        Assert.Equal(["{\"stage\":\"0\",\"level\":\"0\",\"day\":\"0\"}"], game.Events("NO_REWARDED"));
        Assert.Contains(game.World.Log.Lines, l => l == "NO_REWARDED");
        Assert.Equal(2, game.Stats.NumHints);
    }

    [Theory]
    [InlineData("click btn_hint_free")]
    [InlineData("key v")]
    public void Without_a_video_the_free_hint_button_is_grey_without_its_badge_and_a_press_says_why(string press)
    {
        using var game = WithNetwork(AdFillMode.NoFill);
        var free = game.UI.Screen.FreeHintButton!;
        var badge = free.Transform.Find("hint_free_badge")!.GameObject;
        Assert.False(free.Interactable);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(Quorvex.Widgets.UiKit.Palette.Unavailable.Face, free.TargetGraphic!.Color);

        game.Do(press);
        game.Run(0.4);
        Assert.Equal("No video available right now. Please try again later.", Message(game));
        Assert.Equal(2, game.Stats.NumHints);

        // A video ready again brings the button's colours and badge back.
        game.Click("btn_msg_ok");
        game.Run(0.4);
        free.Interactable = true;
        game.Run(0.1);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(Quorvex.Widgets.UiKit.Palette.For(Quorvex.Widgets.ButtonStyle.Reward).Face, free.TargetGraphic.Color);
    }

    [Theory]
    [InlineData(15.2, 3)]  // watched to the end
    [InlineData(5.0, 2)]   // closed early: no reward, and the player is told why
    public void A_simulated_video_pays_a_hint_only_when_watched_to_the_end(double watched, int hints)
    {
        using var game = WithNetwork();
        game.Stats.SetParam("get_freehints_window_show", 1);
        Assert.True(game.UI.Screen.FreeHintButton!.Interactable);

        game.Click("btn_hint_free");
        game.Run(watched);
        game.Click("ad_close");
        game.Run(0.4);

        Assert.Equal(hints, game.Stats.NumHints);
        Assert.Equal(hints == 3 ? "You got 1 hint!" : "Watch to the end to get the reward", Message(game));
    }

    [Theory]
    [InlineData("menu")]     // the player went back to the menu while the video played
    [InlineData("solved")]   // the level was solved and its window opened meanwhile
    [InlineData("gone")]     // the game screen itself was replaced
    public void A_hint_video_pays_even_when_the_screen_changed_while_it_played(string change)
    {
        var network = new ScriptedAdNetwork();
        using var game = new GameWorld(scriptedNetwork: network).Stage(0, 3);
        game.Stats.SetParam("get_freehints_window_show", 1);
        game.Start();
        network.Start();
        game.Click("btn_hint_free");
        Assert.Equal(1, network.RewardedShows);

        switch (change)
        {
            case "menu":
                game.Click("btn_menu");
                break;
            case "solved":
                game.SolveAndWait();
                Assert.Contains("level_complete", game.Windows());
                break;
            default:
                game.Host.Scenes.LoadNow("test");
                break;
        }

        game.Run(0.4);
        network.Reward();
        network.Hide();
        game.Run(0.4);
        Assert.Equal(3, game.Stats.NumHints);
        Assert.Single(game.Events("HINT_REWARDED_OK"));
        if (change != "gone")
        {
            Assert.Equal("You got 1 hint!", Message(game));
            game.Click("btn_msg_ok");
            game.Run(0.4);
        }

        // Back at a level, the hint button counts the paid hint.
        switch (change)
        {
            case "menu":
                game.Click("stage_0");
                break;
            case "solved":
                game.Click("btn_next");
                break;
            default:
                game.Host.Scenes.LoadNow(GameScenes.Game);
                game.Run(0.1);
                break;
        }

        game.Run(0.4);
        Assert.Contains("hud", game.Windows());
        Assert.Equal("3", Counter(game));
    }

    [Fact]
    public void The_back_key_closes_one_window_at_a_time_message_first()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.UI.ShowShop(true);
        game.UI.Screen.ShowMessage("hello");
        game.Run(0.4);

        game.Do("key escape");
        Assert.Contains("shop", game.Windows());
        Assert.False(game.UI.Screen.MessageWindow!.IsOpen);

        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["hud"], game.Windows());

        game.UI.Screen.FreeHintsWindow!.Show();
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["hud"], game.Windows());

        // With nothing open the key does nothing: the level stays.
        game.Do("key escape");
        game.Do("key escape");
        Assert.Equal(["hud"], game.Windows());
    }

    [Fact]
    public void The_keyboard_reaches_the_hud_and_every_button_of_the_hint_windows()
    {
        using var game = new GameWorld().Stage(0, 3).Start();

        game.Do("key h");
        Assert.Equal(1, game.Stats.NumHints);

        // The first key shows the focus ring on the window's main button, Enter presses it.
        game.Do("key v");
        game.Run(0.4);
        Assert.Contains("free_hints", game.Windows());
        game.Do("key tab");
        Assert.Equal("btn_free_hints_watch", game.Host.Scenes.Active.Focus?.Focused?.Name);
        game.Do("key enter");
        Assert.Equal(2, game.Stats.NumHints);
        game.Run(0.4);
        game.Do("key escape");
        game.Run(0.4);

        game.UI.ShowShop(true);
        game.Run(0.4);
        game.Do("key tab");
        game.Do("key tab");
        Assert.Equal("wnd_shop_close", game.Host.Scenes.Active.Focus?.Focused?.Name);
        game.Do("key enter");
        game.Run(0.4);
        Assert.Equal(["hud"], game.Windows());
    }

    [Fact]
    public void The_state_lists_each_open_windows_buttons_and_texts()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        game.UI.ShowShop(true);
        game.Run(0.4);

        var shop = game.State().GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "shop");
        var buttons = shop.GetProperty("buttons").EnumerateArray().Select(b => (b.GetProperty("name").GetString(), b.GetProperty("text").GetString())).ToList();
        Assert.Contains(("btn_shop_free", "WATCH"), buttons);
        Assert.Contains("wnd_shop_close", buttons.Select(b => b.Item1));
        var texts = shop.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()).ToList();
        Assert.Contains("SHOP", texts);
        Assert.Contains("2", texts);
        Assert.DoesNotContain(texts, t => t!.StartsWith("No video", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"YOU_GOT_HINT\":\"\"}", "You got 1 hint!")]
    [InlineData("{}", "You got 1 hint!")]
    [InlineData("{\"YOU_GOT_HINT\":\"{0} Tipp!\"}", "1 Tipp!")]
    public void A_hint_message_uses_the_translation_only_when_it_exists_and_is_not_empty(string table, string expected)
    {
        using var assets = new TestAssets();
        Directory.CreateDirectory(Path.Combine(assets.Root, "Locale"));
        File.WriteAllText(Path.Combine(assets.Root, "Locale", "de.json"), table);
        File.WriteAllText(Path.Combine(assets.Root, "Locale", "en.json"), "{\"YOU_GOT_HINT\":\"\"}");
        var text = new Localization(assets.Resources, "de", assets.Resources.Log);
        Assert.Equal(expected, text.Format("YOU_GOT_HINT", "You got {0} hint!", 1));
    }
}
