using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// The app's sound when no device could be opened: nothing plays, but time is kept as if it did, so
/// the game's waits for a sound to end behave the same. A voice stops after its clip's length divided
/// by its pitch (never while looping). Clip lengths are read without decoding.
/// </summary>
sealed class SilentAudio : IAudioDevice
{
    double _now;
    public bool IsAvailable => true;

    public AudioClip? LoadClip(string path, string name)
    {
        try { return File.Exists(path) ? new AudioClip(name, ClipDecoder.Length(path), path) : null; }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException or EndOfStreamException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);
    public void Update(double now) => _now = now;

    sealed class Voice(SilentAudio dev, AudioClip clip) : IAudioVoice
    {
        double _start, _pausedAt;
        bool _playing, _paused, _loop;
        float _pitch = 1;

        public void Play() { _playing = true; _paused = false; _start = dev._now; }
        public void Stop() { _playing = false; _paused = false; }
        public void Pause() { if (IsPlaying) { _paused = true; _pausedAt = dev._now; } }
        public void Resume() { if (_paused) { _paused = false; _start += dev._now - _pausedAt; } }
        public bool IsPlaying => _playing && !_paused && (_loop || dev._now - _start < clip.Length / Math.Max(_pitch, 1e-4f));
        public float Volume { set { } }
        public float Pitch { set => _pitch = RaylibAudio.ClampPitch(value); }
        public bool Loop { set => _loop = value; }
        public void Release() => _playing = false;
    }
}
