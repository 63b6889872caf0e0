namespace Flagflow.SoundSynth;

/// <summary>Something that plays one note at a time into its own buffer.</summary>
public interface IInstrument
{
    /// <summary>
    /// Renders a note held for <paramref name="gate"/> seconds, tail included. The buffer starts and ends
    /// on silence so notes can be dropped anywhere in a mix without clicks.
    /// </summary>
    float[] Render(double frequency, double gate, double velocity, int sampleRate);
}
