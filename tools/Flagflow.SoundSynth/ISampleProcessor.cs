namespace Flagflow.SoundSynth;

/// <summary>A stateful per-sample effect (filter, reverb, ...), so effects chain the same way.</summary>
public interface ISampleProcessor
{
    float Process(float input);
}
