namespace Flagflow.SoundSynth;

/// <summary>
/// Seeded white noise (xorshift64*). Our own generator rather than System.Random so the rendered clips
/// cannot change if the runtime's random algorithm ever does.
/// </summary>
public sealed class NoiseSource
{
    private ulong _state;

    public NoiseSource(ulong seed)
    {
        // Zero is the one state xorshift never leaves.
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>Uniform noise in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong bits = _state * 0x2545F4914F6CDD1DUL;
        return (float)((bits >> 11) * (1.0 / (1UL << 53)) * 2 - 1);
    }
}
