namespace Flagflow.SoundSynth;

/// <summary>A two-channel track of equal-length left and right sample buffers.</summary>
public sealed class Stereo
{
    public Stereo(float[] left, float[] right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        if (left.Length != right.Length)
        {
            throw new ArgumentException("Both channels must hold the same number of samples.", nameof(right));
        }

        Left = left;
        Right = right;
    }

    public Stereo(int length)
        : this(new float[length], new float[length])
    {
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Length => Left.Length;

    /// <summary>The same mono signal in both channels.</summary>
    public static Stereo FromMono(ReadOnlySpan<float> mono) => new(mono.ToArray(), mono.ToArray());

    /// <summary>
    /// Equal-power pan law, scaled so the centre keeps the mono level in each channel. <paramref name="pan"/>
    /// runs from -1 (left) to 1 (right).
    /// </summary>
    public static (float Left, float Right) PanGains(double pan)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)(Math.Cos(angle) * Math.Sqrt(2)), (float)(Math.Sin(angle) * Math.Sqrt(2)));
    }

    public float Peak() => Math.Max(Signal.Peak(Left), Signal.Peak(Right));

    public void Scale(double gain)
    {
        Signal.Scale(Left, gain);
        Signal.Scale(Right, gain);
    }

    public Stereo Slice(int start, int length) =>
        new(Left.AsSpan(start, length).ToArray(), Right.AsSpan(start, length).ToArray());

    /// <summary>Interleaves into L, R, L, R... as audio files store it.</summary>
    public float[] Interleave()
    {
        var output = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            output[2 * i] = Left[i];
            output[2 * i + 1] = Right[i];
        }

        return output;
    }
}
