namespace Flagflow.SoundSynth.Tests;

public class LimiterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holds_peaks_under_the_ceiling_with_a_gain_that_never_steps(bool looping)
    {
        const int rate = 44100;
        // A quiet tone with a loud burst, the burst right at the end so a loop's gain must join across the seam.
        var track = new Stereo(rate);
        for (int i = 0; i < rate; i++)
        {
            double level = i > rate - 2000 ? 1.6 : 0.3;
            track.Left[i] = (float)(level * Math.Sin(2 * Math.PI * 220 * i / rate));
            track.Right[i] = track.Left[i] * 0.5f;
        }

        var before = new Stereo(track.Left.ToArray(), track.Right.ToArray());

        Limiter.Apply(track, 0.8, rate, looping);

        Assert.InRange(track.Peak(), 0f, 0.8f);
        // The gain is read back where the tone is clear of its zero crossings.
        var gains = Enumerable.Range(0, rate).Where(i => Math.Abs(before.Left[i]) > 0.1).Select(i => (i, g: track.Left[i] / before.Left[i])).ToList();
        Assert.Equal(1.0, gains.First(x => x.i > rate * 3 / 4).g, 3); // far from the burst it leaves the tone alone
        double steepest = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(b.g - a.g) / (b.i - a.i)).Max();
        Assert.True(steepest < 0.02, $"gain moves by {steepest} a sample");
        if (looping)
        {
            Assert.True(gains[0].g < 0.95, $"the gain at the start ({gains[0].g}) does not carry on from the burst at the end");
        }
        else
        {
            Assert.Equal(1.0, gains[0].g, 3);
        }
    }
}
