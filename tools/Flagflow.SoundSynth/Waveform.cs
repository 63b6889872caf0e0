/*
 * Selects the wave shape an Oscillator is constructed with.
 */
namespace Flagflow.SoundSynth;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
