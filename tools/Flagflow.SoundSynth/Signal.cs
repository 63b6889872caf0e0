namespace Flagflow.SoundSynth;

/// <summary>Whole-buffer helpers: levels, fades and running effects over a rendered track.</summary>
public static class Signal
{
    public static double DecibelsToGain(double decibels) => Math.Pow(10, decibels / 20);

    public static double GainToDecibels(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        double sum = 0;
        foreach (float s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDecibels"/> dBFS; silence stays silent.</summary>
    public static void NormalisePeak(Span<float> samples, double peakDecibels)
    {
        float peak = Peak(samples);
        if (peak == 0)
        {
            return;
        }

        float gain = (float)(DecibelsToGain(peakDecibels) / peak);
        foreach (ref float s in samples)
        {
            s *= gain;
        }
    }

    public static void Scale(Span<float> samples, double gain)
    {
        foreach (ref float s in samples)
        {
            s = (float)(s * gain);
        }
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and stops on silence.</summary>
    public static void FadeEdges(Span<float> samples, int fadeInSamples, int fadeOutSamples)
    {
        int fadeIn = Math.Min(fadeInSamples, samples.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        int fadeOut = Math.Min(fadeOutSamples, samples.Length);
        for (int i = 0; i < fadeOut; i++)
        {
            // Index 0 is the final sample: it lands on an exact zero.
            samples[samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
        }
    }

    public static void Process(Span<float> samples, ISampleProcessor processor)
    {
        foreach (ref float s in samples)
        {
            s = processor.Process(s);
        }
    }

    /// <summary>
    /// Runs an effect over a loop as if it had been playing forever: a first pass fills the effect's memory
    /// (reverb tail, filter state) with the loop's end, and the second pass is kept. Without this the loop
    /// would start dry and jump at the seam.
    /// </summary>
    public static void ProcessCircular(Span<float> loop, ISampleProcessor processor)
    {
        foreach (float s in loop)
        {
            processor.Process(s);
        }

        Process(loop, processor);
    }

    /// <summary>Runs a fresh copy of a filter over each channel (filters keep state, so each side needs its own).</summary>
    public static void Process(Stereo track, Func<ISampleProcessor> makeProcessor)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(makeProcessor);
        Process(track.Left, makeProcessor());
        Process(track.Right, makeProcessor());
    }

    /// <summary>Like <see cref="ProcessCircular(Span{float}, ISampleProcessor)"/>, per channel of a looping track.</summary>
    public static void ProcessCircular(Stereo loop, Func<ISampleProcessor> makeProcessor)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(makeProcessor);
        ProcessCircular(loop.Left, makeProcessor());
        ProcessCircular(loop.Right, makeProcessor());
    }

    /// <summary>Multiplies a buffer by an envelope (or any gain curve) sample by sample.</summary>
    public static void Multiply(Span<float> samples, ReadOnlySpan<float> gains)
    {
        int n = Math.Min(samples.Length, gains.Length);
        for (int i = 0; i < n; i++)
        {
            samples[i] *= gains[i];
        }

        samples[n..].Clear();
    }
}
