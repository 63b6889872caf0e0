namespace Flagflow.SoundSynth;

/// <summary>
/// A soft wooden flute: a nearly pure tone with a little second and third harmonic, a breath of filtered
/// noise, and a vibrato that only arrives once the note has settled, as a player's does.
/// </summary>
public sealed class FluteInstrument : IInstrument
{
    public Adsr Envelope { get; init; } = new(attack: 0.08, decay: 0.3, sustain: 0.8, release: 0.25);

    public double VibratoCents { get; init; } = 14;

    public double VibratoRate { get; init; } = 5.0;

    public double BreathLevel { get; init; } = 0.025;

    /// <summary>Seeds the breath noise, so two flutes in one track do not breathe alike.</summary>
    public ulong Seed { get; init; } = 5;

    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        float[] output = Envelope.Render(gate, sampleRate);
        var tone = new Oscillator(Waveform.Sine, sampleRate);
        var second = new Oscillator(Waveform.Sine, sampleRate, 0.25);
        var third = new Oscillator(Waveform.Sine, sampleRate, 0.5);
        var noise = new NoiseSource(Seed ^ (ulong)(frequency * 100));
        var breath = new StateVariableFilter(FilterMode.BandPass, sampleRate, frequency * 2, q: 2.5);
        // Keeps the breath's skirt out of the top octaves, where it would read as hiss rather than air.
        var airy = OnePoleFilter.LowPass(Math.Min(frequency * 4, 6000), sampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sampleRate;
            double depth = Math.Clamp((t - 0.25) / 0.4, 0, 1) * VibratoCents;
            double f = frequency * Math.Pow(2, depth * Math.Sin(2 * Math.PI * VibratoRate * t) / 1200);
            double sample = tone.Next(f) + 0.18 * second.Next(2 * f) + 0.06 * third.Next(3 * f)
                + BreathLevel * airy.Process(breath.Process(noise.Next())) * 3;
            output[i] = (float)(sample * output[i] * velocity);
        }

        return output;
    }
}
