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
    readonly List<Voice> _live = new();
    /// <summary>Voices made and not yet released that are sounding now.</summary>
    public int Sounding => _live.Count(v => v.IsPlaying);
    /// <summary>The volume last given to each voice of a clip that is sounding now.</summary>
    public IEnumerable<float> VolumesOf(string clipName) => _live.Where(v => v.IsPlaying && v.ClipName == clipName).Select(v => v.LastVolume);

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
    public void Update(double now) => _now = now;

    sealed class Voice : IAudioVoice
    {
        readonly HeadlessAudioDevice _dev;
        readonly AudioClip _clip;
        double _start, _pausedAt;
        bool _playing, _paused;
        float _pitch = 1;
        public Voice(HeadlessAudioDevice dev, AudioClip clip) { _dev = dev; _clip = clip; }
        public string ClipName => _clip.Name;
        public float LastVolume { get; private set; } = 1;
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
        public float Volume { set => LastVolume = value; }
        public float Pitch { set => _pitch = value; }
        public bool Loop { set => LoopOn = value; }
        public void Release() => _dev._live.Remove(this);
    }
}

/// <summary>Reads the playing time of an OGG Vorbis or WAV file.</summary>
public static class ClipLength
{
    /// <summary>
    /// Seconds at pitch 1. An OGG Vorbis file is read cheaply: its sample rate from the first page and
    /// its length from the granule position of the last page; only an unusual file is decoded.
    /// </summary>
    public static float Read(string path)
    {
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Wav(path);
        if (OggLength(path) is float s) return s;
        using var r = new NVorbis.VorbisReader(path);
        return (float)r.TotalTime.TotalSeconds;
    }

    static float? OggLength(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[Math.Min(f.Length, 4096)];
        f.ReadExactly(head);
        // first page: 27-byte header, segment table, then the identification packet "\x01vorbis"
        if (head.Length < 28 || head[0] != 'O' || head[1] != 'g' || head[2] != 'g' || head[3] != 'S') return null;
        int packet = 27 + head[26];
        if (packet + 16 > head.Length || head[packet] != 1 || head[packet + 1] != 'v' || head[packet + 6] != 's') return null;
        int rate = BitConverter.ToInt32(head, packet + 12);
        if (rate <= 0) return null;
        // last page: the last "OggS" in the file's tail
        long tailStart = Math.Max(0, f.Length - 65536);
        f.Position = tailStart;
        var tail = new byte[f.Length - tailStart];
        f.ReadExactly(tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S' || tail[i + 4] != 0) continue;
            long granule = BitConverter.ToInt64(tail, i + 6);
            return granule > 0 ? granule / (float)rate : null;
        }
        return null;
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
