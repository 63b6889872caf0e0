/*
 * Checks the loudness and true-peak meter against signals whose right answers can be worked out on
 * paper. Tone builds stereo sines of known level and Join strings them together; the tests then
 * compare the meter's readings with figures taken from sine power, from the gating rules and from
 * where samples fall on the wave. The K-weighting filters are tested apart from the meter, through
 * their coefficients and their frequency response.
 */
namespace Flagflow.SoundSynth.Tests;

public class LoudnessMeterTests
{
    /// <summary>
    /// Levels are peak levels in decibels, so 0 means an amplitude of 1, and negative infinity
    /// stands for a silent side. The phase is in radians and shifts both sides alike, which lets a
    /// test choose where on the wave the samples fall.
    /// </summary>
    private static Stereo Tone(int rate, double seconds, double hz, double leftDb, double rightDb, double phase = 0)
    {
        var track = new Stereo((int)Math.Round(seconds * rate));
        double l = Signal.DecibelsToGain(leftDb);
        double r = Signal.DecibelsToGain(rightDb);
        for (int i = 0; i < track.Length; i++)
        {
            double s = Math.Sin(2 * Math.PI * hz * i / rate + phase);
            track.Left[i] = (float)(l * s);
            track.Right[i] = (float)(r * s);
        }

        return track;
    }

    private static Stereo Join(params Stereo[] parts) =>
        new(parts.SelectMany(p => p.Left).ToArray(), parts.SelectMany(p => p.Right).ToArray());

    [Fact]
    public void K_weighting_moved_to_the_reference_rate_is_the_tabulated_filter_itself()
    {
        foreach (var reference in new[] { LoudnessMeter.ReferenceShelf(), LoudnessMeter.ReferenceHighPass() })
        {
            // Converting from 48 kHz to 48 kHz must change nothing, so a difference in any of the
            // five coefficients beyond rounding points at the conversion formula.
            var same = reference.AtRate(48000, 48000);
            Assert.Equal(
                new[] { reference.B0, reference.B1, reference.B2, reference.A1, reference.A2 },
                new[] { same.B0, same.B1, same.B2, same.A1, same.A2 },
                (a, b) => Math.Abs(a - b) < 1e-12);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    [InlineData(1000)]
    [InlineData(2000)]
    [InlineData(8000)]
    public void K_weighting_at_44_1_kHz_answers_as_the_48_kHz_filter_does(double hz)
    {
        // The two stages run one after the other, so their gains multiply. The frequency becomes
        // an angle per sample, which is why one pitch gives different angles at the two rates:
        // 1000 Hz is 0.131 at 48 kHz and 0.142 at 44.1 kHz.
        static double Response(int rate, double hz)
        {
            var (shelf, highPass) = LoudnessMeter.KWeighting(rate);
            var w = 2 * Math.PI * hz / rate;
            return Gain(shelf, w) * Gain(highPass, w);
        }

        static double Gain(Biquad f, double w)
        {
            // A delay of one sample is a turn by -w on the unit circle. The leading 1 in the
            // denominator below means the coefficients are already divided by a0.
            var z1 = System.Numerics.Complex.FromPolarCoordinates(1, -w);
            var z2 = z1 * z1;
            return ((f.B0 + f.B1 * z1 + f.B2 * z2) / (1 + f.A1 * z1 + f.A2 * z2)).Magnitude;
        }

        double at48 = Signal.GainToDecibels(Response(48000, hz));
        double at44 = Signal.GainToDecibels(Response(44100, hz));
        Assert.Equal(at48, at44, 0.1);
    }

    [Theory]
    // A full-scale 997 Hz sine in one channel reads -3.01 LKFS: the standard's own calibration point.
    [InlineData(48000, 0.0, double.NegativeInfinity, -3.01)]
    [InlineData(44100, 0.0, double.NegativeInfinity, -3.01)]
    [InlineData(44100, -20.0, -20.0, -20.0)]
    [InlineData(44100, -30.0, -24.0, -26.04)] // the two sides' powers add
    public void A_steady_tone_reads_its_calibrated_loudness(int rate, double leftDb, double rightDb, double expected)
    {
        // Equal sides at -20 dB read -20 because the second side adds the 3.01 dB that a lone sine
        // falls short. For -30 and -24 the powers 0.001 and 0.00398 sum to -23.03 dB, and 3.01
        // less is -26.04.
        Assert.Equal(expected, LoudnessMeter.IntegratedLoudness(Tone(rate, 5, 997, leftDb, rightDb), rate), 0.05);
    }

    [Theory]
    // Silence never counts (absolute gate), nor does a passage more than 10 LU under the rest (relative gate);
    // a passage only 6 dB down is kept and pulls the figure down.
    [InlineData(double.NegativeInfinity, -20.0, 0.1)]
    [InlineData(-45.0, -20.0, 0.15)]
    [InlineData(-26.0, -21.96, 0.1)]
    public void Gating_leaves_out_silence_and_passages_far_under_the_rest(double quietDb, double expected, double tolerance)
    {
        const int rate = 44100;
        var loud = Tone(rate, 10, 997, -20, -20);
        var quiet = Tone(rate, 10, 997, quietDb, quietDb);

        // Averaged without gates, ten silent seconds would pull -20 down to about -23. With the
        // second half at -26 the mean is near -22, so the relative gate sits near -32 and the
        // passage stays in; at -45 it falls out.
        double loudness = LoudnessMeter.IntegratedLoudness(Join(loud, quiet), rate);

        Assert.Equal(expected, loudness, tolerance);
    }

    [Fact]
    public void A_clip_shorter_than_a_block_is_measured_over_its_own_length_and_silence_has_no_loudness()
    {
        const int rate = 44100;

        // At 0.05 s the tone has 2205 samples, too few for one 400 ms block, so a meter counting
        // whole blocks alone would have nothing to average.
        Assert.Equal(-20.0, LoudnessMeter.IntegratedLoudness(Tone(rate, 0.05, 997, -20, -20), rate), 0.1);
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.IntegratedLoudness(new Stereo(rate), rate));
    }

    [Theory]
    [InlineData(0.25, Math.PI / 4, -3.01, 0.0)] // quarter-rate sine sampled off its crests: the peaks fall between samples
    [InlineData(0.25, Math.PI / 2, 0.0, 0.0)]
    [InlineData(0.02, 0.3, -0.03, 0.0)]
    public void True_peak_finds_the_crest_between_samples(double cyclesPerSample, double phase, double samplePeakDb, double truePeakDb)
    {
        const int rate = 48000;
        var tone = Tone(rate, 0.5, cyclesPerSample * rate, 0, 0, phase);

        // At a quarter of the rate and a phase of 45 degrees, each sample lands on plus or minus
        // 0.707, which is -3.01 dB, though the wave itself reaches 1. At 90 degrees the samples
        // hit the crests and both readings agree.
        Assert.Equal(samplePeakDb, Signal.GainToDecibels(tone.Peak()), 0.1);
        Assert.Equal(truePeakDb, LoudnessMeter.TruePeakDecibels(tone), 0.2);
    }
}
