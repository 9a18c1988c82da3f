namespace Pipkindle.Engine;

/// <summary>Uniform random numbers in a range; seedable so tests repeat.</summary>
public sealed class RandomSource
{
    Random _rng;
    public RandomSource(int? seed = null) { _rng = seed is int s ? new Random(s) : new Random(); }
    public void Seed(int seed) => _rng = new Random(seed);
    /// <summary>An integer from min (inclusive) to max (exclusive).</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
    /// <summary>A float from min to max, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
    public float Value => (float)_rng.NextDouble();
}
