namespace Flagflow.SoundSynth;

/// <summary>Writes 16-bit PCM WAV: the plainest format every audio loader reads.</summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;
    private const short BitsPerSample = 16;

    public static void Write(string path, Stereo track, int sampleRate)
    {
        using var stream = File.Create(path);
        Write(stream, track, sampleRate);
    }

    public static void Write(Stream stream, Stereo track, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(track);
        Write(stream, track.Interleave(), 2, sampleRate);
    }

    /// <summary>Writes <paramref name="samples"/>, interleaved frame by frame when there is more than one channel.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, short channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The samples do not fill a whole number of frames.", nameof(samples));
        }

        int blockAlign = channels * BitsPerSample / 8;
        int dataBytes = checked(samples.Length * BitsPerSample / 8);

        using var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(HeaderBytes - 8 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // integer PCM
        writer.Write(channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write(BitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in samples)
        {
            writer.Write(ToPcm16(sample));
        }
    }

    /// <summary>Rounds to the nearest 16-bit step; anything past full scale is held there, not wrapped.</summary>
    public static short ToPcm16(float sample)
    {
        // NaN would pass through Math.Clamp, and casting it to short gives an unspecified value.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Limits are symmetric, so -1.0 becomes -32767 and -32768 is never produced.
        return (short)Math.Clamp(Math.Round(sample * 32767.0), -32767, 32767);
    }
}
