/*
 * Checks WavWriter by writing samples to memory, reading the bytes back through WavFile.Parse and
 * comparing header fields and samples. The expected samples come from WavWriter.ToPcm16 itself, so
 * the second test pins that conversion to literal values.
 */
namespace Flagflow.SoundSynth.Tests;

public class WavWriterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1001)]
    public void Writes_a_mono_16_bit_riff_with_every_sample(int count)
    {
        float[] samples = Enumerable.Range(0, count).Select(i => (float)Math.Sin(i * 0.37) * 0.9f).ToArray();
        using var stream = new MemoryStream();

        WavWriter.Write(stream, samples, 22050);

        byte[] bytes = stream.ToArray();
        Assert.Equal(44 + 2 * count, bytes.Length);
        var wav = WavFile.Parse(bytes);
        // One 16-bit channel makes a block of 2 bytes, so the byte rate is 22050 * 2 = 44100.
        Assert.Equal((1, 22050, 44100, 2, 16), (wav.Channels, wav.SampleRate, wav.ByteRate, wav.BlockAlign, wav.BitsPerSample));
        Assert.Equal(samples.Select(WavWriter.ToPcm16), wav.Samples);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)] // held at full scale, never wrapped round to a negative value
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Quantises_to_the_nearest_step_and_holds_at_full_scale(float sample, short expected)
    {
        Assert.Equal(expected, WavWriter.ToPcm16(sample));
    }
}
