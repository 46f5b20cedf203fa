using Quorvex.Engine;
using Quorvex.Engine.Audio;

namespace Quorvex.Tests.Support;

/// <summary>An audio device that remembers which clip started when (unscaled seconds of the running host).</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<(string Clip, double At)> Played { get; } = [];

    public bool IsReady => true;

    public float Volume { get; set; } = 1f;

    public AudioClip Load(string name, byte[] wav) => new(name, Played.Count, WavInfo.Duration(wav));

    public void Play(AudioClip clip) => Played.Add((clip.Name, EngineContext.Current?.Clock.UnscaledTimeExact ?? -1));

    public void Stop(AudioClip clip)
    {
    }
}
