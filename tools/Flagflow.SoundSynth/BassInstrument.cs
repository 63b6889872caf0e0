/*
 * Fills a buffer with the envelope for the gate, then multiplies two oscillators into it in place,
 * so the envelope alone sets the note's length.
 */
namespace Flagflow.SoundSynth;

/// <summary>A round, felt-like bass: sine with a little triangle for definition on small speakers.</summary>
public sealed class BassInstrument : IInstrument
{
    public Adsr Envelope { get; init; } = new(attack: 0.012, decay: 0.5, sustain: 0.65, release: 0.3);

    public float[] Render(double frequency, double gate, double velocity, int sampleRate)
    {
        float[] output = Envelope.Render(gate, sampleRate);
        var sine = new Oscillator(Waveform.Sine, sampleRate);
        var edge = new Oscillator(Waveform.Triangle, sampleRate);
        var filter = OnePoleFilter.LowPass(700, sampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            // Only the triangle, an octave above, passes the low-pass; the sine stays unfiltered
            // and keeps its full level.
            double sample = sine.Next(frequency) + 0.3 * filter.Process(edge.Next(frequency * 2));
            output[i] = (float)(sample * output[i] * velocity);
        }

        return output;
    }
}
