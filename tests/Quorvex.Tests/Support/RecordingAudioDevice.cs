using Quorvex.Engine;
using Quorvex.Engine.Audio;

namespace Quorvex.Tests.Support;

/// <summary>An audio device that remembers which clip started when (unscaled seconds of the running host).</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<(string Clip, double At)> Played { get; } = [];

    /// <summary>The clock of the host that plays through this device.</summary>
    public global::Quorvex.Engine.Time.GameClock? Clock { get; set; }

    public bool IsReady => true;

    public float Volume { get; set; } = 1f;

    public AudioClip Load(string name, byte[] wav) => new(name, Played.Count, WavInfo.Duration(wav));

    public void Play(AudioClip clip) => Played.Add((clip.Name, Clock?.UnscaledTimeExact ?? -1));

    public void Stop(AudioClip clip)
    {
    }
}
