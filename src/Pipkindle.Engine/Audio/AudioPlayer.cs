namespace Pipkindle.Engine;

/// <summary>
/// An audio player on an object: one clip at a time with loop, mute, volume and pitch, plus
/// one-shot sounds layered over it. Its voice is made by the audio device and shares the clip's data.
/// </summary>
public sealed class AudioPlayer : Component
{
    AudioClip? _clip;
    IAudioVoice? _voice;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute, _paused;

    public bool PlayOnAwake { get; set; }
    /// <summary>Which of the mixer's gains this player's sound goes through.</summary>
    public AudioGroup Group { get => _group; set { _group = value; Sync(); } }
    AudioGroup _group;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _voice?.Stop();
            _voice?.Release();
            _voice = null;
            _paused = false;
            _clip = value;
        }
    }

    public float Volume { get => _volume; set { _volume = Mathf.Clamp01(value); Sync(); } }
    public float Pitch { get => _pitch; set { _pitch = value; Sync(); } }
    public bool Loop { get => _loop; set { _loop = value; Sync(); } }
    public bool Mute { get => _mute; set { _mute = value; Sync(); } }
    public bool IsPlaying => _voice != null && !_paused && _voice.IsPlaying;
    public bool IsPaused => _paused;

    protected internal override void OnCloned() { _voice = null; _paused = false; _oneShots = new(); }

    IAudioDevice Device => Host.Audio;

    /// <summary>The volume the device is given: the player's own, times its group's gain; 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0 : _volume * Gain;

    float Gain => Host.Audio.Mixer.Gain(_group);

    internal void ApplyMix()
    {
        Sync();
        float g = _mute ? 0 : _volume * Gain;
        foreach (var (_, v, scale) in _oneShots) v.Volume = g * scale;
    }

    IAudioVoice? Voice()
    {
        if (_clip == null) return null;
        if (_voice == null)
        {
            _voice = Device.CreateVoice(_clip);
            Host.Audio.Mixer.Track(this);
            Sync();
        }
        return _voice;
    }

    void Sync()
    {
        if (_voice == null) return;
        _voice.Volume = EffectiveVolume;
        _voice.Pitch = _pitch <= 0 ? 0.0001f : _pitch;
        _voice.Loop = _loop;
    }

    /// <summary>Makes the device voice for the clip now, so the first Play has nothing to set up.</summary>
    public void Prepare()
    {
        if (!IsDestroyed) Voice();
    }

    public void Play()
    {
        if (IsDestroyed) return;
        var v = Voice();
        if (v == null) return;
        _paused = false;
        Sync();
        v.Stop();
        v.Play();
        Host.Audio.Recorder?.Record(this, _clip!, EffectiveVolume, _pitch, false);
    }

    /// <summary>Stops the clip and every one-shot sound of this player.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _paused = false;
        foreach (var (_, v, _) in _oneShots) v.Stop();
    }

    public void Pause()
    {
        if (_voice == null || !_voice.IsPlaying) return;
        _voice.Pause();
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == null || !_paused) return;
        _voice.Resume();
        _paused = false;
    }

    // One-shot voices of this player, reused once they have finished, so Stop can silence them.
    List<(AudioClip clip, IAudioVoice voice, float scale)> _oneShots = new();
    const int MaxOneShots = 12;

    /// <summary>Plays a clip once at volume × scale, layered over the current sound.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        float v = EffectiveVolume * volumeScale;
        IAudioVoice? voice = null;
        for (int i = 0; i < _oneShots.Count; i++)
            if (ReferenceEquals(_oneShots[i].clip, clip) && !_oneShots[i].voice.IsPlaying)
            {
                voice = _oneShots[i].voice;
                _oneShots[i] = (clip, voice, volumeScale);
                break;
            }
        if (voice == null)
        {
            if (_oneShots.Count >= MaxOneShots)
            {
                var (_, oldest, _) = _oneShots[0];
                oldest.Stop(); oldest.Release();
                _oneShots.RemoveAt(0);
            }
            voice = Device.CreateVoice(clip);
            Host.Audio.Mixer.Track(this);
            _oneShots.Add((clip, voice, volumeScale));
        }
        voice.Loop = false;
        voice.Volume = v;
        voice.Pitch = _pitch <= 0 ? 0.0001f : _pitch;
        voice.Stop();
        voice.Play();
        Host.Audio.Recorder?.Record(this, clip, v, _pitch, true);
    }

    /// <summary>One-shot sounds of this player still sounding.</summary>
    public int OneShotsPlaying => _oneShots.Count(o => o.voice.IsPlaying);

    /// <summary>Silences and gives back every voice of this player (its object is destroyed).</summary>
    internal void ReleaseVoice()
    {
        _voice?.Stop(); _voice?.Release(); _voice = null;
        _paused = false;
        foreach (var (_, v, _) in _oneShots) { v.Stop(); v.Release(); }
        _oneShots.Clear();
        Host.Audio.Mixer.Forget(this);
    }
}

/// <summary>The host's audio: the device plus a record of every play, for tests.</summary>
public sealed class AudioService : IAudioDevice
{
    readonly IAudioDevice _device;
    public AudioService(IAudioDevice device) { _device = device; }
    public PlayRecorder? Recorder { get; set; } = new();
    public IAudioDevice Device => _device;
    /// <summary>The music and effects gains over every player.</summary>
    public AudioMixer Mixer { get; } = new();
    public bool IsAvailable => _device.IsAvailable;
    public AudioClip? LoadClip(string path, string name) => _device.LoadClip(path, name);
    public IAudioVoice CreateVoice(AudioClip clip) => _device.CreateVoice(clip);
    public void Update(double now) => _device.Update(now);
}

public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool OneShot, int Frame, string Player);

/// <summary>Every sound started, in order, so tests can assert what sounded.</summary>
public sealed class PlayRecorder
{
    internal Func<int> Frame = () => 0;
    readonly List<PlayRecord> _plays = new();
    public IReadOnlyList<PlayRecord> Plays => _plays;
    public void Clear() => _plays.Clear();
    internal void Record(AudioPlayer p, AudioClip c, float v, float pitch, bool once)
    {
        if (_plays.Count > 50_000) _plays.RemoveRange(0, 25_000);
        _plays.Add(new PlayRecord(c.Name, v, pitch, once, Frame(), p.Obj.Name));
    }
    public bool Played(string clip) => _plays.Any(p => p.Clip == clip);
}
