namespace Flagflow.SoundSynth;

/// <summary>
/// A soft pad: three slightly detuned saws under a low-pass whose cutoff breathes slowly. The detune gives
/// the gentle chorus movement; the filter keeps the saws from ever sounding buzzy.
/// </summary>
public sealed class PadInstrument : IInstrument
{
    public Adsr Envelope { get; init; } = new(attack: 0.9, decay: 1.0, sustain: 0.8, release: 1.6);

    public double DetuneCents { get; init; } = 7;

    /// <summary>Cutoff as a multiple of the note's frequency (plus a fixed floor so low notes are not muffled).</summary>
    public double Brightness { get; init; } = 2.5;

    public double BreathRate { get; init; } = 0.21;

    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        float[] output = Envelope.Render(gate, sampleRate);
        double spread = Math.Pow(2, DetuneCents / 1200);
        // Fixed, different start phases: deterministic, yet the voices do not start in lockstep.
        Oscillator[] voices =
        [
            new(Waveform.Saw, sampleRate, 0.0),
            new(Waveform.Saw, sampleRate, 0.37),
            new(Waveform.Saw, sampleRate, 0.71),
        ];
        double[] ratios = [1 / spread, 1, spread];
        var body = new Oscillator(Waveform.Sine, sampleRate);
        var filter = new StateVariableFilter(FilterMode.LowPass, sampleRate, frequency * Brightness, q: 0.6);
        double baseCutoff = Math.Min(frequency * Brightness + 250, 4000);

        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sampleRate;
            filter.Cutoff = baseCutoff * (1 + 0.25 * Math.Sin(2 * Math.PI * BreathRate * t));
            double saws = 0;
            for (int v = 0; v < voices.Length; v++)
            {
                saws += voices[v].Next(frequency * ratios[v]);
            }

            double mixed = filter.Process((float)(saws / 3)) + 0.35 * body.Next(frequency);
            output[i] = (float)(mixed * output[i] * velocity);
        }

        return output;
    }
}
