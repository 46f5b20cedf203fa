using Quorvex.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device; silent (and still working) when there is no device. The
/// device opens at the first sound played or when the backend says the start is over, not before
/// the first frame: opening it reads the sound system's configuration files character by
/// character, a cost the first screen need not wait for. Clips loaded before that keep their
/// files and are decoded when it opens; a clip played before that (the stage's entrance sound
/// at the first frame) is played when it opens, a frame later.
/// </summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<Raylib_cs.Sound> _sounds = [];
    private readonly List<(string Name, byte[] Wav)> _pending = [];
    private readonly List<int> _pendingPlays = [];
    private readonly Log _log;
    private float _volume = 1f;
    private bool _opened;
    private bool _ready;

    public RaylibAudio(Log log) => _log = log;

    public bool IsReady
    {
        get
        {
            Open();
            return _ready;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_ready)
            {
                RL.SetMasterVolume(_volume);
            }
        }
    }

    /// <summary>Opens the device now if it is not open yet, and decodes the clips loaded so far.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }

        _opened = true;
        NativeStderr.Silenced(() =>
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            return 0;
        });
        _ready = RL.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Info("audio: no sound device found; the game runs silently");
            _pending.Clear();
            _pendingPlays.Clear();
            return;
        }

        RL.SetMasterVolume(_volume);
        for (int i = 0; i < _pending.Count; i++)
        {
            _sounds.Add(Decode(_pending[i].Name, _pending[i].Wav));
        }

        _pending.Clear();
        foreach (int handle in _pendingPlays)
        {
            PlayLoaded(handle);
        }

        _pendingPlays.Clear();
    }

    public AudioClip Load(string name, byte[] wav)
    {
        float length = WavInfo.Duration(wav);
        if (_opened && !_ready)
        {
            return new AudioClip(name, -1, length);
        }

        if (!_opened)
        {
            _pending.Add((name, wav));
            return new AudioClip(name, _pending.Count - 1, length);
        }

        _sounds.Add(Decode(name, wav));
        return new AudioClip(name, _sounds.Count - 1, length);
    }

    private Raylib_cs.Sound Decode(string name, byte[] wav)
    {
        var wave = RL.LoadWaveFromMemory(".wav", wav);
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warn($"audio: sound '{name}' could not be decoded");
        }

        return sound;
    }

    public void Play(AudioClip clip)
    {
        if (!_opened)
        {
            if (clip.Handle >= 0 && !_pendingPlays.Contains(clip.Handle))
            {
                _pendingPlays.Add(clip.Handle);
            }

            return;
        }

        PlayLoaded(clip.Handle);
    }

    private void PlayLoaded(int handle)
    {
        if (_ready && handle >= 0 && handle < _sounds.Count && RL.IsSoundValid(_sounds[handle]))
        {
            RL.PlaySound(_sounds[handle]);
        }
    }

    public void Stop(AudioClip clip)
    {
        _pendingPlays.Remove(clip.Handle);
        if (_ready && clip.Handle >= 0 && clip.Handle < _sounds.Count && RL.IsSoundValid(_sounds[clip.Handle]))
        {
            RL.StopSound(_sounds[clip.Handle]);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var s in _sounds)
        {
            if (RL.IsSoundValid(s))
            {
                RL.UnloadSound(s);
            }
        }

        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
