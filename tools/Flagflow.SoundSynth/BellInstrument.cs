namespace Flagflow.SoundSynth;

/// <summary>
/// A small metal bar struck lightly: additive partials at the bar's inharmonic ratios, the upper ones
/// dying away first, which is what makes it read as a bell rather than an organ.
/// </summary>
public sealed class BellInstrument : IInstrument
{
    // (frequency ratio, level, share of the ring time) of a free bar's first modes.
    private static readonly (double Ratio, double Level, double Ring)[] Partials =
    [
        (1.0, 1.0, 1.0),
        (2.756, 0.35, 0.45),
        (5.404, 0.16, 0.22),
        (8.933, 0.07, 0.12),
    ];

    public double RingSeconds { get; init; } = 1.2;

    /// <summary>Scales the upper partials: lower is duller and softer.</summary>
    public double Brightness { get; init; } = 1.0;

    /// <summary>Always rings its full length: a struck bell is not damped when the note ends.</summary>
    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        var longest = Adsr.Percussive(0.0015, RingSeconds);
        var output = new float[longest.SampleCount(longest.NaturalGate, sampleRate)];
        foreach (var (ratio, level, ring) in Partials)
        {
            double f = frequency * ratio;
            if (f >= sampleRate * 0.45)
            {
                continue;
            }

            double gain = ratio == 1.0 ? level : level * Brightness;
            var envelope = Adsr.Percussive(0.0015, RingSeconds * ring);
            var oscillator = new Oscillator(Waveform.Sine, sampleRate);
            for (int i = 0; i < output.Length; i++)
            {
                double t = (double)i / sampleRate;
                output[i] += (float)(gain * velocity * oscillator.Next(f) * envelope.LevelAt(t, envelope.NaturalGate));
            }
        }

        return output;
    }
}
