namespace Flagflow.SoundSynth;

/// <summary>
/// A warm electric-piano-like key: two-operator FM whose modulation fades quickly, so each note starts with
/// a gentle bell-ish bite and settles into a round, almost pure tone.
/// </summary>
public sealed class KeysInstrument : IInstrument
{
    public Adsr Envelope { get; init; } = new(attack: 0.004, decay: 1.6, sustain: 0.3, release: 0.45);

    /// <summary>Modulation index at the strike, scaled by velocity.</summary>
    public double Bite { get; init; } = 1.3;

    public double BiteDecaySeconds { get; init; } = 0.3;

    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        float[] output = Envelope.Render(gate, sampleRate);
        var carrier = new Oscillator(Waveform.Sine, sampleRate);
        var modulator = new Oscillator(Waveform.Sine, sampleRate);
        // High notes get less FM: the same index there sounds glassy and harsh.
        double tame = Math.Clamp(440 / frequency, 0.3, 1.0);

        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sampleRate;
            double index = (Bite * velocity * tame * Math.Exp(-t / BiteDecaySeconds) + 0.12) / (2 * Math.PI);
            double sample = carrier.Next(frequency, index * modulator.Next(frequency));
            output[i] = (float)(sample * output[i] * velocity);
        }

        return output;
    }
}
