namespace Flagflow.SoundSynth;

/// <summary>
/// A phase-accumulating oscillator. Frequency is passed per sample so callers can glide or add vibrato.
/// Saw and square use polyBLEP corrections: at 22 kHz the naive shapes alias audibly even on low notes.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform _shape;
    private readonly int _sampleRate;
    private double _phase;

    public Oscillator(Waveform shape, int sampleRate, double startPhase = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _shape = shape;
        _sampleRate = sampleRate;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Current phase in cycles, in [0, 1).</summary>
    public double Phase => _phase;

    /// <summary>Returns the next sample in [-1, 1]; <paramref name="phaseModulation"/> (in cycles) allows FM.</summary>
    public float Next(double frequency, double phaseModulation = 0)
    {
        double step = frequency / _sampleRate;
        double p = _phase + phaseModulation;
        p -= Math.Floor(p);
        double value = _shape switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4,
            Waveform.Saw => 2 * p - 1 - PolyBlep(p, step),
            Waveform.Square => (p < 0.5 ? 1 : -1) + PolyBlep(p, step) - PolyBlep(Wrap(p + 0.5), step),
            _ => throw new InvalidOperationException($"Unknown waveform {_shape}"),
        };
        _phase = Wrap(_phase + step);
        return (float)value;
    }

    private static double Wrap(double phase) => phase - Math.Floor(phase);

    // Smooths the step of a discontinuous waveform over one sample either side of the jump.
    private static double PolyBlep(double t, double step)
    {
        if (step <= 0)
        {
            return 0;
        }

        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }

        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
