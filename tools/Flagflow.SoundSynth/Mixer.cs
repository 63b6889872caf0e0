namespace Flagflow.SoundSynth;

/// <summary>
/// Sums sounds into one track. A one-shot mixer grows to fit whatever is added; a looping mixer has a fixed
/// length and folds anything past its end back onto its start, so a note ringing over the loop point carries
/// on at the top of the next pass instead of being cut.
/// </summary>
public sealed class Mixer
{
    private float[] _buffer;
    private int _length;

    public Mixer()
    {
        _buffer = [];
    }

    private Mixer(int loopLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loopLength);
        _buffer = new float[loopLength];
        _length = loopLength;
        IsLooping = true;
    }

    public static Mixer Looping(int lengthSamples) => new(lengthSamples);

    public bool IsLooping { get; }

    public int Length => _length;

    public void Add(ReadOnlySpan<float> source, int offset, double gain = 1)
    {
        float g = (float)gain;
        if (IsLooping)
        {
            int start = ((offset % _length) + _length) % _length;
            for (int i = 0; i < source.Length; i++)
            {
                _buffer[(start + i) % _length] += source[i] * g;
            }

            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        EnsureLength(offset + source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            _buffer[offset + i] += source[i] * g;
        }
    }

    public float[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    private void EnsureLength(int length)
    {
        if (length <= _length)
        {
            return;
        }

        if (length > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(length, _buffer.Length * 2));
        }

        _length = length;
    }
}
