namespace Flagflow.SoundSynth.Tests;

public class NoteSequencerTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData(120, 0, 0)]
    [InlineData(120, 1, 11025)]
    [InlineData(80, 4, 66150)] // a bar at 80 BPM is exactly three seconds
    [InlineData(250, 0.25, 1323)]
    public void Places_a_note_on_its_beat(double bpm, double beat, int expectedSample)
    {
        var seq = new NoteSequencer(bpm, Rate).Add(new TestTone(10), new Note(beat, 1, 440, 1.0));

        float[] samples = seq.RenderOnce();

        Assert.Equal(expectedSample, seq.SampleAt(beat));
        Assert.Equal(expectedSample + 10, samples.Length);
        Assert.All(samples[..expectedSample], s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, samples[expectedSample]);
    }

    [Fact]
    public void A_loop_equals_a_bar_taken_from_the_middle_of_endless_repeats()
    {
        // Tails longer than a bar, starting late in it: they must carry over the seam into the next pass.
        var tone = new TestTone(30000);
        double[] beats = [0, 1.75, 3.5];

        var loop = new NoteSequencer(120, Rate);
        var repeated = new NoteSequencer(120, Rate);
        foreach (double beat in beats)
        {
            loop.Add(tone, new Note(beat, 1, 440, 0.5));
            for (int pass = 0; pass < 3; pass++)
            {
                repeated.Add(tone, new Note(beat + 4 * pass, 1, 440, 0.5));
            }
        }

        float[] looped = loop.RenderLoop(bars: 1);
        int bar = loop.BarsToSamples(1);
        float[] secondBar = repeated.RenderOnce()[bar..(2 * bar)]; // by now every earlier tail has arrived

        Assert.Equal(2 * Rate, bar);
        Assert.Equal(bar, looped.Length);
        Assert.Equal(secondBar, looped, (a, b) => Math.Abs(a - b) < 1e-6);
    }
}
