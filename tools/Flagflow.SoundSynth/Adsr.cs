namespace Flagflow.SoundSynth;

/// <summary>
/// Attack-decay-sustain-release envelope, in seconds. The attack is a straight ramp from silence; decay and
/// release follow an exponential-like curve that still lands exactly on its target, so a note always fades
/// to true zero instead of being cut off (a cut is a click). Release starts from wherever the note was, so
/// a gate shorter than attack plus decay does not jump either.
/// </summary>
public sealed class Adsr
{
    private const double Curve = 4.0;
    private static readonly double CurveFloor = Math.Exp(-Curve);

    public Adsr(double attack, double decay, double sustain, double release)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(attack);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(release);
        ArgumentOutOfRangeException.ThrowIfNegative(decay);
        if (sustain is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "Sustain is a level in [0, 1].");
        }

        if (decay == 0 && sustain < 1)
        {
            throw new ArgumentException("A zero decay would drop straight to the sustain level.", nameof(decay));
        }

        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    public double Attack { get; }

    public double Decay { get; }

    public double Sustain { get; }

    public double Release { get; }

    /// <summary>A struck sound: rises, then decays to silence over <paramref name="decay"/> with no sustain.</summary>
    public static Adsr Percussive(double attack, double decay) => new(attack, decay, 0, 0.005);

    /// <summary>The gate that lets a percussive envelope play its whole decay before release.</summary>
    public double NaturalGate => Attack + Decay;

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds, release included.</summary>
    public double Length(double gate) => Math.Max(gate, 0) + Release;

    /// <summary>Level in [0, 1] at <paramref name="time"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public double LevelAt(double time, double gate)
    {
        if (time <= 0)
        {
            return 0;
        }

        gate = Math.Max(gate, 0);
        if (time < gate)
        {
            return Held(time);
        }

        double released = time - gate;
        return released >= Release ? 0 : Held(gate) * Fall(released / Release);
    }

    /// <summary>Renders the envelope for a note held for <paramref name="gate"/> seconds, release included.</summary>
    public float[] Render(double gate, int sampleRate)
    {
        var levels = new float[SampleCount(gate, sampleRate)];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = (float)LevelAt((double)i / sampleRate, gate);
        }

        return levels;
    }

    /// <summary>
    /// Sample count of a note, ending on an exact zero. Two spare samples, because rounding can leave the
    /// time of the first one a hair short of the end of the release.
    /// </summary>
    public int SampleCount(double gate, int sampleRate) => (int)Math.Ceiling(Length(gate) * sampleRate) + 2;

    private double Held(double time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        double decayed = time - Attack;
        return decayed >= Decay ? Sustain : Sustain + (1 - Sustain) * Fall(decayed / Decay);
    }

    // 1 at x = 0, 0 at x = 1, shaped like an exponential decay.
    private static double Fall(double x) => (Math.Exp(-Curve * x) - CurveFloor) / (1 - CurveFloor);
}
