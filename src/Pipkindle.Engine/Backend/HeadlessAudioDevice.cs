namespace Pipkindle.Engine;

/// <summary>
/// Plays nothing but keeps time: a voice stops after its clip's length divided by its pitch
/// (never, when looping). Clip lengths are read from the OGG or WAV files.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    double _now;
    public bool IsAvailable => true;
    public int VoicesCreated { get; private set; }
    public int OneShots { get; private set; }
    readonly List<Voice> _live = new();
    /// <summary>Voices made and not yet released that are sounding now.</summary>
    public int Sounding => _live.Count(v => v.IsPlaying);

    public AudioClip? LoadClip(string path, string name)
    {
        try
        {
            float len = ClipLength.Read(path);
            return new AudioClip(name, len, path);
        }
        catch (Exception) { return null; }
    }

    public IAudioVoice CreateVoice(AudioClip clip) { VoicesCreated++; var v = new Voice(this, clip); _live.Add(v); return v; }
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;
    public void Update(double now) => _now = now;

    sealed class Voice : IAudioVoice
    {
        readonly HeadlessAudioDevice _dev;
        readonly AudioClip _clip;
        double _start, _pausedAt;
        bool _playing, _paused;
        float _pitch = 1;
        public Voice(HeadlessAudioDevice dev, AudioClip clip) { _dev = dev; _clip = clip; }
        public void Play() { _playing = true; _paused = false; _start = _dev._now; }
        public void Stop() { _playing = false; _paused = false; }
        public void Pause() { if (_playing && !_paused) { _paused = true; _pausedAt = _dev._now; } }
        public void Resume() { if (_paused) { _paused = false; _start += _dev._now - _pausedAt; } }
        public bool IsPlaying
        {
            get
            {
                if (!_playing || _paused) return false;
                if (LoopOn) return true;
                double dur = _clip.Length / Math.Max(_pitch, 1e-4);
                return _dev._now - _start < dur;
            }
        }
        bool LoopOn;
        public float Volume { set { } }
        public float Pitch { set => _pitch = value; }
        public bool Loop { set => LoopOn = value; }
        public void Release() => _dev._live.Remove(this);
    }
}

/// <summary>Reads the playing time of an OGG Vorbis or WAV file.</summary>
public static class ClipLength
{
    public static float Read(string path)
    {
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Wav(path);
        using var r = new NVorbis.VorbisReader(path);
        return (float)r.TotalTime.TotalSeconds;
    }

    static float Wav(string path)
    {
        using var f = File.OpenRead(path);
        using var br = new BinaryReader(f);
        if (new string(br.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        br.ReadInt32();
        if (new string(br.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            var id = new string(br.ReadChars(4));
            int size = br.ReadInt32();
            if (id == "fmt ")
            {
                br.ReadInt16(); br.ReadInt16(); br.ReadInt32(); byteRate = br.ReadInt32();
                f.Position += size - 12;
            }
            else if (id == "data") return byteRate > 0 ? (float)size / byteRate : 0;
            else f.Position += size + (size & 1);
        }
        return 0;
    }
}
