using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Scene;

namespace Quorvex.Services.Audio;

/// <summary>
/// A scene's sounds: it sits on a scene object whose direct children each carry one audio source,
/// named after its sound, and makes them playable through the game's <see cref="Services.Sounds"/>.
/// Sounds go through the host's audio device and are silent where there is none.
/// </summary>
public sealed class SoundPlayer : Component
{
    public Sounds Sounds { get; set; } = null!;

    /// <summary>
    /// Builds a "SoundsMan" object with one child per sound, each clip loaded once per process
    /// from the packaged "Sounds/NAME.wav". A missing file is logged and leaves that name unplayable.
    /// </summary>
    public static SoundPlayer Create(Scene scene, EngineContext context, Sounds sounds, IEnumerable<string>? names = null)
    {
        var root = new SceneObject(scene, "SoundsMan");
        foreach (string name in names ?? Sounds.GameSounds)
        {
            var clip = sounds.LoadClip(context.Audio, context.Resources, name);
            if (clip == null)
            {
                continue;
            }

            var child = new SceneObject(scene, name, root.Transform);
            child.AddComponent<AudioSource>().Clip = clip;
        }

        var player = root.AddComponent<SoundPlayer>();
        player.Sounds = sounds;
        player.Register();
        return player;
    }

    // Registered already on creation, so that components starting before this one find the sounds;
    // again at start for children added after it was created.
    protected override void Start() => Register();

    protected override void OnDestroy() => Sounds?.Forget(Transform);

    private void Register()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            var source = child.GetComponent<AudioSource>();
            if (source != null)
            {
                Sounds.Register(child.Name, source);
            }
        }
    }
}
