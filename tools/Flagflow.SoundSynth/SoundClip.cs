namespace Flagflow.SoundSynth;

/// <summary>
/// A named recipe for one clip. <see cref="Render"/> runs the recipe and then the finishing every clip
/// gets: DC removal, edge fades for one-shots, and levelling to its kind's loudness under the peak ceiling.
/// </summary>
public sealed record SoundClip(string Name, bool IsLoop, Func<int, Stereo> Recipe)
{
    /// <summary>Integrated loudness of every music track, in LUFS.</summary>
    public const double MusicLoudness = -16.0;

    /// <summary>Integrated loudness of every effect, in LUFS: short sounds read quieter than their figure.</summary>
    public const double EffectLoudness = -12.0;

    /// <summary>How far a shipped clip may stray from its target, in LU (the encoder moves it a little).</summary>
    public const double LoudnessTolerance = 0.5;

    /// <summary>No clip's true peak may reach this, in dBTP, as shipped.</summary>
    public const double PeakCeiling = -1.0;

    /// <summary>Rendered clips stop this far under the ceiling, so the encoder's small overshoot stays under it.</summary>
    public const double RenderedPeakCeiling = -1.6;

    public double TargetLoudness => IsLoop ? MusicLoudness : EffectLoudness;

    /// <summary>Music ships compressed; the effects are short and load whole, so they stay plain WAV.</summary>
    public string FileName => Name + (IsLoop ? ".ogg" : ".wav");

    public Stereo Render(int sampleRate)
    {
        Stereo track = Recipe(sampleRate);
        if (IsLoop)
        {
            Signal.ProcessCircular(track, () => OnePoleFilter.HighPass(18, sampleRate));
        }
        else
        {
            Signal.Process(track, () => OnePoleFilter.HighPass(18, sampleRate));
            // Notes already fade by envelope; this only guards against a reverb tail or DC step left at an edge.
            int fadeIn = (int)(0.001 * sampleRate);
            int fadeOut = (int)(0.008 * sampleRate);
            Signal.FadeEdges(track.Left, fadeIn, fadeOut);
            Signal.FadeEdges(track.Right, fadeIn, fadeOut);
        }

        Balance(track);
        Level(track, sampleRate);
        return track;
    }

    // Panned parts rarely weigh the same on both sides; as at mastering, the louder side comes down and the
    // quieter up until they match, the total power unchanged, by at most 3 dB.
    private static void Balance(Stereo track)
    {
        double left = Signal.Rms(track.Left);
        double right = Signal.Rms(track.Right);
        if (left <= 0 || right <= 0)
        {
            return;
        }

        double tilt = Math.Clamp(Math.Sqrt(right / left), Signal.DecibelsToGain(-1.5), Signal.DecibelsToGain(1.5));
        double keep = Math.Sqrt((left * left + right * right) / (left * left * tilt * tilt + right * right / (tilt * tilt)));
        Signal.Scale(track.Left, tilt * keep);
        Signal.Scale(track.Right, keep / tilt);
    }

    // Gain to the target, then peaks held under the ceiling; limiting costs a little loudness, so a few rounds.
    private void Level(Stereo track, int sampleRate)
    {
        double ceiling = Signal.DecibelsToGain(RenderedPeakCeiling);
        for (int round = 0; round < 8; round++)
        {
            double loudness = LoudnessMeter.IntegratedLoudness(track, sampleRate);
            if (double.IsNegativeInfinity(loudness))
            {
                return;
            }

            track.Scale(Signal.DecibelsToGain(TargetLoudness - loudness));
            if (LoudnessMeter.TruePeakDecibels(track) < RenderedPeakCeiling)
            {
                return;
            }

            // The limiter sees samples; a little more room covers the peaks that fall between them.
            Limiter.Apply(track, ceiling * Signal.DecibelsToGain(-0.4), sampleRate, IsLoop);
        }
    }
}
