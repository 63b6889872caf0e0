namespace Flagflow.SoundSynth.Tests;

/// <summary>
/// A fixed-length, easily recognised instrument: a ramp whose every sample is distinct, so a misplaced or
/// cut note shows up as a mismatch.
/// </summary>
public sealed class TestTone(int length) : IInstrument
{
    public float[] Render(double frequency, double gate, double velocity, int sampleRate) =>
        Enumerable.Range(0, length).Select(i => (float)(velocity * (1 + i % 97) / 97.0)).ToArray();
}
