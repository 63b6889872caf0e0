namespace Flagflow.SoundSynth;

/// <summary>One note in beats: when it starts, how long it is held, its pitch in Hz and how hard it is played.</summary>
public readonly record struct Note(double Beat, double Beats, double Frequency, double Velocity = 1.0);
