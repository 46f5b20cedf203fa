using Quorvex.Flow;
using Quorvex.Services.Advertising;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

public class StartupTests
{
    [Fact]
    public void When_the_ads_service_starts_the_banner_and_preloads_follow_without_a_consent_the_player_never_gave()
    {
        var network = new SimulatedAdNetwork();
        using var game = new GameWorld(network: network).Stage(0, 3).Start();
        game.Run(1.0);

        Assert.True(network.IsStarted);
        Assert.NotNull(network.BannerUnit);
        Assert.True(network.Loads >= 2);
        Assert.True(game.Services.Ads.HasRewardedVideo());
        Assert.False(network.HasConsent);
        Assert.Contains("GDPR -> NO", game.World.Log.Lines);

        game.UI.OnConsentAccepted();
        Assert.True(network.HasConsent);
    }

    [Fact]
    public void Start_up_switches_the_level_complete_window_off_without_clearing_the_bonus_collection()
    {
        using var game = new GameWorld().Stage(0, 3);
        game.Stats.BonusPart = 3;
        game.Stats.LevelComplete = 5;
        game.Start();

        Assert.DoesNotContain("level_complete", game.Windows());
        Assert.Equal(3, game.Stats.BonusPart);
        Assert.Equal(5, game.Stats.LevelComplete);
    }

    [Fact]
    public void Coming_from_the_editor_plays_its_stage_and_level_and_stores_both()
    {
        using var game = new GameWorld().Stage(0, 3).Stage(1, 3).Stage(2, 3).Stage(3, 9);
        game.Stats.SetTempVar("from_editor", 1);
        game.Stats.SetTempVar("editor_stage", 3);
        game.Stats.SetTempVar("editor_level", 7);
        game.Start();

        var state = game.State();
        Assert.Equal(3, state.GetProperty("stage").GetInt32());
        Assert.Equal(7, state.GetProperty("level").GetInt32());
        Assert.Equal(3, game.Stats.CurrentStage);
        Assert.Equal(7, game.Stats.GetCurrentLevel(3));
        Assert.Equal(0, game.Stats.GetTempVarInt("from_editor", -1));
        Assert.Contains("hud", game.Windows());
    }

    [Fact]
    public void The_first_frame_is_laid_out_as_every_later_one()
    {
        using var game = new GameWorld().Stage(0, 3).Start(frames: 1);
        var first = Layout(game.State());
        game.Run(0.5);
        var later = Layout(game.State());

        Assert.Contains(first, l => l.StartsWith("btn_menu ", StringComparison.Ordinal));
        Assert.Equal(later, first);
    }

    // What the player sees placed on screen: the HUD's buttons, the board and the pieces in the tray.
    private static List<string> Layout(System.Text.Json.JsonElement state) =>
        state.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString() + " " + b.GetProperty("rect").GetRawText())
            .Append("board " + state.GetProperty("board").GetProperty("rect").GetRawText())
            .Concat(state.GetProperty("pieces").EnumerateArray().Select(p => "piece " + p.GetProperty("rect").GetRawText()))
            .ToList();

    [Theory]
    [InlineData(false, "could not be read. The game starts afresh")]
    [InlineData(true, "Some of it could not be read")]
    public void A_start_that_lost_progress_to_a_damaged_database_says_so_once(bool partly, string message)
    {
        using var dir = new TempDir();
        string db = dir.File(Quorvex.Storage.DatabaseFile.FileName);
        if (partly)
        {
            using (var store = Quorvex.Storage.PreferenceStore.Open(dir.Path, Logs.Quiet()))
            {
                for (int i = 0; i < 200; i++)
                {
                    store.SetString("key_" + i, $"value-{i:D4}-" + new string('v', 100));
                }
            }

            // One page of the table turns to noise.
            File.Delete(db + "-wal");
            byte[] bytes = File.ReadAllBytes(db);
            int at = bytes.AsSpan().IndexOf("value-0100-"u8);
            bytes.AsSpan(at / 4096 * 4096, 4096).Fill(0x5A);
            File.WriteAllBytes(db, bytes);
        }
        else
        {
            File.WriteAllText(db, "not a database");
        }

        var prefs = Quorvex.Storage.PreferenceStore.Open(dir.Path, Logs.Quiet());
        using var game = new GameWorld(prefs: prefs).Stage(0, 3).Start();

        Assert.Contains("msg", game.Windows());
        Assert.Contains(message, game.UI.Screen.MessageWindow!.MessageText!.Value, StringComparison.Ordinal);
        Assert.Null(game.Services.TakeProgressLoss());
    }

    [Fact]
    public void A_sound_database_says_nothing_at_start()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        Assert.DoesNotContain("msg", game.Windows());
    }
}
