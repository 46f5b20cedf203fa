namespace Quorvex.Engine.Audio;

/// <summary>The sound output of a host. Without a device every call is accepted and does nothing.</summary>
public interface IAudioDevice
{
    /// <summary>Whether sound actually reaches the speakers.</summary>
    bool IsReady { get; }

    /// <summary>Master volume 0…1; 0 mutes every sound.</summary>
    float Volume { get; set; }

    /// <summary>Decodes a WAV file; the clip is valid (and silent) even when no device exists.</summary>
    AudioClip Load(string name, byte[] wav);

    void Play(AudioClip clip);

    void Stop(AudioClip clip);
}
