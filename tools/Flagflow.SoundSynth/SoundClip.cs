namespace Flagflow.SoundSynth;

/// <summary>
/// A named recipe for one clip. <see cref="Render"/> runs the recipe and then the finishing every clip
/// gets: DC removal, edge fades for one-shots, and peak normalisation.
/// </summary>
public sealed record SoundClip(string Name, bool IsLoop, Func<int, float[]> Recipe)
{
    /// <summary>Every clip peaks here, leaving headroom for the game to layer sounds.</summary>
    public const double PeakDecibels = -3.0;

    public string FileName => Name + ".wav";

    public float[] Render(int sampleRate)
    {
        float[] samples = Recipe(sampleRate);
        var dcBlocker = OnePoleFilter.HighPass(18, sampleRate);
        if (IsLoop)
        {
            Signal.ProcessCircular(samples, dcBlocker);
        }
        else
        {
            Signal.Process(samples, dcBlocker);
            // Notes already fade by envelope; this only guards against a reverb tail or DC step left at an edge.
            Signal.FadeEdges(samples, (int)(0.001 * sampleRate), (int)(0.008 * sampleRate));
        }

        Signal.NormalisePeak(samples, PeakDecibels);
        return samples;
    }
}
