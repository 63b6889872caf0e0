namespace Flagflow.SoundSynth;

/// <summary>
/// Programme loudness and true peak as ITU-R BS.1770 describes them: each channel K-weighted (a high shelf
/// for the head's effect, then a high-pass), mean square over 400 ms blocks overlapping by 75 %, an absolute
/// gate at -70 LKFS and a relative gate 10 LU under the loudness of the blocks that passed it. True peak is
/// the largest magnitude of the signal oversampled four times.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>The K-weighting stages as the standard tabulates them, for 48 kHz.</summary>
    public const int ReferenceRate = 48000;

    public const double AbsoluteGate = -70;

    public const double RelativeGate = -10;

    public const double BlockSeconds = 0.4;

    public const double BlockStepSeconds = 0.1;

    public static Biquad ReferenceShelf() =>
        new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);

    public static Biquad ReferenceHighPass() => new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);

    public static (Biquad Shelf, Biquad HighPass) KWeighting(int sampleRate) =>
        (ReferenceShelf().AtRate(ReferenceRate, sampleRate), ReferenceHighPass().AtRate(ReferenceRate, sampleRate));

    /// <summary>
    /// Integrated loudness in LUFS (LKFS), left and right weighted 1.0. A clip shorter than one block is
    /// measured as a single block of its own length, so a 50 ms click still gets a figure; silence, or a clip
    /// that never passes the absolute gate, is negative infinity.
    /// </summary>
    public static double IntegratedLoudness(Stereo track, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (track.Length == 0)
        {
            return double.NegativeInfinity;
        }

        // Weighted power per sample, summed over both channels.
        var power = new double[track.Length];
        AddWeightedPower(track.Left, sampleRate, power);
        AddWeightedPower(track.Right, sampleRate, power);

        // Running sums make every block an O(1) subtraction.
        var cumulative = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++)
        {
            cumulative[i + 1] = cumulative[i] + power[i];
        }

        int block = (int)Math.Round(BlockSeconds * sampleRate);
        int step = (int)Math.Round(BlockStepSeconds * sampleRate);
        var blocks = new List<double>();
        if (power.Length < block)
        {
            blocks.Add(cumulative[^1] / power.Length);
        }
        else
        {
            for (int start = 0; start + block <= power.Length; start += step)
            {
                blocks.Add((cumulative[start + block] - cumulative[start]) / block);
            }
        }

        var loud = blocks.Where(z => ToLufs(z) > AbsoluteGate).ToList();
        if (loud.Count == 0)
        {
            return double.NegativeInfinity;
        }

        double relativeGate = ToLufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(z => ToLufs(z) > relativeGate).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>True peak in dBTP: the highest of both channels after four-times oversampling.</summary>
    public static double TruePeakDecibels(Stereo track)
    {
        ArgumentNullException.ThrowIfNull(track);
        return Signal.GainToDecibels(Math.Max(TruePeak(track.Left), TruePeak(track.Right)));
    }

    /// <summary>Largest magnitude of one channel oversampled four times (the original samples included).</summary>
    public static double TruePeak(ReadOnlySpan<float> samples)
    {
        double peak = Signal.Peak(samples);
        int half = Interpolator.TapsPerPhase / 2;
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            // Only the three points between samples i and i + 1; the samples themselves are in the peak already.
            for (int phase = 1; phase < Interpolator.Phases; phase++)
            {
                double[] taps = Interpolator.Taps[phase];
                double sum = 0;
                for (int t = 0; t < taps.Length; t++)
                {
                    int at = i + half - t;
                    if (at >= 0 && at < samples.Length)
                    {
                        sum += taps[t] * samples[at];
                    }
                }

                peak = Math.Max(peak, Math.Abs(sum));
            }
        }

        return peak;
    }

    private static double ToLufs(double meanSquare) =>
        meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    private static void AddWeightedPower(float[] channel, int sampleRate, double[] power)
    {
        var (shelf, highPass) = KWeighting(sampleRate);
        for (int i = 0; i < channel.Length; i++)
        {
            double y = highPass.Process(shelf.Process((double)channel[i]));
            power[i] += y * y;
        }
    }

    /// <summary>
    /// A polyphase windowed-sinc interpolator: each phase holds the taps that give the point phase/4 of a
    /// sample after sample i from its neighbours. A Blackman-Harris window over 12 taps a phase keeps the
    /// ripple small while letting almost the whole band through, which is what a peak reading needs.
    /// </summary>
    private static class Interpolator
    {
        public const int Phases = 4;
        public const int TapsPerPhase = 12;

        public static readonly double[][] Taps = Build();

        private static double[][] Build()
        {
            var taps = new double[Phases][];
            int length = Phases * TapsPerPhase;
            for (int phase = 0; phase < Phases; phase++)
            {
                taps[phase] = new double[TapsPerPhase];
                double sum = 0;
                for (int t = 0; t < TapsPerPhase; t++)
                {
                    // Distance in input samples from the output point to the input it weighs.
                    double x = t - TapsPerPhase / 2 + (double)phase / Phases;
                    double n = x * Phases + length / 2.0;
                    double w = 0.35875 - 0.48829 * Math.Cos(2 * Math.PI * n / length)
                        + 0.14128 * Math.Cos(4 * Math.PI * n / length) - 0.01168 * Math.Cos(6 * Math.PI * n / length);
                    double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                    taps[phase][t] = sinc * w;
                    sum += taps[phase][t];
                }

                // Each phase passes a constant unchanged.
                for (int t = 0; t < TapsPerPhase; t++)
                {
                    taps[phase][t] /= sum;
                }
            }

            return taps;
        }
    }
}
