using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The engine's audio device on raylib. A clip is one loaded Sound; every voice is a Sound alias of
/// it, so many players share one clip's samples (the piano's 176 voices use three clips). raylib
/// Sounds do not loop by themselves: a looping voice is restarted in <see cref="Update"/> when it
/// ends. One-shots play on a small pool of aliases per clip so they layer over each other.
/// raylib is only called on the thread that opened the device: a clip asked for on another thread
/// (the start-up worker) gets its length at once, is decoded in managed code in the background and
/// handed to raylib on the main thread once ready (or at its first use); other calls from elsewhere
/// wait for the next frame.
/// </summary>
sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Pitch factors kept within what the resampler handles well (four octaves is 16).</summary>
    public const float MinPitch = 1f / 64f, MaxPitch = 64f;
    /// <summary>Time a frame may spend loading clips that were asked for off the main thread.</summary>
    const double PreloadBudgetSeconds = 0.004;

    readonly Log _log;
    readonly int _mainThread;
    readonly List<ClipData> _clips = new();
    readonly List<Voice> _voices = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<ClipData> _pending = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _later = new();
    readonly object _lock = new();
    bool _closed;
    int _updates;

    RaylibAudio(Log log, int mainThread) { _log = log; _mainThread = mainThread; }

    /// <summary>
    /// Opens the sound device; null (with a log line) when there is none, and the app runs silently.
    /// The device may be opened on a worker while the window opens (it touches no window state);
    /// every later raylib audio call then belongs to <paramref name="mainThread"/>.
    /// </summary>
    public static RaylibAudio? TryOpen(Log log, int? mainThread = null)
    {
        // without a sound card ALSA prints dozens of lines and raylib one more; the warning below says it once
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device could be opened; the app runs silently");
            return null;
        }
        return new RaylibAudio(log, mainThread ?? Environment.CurrentManagedThreadId);
    }

    public bool IsAvailable => !_closed;
    bool OnMain => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Runs a raylib call now on the main thread, else at the start of the next frame's audio update.</summary>
    void OnMainThread(Action a)
    {
        if (OnMain) a();
        else _later.Enqueue(a);
    }

    sealed class ClipData
    {
        public required string Path;
        /// <summary>Background decoding of a clip asked for off the main thread (null: raylib decodes).</summary>
        public Task<DecodedClip?>? Decoding;
        public Sound Sound;
        public bool Loaded, Failed;
    }

    public AudioClip? LoadClip(string path, string name)
    {
        if (_closed || !File.Exists(path)) return null;
        var d = new ClipData { Path = path };
        if (OnMain)
        {
            if (!Load(d)) return null;
            float rate = d.Sound.Stream.SampleRate > 0 ? d.Sound.Stream.SampleRate : 44100;
            return new AudioClip(name, d.Sound.FrameCount / rate, d);
        }
        float length;
        try { length = ClipDecoder.Length(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException or EndOfStreamException)
        {
            _log.Warning($"sound file '{path}' could not be read: {e.Message}");
            return null;
        }
        d.Decoding = Task.Run(() => DecodeQuietly(path));
        _pending.Enqueue(d);
        return new AudioClip(name, length, d);
    }

    DecodedClip? DecodeQuietly(string path)
    {
        try { return ClipDecoder.Decode(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException or EndOfStreamException or OverflowException or UnauthorizedAccessException)
        {
            // raylib's own decoder gets its turn on the main thread
            _log.Info($"sound file '{path}' left to raylib's decoder: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a clip's samples (main thread); false, with a warning, when raylib cannot decode it.</summary>
    bool Load(ClipData d)
    {
        if (d.Loaded) return !d.Failed;
        d.Loaded = true;
        var decoded = d.Decoding?.GetAwaiter().GetResult();
        d.Decoding = null;
        var s = decoded != null ? FromSamples(decoded) : Raylib.LoadSound(d.Path);
        if (!Raylib.IsSoundValid(s))
        {
            d.Failed = true;
            _log.Warning($"sound file '{d.Path}' could not be decoded");
            return false;
        }
        d.Sound = s;
        lock (_lock) _clips.Add(d);
        return true;
    }

    static unsafe Sound FromSamples(DecodedClip c)
    {
        // raylib converts the samples into a buffer of its own in the device's format
        fixed (float* p = c.Samples)
        {
            var w = new Wave { SampleCount = (uint)c.Frames, SampleRate = (uint)c.SampleRate, SampleSize = 32, Channels = (uint)c.Channels, Data = p };
            return Raylib.LoadSoundFromWave(w);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (_closed || clip.Handle is not ClipData d || d.Failed) return new SilentVoice();
        var v = new Voice(this, d);
        lock (_lock) _voices.Add(v);
        return v;
    }

    public static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;

    public void Update(double now)
    {
        if (_closed || !OnMain) return;
        while (_later.TryDequeue(out var a)) a();
        // the first frame is left alone: it is the one the start-up time is measured to
        if (++_updates == 1) return;
        if (!_pending.IsEmpty)
        {
            // clips whose background decoding is done, within a small budget a frame
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var d); n--)
            {
                if (d.Decoding is { IsCompleted: false }) { _pending.Enqueue(d); continue; }
                Load(d);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > PreloadBudgetSeconds) break;
            }
        }
        lock (_lock) foreach (var v in _voices) v.KeepLooping();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        lock (_lock)
        {
            foreach (var v in _voices) v.Unload();
            _voices.Clear();
            foreach (var d in _clips)
            {
                Raylib.StopSound(d.Sound);
                Raylib.UnloadSound(d.Sound);
            }
            _clips.Clear();
        }
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A player's sound: an alias of the clip's Sound, made at the first play. Volume, pitch and the
    /// playing state are kept here too, so that they survive until the alias exists.
    /// </summary>
    sealed class Voice : IAudioVoice
    {
        readonly RaylibAudio _dev;
        readonly ClipData _clip;
        Sound _s;
        bool _bound, _released, _playing, _paused, _loop, _startWhenReady;
        float _volume = 1, _pitch = 1;

        public Voice(RaylibAudio dev, ClipData clip) { _dev = dev; _clip = clip; }

        bool Bind()
        {
            if (_bound) return true;
            if (_released || _dev._closed || !_dev.Load(_clip)) return false;
            var a = Raylib.LoadSoundAlias(_clip.Sound);
            if (!Raylib.IsSoundValid(a)) return false;
            _s = a;
            _bound = true;
            Raylib.SetSoundVolume(_s, _volume);
            Raylib.SetSoundPitch(_s, _pitch);
            return true;
        }

        public void Play()
        {
            if (_released) return;
            _playing = true; _paused = false;
            _dev.OnMainThread(() =>
            {
                if (!_playing) return;
                // a clip still decoding in the background (music asked for while starting) starts when ready
                if (!_bound && _clip.Decoding is { IsCompleted: false }) { _startWhenReady = true; return; }
                if (Bind()) Raylib.PlaySound(_s);
                else _playing = false; // the clip could not be loaded: nothing sounds
            });
        }

        public void Stop()
        {
            _playing = false; _paused = false;
            _dev.OnMainThread(() => { if (_bound) Raylib.StopSound(_s); });
        }

        public void Pause()
        {
            if (!_playing || _paused) return;
            _paused = true;
            _dev.OnMainThread(() => { if (_bound) Raylib.PauseSound(_s); });
        }

        public void Resume()
        {
            if (!_paused) return;
            _paused = false;
            _dev.OnMainThread(() => { if (_bound) Raylib.ResumeSound(_s); });
        }

        public bool IsPlaying
        {
            get
            {
                if (_released || !_playing || _paused) return false;
                if (_loop || !_bound || !_dev.OnMain) return true;
                if (Raylib.IsSoundPlaying(_s)) return true;
                _playing = false;
                return false;
            }
        }

        public float Volume
        {
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                _dev.OnMainThread(() => { if (_bound) Raylib.SetSoundVolume(_s, _volume); });
            }
        }

        public float Pitch
        {
            set
            {
                _pitch = ClampPitch(value);
                _dev.OnMainThread(() => { if (_bound) Raylib.SetSoundPitch(_s, _pitch); });
            }
        }

        public bool Loop { set => _loop = value; }

        /// <summary>Once a frame: starts a voice that waited for its clip, restarts a looping one that ended.</summary>
        internal void KeepLooping()
        {
            if (_startWhenReady && _clip.Decoding is not { IsCompleted: false })
            {
                _startWhenReady = false;
                if (!_playing) return;
                if (!Bind()) { _playing = false; return; }
                Raylib.PlaySound(_s);
                if (_paused) Raylib.PauseSound(_s);
                return;
            }
            if (_bound && _loop && _playing && !_paused && !Raylib.IsSoundPlaying(_s)) Raylib.PlaySound(_s);
        }

        public void Release()
        {
            if (_released) return;
            _released = true;
            _playing = false;
            lock (_dev._lock) _dev._voices.Remove(this);
            _dev.OnMainThread(Unload);
        }

        internal void Unload()
        {
            if (!_bound) return;
            _bound = false;
            Raylib.StopSound(_s);
            Raylib.UnloadSoundAlias(_s);
        }
    }

    /// <summary>A voice for a clip the device could not load: plays nothing.</summary>
    sealed class SilentVoice : IAudioVoice
    {
        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public bool IsPlaying => false;
        public float Volume { set { } }
        public float Pitch { set { } }
        public bool Loop { set { } }
        public void Release() { }
    }
}

/// <summary>Turns off libasound's own error printing (Linux only; nothing happens where ALSA is absent).</summary>
static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA's handler takes printf-style arguments after these; they are not read
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
