namespace Flagflow.SoundSynth;

/// <summary>
/// Sums mono sounds into a stereo track, each placed with a pan. A one-shot mixer grows to fit whatever is
/// added; a looping mixer has a fixed length and folds anything past its end back onto its start, so a note
/// ringing over the loop point carries on at the top of the next pass instead of being cut.
/// </summary>
public sealed class Mixer
{
    private float[] _left;
    private float[] _right;
    private int _length;

    public Mixer()
    {
        _left = [];
        _right = [];
    }

    private Mixer(int loopLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loopLength);
        _left = new float[loopLength];
        _right = new float[loopLength];
        _length = loopLength;
        IsLooping = true;
    }

    public static Mixer Looping(int lengthSamples) => new(lengthSamples);

    public bool IsLooping { get; }

    public int Length => _length;

    public void Add(ReadOnlySpan<float> source, int offset, double gain = 1, double pan = 0)
    {
        var (panLeft, panRight) = Stereo.PanGains(pan);
        float gl = (float)(gain * panLeft);
        float gr = (float)(gain * panRight);
        if (IsLooping)
        {
            int start = ((offset % _length) + _length) % _length;
            for (int i = 0; i < source.Length; i++)
            {
                int at = (start + i) % _length;
                _left[at] += source[i] * gl;
                _right[at] += source[i] * gr;
            }

            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        EnsureLength(offset + source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            _left[offset + i] += source[i] * gl;
            _right[offset + i] += source[i] * gr;
        }
    }

    public Stereo ToStereo() => new(_left.AsSpan(0, _length).ToArray(), _right.AsSpan(0, _length).ToArray());

    private void EnsureLength(int length)
    {
        if (length <= _length)
        {
            return;
        }

        if (length > _left.Length)
        {
            int capacity = Math.Max(length, _left.Length * 2);
            Array.Resize(ref _left, capacity);
            Array.Resize(ref _right, capacity);
        }

        _length = length;
    }
}
