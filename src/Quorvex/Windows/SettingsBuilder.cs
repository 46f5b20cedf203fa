using System.Numerics;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Persistence;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The settings window and its reset confirmation. The window is a column of rows, each a label on
/// the left and its control on the right, laid out from the top; the panel grows to the rows, so a
/// new setting is one more call of <see cref="Row"/> (or <see cref="SwitchRow"/>) in
/// <see cref="Build"/>.
/// </summary>
public static class SettingsBuilder
{
    public const float Width = 920f;
    public const float RowHeight = 150f;
    public const float RowGap = 18f;

    /// <summary>Room above the rows (the title tab) and below them (the panel's margin), in canvas units.</summary>
    private const float Top = 150f;
    private const float Bottom = 56f;
    private const float BodyWidth = Width - 104f;

    private static readonly string[] LanguageNames = [string.Empty, "English", "Deutsch"];

    public static SettingsWindow Build(Transform parent, GameServices services, IBackend? backend)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_settings", new Vector2(Width, 1200), string.Empty);
        services.Text.Bind(window.Title!, "SETTINGS", "SETTINGS");
        var settings = window.GameObject.AddComponent(new SettingsWindow { Services = services });
        settings.Window = window;
        settings.Backend = backend;
        window.CloseButton!.GameObject.Name = "btn_settings_close";
        var rows = new Rows(window.Body.Transform);

        settings.SoundButton = SwitchRow(services, rows, "settings_sound", "SOUND", "SOUND", Icons.VolumeOn, "btn_settings_sound", settings.OnSoundPressed);

        var volume = Row(services, rows, "settings_volume", "VOLUME", "VOLUME", Icons.VolumeOff, labelWidth: 240f);

        // Beside the slider the label has little room: where one line cannot fit at the smallest
        // text size, it breaks (at the hyphenation point the German word carries).
        if (volume.Find("settings_volume_label")?.GameObject.GetComponent<Text>() is { } volumeLabel)
        {
            volumeLabel.Wrap = true;
            volumeLabel.LineSpacing = 1f;
        }
        var slider = UiKit.Slider(volume, "slider_volume", new Vector2(300, 100), services.Settings.Volume, p.Skin);
        slider.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-130, 0), slider.Rect.SizeDelta, new Vector2(1f, 0.5f));
        slider.Snap = 0.05f;
        slider.KeyStep = 0.1f;
        slider.ValueChanged += settings.OnVolumeChanged;
        settings.SliderVolume = slider;
        var percent = UiKit.Label(volume, "100%", 46f, p.Ink, bold: true, name: "settings_volume_value", size: new Vector2(124, 70), align: TextAnchor.MiddleRight);
        percent.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, percent.Rect.SizeDelta, new Vector2(1f, 0.5f));
        settings.VolumeText = percent;

        settings.FullscreenButton = SwitchRow(services, rows, "settings_fullscreen", "FULLSCREEN", "FULLSCREEN", Icons.Grid, "btn_settings_fullscreen", settings.OnFullscreenPressed);
        settings.RemindersButton = SwitchRow(services, rows, "settings_reminders", "REMINDERS", "REMINDERS", Icons.Clock, "btn_settings_reminders", settings.OnRemindersPressed);

        var language = Row(services, rows, "settings_language", "LANGUAGE", "LANGUAGE", Icons.Flag);
        var label = language.Find("settings_language_label")!.GameObject.GetComponent<RectTransform>()!;
        label.Place(new Vector2(0f, 1f), new Vector2(92, -2), new Vector2(BodyWidth - 92, 64), new Vector2(0f, 1f));
        language.Find("settings_language_icon")!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(36, -34), new Vector2(70, 70));
        rows.Grow(language, 80f);
        const float ChoiceWidth = 236f, ChoiceGap = 18f;
        float first = ((BodyWidth - 40 - (3 * ChoiceWidth) - (2 * ChoiceGap)) * 0.5f) + (ChoiceWidth * 0.5f);
        for (int i = 0; i < GameSettings.Languages.Count; i++)
        {
            string code = GameSettings.Languages[i];
            var button = UiKit.Button(language, "btn_language_" + code, LanguageNames[i], null, ButtonStyle.Neutral, new Vector2(ChoiceWidth, 124));
            button.Rect.Place(new Vector2(0f, 0f), new Vector2(first + (i * (ChoiceWidth + ChoiceGap)), 74), button.Rect.SizeDelta);
            int index = i;
            button.OnClick.AddListener(() => settings.OnLanguagePressed(index));
            if (i == 0)
            {
                // The system's choice is named in the language in use; the others in their own.
                var text = UiKit.LabelOf(button)!;
                services.Text.Bind(text, "LANGUAGE_SYSTEM", "SYSTEM");
            }

            settings.LanguageButtons.Add(button);
        }

        var resetRow = rows.Next("settings_reset", RowHeight + 10f);
        var reset = UiKit.Button(resetRow, "btn_settings_reset", string.Empty, Icons.Restart, ButtonStyle.Danger, new Vector2(BodyWidth - 80, 150));
        reset.Rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, reset.Rect.SizeDelta, new Vector2(0.5f, 0f));
        services.Text.BindLabel(reset, "RESET_PROGRESS", "RESET PROGRESS");
        reset.OnClick.AddListener(settings.OnResetPressed);
        settings.ResetButton = reset;

        var quitRow = rows.Next("settings_quit", RowHeight);
        var quit = UiKit.Button(quitRow, "btn_settings_quit", string.Empty, Icons.Close, ButtonStyle.Neutral, new Vector2(BodyWidth - 80, 140));
        quit.Rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, quit.Rect.SizeDelta, new Vector2(0.5f, 0f));
        services.Text.BindLabel(quit, "QUIT_GAME", "QUIT GAME");
        quit.OnClick.AddListener(settings.OnQuitPressed);
        settings.QuitButton = quit;

        window.Panel.SizeDelta = new Vector2(Width, rows.Height + Top + Bottom);
        BuildLandscape(window);
        window.Scope.DefaultButton = settings.SoundButton;
        settings.Confirm = BuildConfirm(services, parent, settings);
        return settings;
    }

    /// <summary>
    /// A new row: an icon and a label on the left (the term's translation, following the
    /// language), room for a control on the right. Place the control at the row's right edge.
    /// </summary>
    public static Transform Row(GameServices services, Rows rows, string name, string term, string fallback, string icon, float labelWidth = 360f)
    {
        var p = UiKit.Palette;
        var row = rows.Next(name, RowHeight);
        var well = WindowParts.Rounded(row, name + "_well", p.PanelInset, 36f, UiSprites.Rounded);
        well.RectOf().Stretch(-20, 0, -20, 0);
        var glyph = UiKit.Icon(row, icon, 48f, p.InkSoft, name + "_icon");
        glyph.Rect.Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(70, 70));
        var text = UiKit.Label(row, string.Empty, 50f, p.Ink, bold: true, name: name + "_label", size: new Vector2(labelWidth, 80), align: TextAnchor.MiddleLeft);
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92, 0), text.Rect.SizeDelta, new Vector2(0f, 0.5f));
        services.Text.Bind(text, term, fallback);
        return row;
    }

    /// <summary>A row whose control is an on/off button; the window shows its state on it.</summary>
    public static Button SwitchRow(GameServices services, Rows rows, string name, string term, string fallback, string icon, string buttonName, Action onClick)
    {
        var row = Row(services, rows, name, term, fallback, icon);
        var button = UiKit.Button(row, buttonName, services.Text.Get("ON", "ON"), Icons.Check, ButtonStyle.Primary, new Vector2(260, 118));
        button.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-4, 0), button.Rect.SizeDelta, new Vector2(1f, 0.5f));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The landscape settings: the sound and the window's switches in the left column, the
    /// language and the two big buttons in the right one, the panel twice as wide and as tall as
    /// its longer column.</summary>
    private static void BuildLandscape(UiWindow window)
    {
        RectTransform RowRect(string name) => window.Body.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!;
        RectTransform[] left = [RowRect("settings_sound"), RowRect("settings_volume"), RowRect("settings_fullscreen"), RowRect("settings_reminders")];
        RectTransform[] right = [RowRect("settings_language"), RowRect("settings_reset"), RowRect("settings_quit")];
        float Column(RectTransform[] rows) => rows.Sum(r => r.SizeDelta.Y) + ((rows.Length - 1) * RowGap);
        float height = MathF.Max(Column(left), Column(right)) + Top + Bottom;
        WindowParts.Landscape(window, new Vector2((2 * Width) - 60f, height), window.Body, left, right, split: 0.5f);
    }

    /// <summary>"Reset progress?" naming what goes and what stays; Cancel has the focus, so a
    /// stray Enter keeps the progress.</summary>
    private static UiWindow BuildConfirm(GameServices services, Transform parent, SettingsWindow settings)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_settings_reset", new Vector2(880, 820), string.Empty, closeButton: false);
        services.Text.Bind(window.Title!, "RESET_PROGRESS_TITLE", "RESET PROGRESS?");
        var body = window.Body.Transform;
        var badge = UiKit.Badge(body, Icons.Exclamation, icon: true, p.Coral, 150f, "settings_reset_badge");
        badge.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), badge.SizeDelta, new Vector2(0.5f, 1f));
        var text = UiKit.Label(body, string.Empty, 44f, p.Ink, bold: true, name: "settings_reset_text", size: new Vector2(740, 300));
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -190), text.Rect.SizeDelta, new Vector2(0.5f, 1f));
        text.Wrap = true;
        services.Text.Bind(text, "RESET_PROGRESS_LOST", "Your solved levels, unlocked stages, hints and bonus pieces will be lost. Your settings stay.");

        var (cancel, confirm) = WindowParts.ChoiceButtons(services.Text, window, "btn_settings_reset_cancel", settings.OnResetCancelPressed,
            "btn_settings_reset_confirm", "RESET", "RESET", Icons.Restart, ButtonStyle.Danger, settings.OnResetConfirmPressed);
        WindowParts.Landscape(window, new Vector2(1400, 680), window.Body, [badge], WindowParts.Rects(text, cancel, confirm), split: 0.3f);
        return window;
    }

    /// <summary>Rows stacked from the top of a window's body.</summary>
    public sealed class Rows(Transform body)
    {
        public float Height { get; private set; }

        public Transform Next(string name, float height)
        {
            float y = Height == 0 ? 0 : Height + RowGap;
            var row = UiKit.Container(body, name, new Vector2(BodyWidth - 40, height));
            row.Place(new Vector2(0.5f, 1f), new Vector2(0, -y), row.SizeDelta, new Vector2(0.5f, 1f));
            Height = y + height;
            return row.Transform;
        }

        /// <summary>Makes the last row taller by <paramref name="extra"/> (its content below the label).</summary>
        public void Grow(Transform row, float extra)
        {
            var rect = row.GameObject.GetComponent<RectTransform>()!;
            rect.SizeDelta += new Vector2(0, extra);
            Height += extra;
        }
    }
}
