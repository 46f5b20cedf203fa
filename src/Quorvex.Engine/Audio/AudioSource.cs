using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Audio;

/// <summary>Plays one clip through the host's audio device, at once or after a delay of real time.</summary>
public sealed class AudioSource : Component
{
    private float _delay = -1f;

    public AudioClip? Clip { get; set; }

    public bool IsPending => _delay >= 0;

    public void Play()
    {
        _delay = -1f;
        if (Clip != null)
        {
            Context.Audio.Play(Clip);
        }
    }

    /// <summary>Starts the clip after <paramref name="seconds"/> of unscaled time; a paused game keeps its sounds on time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0)
        {
            Play();
            return;
        }

        _delay = seconds;
    }

    public void Stop()
    {
        _delay = -1f;
        if (Clip != null)
        {
            Context.Audio.Stop(Clip);
        }
    }

    protected override void Update()
    {
        if (_delay < 0)
        {
            return;
        }

        _delay -= Clock.UnscaledDeltaTime;
        if (_delay <= 0)
        {
            Play();
        }
    }
}
