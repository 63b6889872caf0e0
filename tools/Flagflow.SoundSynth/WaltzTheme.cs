/*
 * Holds a waltz as chord tables and tune strings and renders them to one stereo loop. Render walks
 * the sections in playing order with a running beat position: Lay places a section's chords there,
 * the accompaniment and melody go to one shared sequencer, and the position then advances by the
 * section's chord length. Once the chords are found to fill the declared bars, the sequencer
 * renders the loop and reverb is applied to it. Chords alone set the timing, so a tune must be
 * kept as long as its table by hand.
 */
using static Flagflow.SoundSynth.Arrangement;

namespace Flagflow.SoundSynth;

/// <summary>
/// The second level track: a slow waltz in G major, 108 BPM, 76 bars of 3/4 (about 127 s). A plucked
/// string keeps the waltz step (bass on the first beat, the chord on the other two) under a wooden flute.
/// The theme is two eight-bar phrases, the second borrowing C minor on its way home; the contrasting part
/// turns to E minor on the electric piano; the variation puts the theme high on a music box over a flute
/// countermelody and a flowing arpeggio; the theme returns and a turnaround leads back to the opening.
/// </summary>
public static class WaltzTheme
{
    public const double BeatsPerMinute = 108;
    public const int BeatsPerBar = 3;
    /// <summary>
    /// Sum of the sections Render lays out: 4 opening, 16 theme, 16 contrast, 16 variation, 16
    /// reprise and 8 turnaround. Adding or dropping a chord means changing this too, or Render
    /// throws.
    /// </summary>
    public const int Bars = 76;

    /// <summary>
    /// One entry is one bar of 3 beats. The last chord has G in place of F# over a D bass, a
    /// suspended dominant that resolves to the G chord starting the theme.
    /// </summary>
    private static readonly Chord[] Opening = Progression(
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: G2 | E3 G3 C4 | C4 E4 G4 B4",
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: D2 | C3 G3 A3 | D4 G4 A4 C5");

    private static readonly Chord[] ThemeFirst = Progression(
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: C3 | E3 G3 C4 | C4 E4 G4 B4",
        "3: D2 | D3 F#3 A3 | D4 F#4 A4 D5",
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: A2 | E3 A3 C4 | A3 C4 E4 A4",
        "3: D2 | C3 F#3 A3 | D4 F#4 A4 C5");

    /// <summary>
    /// Bars 3 and 4 keep the C bass while E drops to Eb. TuneSecond and Countermelody both play Eb5
    /// in that fourth bar, so the three must change together.
    /// </summary>
    private static readonly Chord[] ThemeSecond = Progression(
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: B2 | D3 F#3 B3 | B3 D4 F#4 B4",
        "3: C3 | E3 G3 C4 | C4 E4 G4 C5",
        "3: C3 | Eb3 G3 C4 | C4 Eb4 G4 C5",
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: A2 | E3 G3 C4 | A3 C4 E4 G4",
        "3: D2 | C3 F#3 A3 | D4 F#4 A4 C5");

    /// <summary>
    /// Note lengths are in beats and add up to 3 per bar: F#5:1.5 E5:.5 B4:1 is the second bar. The
    /// whole is 24 beats, matching the eight chords of ThemeFirst.
    /// </summary>
    private const string TuneFirst =
        "B4:1 D5:1 G5:1  F#5:1.5 E5:.5 B4:1  E5:2 C5:1  D5:3  B4:1 D5:1 G5:1  B5:1.5 A5:.5 G5:1  A5:1.5 G5:.5 E5:1  F#5:3";

    private const string TuneSecond =
        "B4:1 D5:1 G5:1  F#5:1.5 D5:.5 B4:1  E5:1 G5:1 C6:1  Eb5:2 G5:1  D5:2 B4:1  E5:1.5 G5:.5 B5:1  A5:1 G5:1 E5:1  D5:2 C5:1";

    private static readonly Chord[] Contrast = Progression(
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: D2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: C3 | E3 G3 C4 | C4 E4 G4 B4",
        "3: B1 | D#3 F#3 A3 | B3 D#4 F#4 A4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: A2 | E3 A3 C4 | A3 C4 E4 A4",
        "3: D2 | D3 F#3 A3 | D4 F#4 A4 D5",
        "3: G2 | D3 G3 B3 | G3 B3 D4 G4",
        "3: C3 | E3 G3 C4 | C4 E4 G4 B4",
        "3: D2 | D3 F#3 A3 | D4 F#4 A4 C5",
        "3: B1 | D3 F#3 B3 | B3 D4 F#4 B4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: A2 | E3 A3 C4 | A3 C4 E4 G4",
        "3: B1 | D#3 F#3 A3 | B3 D#4 F#4 A4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 E5",
        "3: D2 | C3 G3 A3 | D4 G4 A4 C5");

    /// <summary>
    /// Sixteen bars, 48 beats, like Contrast. The final bar rests for one beat so that D5 and G5
    /// lead into the variation.
    /// </summary>
    private const string ContrastTune =
        "G5:3  F#5:1 E5:1 B4:1  C5:2 E5:1  D#5:3  E5:1 G5:1 B5:1  A5:2 E5:1  F#5:2 A5:1  G5:3 " +
        "E5:2 G5:1  F#5:2 A5:1  B5:1.5 A5:.5 F#5:1  G5:2 E5:1  C5:1 E5:1 A5:1  F#5:1.5 D#5:.5 B4:1  E5:3  r:1 D5:1 G5:1";

    /// <summary>
    /// One held note per bar, 16 x 3 = 48 beats, spanning both theme phrases.
    /// </summary>
    private const string Countermelody =
        "D5:3 E5:3 E5:3 F#5:3 D5:3 E5:3 E5:3 D5:3  D5:3 D5:3 E5:3 Eb5:3 D5:3 E5:3 C5:3 C5:3";

    private static readonly Chord[] Turnaround = Progression(
        "3: C3 | E3 G3 C4 | C4 E4 G4 B4",
        "3: D2 | D3 F#3 A3 | D4 F#4 A4 D5",
        "3: B1 | D3 F#3 B3 | B3 D4 F#4 B4",
        "3: E2 | E3 G3 B3 | E4 G4 B4 D5",
        "3: A2 | E3 A3 C4 | A3 C4 E4 A4",
        "3: D2 | D3 F#3 A3 | D4 F#4 A4 C5",
        "3: C3 | E3 G3 C4 | C4 E4 G4 B4",
        "3: D2 | C3 G3 A3 | D4 G4 A4 C5");

    /// <summary>
    /// Six steps of half a beat last 3 beats, so one pass up and back down fills a bar.
    /// </summary>
    private static readonly int[] Flow = [0, 1, 2, 3, 2, 1];

    public static Stereo Render(int sampleRate)
    {
        var pluck = new PluckInstrument { RingSeconds = 1.0, Damping = 0.55 };
        var pad = new PadInstrument { Brightness = 1.6, Envelope = new Adsr(1.0, 1.0, 0.75, 1.6) };
        var bass = new BassInstrument { Envelope = new Adsr(0.02, 0.6, 0.5, 0.35) };
        var flute = new FluteInstrument();
        var keys = new KeysInstrument { Bite = 1.0, Envelope = new Adsr(0.006, 1.6, 0.4, 0.5) };
        var musicBox = new BellInstrument { RingSeconds = 1.5, Brightness = 0.5 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate, BeatsPerBar);
        double beat = 0;

        // The waltz step: bass on one, the chord's middle tones on two and three.
        void Step(List<(double Beat, Chord Chord)> chords, double level)
        {
            // The level argument scales only the plucks below; pad and bass keep the same strength
            // wherever Step is used.
            Pad(seq, pad, chords, 0.6, 0.08, width: 0.6);
            Bass(seq, bass, chords, 0.7, 0.26, hold: 2.5, pickup: false, BeatsPerBar);
            // Plucks sit at fixed offsets from the chord's start, so a chord should last one bar;
            // one of 6 beats would be plucked in its first bar only.
            foreach (var (at, chord) in chords)
            {
                string dyad = chord.Tones[1] + " " + chord.Tones[2];
                seq.Play(pluck, at + 1, 0.8, dyad, 0.5 * level, 0.2, pan: -0.25);
                seq.Play(pluck, at + 2, 0.8, dyad, 0.42 * level, 0.2, pan: 0.25);
            }
        }

        var opening = Lay(beat, Opening);
        Step(opening, 0.8);
        seq.Play(musicBox, beat + 6, 2, "D6", 0.35, 0.2, pan: 0.4);
        beat += Beats(Opening);

        var theme = Lay(beat, ThemeFirst.Concat(ThemeSecond));
        Step(theme, 1);
        Melody(seq, flute, beat, TuneFirst + " " + TuneSecond, 0.55, 0.24, pan: 0.1, legato: 0.9);
        // Advances only after the melody is placed, because Melody needs the same start as the
        // chords. Here 12 + 48 gives 60, where the contrast begins.
        beat += Beats(theme.Select(c => c.Chord));

        var contrast = Lay(beat, Contrast);
        Step(contrast, 0.9);
        Melody(seq, keys, beat, ContrastTune, 0.6, 0.26, pan: -0.1);
        beat += Beats(Contrast);

        // Variation: the theme an octave up on the music box, the flute under it, the pluck flowing in eighths.
        var variation = Lay(beat, ThemeFirst.Concat(ThemeSecond));
        Pad(seq, pad, variation, 0.6, 0.08, width: 0.6);
        Bass(seq, bass, variation, 0.7, 0.26, hold: 2.5, pickup: false, BeatsPerBar);
        Arpeggio(seq, pluck, variation, Flow, 0.5, 0.5, 0.19, width: 0.35, gateBeats: 0.6);
        Melody(seq, musicBox, beat, TuneFirst + " " + TuneSecond, 0.5, 0.22, pan: 0.25, octaves: 1);
        Melody(seq, flute, beat, Countermelody, 0.4, 0.17, pan: -0.25, legato: 0.9);
        beat += Beats(variation.Select(c => c.Chord));

        var reprise = Lay(beat, ThemeFirst.Concat(ThemeSecond));
        Step(reprise, 1);
        Melody(seq, flute, beat, TuneFirst + " " + TuneSecond, 0.55, 0.24, pan: 0.1, legato: 0.9);
        beat += Beats(reprise.Select(c => c.Chord));

        var turn = Lay(beat, Turnaround);
        Step(turn, 0.8);
        // Rests and notes alternate by the bar, so the music box sounds in bars 2, 4, 6 and 8 of
        // the turnaround.
        Melody(seq, musicBox, beat, "r:3 A5:3  r:3 G5:3  r:3 F#5:3  r:3 D5:3", 0.35, 0.2, pan: 0.35);
        beat += Beats(Turnaround);

        // Chord lengths are whole beats, which a double holds exactly, so a plain comparison with
        // 228 works. Tune lengths are not counted here.
        if (beat != Bars * BeatsPerBar)
        {
            throw new InvalidOperationException($"The waltz fills {beat} beats, not {Bars * BeatsPerBar}.");
        }

        Stereo loop = seq.RenderLoop(Bars, breathBeats: 1);
        // Reverb comes last because it works in place on the finished loop, the same object that
        // is returned.
        new Reverb(sampleRate, roomSize: 0.65, damping: 0.5, wet: 0.32).ProcessCircular(loop);
        return loop;
    }
}
