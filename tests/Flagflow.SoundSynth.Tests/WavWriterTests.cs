/*
 * Checks the WAV writer by parsing its output back with WavFile, and tests its rounding to 16 bits
 * separately through ToPcm16.
 */
namespace Flagflow.SoundSynth.Tests;

public class WavWriterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1001)]
    public void Writes_a_stereo_16_bit_riff_with_every_frame_interleaved(int count)
    {
        var track = new Stereo(count);
        for (int i = 0; i < count; i++)
        {
            // The sides carry different waves, so swapped or repeated channels would show up in
            // the comparison.
            track.Left[i] = (float)Math.Sin(i * 0.37) * 0.9f;
            track.Right[i] = (float)Math.Cos(i * 0.11) * -0.5f;
        }

        using var stream = new MemoryStream();

        WavWriter.Write(stream, track, 44100);

        byte[] bytes = stream.ToArray();
        // The header takes 44 bytes and a frame 4, two bytes a side: 1001 frames make 4048 bytes,
        // and an empty track is a bare header.
        Assert.Equal(44 + 4 * count, bytes.Length);
        var wav = WavFile.Parse(bytes);
        Assert.Equal((2, 44100, 176400, 4, 16), (wav.Channels, wav.SampleRate, wav.ByteRate, wav.BlockAlign, wav.BitsPerSample));
        Assert.Equal(track.Left.Select(WavWriter.ToPcm16), wav.Samples.Where((_, i) => i % 2 == 0));
        Assert.Equal(track.Right.Select(WavWriter.ToPcm16), wav.Samples.Where((_, i) => i % 2 == 1));
    }

    [Fact]
    public void Refuses_samples_that_do_not_fill_whole_frames()
    {
        using var stream = new MemoryStream();

        // Three samples over two channels are a frame and a half. Assert.Throws wants exactly
        // ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => WavWriter.Write(stream, new float[3], 2, 44100));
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
        // The scale is 32767 both ways: 0.5 gives 16383.5 and rounds to 16384, -0.25 gives
        // -8191.75 and rounds to -8192, and -1 stops at -32767.
        Assert.Equal(expected, WavWriter.ToPcm16(sample));
    }
}
