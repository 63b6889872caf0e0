namespace Flagflow.SoundSynth;

/// <summary>
/// Holds a track's peaks under a ceiling by turning the gain down around each one. Offline, so it looks
/// both ways: the gain eases down over a few milliseconds before a peak and recovers after it, and never
/// changes in a step (a step would be a click of its own).
/// </summary>
public static class Limiter
{
    public const double AttackSeconds = 0.002;

    public const double ReleaseSeconds = 0.08;

    /// <summary>Applies the limit; a looping track is treated as endless, so the gain joins across the seam.</summary>
    public static void Apply(Stereo track, double ceilingGain, int sampleRate, bool looping)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceilingGain);
        int n = track.Length;
        if (n == 0)
        {
            return;
        }

        var gain = new double[n];
        for (int i = 0; i < n; i++)
        {
            double level = Math.Max(Math.Abs(track.Left[i]), Math.Abs(track.Right[i]));
            gain[i] = level > ceilingGain ? ceilingGain / level : 1;
        }

        double release = 1 - Math.Exp(-1 / (ReleaseSeconds * sampleRate));
        double attack = 1 - Math.Exp(-1 / (AttackSeconds * sampleRate));
        // Two laps round a loop let the recovery from the end carry into the start.
        int laps = looping ? 2 : 1;
        double held = 1;
        for (int k = 0; k < laps * n; k++)
        {
            int i = k % n;
            held = Math.Min(gain[i], held + (1 - held) * release);
            gain[i] = held;
        }

        held = 1;
        for (int k = laps * n - 1; k >= 0; k--)
        {
            int i = k % n;
            held = Math.Min(gain[i], held + (1 - held) * attack);
            gain[i] = held;
        }

        for (int i = 0; i < n; i++)
        {
            track.Left[i] = (float)(track.Left[i] * gain[i]);
            track.Right[i] = (float)(track.Right[i] * gain[i]);
        }
    }
}
