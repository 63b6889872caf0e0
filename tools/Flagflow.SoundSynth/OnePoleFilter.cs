/*
 * Smooths a signal with one remembered value, returning either that average or what it leaves
 * behind.
 */
namespace Flagflow.SoundSynth;

/// <summary>A 6 dB/octave filter: cheap gentle darkening, or DC removal as a high-pass.</summary>
public sealed class OnePoleFilter : ISampleProcessor
{
    private readonly bool _highPass;
    private readonly double _coefficient;
    /// <summary>
    /// Carries over between calls, so each signal needs its own instance and samples must arrive in
    /// order.
    /// </summary>
    private double _low;

    private OnePoleFilter(double cutoff, int sampleRate, bool highPass)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cutoff);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Stays between 0 and 1 for a positive cutoff; 700 Hz at 22050 gives about 0.82, so each
        // sample moves 18% towards the input.
        _coefficient = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        _highPass = highPass;
    }

    public static OnePoleFilter LowPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: false);

    public static OnePoleFilter HighPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: true);

    public float Process(float input)
    {
        _low = (1 - _coefficient) * input + _coefficient * _low;
        return (float)(_highPass ? input - _low : _low);
    }
}
