namespace Flagflow.SoundSynth.Tests;

public class ClipTests
{
    private const int Rate = ClipCatalog.SampleRate;

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void A_shipped_clip_sits_at_its_loudness_target_with_its_true_peak_under_the_ceiling(string name)
    {
        // Measured on the file as the game reads it: the music decoded from its Ogg, the effects from their WAV.
        var clip = ClipCatalog.Get(name);
        Stereo shipped = RenderedClips.GetShipped(name);

        double loudness = LoudnessMeter.IntegratedLoudness(shipped, Rate);
        double peak = LoudnessMeter.TruePeakDecibels(shipped);

        Assert.InRange(loudness, clip.TargetLoudness - SoundClip.LoudnessTolerance, clip.TargetLoudness + SoundClip.LoudnessTolerance);
        Assert.True(peak < SoundClip.PeakCeiling, $"{name}: true peak {peak:0.00} dBTP");
    }

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void Rendering_is_repeatable_and_finite(string name)
    {
        Stereo first = RenderedClips.Get(name);
        Stereo again = ClipCatalog.Get(name).Render(Rate);

        Assert.All(first.Left.Concat(first.Right), s => Assert.True(float.IsFinite(s)));
        Assert.Equal(first.Left, again.Left);
        Assert.Equal(first.Right, again.Right);
    }

    [Theory]
    [MemberData(nameof(RenderedClips.Effects), MemberType = typeof(RenderedClips))]
    public void An_effect_starts_and_ends_on_silence(string name)
    {
        Stereo samples = RenderedClips.Get(name);

        // Played from silence into silence: the first and last samples are the steps a click would show in.
        foreach (float[] channel in new[] { samples.Left, samples.Right })
        {
            Assert.InRange(Math.Abs(channel[0]), 0, 1e-3);
            Assert.InRange(Math.Abs(channel[^1]), 0, 1e-3);
        }

        Assert.InRange(samples.Length, Rate / 25, 2 * Rate); // 40 ms to 2 s: short effects, not stray tails
    }

    [Theory]
    [MemberData(nameof(RenderedClips.Loops), MemberType = typeof(RenderedClips))]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        Stereo samples = RenderedClips.Get(name);
        foreach (float[] channel in new[] { samples.Left, samples.Right })
        {
            // Read as one endless signal, each sample should sit close to where a straight line through the
            // two before it points. Across the seam the guess should miss by no more than it does in the beats
            // leading up to it. A click, or a reverb tail that stops dead at the seam, misses by far more.
            float seam = Math.Max(Miss(channel, 0), Miss(channel, 1));
            float nearby = Enumerable.Range(channel.Length - 4096, 4096).Max(i => Miss(channel, i));
            Assert.True(seam <= 2 * nearby + 1e-4f, $"seam misses by {seam}, nearby by at most {nearby}");
        }
    }

    [Theory]
    [MemberData(nameof(RenderedClips.Loops), MemberType = typeof(RenderedClips))]
    public void A_shipped_loop_keeps_its_seam_smooth_through_the_encoder(string name)
    {
        // The encoder codes the file's two ends apart, so a small step is left where they meet. The loop ends
        // on a breath and the tool keeps the smoothest of a few encodings, which holds the step far under the
        // music (at -16 LUFS): no louder than -43 dBFS. Without the breath it reaches about -35 dBFS.
        float seam = OggVorbis.SeamMiss(RenderedClips.GetShipped(name));
        Assert.True(seam < Signal.DecibelsToGain(-43), $"{name}: the seam misses by {seam} ({Signal.GainToDecibels(seam):0.0} dBFS)");
    }

    [Theory]
    [InlineData("main_bgm", MainTheme.BeatsPerMinute, 4, MainTheme.Bars, 90)]
    [InlineData("game_bgm", GameTheme.BeatsPerMinute, 4, GameTheme.Bars, 120)]
    [InlineData("game_bgm_2", WaltzTheme.BeatsPerMinute, WaltzTheme.BeatsPerBar, WaltzTheme.Bars, 120)]
    [InlineData("game_bgm_3", EveningTheme.BeatsPerMinute, 4, EveningTheme.Bars, 120)]
    public void A_loop_is_a_whole_number_of_bars_and_long_enough_for_an_evening(
        string name, double bpm, int beatsPerBar, int bars, double minimumSeconds)
    {
        int samples = RenderedClips.Get(name).Length;

        Assert.Equal(bars * beatsPerBar * 60 / bpm * Rate, samples, 0.5);
        Assert.InRange(samples / (double)Rate, minimumSeconds, minimumSeconds + 40);
        // The decoder gives back exactly as many samples, so the game's clock and the stream agree on the loop.
        Assert.Equal(samples, RenderedClips.GetShipped(name).Length);
    }

    [Theory]
    [InlineData("click", false)]
    [InlineData("switch", false)]
    [InlineData("drag", true)]
    [InlineData("let", true)]
    [InlineData("reward", true)]
    [InlineData("victory", true)]
    [InlineData("flag", true)]
    [InlineData("emission", true)]
    [InlineData("main_bgm", true)]
    [InlineData("game_bgm", true)]
    [InlineData("game_bgm_2", true)]
    [InlineData("game_bgm_3", true)]
    public void Panned_and_reverberant_clips_have_width_and_every_clip_stays_balanced(string name, bool wide)
    {
        Stereo samples = RenderedClips.Get(name);

        double correlation = Correlation(samples.Left, samples.Right);
        double tilt = Signal.GainToDecibels(Signal.Rms(samples.Right) / Signal.Rms(samples.Left));

        Assert.InRange(tilt, -1.5, 1.5);
        if (wide)
        {
            Assert.True(correlation < 0.98, $"{name}: left and right correlate by {correlation:0.000}");
        }
        else
        {
            Assert.True(correlation > 0.999, $"{name}: a centred tick, yet its sides correlate by only {correlation:0.000}");
        }
    }

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void The_committed_file_matches_what_the_recipe_renders(string name)
    {
        // Catches a recipe changed without re-rendering content/sounds.
        var clip = ClipCatalog.Get(name);
        Stereo expected = RenderedClips.Get(name);
        Stereo shipped = RenderedClips.GetShipped(name);

        Assert.Equal(expected.Length, shipped.Length);
        if (!clip.IsLoop)
        {
            // A couple of steps of slack: another machine's maths library may round a last bit differently.
            float worst = Enumerable.Range(0, expected.Length)
                .Max(i => Math.Max(Math.Abs(expected.Left[i] - shipped.Left[i]), Math.Abs(expected.Right[i] - shipped.Right[i])));
            Assert.True(worst <= 2.5f / 32767, $"{name}.wav differs from its recipe by up to {worst * 32767:0} steps");
            return;
        }

        // Lossy music cannot match sample for sample; its level, a tenth of a second at a time, must.
        int block = Rate / 10;
        for (int start = 0; start + block <= expected.Length; start += block)
        {
            double want = Signal.GainToDecibels(Signal.Rms(expected.Left.AsSpan(start, block)));
            double got = Signal.GainToDecibels(Signal.Rms(shipped.Left.AsSpan(start, block)));
            if (want > -50)
            {
                Assert.True(Math.Abs(want - got) < 1.0, $"{name} at {start / (double)Rate:0.0} s: {got:0.0} dB, the recipe gives {want:0.0} dB");
            }
        }
    }

    private static float Miss(float[] samples, int i)
    {
        int n = samples.Length;
        float At(int k) => samples[((k % n) + n) % n];
        return Math.Abs(At(i) - (2 * At(i - 1) - At(i - 2)));
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0;
        double aa = 0;
        double bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }

        return ab / Math.Sqrt(aa * bb);
    }
}
