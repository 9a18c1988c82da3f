namespace Pipkindle.Engine;

/// <summary>Sound data loaded by the audio device; players share it.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }
    /// <summary>The backend's own handle for the sound data.</summary>
    public object? Handle { get; }
    public AudioClip(string name, float length, object? handle = null) { Name = name; Length = length; Handle = handle; }
    public override string ToString() => Name;
}

/// <summary>One playing sound of the device, bound to a clip.</summary>
public interface IAudioVoice
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
    bool Loop { set; }
    void Release();
}

/// <summary>The machine's sound output (raylib in the app, a recording clock when headless).</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    /// <summary>Loads OGG or WAV from a file; null when the file can't be read.</summary>
    AudioClip? LoadClip(string path, string name);
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once a frame with the unscaled time since start.</summary>
    void Update(double now);
}
