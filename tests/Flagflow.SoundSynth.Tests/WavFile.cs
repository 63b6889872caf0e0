/*
 * Reads the header fields in file order and asserts the fixed ones on the way, so an extra or
 * reordered chunk fails at the field where it appears. The format values are returned for the
 * caller to check.
 */
using System.Text;

namespace Flagflow.SoundSynth.Tests;

/// <summary>A strict reader for the one WAV layout the game ships, written independently of WavWriter.</summary>
public sealed record WavFile(int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, short[] Samples)
{
    public static WavFile Parse(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal("RIFF", Tag(reader));
        // The RIFF size leaves out its own tag and size field, 8 bytes.
        Assert.Equal(bytes.Length - 8, reader.ReadInt32());
        Assert.Equal("WAVE", Tag(reader));
        Assert.Equal("fmt ", Tag(reader));
        Assert.Equal(16, reader.ReadInt32());
        Assert.Equal(1, reader.ReadInt16()); // integer PCM
        int channels = reader.ReadInt16();
        int sampleRate = reader.ReadInt32();
        int byteRate = reader.ReadInt32();
        int blockAlign = reader.ReadInt16();
        int bits = reader.ReadInt16();
        Assert.Equal("data", Tag(reader));
        int dataBytes = reader.ReadInt32();
        // The header takes 12 + 24 + 8 = 44 bytes, so nothing may follow the samples.
        Assert.Equal(bytes.Length - 44, dataBytes);

        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = reader.ReadInt16();
        }

        return new WavFile(channels, sampleRate, byteRate, blockAlign, bits, samples);
    }

    private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
