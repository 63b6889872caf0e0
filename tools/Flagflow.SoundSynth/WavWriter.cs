/*
 * Converts float samples, nominally -1 to 1, into a 44-byte header followed by 16-bit data. The
 * path overload owns its file and delegates to the stream overload, which leaves the caller's
 * stream open. Sizes are computed up front, so the stream need not be seekable.
 */
namespace Flagflow.SoundSynth;

/// <summary>Writes mono 16-bit PCM WAV: the plainest format every audio loader reads.</summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;
    private const short BitsPerSample = 16;
    private const short Channels = 1;

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var stream = File.Create(path);
        Write(stream, samples, sampleRate);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int blockAlign = Channels * BitsPerSample / 8;
        int dataBytes = checked(samples.Length * blockAlign);

        using var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out the tag and this field, 8 bytes together: one sample gives 44 -
        // 8 + 2 = 38.
        writer.Write(HeaderBytes - 8 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // integer PCM
        writer.Write(Channels);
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
