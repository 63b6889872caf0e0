namespace Flagflow.SoundSynth.Tests;

public class ClipTests
{
    private const int Rate = ClipCatalog.SampleRate;

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void Every_clip_peaks_at_minus_three_dbfs_and_never_clips(string name)
    {
        float[] samples = RenderedClips.Get(name);

        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        float peak = Signal.Peak(samples);
        Assert.True(peak <= 1.0f, $"peak {peak}");
        Assert.Equal(SoundClip.PeakDecibels, Signal.GainToDecibels(peak), 1);
    }

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void Rendering_is_repeatable(string name)
    {
        Assert.Equal(RenderedClips.Get(name), ClipCatalog.Get(name).Render(Rate));
    }

    [Theory]
    [MemberData(nameof(RenderedClips.Effects), MemberType = typeof(RenderedClips))]
    public void An_effect_starts_and_ends_on_silence(string name)
    {
        float[] samples = RenderedClips.Get(name);

        // Played from silence into silence: the first and last samples are the steps a click would show in.
        Assert.InRange(Math.Abs(samples[0]), 0, 1e-3);
        Assert.InRange(Math.Abs(samples[^1]), 0, 1e-3);
        Assert.InRange(samples.Length, Rate / 25, 2 * Rate); // 40 ms to 2 s: short effects, not stray tails
    }

    [Theory]
    [MemberData(nameof(RenderedClips.Loops), MemberType = typeof(RenderedClips))]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        float[] samples = RenderedClips.Get(name);
        int n = samples.Length;

        // Read as one endless signal, each sample should sit close to where a straight line through the two
        // before it points. Across the seam the guess should miss by no more than it does in the bars leading
        // up to it (the start itself is busy with the first bar's attacks, so it is no fair yardstick). A click,
        // or a reverb tail that stops dead at the seam, misses by far more.
        float At(int i) => samples[((i % n) + n) % n];
        float Miss(int i) => Math.Abs(At(i) - (2 * At(i - 1) - At(i - 2)));

        float seam = Math.Max(Miss(0), Miss(1));
        float nearby = 0;
        for (int i = n - 256; i < n; i++)
        {
            nearby = Math.Max(nearby, Miss(i));
        }

        Assert.True(seam <= 2 * nearby + 1e-4f, $"seam misses by {seam}, nearby by at most {nearby}");
    }

    [Theory]
    [InlineData("main_bgm", MainTheme.BeatsPerMinute, MainTheme.Bars)]
    [InlineData("game_bgm", GameTheme.BeatsPerMinute, GameTheme.Bars)]
    public void A_loop_is_a_whole_number_of_bars_and_about_24_seconds(string name, double bpm, int bars)
    {
        int samples = RenderedClips.Get(name).Length;

        Assert.Equal(bars * 4 * 60 / bpm * Rate, samples, 6);
        Assert.InRange(samples / (double)Rate, 22, 26);
    }

    [Theory]
    [MemberData(nameof(RenderedClips.All), MemberType = typeof(RenderedClips))]
    public void The_committed_file_matches_what_the_recipe_renders(string name)
    {
        // Catches a recipe changed without re-rendering content/sounds.
        string path = Path.Combine(RepoRoot.Find(), "content", "sounds", name + ".wav");
        Assert.True(File.Exists(path), $"{name}.wav is not committed; run the SoundSynth tool");
        var wav = WavFile.Parse(File.ReadAllBytes(path));
        float[] expected = RenderedClips.Get(name);

        Assert.Equal((1, Rate, 16), (wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.Equal(expected.Length, wav.Samples.Length);
        // A couple of steps of slack: another machine's maths library may round a last bit differently.
        int worst = expected.Select((s, i) => Math.Abs(WavWriter.ToPcm16(s) - wav.Samples[i])).Max();
        Assert.True(worst <= 2, $"{name}.wav differs from its recipe by up to {worst} steps");
    }
}
