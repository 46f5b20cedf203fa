using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Resources;

namespace Quorvex.Services.Audio;

/// <summary>
/// The game's sounds by name, for every scene of one game: the mute switch, each clip loaded once
/// from the packaged "Sounds/NAME.wav", and the audio sources of the scene on screen, which its
/// <see cref="SoundPlayer"/> registers.
/// </summary>
public sealed class Sounds
{
    /// <summary>The sounds the game plays, by the names of their packaged WAV files under Sounds/.</summary>
    public static readonly IReadOnlyList<string> GameSounds = ["click", "hint_use", "reset", "4pok", "win", "win2", "refuse"];

    private readonly Log _log;
    private readonly Dictionary<string, AudioSource> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _loadedClips = new(StringComparer.Ordinal);
    private IAudioDevice? _clipsDevice;

    public Sounds(Log log) => _log = log;

    /// <summary>Whether the sound effects are muted.</summary>
    public bool IsMuted { get; private set; }

    public void MuteSfx(bool mute) => IsMuted = mute;

    /// <summary>Plays the named sound at once, or after <paramref name="delay"/> seconds of real time;
    /// false when muted, unknown or when starting it failed.</summary>
    public bool Play(string name, float delay = 0f)
    {
        if (IsMuted || name == null || !_clips.TryGetValue(name, out var source) || source.IsDestroyed)
        {
            return false;
        }

        try
        {
            if (delay > 0)
            {
                source.PlayDelayed(delay);
            }
            else
            {
                source.Play();
            }

            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or NullReferenceException)
        {
            _log.Debug(e.Message);
            return false;
        }
    }

    internal void Register(string name, AudioSource source) => _clips[name] = source;

    /// <summary>Forgets the sources under <paramref name="player"/>: those of a destroyed scene must
    /// not stay playable from the next one.</summary>
    internal void Forget(Engine.Scene.Transform player)
    {
        var mine = new List<string>();
        foreach (var (name, source) in _clips)
        {
            if (source.Transform.Parent == player)
            {
                mine.Add(name);
            }
        }

        foreach (var name in mine)
        {
            _clips.Remove(name);
        }
    }

    /// <summary>The clip of a sound, loaded once per audio device; null (logged) when its file is missing.</summary>
    internal AudioClip? LoadClip(IAudioDevice device, ResourceStore resources, string name)
    {
        if (!ReferenceEquals(device, _clipsDevice))
        {
            _loadedClips.Clear();
            _clipsDevice = device;
        }

        if (_loadedClips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (!resources.TryReadBytes("Sounds/" + name, ".wav", out var wav))
        {
            _log.Warn($"sound '{name}' is missing (Sounds/{name}.wav)");
            return null;
        }

        clip = device.Load(name, wav);
        _loadedClips[name] = clip;
        return clip;
    }
}
