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
/// </summary>
sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Pitch factors kept within what the resampler handles well (four octaves is 16).</summary>
    public const float MinPitch = 1f / 64f, MaxPitch = 64f;
    const int OneShotsPerClip = 6;

    readonly Log _log;
    readonly List<ClipData> _clips = new();
    readonly List<Voice> _voices = new();
    bool _closed;

    RaylibAudio(Log log) { _log = log; }

    /// <summary>Opens the sound device; null (with a log line) when there is none, and the app runs silently.</summary>
    public static RaylibAudio? TryOpen(Log log)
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
        return new RaylibAudio(log);
    }

    public bool IsAvailable => !_closed;

    sealed class ClipData
    {
        public Sound Sound;
        public readonly List<Sound> OneShots = new();
        public int NextOneShot;
    }

    public AudioClip? LoadClip(string path, string name)
    {
        if (_closed || !File.Exists(path)) return null;
        var s = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(s))
        {
            _log.Warning($"sound file '{path}' could not be decoded");
            return null;
        }
        var d = new ClipData { Sound = s };
        _clips.Add(d);
        float rate = s.Stream.SampleRate > 0 ? s.Stream.SampleRate : 44100;
        return new AudioClip(name, s.FrameCount / rate, d);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (_closed || clip.Handle is not ClipData d || !Raylib.IsSoundValid(d.Sound)) return new SilentVoice();
        var alias = Raylib.LoadSoundAlias(d.Sound);
        if (!Raylib.IsSoundValid(alias)) return new SilentVoice();
        var v = new Voice(this, alias);
        _voices.Add(v);
        return v;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (_closed || clip.Handle is not ClipData d || !Raylib.IsSoundValid(d.Sound)) return;
        Sound s = default;
        bool found = false;
        foreach (var a in d.OneShots) if (!Raylib.IsSoundPlaying(a)) { s = a; found = true; break; }
        if (!found)
        {
            if (d.OneShots.Count < OneShotsPerClip)
            {
                s = Raylib.LoadSoundAlias(d.Sound);
                if (!Raylib.IsSoundValid(s)) return;
                d.OneShots.Add(s);
            }
            else
            {
                // all busy: the one started longest ago starts over
                s = d.OneShots[d.NextOneShot];
                d.NextOneShot = (d.NextOneShot + 1) % d.OneShots.Count;
            }
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, ClampPitch(pitch));
        Raylib.PlaySound(s);
    }

    public static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;

    public void Update(double now)
    {
        if (_closed) return;
        foreach (var v in _voices) v.KeepLooping();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _voices) v.Unload();
        _voices.Clear();
        foreach (var d in _clips)
        {
            foreach (var a in d.OneShots) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
            Raylib.StopSound(d.Sound);
            Raylib.UnloadSound(d.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class Voice : IAudioVoice
    {
        readonly RaylibAudio _dev;
        Sound _s;
        bool _valid = true, _playing, _paused, _loop;

        public Voice(RaylibAudio dev, Sound alias) { _dev = dev; _s = alias; }

        public void Play()
        {
            if (!_valid) return;
            Raylib.PlaySound(_s);
            _playing = true; _paused = false;
        }

        public void Stop()
        {
            if (_valid) Raylib.StopSound(_s);
            _playing = false; _paused = false;
        }

        public void Pause()
        {
            if (!_valid || !_playing || _paused) return;
            Raylib.PauseSound(_s);
            _paused = true;
        }

        public void Resume()
        {
            if (!_valid || !_paused) return;
            Raylib.ResumeSound(_s);
            _paused = false;
        }

        public bool IsPlaying
        {
            get
            {
                if (!_valid || !_playing || _paused) return false;
                if (_loop) return true;
                if (Raylib.IsSoundPlaying(_s)) return true;
                _playing = false;
                return false;
            }
        }

        public float Volume { set { if (_valid) Raylib.SetSoundVolume(_s, Math.Clamp(value, 0f, 1f)); } }
        public float Pitch { set { if (_valid) Raylib.SetSoundPitch(_s, ClampPitch(value)); } }
        public bool Loop { set => _loop = value; }

        internal void KeepLooping()
        {
            if (_valid && _loop && _playing && !_paused && !Raylib.IsSoundPlaying(_s)) Raylib.PlaySound(_s);
        }

        public void Release()
        {
            if (!_valid) return;
            Unload();
            _dev._voices.Remove(this);
        }

        internal void Unload()
        {
            if (!_valid) return;
            _valid = false;
            _playing = false;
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
