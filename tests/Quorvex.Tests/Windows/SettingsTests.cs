using System.Text.Json;
using Quorvex.App;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Flow;
using Quorvex.Services.Persistence;
using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Tests.Windows;

public class SettingsTests
{
    private static ShellWorld OpenSettings(PreferenceStore? prefs = null)
    {
        var w = new ShellWorld(prefs);
        w.Ui.OnMenuPressed();
        w.Frames(1);
        w.Button("btn_settings").Press();
        w.Wait(0.5f);
        return w;
    }

    private static string Label(ShellWorld w, string button) => UiKit.LabelOf(w.Button(button))!.Value;

    private static string TextOf(ShellWorld w, string name) => w.Find(name).GetComponent<Text>()!.Value;

    private static void Key(ShellWorld w, params KeyCode[] keys)
    {
        w.Host.InjectKeys(keys);
        w.Frames(1);
    }

    private static JsonElement State(ShellWorld w)
    {
        var output = new StringWriter();
        new AutomationDriver(w.Host, output).Execute("state");
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    [Fact]
    public void The_gear_in_the_menu_opens_the_window_by_keyboard_and_escape_closes_it_and_then_the_confirmation_first()
    {
        using var w = new ShellWorld();
        w.Ui.OnMenuPressed();
        w.Wait(0.3f);

        // Tab shows the focus on the current stage; the gear is the one before it.
        Key(w, KeyCode.Tab);
        Key(w, KeyCode.LeftShift, KeyCode.Tab);
        Assert.Equal("btn_settings", w.Scene.Focus!.Focused?.Name);
        Key(w, KeyCode.Enter);
        w.Wait(0.5f);
        Assert.Contains("settings", w.Ui.OpenWindowNames());
        Assert.Equal("btn_settings_sound", w.Scene.Focus!.Focused?.Name);

        w.Button("btn_settings_reset").Press();
        w.Wait(0.5f);
        Assert.Equal("btn_settings_reset_cancel", w.Scene.Focus!.Focused?.Name);
        Key(w, KeyCode.Escape);
        w.Wait(0.5f);
        Assert.Equal(["main_menu", "settings"], w.Ui.OpenWindowNames().ToArray());
        Key(w, KeyCode.Escape);
        w.Wait(0.5f);
        Assert.Equal(["main_menu"], w.Ui.OpenWindowNames().ToArray());
        Assert.Equal("btn_settings", w.Scene.Focus!.Focused?.Name);
    }

    [Fact]
    public void Sound_volume_and_fullscreen_apply_at_once_are_stored_and_listed_in_the_state()
    {
        using var w = OpenSettings();
        var backend = (HeadlessBackend)w.Host.Backend;
        Assert.Equal("ON", Label(w, "btn_settings_sound"));

        w.Button("btn_settings_sound").Press();
        w.Frames(1);
        Assert.True(w.Services.Sounds.IsMuted);
        Assert.Equal(1, w.Prefs.GetInt(DesktopControls.MutedKey, 0));
        Assert.Equal("OFF", Label(w, "btn_settings_sound"));

        // A switch changed elsewhere (the M key) shows in the open window.
        w.Services.Settings.SoundOn = true;
        w.Frames(1);
        Assert.Equal("ON", Label(w, "btn_settings_sound"));

        // Two steps down with the keyboard: every sound plays at the new level.
        w.Scene.Focus!.Focus(w.Button("slider_volume"));
        Key(w, KeyCode.Left);
        Key(w, KeyCode.Left);
        Assert.Equal(0.6f, w.Host.Context.Audio.Volume, 3);
        Assert.Equal(0.6f, w.Prefs.GetFloat(GameSettings.VolumeKey, 0f), 3);
        Assert.Equal("60%", TextOf(w, "settings_volume_value"));
        Assert.Equal("slider_volume", w.Scene.Focus!.Focused?.Name);

        w.Button("btn_settings_fullscreen").Press();
        w.Frames(1);
        Assert.True(backend.IsFullscreen);
        Assert.Equal(1, w.Prefs.GetInt(GameSettings.FullscreenKey, 0));
        Assert.Equal("ON", Label(w, "btn_settings_fullscreen"));

        var settings = State(w).GetProperty("settings");
        Assert.True(settings.GetProperty("sound").GetBoolean());
        Assert.Equal(0.6, settings.GetProperty("volume").GetDouble(), 3);
        Assert.True(settings.GetProperty("fullscreen").GetBoolean());
        Assert.Equal("system", settings.GetProperty("language").GetString());
    }

    [Theory]
    [InlineData(240, 320, true)]
    [InlineData(540, 960, null)] // one line or two by the headless estimate of the font: either way it stays in its place
    public void In_german_a_line_too_long_for_its_place_at_the_smallest_text_size_takes_a_second_line(int width, int height, bool? twoLines)
    {
        using var w = new ShellWorld(width: width, height: height);
        w.Ui.OnMenuPressed();
        w.Frames(1);
        w.Button("btn_settings").Press();
        w.Wait(0.5f);
        w.Button("btn_language_de").Press();
        w.Frames(3);

        // The locked daily card: the status line wraps beside the lock, and the card makes room.
        var widget = w.Find("daily_widget").GetComponent<DailyWidget>()!;
        if (twoLines is { } expected)
        {
            Assert.Equal(expected, widget.StatusOnTwoLines);
        }

        var screen = w.Host.Context.Screen;
        var status = Quorvex.Engine.Hosting.AutomationDriver.ScreenRect(widget.StatusText!.Rect, screen);
        var card = Quorvex.Engine.Hosting.AutomationDriver.ScreenRect(widget.Card!, screen);
        var title = Quorvex.Engine.Hosting.AutomationDriver.ScreenRect(widget.TitleText!.Rect, screen);
        var lockButton = Quorvex.Engine.Hosting.AutomationDriver.ScreenRect(w.Button("btn_daily_lock").Rect, screen);
        Assert.True(widget.StatusText.Wrap);
        Assert.True(status.XMax <= lockButton.X + 0.5f, $"status to {status.XMax}, lock from {lockButton.X}");
        Assert.True(status.Y >= title.YMax - 0.5f && status.YMax <= card.YMax + 0.5f && title.Y >= card.Y - 0.5f, $"status {status}, title {title}, card {card}");

        // "LAUTSTÄRKE" beside the volume slider may break at its hyphenation point.
        var volume = w.Find("settings_volume_label").GetComponent<Text>()!;
        Assert.True(volume.Wrap);
        Assert.Contains('\u00AD', volume.Value);
    }

    [Fact]
    public void Choosing_a_language_changes_every_text_on_screen_and_in_hidden_windows_and_is_kept_for_the_next_start()
    {
        using var prefs = PreferenceStore.OpenInMemory(Logs.Quiet());
        using (var w = OpenSettings(prefs))
        {
            Assert.Equal("STAGES", TextOf(w, "menu_subtitle"));
            w.Button("btn_language_de").Press();
            w.Frames(2);

            Assert.Equal("de", w.Prefs.GetString(GameSettings.LanguageKey, string.Empty));
            Assert.Equal("ETAPPEN", TextOf(w, "menu_subtitle"));
            Assert.Equal("Aufwärmen", w.Menu.List!.GetItem(0)!.NameText!.Value);
            Assert.Equal("EINSTELLUNGEN", w.Find("wnd_settings").GetComponentInChildren<UiWindow>()!.Title!.Value);
            Assert.Equal("AN", Label(w, "btn_settings_sound"));
            Assert.Equal("TAGESRÄTSEL", TextOf(w, "daily_title"));
            Assert.Equal("Schaffe Aufwärmen zum Freischalten", TextOf(w, "daily_status"));
            Assert.Equal("de", State(w).GetProperty("settings").GetProperty("languageInUse").GetString());

            // A window that was off when the language changed shows it when it opens.
            w.Button("btn_settings_close").Press();
            w.Wait(0.5f);
            w.Button("stage_0").Press();
            w.OpenComplete();
            Assert.Equal("WEITER", Label(w, "btn_next"));
        }

        using (var again = new ShellWorld(prefs))
        {
            again.Ui.OnMenuPressed();
            again.Frames(1);
            Assert.Equal("ETAPPEN", TextOf(again, "menu_subtitle"));
            again.Button("btn_settings").Press();
            again.Frames(1);
            again.Button("btn_language_system").Press();
            again.Frames(2);
            Assert.Equal("STAGES", TextOf(again, "menu_subtitle"));
            Assert.Equal("Warm Up", again.Menu.List!.GetItem(0)!.NameText!.Value);
        }
    }

    [Fact]
    public void Reset_progress_asks_first_naming_the_loss_then_forgets_progress_but_keeps_the_settings()
    {
        using var prefs = ShellWorld.Stored(
            ("curr_stage", 2), ("stage_level0", 3), ("stage_level2", 1), ("stage_unlock2", 1), ("num_hints", 9),
            ("bonus_part", 2), ("ad_counter", 12), ("window_w", 700), (DesktopControls.MutedKey, 1));
        prefs.SetString(GameSettings.LanguageKey, "en");
        prefs.SetFloat(GameSettings.VolumeKey, 0.3f);
        using var w = OpenSettings(prefs);
        var before = w.Ui;

        w.Button("btn_settings_reset").Press();
        w.Wait(0.5f);
        Assert.Contains("settings_reset", w.Ui.OpenWindowNames());
        string warning = TextOf(w, "settings_reset_text");
        Assert.Contains("levels", warning);
        Assert.Contains("hints", warning);
        Assert.Contains("bonus pieces", warning);

        // Cancel loses nothing.
        w.Button("btn_settings_reset_cancel").Press();
        w.Wait(0.5f);
        Assert.Equal(9, w.Stats.NumHints);
        Assert.DoesNotContain("settings_reset", w.Ui.OpenWindowNames());

        w.Button("btn_settings_reset").Press();
        w.Wait(0.5f);
        w.Button("btn_settings_reset_confirm").Press();
        w.Frames(2);

        // The screen is built again from the emptied store: a first start, in stage 0's first level.
        Assert.NotSame(before, w.Ui);
        Assert.Equal((0, 0), (w.Ui.Screen.Play!.CurrentStage, w.Ui.Screen.Play.CurrentLevel));
        Assert.Equal(2, w.Stats.NumHints);
        Assert.False(w.Stats.IsStageUnlocked(2));
        foreach (var key in (string[])["stage_level0", "stage_level2", "stage_unlock2", "bonus_part"])
        {
            Assert.False(w.Prefs.HasKey(key), key);
        }

        Assert.Equal(12, w.Prefs.GetInt("ad_counter", 0));
        Assert.Equal(700, w.Prefs.GetInt("window_w", 0));
        Assert.True(w.Services.Sounds.IsMuted);
        Assert.Equal(0.3f, w.Prefs.GetFloat(GameSettings.VolumeKey, 1f), 3);
        Assert.Equal("en", w.Prefs.GetString(GameSettings.LanguageKey, string.Empty));
        Assert.Contains("PROGRESS_RESET", w.EventNames());
    }
}
