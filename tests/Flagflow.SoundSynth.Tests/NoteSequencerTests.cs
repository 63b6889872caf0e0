/*
 * Checks how the sequencer turns beats into sample positions, mixes notes with a pan, and folds a
 * piece into a loop. Notes are played on TestTone, whose length is fixed and whose samples are
 * nonzero at the velocities used here, so a test can tell exactly where a note starts, ends or
 * wraps. The loop tests compare RenderLoop with a reference: a slice of a longer one-pass render,
 * or the same loop without a breath.
 */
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

        float[] samples = seq.RenderOnce().Left;

        Assert.Equal(expectedSample, seq.SampleAt(beat));
        // The render ends with the instrument's last sample, not with the note's beat: TestTone
        // ignores the gate and gives 10 samples.
        Assert.Equal(expectedSample + 10, samples.Length);
        Assert.All(samples[..expectedSample], s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, samples[expectedSample]);
    }

    [Fact]
    public void A_loop_equals_a_bar_taken_from_the_middle_of_endless_repeats()
    {
        // Tails longer than a bar, starting late in it: they must carry over the seam into the next pass.
        var tone = new TestTone(30000);
        // A bar is 44100 samples and a tail 30000. The note on beat 0 ends inside the bar, while
        // those on 1.75 and 3.5 cross the seam, the last by about 24500 samples, so one earlier
        // pass is enough to fill the second bar.
        double[] beats = [0, 1.75, 3.5];

        var loop = new NoteSequencer(120, Rate);
        var repeated = new NoteSequencer(120, Rate);
        foreach (double beat in beats)
        {
            loop.Add(tone, new Note(beat, 1, 440, 0.5), pan: 0.4);
            for (int pass = 0; pass < 3; pass++)
            {
                repeated.Add(tone, new Note(beat + 4 * pass, 1, 440, 0.5), pan: 0.4);
            }
        }

        Stereo looped = loop.RenderLoop(bars: 1);
        int bar = loop.BarsToSamples(1);
        Stereo secondBar = repeated.RenderOnce().Slice(bar, bar); // by now every earlier tail has arrived

        Assert.Equal(2 * Rate, bar);
        Assert.Equal(bar, looped.Length);
        // The two renders may add overlapping notes in a different order, and float sums can then
        // differ in the last bits, hence a tolerance.
        Assert.Equal(secondBar.Left, looped.Left, (a, b) => Math.Abs(a - b) < 1e-6);
        Assert.Equal(secondBar.Right, looped.Right, (a, b) => Math.Abs(a - b) < 1e-6);
    }

    [Theory]
    [InlineData(0, 1.0, 1.0)]
    [InlineData(-1, 1.4142, 0)]
    [InlineData(1, 0, 1.4142)]
    [InlineData(0.5, 0.5412, 1.3066)]
    public void A_pan_keeps_the_centre_at_mono_level_and_the_power_constant(double pan, double left, double right)
    {
        var seq = new NoteSequencer(120, Rate).Add(new TestTone(10), new Note(0, 1, 440, 1.0), pan: pan);

        Stereo samples = seq.RenderOnce();

        // Sample 3 of the ramp is 4/97, about 0.041, before panning; each side must be that value
        // times its pan gain.
        float mono = new TestTone(10).Render(440, 1, 1, Rate)[3];
        Assert.Equal(left * mono, samples.Left[3], 3);
        Assert.Equal(right * mono, samples.Right[3], 3);
        // Tests the row's own gains, which the two checks above tie to the output: 0.5412 and
        // 1.3066 square to 0.293 and 1.707, together 2, the same as 1 and 1 at the centre.
        Assert.Equal(2.0, left * left + right * right, 3);
    }

    [Fact]
    public void A_loop_with_a_breath_fades_its_last_beat_and_lets_nothing_ring_across_its_end()
    {
        // A tail that runs 2437 samples past the end of the bar: a plain loop wraps it onto the start.
        var seq = new NoteSequencer(120, Rate).Add(new TestTone(30000), new Note(1.5, 1, 440, 0.5));
        int bar = seq.BarsToSamples(1);
        int beat = seq.SampleAt(1);
        int wrapped = seq.SampleAt(1.5) + 30000 - bar;

        Stereo plain = seq.RenderLoop(bars: 1);
        Stereo breath = seq.RenderLoop(bars: 1, breathBeats: 1);

        // Proves that the plain loop does wrap a tail this far; otherwise the silence checked next
        // would say nothing about the breath.
        Assert.NotEqual(0f, plain.Left[wrapped - 1]);
        Assert.All(breath.Left[..wrapped], s => Assert.Equal(0f, s));
        // Between the wrapped tail and the last beat the breath must leave the samples untouched,
        // so they are compared exactly.
        Assert.Equal(plain.Left[wrapped..(bar - beat)], breath.Left[wrapped..(bar - beat)]);
        for (int i = bar - beat; i < bar; i++)
        {
            Assert.InRange(Math.Abs(breath.Left[i]), 0f, Math.Abs(plain.Left[i]));
        }

        Assert.Equal(0f, breath.Left[^1]);
    }
}
