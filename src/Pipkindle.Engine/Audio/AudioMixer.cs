namespace Pipkindle.Engine;

/// <summary>What a player's sound is, for the mixer: the background music or an effect.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// A gain per group that multiplies every player's own volume on its way to the device, so a
/// grown-up's "music quieter" leaves the volumes the game sets on its players as they are.
/// A change reaches the players that are sounding at once.
/// </summary>
public sealed class AudioMixer
{
    readonly float[] _gains = { 1f, 1f };
    readonly HashSet<AudioPlayer> _players = new();

    public float Gain(AudioGroup group) => _gains[(int)group];

    public void SetGain(AudioGroup group, float gain)
    {
        gain = Mathf.Clamp01(float.IsFinite(gain) ? gain : 1f);
        if (_gains[(int)group] == gain) return;
        _gains[(int)group] = gain;
        foreach (var p in _players.ToArray()) p.ApplyMix();
    }

    internal void Track(AudioPlayer p) => _players.Add(p);
    internal void Forget(AudioPlayer p) => _players.Remove(p);
}
