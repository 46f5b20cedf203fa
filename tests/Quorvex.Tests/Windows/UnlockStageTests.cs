using Quorvex.Effects;
using Quorvex.Services.Advertising;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

public class UnlockStageTests
{
    /// <summary>The menu up and the 5-second start-up guard passed, as when a player presses a locked stage.</summary>
    private const string SwitchOn = "{\"stage_unlock_window\": true}";

    private static ShellWorld Ready(PreferenceStore? prefs = null, SimulatedAdNetwork? network = null)
    {
        var w = new ShellWorld(prefs, remoteJson: SwitchOn, network: network);
        w.Ui.OnMenuPressed();
        w.Wait(5f);
        return w;
    }

    /// <summary>A press on a locked stage's button in the menu.</summary>
    private static void Press(ShellWorld w, int stage)
    {
        w.Button("stage_" + stage).Press();
        w.Wait(0.4f);
    }

    private static void Watch(ShellWorld w, int videos)
    {
        for (int i = 0; i < videos; i++)
        {
            w.Button("btn_unlock_watch").Press();
            w.Frames(1);
        }
    }

    [Fact]
    public void Five_videos_open_the_first_stage_and_the_next_unlock_needs_ten()
    {
        using var w = new ShellWorld(remoteJson: SwitchOn);
        w.Ui.OnMenuPressed();
        w.Wait(1f);
        Press(w, 1);
        Assert.False(w.Unlock.GameObject.ActiveSelf);

        // Too early for the window, but not unanswered: the lock says what opens the stage.
        var message = w.Ui.Screen.MessageWindow!;
        Assert.True(message.IsOpen);
        Assert.Matches("Solve [0-9]+ more levels? to open this stage", message.MessageText!.Value);
        message.Hide();

        w.Wait(4f);
        Press(w, 1);
        Assert.True(w.Unlock.IsOpen);
        Assert.Equal("UNLOCK\nMeadow", w.Unlock.UnlockOneNameText!.Value);
        Assert.Equal("5", w.Unlock.RewardCountText!.Value);

        Watch(w, 4);
        Assert.Equal("1", w.Unlock.RewardCountText.Value);
        Assert.Equal("VIDEO LEFT", w.Unlock.VideosLeft!.Value);
        Assert.Equal(0.8f, w.Unlock.Progress!.FillAmount, 4);
        Assert.Equal(4, w.EventNames().Count(e => e == "UNLOCK_STAGE_REWARD"));
        Assert.All(w.EventParams("UNLOCK_STAGE_REWARD"), p => Assert.Contains("\"stage\":\"1\"", p, StringComparison.Ordinal));
        Assert.False(w.Stats.IsStageUnlocked(1));

        Watch(w, 1);
        Assert.True(w.Stats.IsStageUnlocked(1));
        Assert.False(w.Unlock.IsOpen);
        Assert.True(w.Find("stage_1").GetComponent<EffectRunner>()!.HasEffects());
        Assert.False(w.Menu.List!.GetItem(1)!.IsLocked);
        Assert.Contains("UNLOCK_STAGE_OK", w.EventNames());
        Assert.Equal(5, w.EventParams("video_ads_watch").Count(p => p!.Contains("unlock_stage", StringComparison.Ordinal)));
        Assert.Equal((1, 0), (w.Stats.RewardsUnlockIndex, w.Stats.RewardedCount));
        w.Wait(0.4f);
        Assert.False(w.Unlock.GameObject.ActiveSelf);

        Press(w, 2);
        Assert.Equal("10", w.Unlock.RewardCountText.Value);
        Assert.Equal(0f, w.Unlock.Progress.FillAmount);
    }

    [Fact]
    public void Videos_watched_for_one_stage_count_for_the_stage_pressed_last()
    {
        using var w = Ready();
        Press(w, 3);
        Watch(w, 2);
        w.Unlock.Hide();
        w.Wait(0.4f);

        Press(w, 5);
        Assert.Equal("3", w.Unlock.RewardCountText!.Value);
        Watch(w, 3);
        Assert.True(w.Stats.IsStageUnlocked(5));
        Assert.False(w.Stats.IsStageUnlocked(3));
    }

    [Fact]
    public void The_count_survives_a_restart()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using (var first = Ready(prefs))
        {
            Press(first, 4);
            Watch(first, 3);
        }

        using var w = Ready(prefs);
        Press(w, 4);
        Assert.Equal("2", w.Unlock.RewardCountText!.Value);
    }

    [Fact]
    public void Without_a_video_nothing_happens_and_the_window_stays()
    {
        using var w = Ready(network: new SimulatedAdNetwork(AdFillMode.NoFill));
        Press(w, 1);
        Watch(w, 2);
        Assert.True(w.Unlock.IsOpen);
        Assert.Equal(5, w.Stats.GetRewardsUnlock(0));
        Assert.DoesNotContain("UNLOCK_STAGE_REWARD", w.EventNames());
    }

    [Fact]
    public void A_stored_count_at_or_below_zero_unlocks_with_the_next_video()
    {
        using var prefs = ShellWorld.Stored(("stage_unlock_rewards_0", -3));
        using var w = Ready(prefs);
        Press(w, 2);
        Watch(w, 1);
        Assert.True(w.Stats.IsStageUnlocked(2));
        Assert.Equal(1, w.Stats.RewardsUnlockIndex);
    }
}
