using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Services.Audio;
using Quorvex.Services.Language;

namespace Quorvex.Services.Persistence;

/// <summary>
/// The player's settings, each kept in the preference store and applied the moment it changes:
/// sounds on or off (the same switch as the M key), the master volume, fullscreen (the same as
/// F11), the language and the desktop reminders. <see cref="ApplyStored"/> puts them in force when a game screen is built.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The sound switch: 1 while the sounds are off.</summary>
    public const string MutedKey = "sfx_muted";
    public const string VolumeKey = "settings_volume";
    public const string FullscreenKey = "settings_fullscreen";
    public const string LanguageKey = "settings_language";
    public const string RemindersKey = "settings_reminders";
    public const float DefaultVolume = 0.8f;

    /// <summary>The languages offered, the system's first.</summary>
    public static readonly IReadOnlyList<string> Languages = [Localization.SystemChoice, "en", "de"];

    private readonly Log _log;
    private readonly StoredState _stats;
    private readonly Sounds _sounds;
    private readonly Localization _text;
    private readonly EngineContext _context;

    public GameSettings(StoredState stats, Sounds sounds, Localization text, EngineContext context, Log log)
    {
        _log = log;
        _stats = stats;
        _sounds = sounds;
        _text = text;
        _context = context;
    }

    public bool SoundOn
    {
        get => !_sounds.IsMuted;
        set
        {
            _sounds.MuteSfx(!value);
            _stats.SetParam(MutedKey, value ? 0 : 1);
        }
    }

    /// <summary>Whether reminders that fall due while the game is in the background reach the
    /// desktop's notifications; on unless switched off.</summary>
    public bool RemindersOn
    {
        get => _stats.GetParamInt(RemindersKey, 1) != 0;
        set => _stats.SetParam(RemindersKey, value ? 1 : 0);
    }

    /// <summary>Master volume of every sound, 0…1; a damaged stored value reads as the default.</summary>
    public float Volume
    {
        get
        {
            float v = _stats.GetParamFloat(VolumeKey, DefaultVolume);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
        }

        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume;
            _stats.SetParam(VolumeKey, v);
            ApplyVolume(v);
        }
    }

    /// <summary><see cref="Localization.SystemChoice"/> or a two-letter code of <see cref="Languages"/>;
    /// a stored value not among them reads as the system's.</summary>
    public string Language
    {
        get
        {
            string stored = _stats.GetParamStr(LanguageKey, Localization.SystemChoice);
            return IndexOf(stored) >= 0 ? stored : Localization.SystemChoice;
        }

        set
        {
            string choice = IndexOf(value) >= 0 ? value : Localization.SystemChoice;
            _stats.SetParam(LanguageKey, choice);
            _text.Use(choice);
            _log.Debug($"language: {choice} ({_text.Language})");
        }
    }

    /// <summary>Whether the window fills the screen; the stored wish where there is no window.</summary>
    public bool IsFullscreen(IBackend? backend) =>
        backend is { IsWindowed: true } ? backend.IsFullscreen : _stats.GetParamInt(FullscreenKey, 0) != 0;

    /// <summary>Switches fullscreen on or off and remembers it.</summary>
    public void SetFullscreen(IBackend? backend, bool on)
    {
        if (backend != null && backend.IsFullscreen != on)
        {
            backend.ToggleFullscreen();
        }

        RememberFullscreen(on);
    }

    public void RememberFullscreen(bool on) => _stats.SetParam(FullscreenKey, on ? 1 : 0);

    /// <summary>The stored sound switch, volume and language, put in force for a screen being
    /// built (fullscreen belongs to the window and is restored once, when it opens).</summary>
    public void ApplyStored()
    {
        _sounds.MuteSfx(_stats.GetParamInt(MutedKey, 0) != 0);
        ApplyVolume(Volume);
        string language = Language;
        if (language != _text.Choice)
        {
            _text.Use(language);
        }
    }

    /// <summary>The settings as the automation state lists them.</summary>
    public void WriteState(Utf8JsonWriter json, IBackend? backend)
    {
        json.WriteStartObject("settings");
        json.WriteBoolean("sound", SoundOn);
        json.WriteNumber("volume", MathF.Round(Volume, 3));
        json.WriteBoolean("fullscreen", IsFullscreen(backend));
        json.WriteString("language", Language);
        json.WriteString("languageInUse", _text.Language);
        json.WriteEndObject();
    }

    private void ApplyVolume(float v) => _context.Audio.Volume = v;

    private static int IndexOf(string value)
    {
        for (int i = 0; i < Languages.Count; i++)
        {
            if (Languages[i] == value)
            {
                return i;
            }
        }

        return -1;
    }
}
