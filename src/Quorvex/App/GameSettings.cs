using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>
/// The player's settings, each kept in the preference store and applied the moment it changes:
/// sounds on or off (the same switch as the M key), the master volume, fullscreen (the same as
/// F11), the language and the desktop reminders. <see cref="ApplyStored"/> puts them in force when a game screen is built.
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "settings_volume";
    public const string FullscreenKey = "settings_fullscreen";
    public const string LanguageKey = "settings_language";
    public const string RemindersKey = "settings_reminders";
    public const float DefaultVolume = 0.8f;

    /// <summary>The languages offered, the system's first.</summary>
    public static readonly string[] Languages = [Localization.SystemChoice, "en", "de"];

    public static bool SoundOn
    {
        get => !SoundPlayer.IsMuted;
        set
        {
            SoundPlayer.MuteSfx(!value);
            StoredState.Instance.SetParam(DesktopControls.MutedKey, value ? 0 : 1);
        }
    }

    /// <summary>Whether reminders that fall due while the game is in the background reach the
    /// desktop's notifications; on unless switched off.</summary>
    public static bool RemindersOn
    {
        get => StoredState.Instance.GetParamInt(RemindersKey, 1) != 0;
        set => StoredState.Instance.SetParam(RemindersKey, value ? 1 : 0);
    }

    /// <summary>Master volume of every sound, 0…1; a damaged stored value reads as the default.</summary>
    public static float Volume
    {
        get
        {
            float v = StoredState.Instance.GetParamFloat(VolumeKey, DefaultVolume);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
        }

        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume;
            StoredState.Instance.SetParam(VolumeKey, v);
            ApplyVolume(v);
        }
    }

    /// <summary><see cref="Localization.SystemChoice"/> or a two-letter code of <see cref="Languages"/>;
    /// a stored value not among them reads as the system's.</summary>
    public static string Language
    {
        get
        {
            string stored = StoredState.Instance.GetParamStr(LanguageKey, Localization.SystemChoice);
            return Array.IndexOf(Languages, stored) >= 0 ? stored : Localization.SystemChoice;
        }

        set
        {
            string choice = Array.IndexOf(Languages, value) >= 0 ? value : Localization.SystemChoice;
            StoredState.Instance.SetParam(LanguageKey, choice);
            Localization.Use(choice);
            HostLog.Current.Debug($"language: {choice} ({Localization.Language})");
        }
    }

    /// <summary>Whether the window fills the screen; the stored wish where there is no window.</summary>
    public static bool IsFullscreen(IBackend? backend) =>
        backend is { IsWindowed: true } ? backend.IsFullscreen : StoredState.Instance.GetParamInt(FullscreenKey, 0) != 0;

    /// <summary>Switches fullscreen on or off and remembers it.</summary>
    public static void SetFullscreen(IBackend? backend, bool on)
    {
        if (backend != null && backend.IsFullscreen != on)
        {
            backend.ToggleFullscreen();
        }

        RememberFullscreen(on);
    }

    public static void RememberFullscreen(bool on) => StoredState.Instance.SetParam(FullscreenKey, on ? 1 : 0);

    /// <summary>The stored sound switch, volume and language, put in force for a screen being
    /// built (fullscreen belongs to the window and is restored once, when it opens).</summary>
    public static void ApplyStored()
    {
        SoundPlayer.MuteSfx(StoredState.Instance.GetParamInt(DesktopControls.MutedKey, 0) != 0);
        ApplyVolume(Volume);
        string language = Language;
        if (language != Localization.Choice)
        {
            Localization.Use(language);
        }
    }

    /// <summary>The settings as the automation state lists them.</summary>
    public static void WriteState(Utf8JsonWriter json, IBackend? backend)
    {
        json.WriteStartObject("settings");
        json.WriteBoolean("sound", SoundOn);
        json.WriteNumber("volume", MathF.Round(Volume, 3));
        json.WriteBoolean("fullscreen", IsFullscreen(backend));
        json.WriteString("language", Language);
        json.WriteString("languageInUse", Localization.Language);
        json.WriteEndObject();
    }

    private static void ApplyVolume(float v)
    {
        if (EngineContext.Current is { } context)
        {
            context.Audio.Volume = v;
        }
    }
}
