namespace Flagflow.SoundSynth;

/// <summary>
/// A small stereo room: parallel damped combs into series all-passes, one bank per side. The right bank's
/// delays are a little longer than the left's, so the two tails are alike in colour but not in phase: that
/// difference is what makes the room sound wide around a centred instrument.
/// </summary>
public sealed class Reverb
{
    // Mutually prime delays (in ms) so the combs' echoes do not line up into a metallic ring.
    private static readonly double[] CombDelaysMs = [25.3, 26.9, 29.0, 30.7, 32.2, 33.8, 35.3, 36.7];
    private static readonly double[] AllpassDelaysMs = [12.6, 10.0, 7.7, 5.1];
    private const double SpreadMs = 0.52;

    private readonly Bank _left;
    private readonly Bank _right;
    private readonly float _wet;
    private readonly float _dry;

    /// <param name="roomSize">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: darker tail as it grows.</param>
    /// <param name="wet">Level of the reverberated signal.</param>
    /// <param name="dry">Level of the untouched signal.</param>
    public Reverb(int sampleRate, double roomSize = 0.7, double damping = 0.4, double wet = 0.25, double dry = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        double feedback = 0.7 + 0.28 * Math.Clamp(roomSize, 0, 1);
        double damp = Math.Clamp(damping, 0, 1);
        _left = new Bank(sampleRate, 0, feedback, damp);
        _right = new Bank(sampleRate, SpreadMs, feedback, damp);
        // The comb bank sums eight loud loops; scale it back to roughly the input level.
        _wet = (float)(wet * 0.12);
        _dry = (float)dry;
    }

    public (float Left, float Right) Process(float left, float right)
    {
        float input = 0.5f * (left + right);
        return (left * _dry + _left.Process(input) * _wet, right * _dry + _right.Process(input) * _wet);
    }

    public void Process(Stereo track)
    {
        for (int i = 0; i < track.Length; i++)
        {
            (track.Left[i], track.Right[i]) = Process(track.Left[i], track.Right[i]);
        }
    }

    /// <summary>
    /// Runs over a loop as if it had been playing forever: a first pass fills the tails with the loop's end,
    /// and the second pass is kept. Without this the loop would start dry and jump at the seam.
    /// </summary>
    public void ProcessCircular(Stereo loop)
    {
        for (int i = 0; i < loop.Length; i++)
        {
            Process(loop.Left[i], loop.Right[i]);
        }

        Process(loop);
    }

    private sealed class Bank
    {
        private readonly CombFilter[] _combs;
        private readonly AllpassFilter[] _allpasses;

        public Bank(int sampleRate, double spreadMs, double feedback, double damping)
        {
            _combs = CombDelaysMs
                .Select(ms => new CombFilter(ToSamples(ms + spreadMs, sampleRate), feedback, damping))
                .ToArray();
            _allpasses = AllpassDelaysMs.Select(ms => new AllpassFilter(ToSamples(ms + spreadMs, sampleRate))).ToArray();
        }

        public float Process(float input)
        {
            float sum = 0;
            foreach (var comb in _combs)
            {
                sum += comb.Process(input);
            }

            foreach (var allpass in _allpasses)
            {
                sum = allpass.Process(sum);
            }

            return sum;
        }
    }

    private static int ToSamples(double milliseconds, int sampleRate) =>
        Math.Max(1, (int)Math.Round(milliseconds * sampleRate / 1000));
}
