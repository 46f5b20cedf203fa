using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;

namespace Quorvex.Services;

/// <summary>
/// Plays the game's sounds by name. It sits on a scene object whose direct children each carry
/// one audio source, named after its sound. Sounds go through the host's audio device and are
/// silent where there is none.
/// </summary>
public sealed class SoundPlayer : Component
{
    /// <summary>The sounds the game plays, by the names of their packaged WAV files under Sounds/.</summary>
    public static readonly string[] GameSounds = ["click", "hint_use", "reset", "4pok", "win", "win2", "refuse"];

    private static readonly Dictionary<string, AudioSource> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> LoadedClips = new(StringComparer.Ordinal);
    private static IAudioDevice? _clipsDevice;
    private static bool _sfxMute;

    /// <summary>Plays the named sound at once, or after <paramref name="delay"/> seconds of real time;
    /// false when muted, unknown or when starting it failed.</summary>
    public static bool Play(string name, float delay = 0f)
    {
        if (_sfxMute || name == null || !Clips.TryGetValue(name, out var source) || source.IsDestroyed)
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
            source.GameObject.Scene.Context.Log.Debug(e.Message);
            return false;
        }
    }

    public static void MuteSfx(bool mute) => _sfxMute = mute;

    /// <summary>Whether the sound effects are muted.</summary>
    public static bool IsMuted => _sfxMute;

    /// <summary>
    /// Builds a "SoundsMan" object with one child per sound, each clip loaded once per process
    /// from the packaged "Sounds/NAME.wav". A missing file is logged and leaves that name unplayable.
    /// </summary>
    public static SoundPlayer Create(Scene scene, EngineContext context, IEnumerable<string>? names = null)
    {
        var root = new SceneObject(scene, "SoundsMan");
        foreach (string name in names ?? GameSounds)
        {
            var clip = LoadClip(context.Audio, context.Resources, name);
            if (clip == null)
            {
                continue;
            }

            var child = new SceneObject(scene, name, root.Transform);
            child.AddComponent<AudioSource>().Clip = clip;
        }

        return root.AddComponent<SoundPlayer>();
    }

    internal static void ResetForTests()
    {
        Clips.Clear();
        LoadedClips.Clear();
        _clipsDevice = null;
        _sfxMute = false;
    }

    // Registered already on creation, so that components starting before this one find the sounds;
    // again at start for children added after it was created.
    protected override void Awake() => Register();

    protected override void Start() => Register();

    protected override void OnDestroy()
    {
        // Sources of a destroyed scene must not stay playable from the next one.
        var mine = new List<string>();
        foreach (var (name, source) in Clips)
        {
            if (source.Transform.Parent == Transform)
            {
                mine.Add(name);
            }
        }

        foreach (var name in mine)
        {
            Clips.Remove(name);
        }
    }

    private void Register()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            var source = child.GetComponent<AudioSource>();
            if (source != null)
            {
                Clips[child.Name] = source;
            }
        }
    }

    private static AudioClip? LoadClip(IAudioDevice device, ResourceStore resources, string name)
    {
        if (!ReferenceEquals(device, _clipsDevice))
        {
            LoadedClips.Clear();
            _clipsDevice = device;
        }

        if (LoadedClips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (!resources.TryReadBytes("Sounds/" + name, ".wav", out var wav))
        {
            resources.Log.Warn($"sound '{name}' is missing (Sounds/{name}.wav)");
            return null;
        }

        clip = device.Load(name, wav);
        LoadedClips[name] = clip;
        return clip;
    }
}
