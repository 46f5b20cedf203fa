using Quorvex.Services.Advertising;
using Quorvex.Services.Desktop;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

/// <summary>The offer of one more bonus level after a bonus level, once per level-complete window.</summary>
public class OneMoreBonusFlowTests
{
    private sealed class FakeReview(bool available) : IInAppReview
    {
        public int Shown { get; private set; }

        public bool CanShow() => available;

        public void Show() => Shown++;
    }

    /// <summary>The level on screen (a window may be open over it).</summary>
    private static (int Stage, int Level) Playing(GameWorld game)
    {
        var state = game.State();
        return (state.GetProperty("stage").GetInt32(), state.GetProperty("level").GetInt32());
    }

    /// <summary>A bonus level collected and played from the level-complete window; its window open.</summary>
    private static GameWorld SolvedBonus(PreferenceStore? prefs = null, SimulatedAdNetwork? network = null, int bonusLevels = 3)
    {
        var game = BonusHintsFlowTests.CollectBonus(prefs, network: network, bonusLevels: bonusLevels);
        game.Click("btn_bonus");
        game.Run(0.5);
        game.SolveAndWait();
        Assert.Equal(["bonus_hints_bonus"], game.Windows());
        return game;
    }

    [Fact]
    public void The_first_bonus_get_offers_one_more_and_a_video_plays_it_after_which_no_more_is_offered()
    {
        using var game = SolvedBonus();
        game.Click("btn_get");
        game.Run(0.3);

        Assert.Equal(["one_more_bonus"], game.Windows());
        Assert.True(game.UI.AnyWindowOpened());
        Assert.Equal(0, game.Placed());

        // The decline button comes up after 1.75 s.
        Assert.DoesNotContain(game.State().GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "btn_no_thanks");
        game.Run(1.5);
        Assert.Contains(game.State().GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "btn_no_thanks");

        int rewarded = game.Stats.RewardedCount;
        game.Click("btn_one_more");
        game.Run(0.5);
        Assert.Equal((20, 1), Playing(game));
        Assert.Equal(2, game.Stats.BonusLevel);
        Assert.Equal(rewarded + 1, game.Stats.RewardedCount);
        Assert.Equal(["{\"RESULT\":\"YES\",\"stage\":\"2\",\"level\":\"2\",\"day\":\"0\"}"], game.Events("ONE_MORE_BONUS"));
        Assert.Contains(game.Events("video_ads_watch", EventLog.SecondService), p => p.Contains("BonusLevel", StringComparison.Ordinal));

        // The second bonus level's "get" goes straight on, with an interstitial request.
        game.SolveAndWait();
        int ads = game.Stats.AdCounter;
        game.Click("btn_get");
        game.Run(0.5);
        Assert.Equal((2, 2), Playing(game));
        Assert.Equal(ads + 1, game.Stats.AdCounter);
        Assert.Equal(2, game.Stats.GetCurrentLevel(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Declining_opens_the_rate_window_when_due_else_asks_for_an_interstitial_and_goes_on_with_the_stage(bool rateShownRecently)
    {
        using var game = SolvedBonus();
        if (rateShownRecently)
        {
            game.Stats.SetTimer("rateus_t", 600);
        }

        game.Click("btn_get");
        game.Run(2.0);
        int ads = game.Stats.AdCounter;

        game.Click("btn_no_thanks");
        game.Run(0.5);

        Assert.Equal((2, 2), Playing(game));
        Assert.Equal(!rateShownRecently, game.Windows().Contains("rate_us"));
        Assert.Equal(ads + (rateShownRecently ? 1 : 0), game.Stats.AdCounter);
        Assert.Equal(0, game.Stats.GetParamInt("rate_showed", 0));
        Assert.Equal(["{\"RESULT\":\"NO\",\"stage\":\"2\",\"level\":\"2\",\"day\":\"0\"}"], game.Events("ONE_MORE_BONUS"));
        Assert.Contains(game.World.Log.Lines, l => l.Contains("in-app rating dialog: not available", StringComparison.Ordinal));
    }

    [Fact]
    public void Declining_where_the_platform_dialog_can_be_shown_asks_for_it_once_instead_of_an_interstitial()
    {
        var review = new FakeReview(available: true);
        using var game = SolvedBonus();
        game.Services.Review.Platform = review;
        game.Click("btn_get");
        game.Run(2.0);
        int ads = game.Stats.AdCounter;

        game.Click("btn_no_thanks");
        game.Run(0.5);

        Assert.Equal(1, review.Shown);
        Assert.Equal((1, 0), (game.Stats.GetParamInt("rate_showed", 0), game.Stats.GetParamInt("rate_showed_day", -1)));
        Assert.Equal(ads, game.Stats.AdCounter);
    }

    [Fact]
    public void From_the_keyboard_enter_takes_the_bonus_hints_and_escape_declines_once_no_thanks_is_offered()
    {
        using var game = SolvedBonus();
        game.Do("key enter");
        game.Run(0.3);
        Assert.Equal(["one_more_bonus"], game.Windows());

        // Before "no thanks" shows, Escape does nothing; afterwards it is "no thanks".
        game.Do("key escape");
        game.Run(0.2);
        Assert.Equal(["one_more_bonus"], game.Windows());
        game.Run(Quorvex.Windows.OneMoreBonusWindow.NoThanksDelay);
        game.Do("key escape");
        game.Run(0.5);
        Assert.Equal((2, 2), Playing(game));
        Assert.Single(game.Events("ONE_MORE_BONUS"));
    }

    [Fact]
    public void Without_a_video_the_offer_stays_open()
    {
        using var game = SolvedBonus(network: new SimulatedAdNetwork(AdFillMode.NoFill));
        game.Click("btn_get");
        game.Run(0.3);

        game.Click("btn_one_more");
        game.Run(0.5);
        Assert.Equal(["one_more_bonus"], game.Windows());
        Assert.Equal(1, game.Stats.BonusLevel);
    }

    [Fact]
    public void With_no_bonus_level_left_the_offer_is_not_made_and_the_game_goes_on()
    {
        // The bonus stage has one level: the one just played.
        using var game = SolvedBonus(bonusLevels: 1);
        int ads = game.Stats.AdCounter;

        game.Click("btn_get");
        game.Run(0.5);

        Assert.Equal((2, 2), Playing(game));
        Assert.Equal(ads + 1, game.Stats.AdCounter);
        Assert.Equal(0, game.Stats.GetTempVarInt("show_oml", 0));
    }

    [Fact]
    public void After_a_restart_of_the_game_the_first_bonus_get_may_offer_one_more()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using (var first = SolvedBonus(prefs))
        {
            first.Click("btn_get");
            first.Run(2.0);
            first.Click("btn_no_thanks");
            first.Run(0.5);
        }

        // Straight into a bonus level after the restart, with no level-complete window in this run.
        using var game = new GameWorld(prefs: prefs).Stage(2, 5).Stage(20, 3).Start();
        game.UI.OnBonusPressed();
        game.Run(0.5);
        game.SolveAndWait();
        game.Click("btn_get");
        game.Run(0.3);
        Assert.Equal(["one_more_bonus"], game.Windows());
    }
}
