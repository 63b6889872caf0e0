namespace Flagflow.SoundSynth;

/// <summary>
/// A small mono room: parallel damped combs into series all-passes. Enough to make plucks and pads sit in a
/// space rather than sound dry and synthetic.
/// </summary>
public sealed class Reverb : ISampleProcessor
{
    // Mutually prime delays (in ms) so the combs' echoes do not line up into a metallic ring.
    private static readonly double[] CombDelaysMs = [25.3, 26.9, 29.0, 30.7, 32.2, 33.8, 35.3, 36.7];
    private static readonly double[] AllpassDelaysMs = [12.6, 10.0, 7.7, 5.1];

    private readonly CombFilter[] _combs;
    private readonly AllpassFilter[] _allpasses;
    private readonly float _wet;
    private readonly float _dry;

    /// <param name="roomSize">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: darker tail as it grows.</param>
    /// <param name="wet">Level of the reverberated signal.</param>
    /// <param name="dry">Level of the untouched signal.</param>
    public Reverb(int sampleRate, double roomSize = 0.7, double damping = 0.4, double wet = 0.25, double dry = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        double feedback = 0.7 + 0.28 * Math.Clamp(roomSize, 0, 1);
        _combs = CombDelaysMs
            .Select(ms => new CombFilter(ToSamples(ms, sampleRate), feedback, Math.Clamp(damping, 0, 1)))
            .ToArray();
        _allpasses = AllpassDelaysMs.Select(ms => new AllpassFilter(ToSamples(ms, sampleRate))).ToArray();
        // The comb bank sums eight loud loops; scale it back to roughly the input level.
        _wet = (float)(wet * 0.12);
        _dry = (float)dry;
    }

    public float Process(float input)
    {
        float sum = 0;
        foreach (var comb in _combs)
        {
            sum += comb.Process(input);
        }

        foreach (var allpass in _allpasses)
        {
            sum = allpass.Process(sum);
        }

        return input * _dry + sum * _wet;
    }

    private static int ToSamples(double milliseconds, int sampleRate) =>
        Math.Max(1, (int)Math.Round(milliseconds * sampleRate / 1000));
}
