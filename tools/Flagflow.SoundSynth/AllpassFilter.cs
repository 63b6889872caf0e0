/*
 * Delays samples in a ring buffer that feeds part of its output back into itself, one call per
 * sample in order.
 */
namespace Flagflow.SoundSynth;

/// <summary>Schroeder all-pass: smears echoes into a smooth tail without colouring the tone much.</summary>
public sealed class AllpassFilter : ISampleProcessor
{
    private readonly float[] _buffer;
    private readonly float _feedback;
    private int _index;

    public AllpassFilter(int delaySamples, double feedback = 0.5)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(delaySamples);
        _buffer = new float[delaySamples];
        _feedback = (float)feedback;
    }

    public float Process(float input)
    {
        float delayed = _buffer[_index];
        _buffer[_index] = input + delayed * _feedback;
        _index = (_index + 1) % _buffer.Length;
        // With a delay of 3 and feedback 0.5, a single 1 comes out as -1, then 1 after three
        // samples and 0.5 after six.
        return delayed - input;
    }
}
