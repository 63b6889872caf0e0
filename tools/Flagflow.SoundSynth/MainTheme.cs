namespace Flagflow.SoundSynth;

/// <summary>
/// The hub music: F major, 80 BPM, eight bars of 4/4 (exactly 24 s), so it loops on a bar line. Warm pad,
/// a soft electric-piano arpeggio, a round bass and a music-box melody on top, then a small room.
/// </summary>
public static class MainTheme
{
    public const double BeatsPerMinute = 80;
    public const int Bars = 8;

    // (first beat, beats, bass, pad voicing, arpeggio tones): the last bar turns around through Gm7 and C7
    // so the loop's end leads back into the opening Fmaj7.
    private static readonly (double Beat, double Beats, string Bass, string Pad, string[] Arpeggio)[] Chords =
    [
        (0, 4, "F2", "F3 A3 C4 E4", ["F4", "A4", "C5", "E5"]),
        (4, 4, "D2", "F3 A3 C4 D4", ["D4", "F4", "A4", "C5"]),
        (8, 4, "Bb2", "F3 Bb3 D4 A4", ["Bb3", "D4", "F4", "A4"]),
        (12, 4, "C3", "G3 A3 C4 E4", ["E4", "G4", "A4", "C5"]),
        (16, 4, "F2", "F3 A3 C4 E4", ["C4", "F4", "A4", "E5"]),
        (20, 4, "A2", "G3 A3 C4 E4", ["E4", "G4", "A4", "C5"]),
        (24, 4, "Bb2", "F3 Bb3 D4 A4", ["F4", "A4", "Bb4", "D5"]),
        (28, 2, "G2", "F3 Bb3 D4", ["G4", "Bb4", "D5", "F5"]),
        (30, 2, "C3", "G3 Bb3 C4 E4", ["E4", "G4", "Bb4", "C5"]),
    ];

    private static readonly (double Beat, string Pitch)[] Melody =
    [
        (0, "C6"), (1.5, "A5"), (3, "G5"),
        (4, "A5"), (6, "F5"), (7, "E5"),
        (8, "D6"), (9.5, "C6"), (11, "A5"),
        (12, "G5"), (14, "E5"),
        (16, "C6"), (17.5, "E6"), (19, "D6"),
        (20, "C6"), (21.5, "A5"), (23, "G5"),
        (24, "F5"), (25.5, "A5"), (26.5, "D6"), (27, "C6"),
        (28, "Bb5"), (29, "A5"), (30, "G5"), (31, "E5"),
    ];

    // Order in which the arpeggio walks the four chord tones, one per eighth note.
    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 3, 1, 2];

    public static float[] Render(int sampleRate)
    {
        var pad = new PadInstrument();
        var keys = new KeysInstrument();
        var bass = new BassInstrument();
        var musicBox = new BellInstrument { RingSeconds = 1.8, Brightness = 0.55 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate);

        foreach (var (beat, beats, root, voicing, tones) in Chords)
        {
            seq.Play(pad, beat, beats, voicing, 0.8, gain: 0.16);

            // Root held most of the bar, then a soft octave pickup on the last beat so the bass does not just drone.
            double rootBeats = beats >= 4 ? 2.75 : beats - 0.25;
            seq.Play(bass, beat, rootBeats, root, 0.8, gain: 0.3);
            if (beats >= 4)
            {
                seq.Add(bass, new Note(beat + 3, 0.9, Pitch.Frequency(root) * 2, 0.45), gain: 0.3);
            }

            int eighths = (int)(beats * 2);
            for (int i = 0; i < eighths; i++)
            {
                string tone = tones[ArpeggioOrder[i]];
                double velocity = i % 2 == 0 ? 0.55 : 0.4;
                seq.Play(keys, beat + i * 0.5, 0.45, tone, velocity, gain: 0.22);
            }
        }

        foreach (var (beat, pitch) in Melody)
        {
            seq.Play(musicBox, beat, 1, pitch, 0.6, gain: 0.28);
        }

        float[] loop = seq.RenderLoop(Bars);
        Signal.ProcessCircular(loop, new Reverb(sampleRate, roomSize: 0.75, damping: 0.5, wet: 0.35));
        return loop;
    }
}
