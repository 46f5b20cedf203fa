using Quorvex.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>Sound through Raylib's audio device; silent (and still working) when there is no device.</summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<Raylib_cs.Sound> _sounds = [];
    private readonly Log _log;
    private float _volume = 1f;

    public RaylibAudio(Log log)
    {
        _log = log;
        NativeStderr.Silenced(() =>
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            return 0;
        });
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Info("audio: no sound device found; the game runs silently");
        }
    }

    public bool IsReady { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                RL.SetMasterVolume(_volume);
            }
        }
    }

    public AudioClip Load(string name, byte[] wav)
    {
        float length = WavInfo.Duration(wav);
        if (!IsReady)
        {
            return new AudioClip(name, -1, length);
        }

        var wave = RL.LoadWaveFromMemory(".wav", wav);
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warn($"audio: sound '{name}' could not be decoded");
            return new AudioClip(name, -1, length);
        }

        _sounds.Add(sound);
        return new AudioClip(name, _sounds.Count - 1, length);
    }

    public void Play(AudioClip clip)
    {
        if (IsReady && clip.Handle >= 0 && clip.Handle < _sounds.Count)
        {
            RL.PlaySound(_sounds[clip.Handle]);
        }
    }

    public void Stop(AudioClip clip)
    {
        if (IsReady && clip.Handle >= 0 && clip.Handle < _sounds.Count)
        {
            RL.StopSound(_sounds[clip.Handle]);
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var s in _sounds)
        {
            RL.UnloadSound(s);
        }

        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
