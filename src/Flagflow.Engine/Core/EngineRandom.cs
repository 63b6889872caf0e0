namespace Flagflow.Engine;

/// <summary>Uniform random numbers; seeded in tests so runs repeat.</summary>
public sealed class EngineRandom
{
    private Random _rng;
    public EngineRandom(int? seed = null) { _rng = seed is int s ? new Random(s) : new Random(); }
    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        const int steps = 1 << 24;
        var u = _rng.Next(steps + 1) / (float)steps;
        return min + (max - min) * u;
    }

    /// <summary>An int in [min, max), as integer ranges usually go.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
}
