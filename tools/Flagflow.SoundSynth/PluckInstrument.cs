namespace Flagflow.SoundSynth;

/// <summary>
/// A plucked string (Karplus-Strong): a burst of seeded, softened noise circulating in a tuned delay line
/// whose averaging loop dulls it a little each pass, so it rings bright at first and mellows as it fades.
/// </summary>
public sealed class PluckInstrument : IInstrument
{
    public double RingSeconds { get; init; } = 1.6;

    /// <summary>0..1: how much of the loop's averaging is applied; higher is duller.</summary>
    public double Damping { get; init; } = 0.5;

    public ulong Seed { get; init; } = 17;

    /// <summary>Rings for <see cref="RingSeconds"/> whatever the gate; a short gate only damps it sooner.</summary>
    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        double ring = Math.Min(RingSeconds, Math.Max(gate + 0.3, 0.25));
        var envelope = Adsr.Percussive(0.003, ring);
        float[] output = envelope.Render(envelope.NaturalGate, sampleRate);
        double period = sampleRate / frequency;
        int length = Math.Max(2, (int)period);
        // The fractional part of the period is tuned by a one-pole all-pass in the loop.
        double fraction = period - length;
        double tuning = (1 - fraction) / (1 + fraction);
        var line = new double[length];
        var noise = new NoiseSource(Seed ^ (ulong)(frequency * 1000));
        // The burst is softened twice over: raw noise would start every pluck with a hiss up to the top of the band.
        var soften = OnePoleFilter.LowPass(Math.Min(frequency * 4, sampleRate * 0.4), sampleRate);
        var softer = OnePoleFilter.LowPass(Math.Min(frequency * 4, sampleRate * 0.4), sampleRate);
        for (int i = 0; i < length; i++)
        {
            line[i] = softer.Process(soften.Process(noise.Next())) * 2;
        }

        // And the string as heard is rolled off above the upper midrange, like a nylon string played with a thumb.
        var body = new StateVariableFilter(FilterMode.LowPass, sampleRate, Math.Min(frequency * 8, 5000), q: 0.6);

        double previous = 0;
        double allpassIn = 0;
        double allpassOut = 0;
        int index = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double current = line[index];
            double averaged = current * (1 - Damping * 0.5) + previous * Damping * 0.5;
            previous = current;
            double tuned = tuning * averaged + allpassIn - tuning * allpassOut;
            allpassIn = averaged;
            allpassOut = tuned;
            line[index] = tuned * 0.999;
            index = (index + 1) % length;
            output[i] = (float)(body.Process((float)current) * output[i] * velocity);
        }

        return output;
    }
}
