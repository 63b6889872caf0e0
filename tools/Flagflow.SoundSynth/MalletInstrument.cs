namespace Flagflow.SoundSynth;

/// <summary>
/// A soft mallet on a wooden bar: a sine body plus a short fourth-harmonic knock. Light and round, so it can
/// carry a busy arpeggio without becoming tiring.
/// </summary>
public sealed class MalletInstrument : IInstrument
{
    public double RingSeconds { get; init; } = 0.7;

    public double KnockSeconds { get; init; } = 0.06;

    public double KnockLevel { get; init; } = 0.3;

    /// <summary>Plays its natural ring; <paramref name="gate"/> only shortens it, never lengthens it.</summary>
    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        double ring = gate > 0 ? Math.Min(RingSeconds, Math.Max(gate, 0.12)) : RingSeconds;
        var bodyEnvelope = Adsr.Percussive(0.002, ring);
        var knockEnvelope = Adsr.Percussive(0.001, KnockSeconds);
        float[] output = bodyEnvelope.Render(bodyEnvelope.NaturalGate, sampleRate);
        var body = new Oscillator(Waveform.Sine, sampleRate);
        var knock = new Oscillator(Waveform.Sine, sampleRate);
        bool knockFits = frequency * 4 < sampleRate * 0.45;

        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sampleRate;
            double sample = body.Next(frequency) * output[i];
            if (knockFits)
            {
                sample += KnockLevel * knock.Next(frequency * 4) * knockEnvelope.LevelAt(t, knockEnvelope.NaturalGate);
            }

            output[i] = (float)(sample * velocity);
        }

        return output;
    }
}
