namespace Quorvex.Engine.Audio;

/// <summary>No sound: headless runs and machines without an audio device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public float Volume { get; set; } = 1f;

    public AudioClip Load(string name, byte[] wav) => new(name, -1, WavInfo.Duration(wav));

    public void Play(AudioClip clip)
    {
    }

    public void Stop(AudioClip clip)
    {
    }
}
