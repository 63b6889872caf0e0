using static Flagflow.SoundSynth.Arrangement;

namespace Flagflow.SoundSynth;

/// <summary>
/// The hub music: F major, 80 BPM, 34 bars of 4/4 (102 s), looping on a bar line. An opening on pad and
/// electric piano; the theme on a music box; a contrasting part that turns to D minor with the tune on the
/// piano; a variation of the theme with a countermelody and a busier arpeggio; and a return of the theme's
/// first half that thins out into a turnaround leading back into the opening.
/// </summary>
public static class MainTheme
{
    public const double BeatsPerMinute = 80;
    public const int Bars = 34;

    private static readonly Chord[] Opening = Progression(
        "4: F2 | F3 A3 C4 E4 | F4 A4 C5 E5",
        "4: Bb2 | F3 Bb3 D4 A4 | Bb3 D4 F4 A4",
        "4: F2 | F3 A3 C4 E4 | C4 F4 A4 E5",
        "4: C3 | G3 Bb3 C4 F4 | C4 F4 G4 Bb4");

    private static readonly Chord[] Theme = Progression(
        "4: F2 | F3 A3 C4 E4 | F4 A4 C5 E5",
        "4: D2 | F3 A3 C4 D4 | D4 F4 A4 C5",
        "4: Bb2 | F3 Bb3 D4 A4 | Bb3 D4 F4 A4",
        "4: C3 | G3 Bb3 C4 E4 | E4 G4 Bb4 C5",
        "4: F2 | F3 A3 C4 E4 | C4 F4 A4 E5",
        "4: A2 | G3 A3 C4 E4 | E4 G4 A4 C5",
        "2: Bb2 | F3 Bb3 D4 A4 | F4 A4 Bb4 D5",
        "2: C3 | G3 Bb3 C4 E4 | E4 G4 Bb4 C5",
        "4: F2 | F3 A3 C4 E4 | F4 A4 C5 F5");

    private const string ThemeTune =
        "C6:1.5 A5:.5 G5:1 A5:1  F5:2 r:.5 D5:.5 E5:.5 F5:.5  D6:1.5 C6:.5 Bb5:1 A5:1  G5:3 r:1 " +
        "C6:1.5 A5:.5 G5:1 A5:1  E6:2 r:.5 D6:.5 C6:.5 A5:.5  Bb5:1 D6:1 C6:1 E5:1  F5:3 r:1";

    private static readonly Chord[] Contrast = Progression(
        "4: D2 | D3 F3 A3 C4 | D4 F4 A4 C5",
        "4: Bb1 | D3 F3 Bb3 D4 | Bb3 D4 F4 A4",
        "4: G2 | F3 Bb3 D4 G4 | G3 Bb3 D4 F4",
        "4: A2 | E3 G3 C#4 E4 | A3 C#4 E4 G4",
        "4: D2 | D3 F3 A3 E4 | D4 F4 A4 E5",
        "4: G2 | F3 Bb3 D4 A4 | G3 Bb3 D4 F4",
        "4: Bb1 | D3 F3 Bb3 C4 | Bb3 D4 F4 A4",
        "2: C2 | F3 G3 Bb3 C4 | C4 F4 G4 Bb4",
        "2: C2 | E3 G3 Bb3 C4 | C4 E4 G4 Bb4");

    private const string ContrastTune =
        "A4:2 D5:1 E5:1  F5:3 D5:1  Bb4:2 A4:1 G4:1  A4:2 C#5:2  D5:2 F5:1 A5:1  G5:3 F5:1  D5:2 F5:1 Bb4:1  G4:2 F4:1 E4:1";

    // Over the theme's chords in the variation: a slower second voice under the music box.
    private const string Countermelody =
        "A4:4  A4:2 C5:2  D5:4  C5:2 Bb4:2  A4:4  C5:2 E5:2  D5:2 E5:2  F5:4";

    private static readonly Chord[] Turnaround = Progression(
        "4: Bb2 | F3 Bb3 D4 A4 | Bb3 D4 F4 A4",
        "4: C3 | G3 Bb3 C4 F4 | C4 F4 G4 Bb4");

    private static readonly int[] Walk = [0, 1, 2, 3, 2, 3, 1, 2];
    private static readonly int[] Broken = [0, 2, 1, 3];
    private static readonly int[] Ripple = [0, 1, 2, 3, 2, 1, 2, 3, 0, 2, 1, 3, 2, 3, 1, 2];

    public static Stereo Render(int sampleRate)
    {
        var pad = new PadInstrument();
        var keys = new KeysInstrument();
        var tuneKeys = new KeysInstrument { Bite = 1.0, Envelope = new Adsr(0.006, 1.8, 0.45, 0.5) };
        var bass = new BassInstrument();
        var musicBox = new BellInstrument { RingSeconds = 1.8, Brightness = 0.55 };
        var glint = new BellInstrument { RingSeconds = 2.4, Brightness = 0.35 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate);

        double beat = 0;
        // Opening: pad and a quiet walking arpeggio, a few distant bell notes.
        var opening = Lay(beat, Opening);
        Pad(seq, pad, opening, 0.7, 0.15);
        Arpeggio(seq, keys, opening, Walk, 0.5, 0.45, 0.2);
        Bass(seq, bass, opening, 0.6, 0.22, hold: 3.5, pickup: false);
        seq.Play(glint, beat + 2, 2, "A5", 0.35, 0.25, pan: 0.4).Play(glint, beat + 10, 2, "C6", 0.3, 0.25, pan: -0.4);
        beat += Beats(Opening);

        // Theme.
        var theme = Lay(beat, Theme);
        Pad(seq, pad, theme, 0.8, 0.14);
        Arpeggio(seq, keys, theme, Walk, 0.5, 0.55, 0.2);
        Bass(seq, bass, theme, 0.8, 0.3, hold: 2.75, pickup: true);
        Melody(seq, musicBox, beat, ThemeTune, 0.6, 0.3, pan: 0.1);
        beat += Beats(Theme);

        // Contrast: D minor, the tune lower on the piano, the arpeggio in slower broken chords.
        var contrast = Lay(beat, Contrast);
        Pad(seq, pad, contrast, 0.75, 0.16, width: 0.6);
        Arpeggio(seq, keys, contrast, Broken, 1, 0.5, 0.2, width: 0.4);
        Bass(seq, bass, contrast, 0.75, 0.3, hold: 3.5, pickup: false);
        Melody(seq, tuneKeys, beat, ContrastTune, 0.7, 0.3, pan: -0.15);
        // The music box answers at the end of every other bar.
        Melody(seq, musicBox, beat, "r:6 A5:1 D6:1  r:6 E6:1 C#6:1  r:6 D6:1 Bb5:1  r:6 G5:1 C6:1", 0.4, 0.22, pan: 0.35);
        beat += Beats(Contrast);

        // Variation: the theme again with a slower second voice and a rippling arpeggio.
        var variation = Lay(beat, Theme);
        Pad(seq, pad, variation, 0.8, 0.13);
        Arpeggio(seq, keys, variation, Ripple, 0.25, 0.42, 0.16, width: 0.45);
        Bass(seq, bass, variation, 0.8, 0.3, hold: 2.75, pickup: true);
        Melody(seq, musicBox, beat, ThemeTune, 0.6, 0.28, pan: 0.15);
        Melody(seq, tuneKeys, beat, Countermelody, 0.5, 0.26, pan: -0.3);
        beat += Beats(Theme);

        // Return: the theme's first half as at first, then it thins into the turnaround.
        var firstHalf = Theme.Take(4).ToArray();
        var reprise = Lay(beat, firstHalf);
        Pad(seq, pad, reprise, 0.8, 0.14);
        Arpeggio(seq, keys, reprise, Walk, 0.5, 0.5, 0.2);
        Bass(seq, bass, reprise, 0.8, 0.3, hold: 2.75, pickup: true);
        Melody(seq, musicBox, beat, "C6:1.5 A5:.5 G5:1 A5:1  F5:2 r:.5 D5:.5 E5:.5 F5:.5  D6:1.5 C6:.5 Bb5:1 A5:1  G5:2 A5:1 Bb5:1", 0.55, 0.28, pan: 0.1);
        beat += Beats(firstHalf);

        var turn = Lay(beat, Turnaround);
        Pad(seq, pad, turn, 0.7, 0.15);
        Arpeggio(seq, keys, turn, Walk, 0.5, 0.42, 0.2);
        Bass(seq, bass, turn, 0.6, 0.25, hold: 3.5, pickup: false);
        Melody(seq, musicBox, beat, "A5:4 G5:3 r:1", 0.45, 0.24, pan: 0.2);
        beat += Beats(Turnaround);

        if (beat != Bars * 4)
        {
            throw new InvalidOperationException($"The hub music fills {beat} beats, not {Bars * 4}.");
        }

        Stereo loop = seq.RenderLoop(Bars, breathBeats: 1);
        new Reverb(sampleRate, roomSize: 0.75, damping: 0.5, wet: 0.35).ProcessCircular(loop);
        return loop;
    }
}
