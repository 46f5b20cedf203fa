using Quorvex.App;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Persistence;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The settings window, opened from the main menu: sounds on or off, their volume, fullscreen,
/// desktop reminders, the language, and resetting the progress behind a confirmation that says what goes. Every
/// control writes its setting at once; the window shows the settings as they are, also when a key
/// (M, F11) changed one while it is open.
/// </summary>
public sealed class SettingsWindow : Component
{
    /// <summary>Shortest time between two volume previews, in real seconds, so a drag ticks instead of buzzing.</summary>
    public const float PreviewInterval = 0.12f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Button? SoundButton;
    public Slider? SliderVolume;
    public Text? VolumeText;
    public Button? FullscreenButton;
    public Button? RemindersButton;
    public Button? ResetButton;
    public Button? QuitButton;

    /// <summary>One button per entry of <see cref="GameSettings.Languages"/>, in that order.</summary>
    public List<Button> LanguageButtons = [];

    private bool _shownSound;
    private bool _shownFullscreen;
    private bool _shownReminders;
    private string? _shownLanguage;
    private int _shownVersion = -1;
    private double _lastPreview = double.NegativeInfinity;

    public UiWindow? Window { get; set; }

    /// <summary>The confirmation of "Reset progress".</summary>
    public UiWindow? Confirm { get; set; }

    /// <summary>The window whose fullscreen switch the settings drive; none headless.</summary>
    public IBackend? Backend { get; set; }

    /// <summary>What follows a reset: the game screen built anew from the emptied store.</summary>
    public Action? ProgressReset { get; set; }

    public bool IsOpen => Window?.IsOpen ?? GameObject.ActiveSelf;

    public bool IsConfirmOpen => Confirm != null && Confirm.IsOpen;

    public void Show()
    {
        Services.Sounds.Play("click");
        Refresh();
        WindowSwitch.Open(Window, GameObject);
    }

    public void Hide()
    {
        Confirm?.Close();
        WindowSwitch.Close(Window, GameObject);
    }

    /// <summary>The back key: the confirmation first, then the window.</summary>
    public bool Back()
    {
        if (IsConfirmOpen)
        {
            Confirm!.Close();
            return true;
        }

        if (IsOpen)
        {
            Hide();
            return true;
        }

        return false;
    }

    public void OnSoundPressed()
    {
        Services.Settings.SoundOn = !Services.Settings.SoundOn;
        Services.Sounds.Play("click");
        Refresh();
    }

    public void OnFullscreenPressed()
    {
        Services.Sounds.Play("click");
        Services.Settings.SetFullscreen(Backend, !Services.Settings.IsFullscreen(Backend));
        Refresh();
    }

    /// <summary>Desktop reminders on or off; while the game runs they are still scheduled, only
    /// not shown, and off cancels any handed to the session.</summary>
    public void OnRemindersPressed()
    {
        Services.Sounds.Play("click");
        Services.Settings.RemindersOn = !Services.Settings.RemindersOn;
        if (!Services.Settings.RemindersOn)
        {
            Services.SessionReminders?.StartCancel();
        }

        Refresh();
    }

    public void OnLanguagePressed(int index)
    {
        Services.Sounds.Play("click");
        if (index >= 0 && index < GameSettings.Languages.Count)
        {
            Services.Settings.Language = GameSettings.Languages[index];
        }

        Refresh();
    }

    /// <summary>Asks "Quit Quorvex?" over the settings; Cancel comes back to them.</summary>
    public void OnQuitPressed() => QuitPressed?.Invoke();

    /// <summary>The Quit row: the flow asks "Quit Quorvex?".</summary>
    public event Action? QuitPressed;

    public void OnResetPressed()
    {
        Services.Sounds.Play("click");
        Confirm?.Open();
    }

    public void OnResetCancelPressed()
    {
        Services.Sounds.Play("click");
        Confirm?.Close();
    }

    public void OnResetConfirmPressed()
    {
        Services.Sounds.Play("reset");
        Services.State.ResetProgress();
        Services.Analytics.SendEvent("PROGRESS_RESET", "day", Services.State.DaysFromStart());
        Confirm?.HideNow();
        Window?.HideNow();
        ProgressReset?.Invoke();
    }

    /// <summary>Shows every control as its setting stands now.</summary>
    public void Refresh()
    {
        _shownSound = Services.Settings.SoundOn;
        _shownFullscreen = Services.Settings.IsFullscreen(Backend);
        _shownReminders = Services.Settings.RemindersOn;
        _shownLanguage = Services.Settings.Language;
        _shownVersion = Services.Text.Version;
        ShowSwitch(SoundButton, _shownSound);
        ShowSwitch(FullscreenButton, _shownFullscreen);
        ShowSwitch(RemindersButton, _shownReminders);
        float volume = Services.Settings.Volume;
        SliderVolume?.SetValueWithoutNotify(volume);
        ShowVolume(volume);
        for (int i = 0; i < LanguageButtons.Count; i++)
        {
            UiKit.SetStyle(LanguageButtons[i], GameSettings.Languages[i] == _shownLanguage ? ButtonStyle.Skin : ButtonStyle.Neutral);
        }
    }

    protected override void Update()
    {
        if (_shownSound != Services.Settings.SoundOn || _shownFullscreen != Services.Settings.IsFullscreen(Backend)
            || _shownVersion != Services.Text.Version || !string.Equals(_shownLanguage, Services.Settings.Language, StringComparison.Ordinal))
        {
            Refresh();
        }
    }

    private void ShowSwitch(Button? button, bool on)
    {
        if (button == null)
        {
            return;
        }

        UiKit.SetStyle(button, on ? ButtonStyle.Primary : ButtonStyle.Neutral);
        UiKit.SetLabel(button, on ? Services.Text.Get("ON", "ON") : Services.Text.Get("OFF", "OFF"));
        if (button.TargetGraphic?.Transform.Find("icon")?.GameObject.GetComponent<Text>() is { } icon)
        {
            icon.Value = on ? Icons.Check : Icons.Close;
        }
    }

    /// <summary>The volume slider moved: the new level applies to every sound at once.</summary>
    public void OnVolumeChanged(float value)
    {
        Services.Settings.Volume = value;
        ShowVolume(value);

        // A sound at the new level tells the player what they chose.
        double now = Clock.UnscaledTime;
        if (now - _lastPreview >= PreviewInterval)
        {
            _lastPreview = now;
            Services.Sounds.Play("click");
        }
    }

    private void ShowVolume(float value) => VolumeText?.SetNumber((int)MathF.Round(value * 100f), "0'%'");
}
