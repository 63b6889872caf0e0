/*
 * Turns fixed tables of beats and note names into one loop of samples. Render walks the chord
 * table, queuing pad, bass and mallet notes bar by bar, then queues the bell phrases on the same
 * sequencer. Nothing is synthesised until RenderLoop, which wraps ringing tails onto the start;
 * reverb is applied to that finished loop.
 */
namespace Flagflow.SoundSynth;

/// <summary>
/// The in-level music: C major, 120 BPM, twelve bars of 4/4 (exactly 24 s). Lighter than the hub: a mallet
/// arpeggio carries it, the pad and bass stay far back, and a bell answers every other bar. Nothing
/// melodic enough to pull attention from the puzzle.
/// </summary>
public static class GameTheme
{
    public const double BeatsPerMinute = 120;
    public const int Bars = 12;

    /// <summary>
    /// Entries must stay contiguous and total Bars * 4 = 48 beats. Tones needs four notes, because
    /// the patterns index 0 to 3.
    /// </summary>
    private static readonly (double Beat, double Beats, string Bass, string Pad, string[] Tones)[] Chords =
    [
        (0, 8, "C3", "E3 G3 D4", ["C5", "D5", "E5", "G5"]),
        (8, 8, "A2", "E3 G3 C4", ["A4", "C5", "E5", "G5"]),
        (16, 8, "F2", "E3 A3 C4", ["F4", "A4", "C5", "E5"]),
        (24, 8, "G2", "D3 G3 B3", ["G4", "B4", "D5", "E5"]),
        (32, 4, "E2", "D3 G3 B3", ["E4", "G4", "B4", "D5"]),
        (36, 4, "A2", "E3 G3 C4", ["A4", "C5", "E5", "G5"]),
        (40, 4, "D2", "F3 A3 C4", ["D4", "F4", "A4", "C5"]),
        (44, 2, "G2", "D3 G3 C4", ["G4", "C5", "D5", "G5"]),
        (46, 2, "G2", "D3 G3 B3", ["G4", "B4", "D5", "F5"]),
    ];

    // Two one-bar patterns of (beat in bar, chord tone); the rests are what keep it airy.
    private static readonly (double Beat, int Tone)[][] Patterns =
    [
        [(0, 0), (0.5, 2), (1, 1), (1.5, 3), (2.5, 2), (3, 1), (3.5, 3)],
        [(0, 3), (0.5, 1), (1, 2), (2, 0), (2.5, 2), (3, 3), (3.5, 1)],
    ];

    /// <summary>
    /// Beats count from the start of the loop, not from a bar line.
    /// </summary>
    private static readonly (double Beat, string Pitch)[] Answers =
    [
        (4.5, "E6"), (5, "D6"), (6, "C6"),
        (12.5, "E6"), (13, "G6"), (14, "E6"),
        (20.5, "A5"), (21, "C6"), (22, "E6"),
        (28.5, "D6"), (29, "B5"), (30, "G5"),
        (36.5, "E6"), (37, "G6"), (38, "A6"),
        (44.5, "D6"), (45, "C6"), (46, "B5"), (47, "D6"),
    ];

    public static float[] Render(int sampleRate)
    {
        var mallet = new MalletInstrument { RingSeconds = 0.55, KnockLevel = 0.25 };
        var pad = new PadInstrument { Brightness = 1.8, Envelope = new Adsr(1.2, 1.0, 0.75, 1.8) };
        var bass = new BassInstrument { Envelope = new Adsr(0.02, 0.6, 0.5, 0.35) };
        var bell = new BellInstrument { RingSeconds = 1.1, Brightness = 0.5 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate);

        foreach (var (start, beats, root, voicing, tones) in Chords)
        {
            seq.Play(pad, start, beats, voicing, 0.7, gain: 0.1);
            for (double bar = 0; bar < beats; bar += 4)
            {
                double barStart = start + bar;
                // A two-beat chord gives barBeats 2, so its bass note lasts 1.75 beats instead of
                // 3.
                double barBeats = Math.Min(4, beats - bar);
                seq.Play(bass, barStart, Math.Min(3, barBeats - 0.25), root, 0.7, gain: 0.25);

                // Indexed by absolute bar, so both chords of the last bar (beats 44 and 46, bar
                // 11) use pattern 1, each from its beginning.
                var pattern = Patterns[(int)(barStart / 4) % Patterns.Length];
                foreach (var (beat, tone) in pattern)
                {
                    // Drops steps that would run into the next chord: with two beats, pattern 1
                    // keeps only 0, 0.5 and 1.
                    if (beat >= barBeats)
                    {
                        continue;
                    }

                    double velocity = beat % 1 == 0 ? 0.6 : 0.42;
                    // Half a beat is 0.25 s here, and the mallet takes the shorter of gate and
                    // RingSeconds, so 0.25 s governs the ring.
                    seq.Play(mallet, barStart + beat, 0.5, tones[tone], velocity, gain: 0.3);
                }
            }
        }

        foreach (var (beat, pitch) in Answers)
        {
            seq.Play(bell, beat, 1, pitch, 0.5, gain: 0.22);
        }

        float[] loop = seq.RenderLoop(Bars);
        Signal.ProcessCircular(loop, new Reverb(sampleRate, roomSize: 0.6, damping: 0.5, wet: 0.3));
        return loop;
    }
}
