/*
 * Selects the response that noise bursts request from their StateVariableFilter.
 */
namespace Flagflow.SoundSynth;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}
