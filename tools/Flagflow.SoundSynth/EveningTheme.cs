/*
 * Writes the track as note data and turns it into one looping stereo buffer. Render walks six
 * sections with a running beat: each lays its chords from that beat, adds backing and tunes to a
 * shared sequencer, then moves the beat on by the progression's length. Only after the total is
 * checked is the loop rendered and given its reverb.
 */
using static Flagflow.SoundSynth.Arrangement;

namespace Flagflow.SoundSynth;

/// <summary>
/// The third level track: E-flat major, 76 BPM, 40 bars of 4/4 (about 126 s), the calmest of the three. A
/// plucked string ripples under a wide pad; the electric piano has the theme; the contrasting part turns
/// to C minor with long flute notes and a borrowed D-flat chord; the variation moves the theme onto a music
/// box over a slower piano line; the theme returns and a turnaround leads back into the opening.
/// </summary>
public static class EveningTheme
{
    public const double BeatsPerMinute = 76;
    public const int Bars = 40;

    /// <summary>
    /// The number before each colon is the chord's length in beats, so these four chords fill 16
    /// beats, or four bars.
    /// </summary>
    private static readonly Chord[] Opening = Progression(
        "4: Eb2 | Eb3 G3 Bb3 D4 | Eb4 G4 Bb4 D5",
        "4: Ab2 | Eb3 G3 C4 | Ab3 C4 Eb4 G4",
        "4: Eb2 | Eb3 G3 Bb3 D4 | Eb4 G4 Bb4 D5",
        "4: Bb2 | F3 Ab3 Eb4 | Bb3 Eb4 F4 Ab4");

    private static readonly Chord[] Theme = Progression(
        "4: Eb2 | Eb3 G3 Bb3 D4 | Eb4 G4 Bb4 D5",
        "4: C3 | Eb3 G3 Bb3 | C4 Eb4 G4 Bb4",
        "4: Ab2 | Eb3 G3 C4 | Ab3 C4 Eb4 G4",
        "4: Bb2 | F3 Ab3 D4 | Bb3 D4 F4 Ab4",
        "4: G2 | F3 Bb3 D4 | G3 Bb3 D4 F4",
        "4: C3 | Eb3 G3 Bb3 | C4 Eb4 G4 Bb4",
        "4: F2 | Eb3 Ab3 C4 | F3 Ab3 C4 Eb4",
        "2: Bb2 | F3 Ab3 Eb4 | Bb3 Eb4 F4 Ab4",
        "2: Bb2 | F3 Ab3 D4 | Bb3 D4 F4 Ab4");

    /// <summary>
    /// Notes are pitch:beats, with r for a rest. They must add up to Theme's 32 beats by hand,
    /// because the check in Render counts progressions, not tunes.
    /// </summary>
    private const string ThemeTune =
        "G5:1.5 Bb5:.5 G5:1 Eb5:1  F5:1 G5:1 Eb5:2  C6:1.5 Bb5:.5 Ab5:1 Eb5:1  F5:3 r:1 " +
        "D5:1 F5:1 Bb5:2  G5:1.5 Eb5:.5 C5:2  Ab5:1 G5:1 F5:1 C5:1  Eb5:2 D5:2";

    private static readonly Chord[] Contrast = Progression(
        "4: C3 | Eb3 G3 C4 | C4 Eb4 G4 Bb4",
        "4: Ab2 | Eb3 G3 C4 | Ab3 C4 Eb4 G4",
        "4: F2 | Eb3 Ab3 C4 | F3 Ab3 C4 Eb4",
        "4: G2 | D3 F3 B3 | G3 B3 D4 F4",
        "4: C3 | Eb3 G3 C4 | C4 Eb4 G4 Bb4",
        "4: Ab2 | Eb3 G3 C4 | Ab3 C4 Eb4 G4",
        "4: Db3 | F3 Ab3 C4 | Db4 F4 Ab4 C5",
        "4: Bb2 | F3 Ab3 Eb4 | Bb3 Eb4 F4 Ab4");

    private const string FluteTune = "Eb5:3 D5:1  C5:4  Ab4:2 C5:2  B4:3 D5:1  Eb5:2 G5:2  Ab5:3 G5:1  F5:4  Eb5:3 F5:1";

    private const string Countermelody = "Bb4:4 Eb5:4 Eb5:4 D5:4 Bb4:4 C5:4 C5:4 D5:4";

    private static readonly Chord[] Turnaround = Progression(
        "4: Ab2 | Eb3 G3 C4 | Ab3 C4 Eb4 G4",
        "4: F2 | Eb3 Ab3 C4 | F3 Ab3 C4 Eb4",
        "4: C3 | Eb3 G3 Bb3 | C4 Eb4 G4 Bb4",
        "2: Bb2 | F3 Ab3 Eb4 | Bb3 Eb4 F4 Ab4",
        "2: Bb2 | F3 Ab3 D4 | Bb3 D4 F4 Ab4");

    /// <summary>
    /// Both figures last one 4/4 bar at the step Render gives them: 8 entries of 0.5 beat here, 16
    /// of 0.25 in Flow, where -1 is a rest. Changing an array's length means changing its step too.
    /// </summary>
    private static readonly int[] Ripple = [0, 1, 2, 3, 2, 1, 3, 2];
    private static readonly int[] Flow = [0, 2, 1, 3, 2, 3, 1, 2, 0, 1, 2, 3, 1, 3, 2, -1];

    public static Stereo Render(int sampleRate)
    {
        var pluck = new PluckInstrument { RingSeconds = 1.8, Damping = 0.45 };
        // The 1.6 s attack is about two beats at this tempo (60 / 76 = 0.79 s each), so chords
        // swell in slowly.
        var pad = new PadInstrument { Brightness = 1.5, DetuneCents = 9, Envelope = new Adsr(1.6, 1.2, 0.8, 2.0) };
        var bass = new BassInstrument { Envelope = new Adsr(0.03, 0.8, 0.55, 0.5) };
        var keys = new KeysInstrument { Bite = 0.9, Envelope = new Adsr(0.006, 2.0, 0.4, 0.6) };
        var flute = new FluteInstrument { VibratoCents = 12, Seed = 9 };
        // A bell ignores the note's length and rings for the full 2 s, about 2.5 beats, so quicker
        // tune notes overlap.
        var musicBox = new BellInstrument { RingSeconds = 2.0, Brightness = 0.45 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate);
        double beat = 0;

        // Level scales the pluck alone; pad and bass stay constant between sections. At 0.8 the
        // pluck gets 0.5 * 0.8 = 0.4.
        void Bed(List<(double Beat, Chord Chord)> chords, int[] figure, double step, double level)
        {
            Pad(seq, pad, chords, 0.7, 0.13, width: 0.7);
            Bass(seq, bass, chords, 0.7, 0.26, hold: 3.5, pickup: false);
            Arpeggio(seq, pluck, chords, figure, step, 0.5 * level, 0.22, width: 0.4, gateBeats: 0.8);
        }

        // The opening skips Bed because it has no bass.
        var opening = Lay(beat, Opening);
        Pad(seq, pad, opening, 0.7, 0.14, width: 0.7);
        Arpeggio(seq, pluck, opening, Ripple, 0.5, 0.4, 0.22, width: 0.4, gateBeats: 0.8);
        seq.Play(musicBox, beat + 6, 2, "Bb5", 0.3, 0.2, pan: -0.4).Play(musicBox, beat + 14, 2, "F5", 0.3, 0.2, pan: 0.4);
        beat += Beats(Opening);

        var theme = Lay(beat, Theme);
        Bed(theme, Ripple, 0.5, 1);
        Melody(seq, keys, beat, ThemeTune, 0.65, 0.28, pan: 0.1);
        beat += Beats(Theme);

        var contrast = Lay(beat, Contrast);
        Bed(contrast, Ripple, 0.5, 0.85);
        Melody(seq, flute, beat, FluteTune, 0.5, 0.22, pan: -0.15, legato: 0.92);
        beat += Beats(Contrast);

        // Reuses Theme's chords, so both the theme tune and the countermelody, 32 beats each, fit
        // over them.
        var variation = Lay(beat, Theme);
        Bed(variation, Flow, 0.25, 0.8);
        Melody(seq, musicBox, beat, ThemeTune, 0.55, 0.26, pan: 0.25);
        Melody(seq, keys, beat, Countermelody, 0.5, 0.22, pan: -0.25);
        beat += Beats(Theme);

        var reprise = Lay(beat, Theme);
        Bed(reprise, Ripple, 0.5, 1);
        Melody(seq, keys, beat, ThemeTune, 0.6, 0.27, pan: 0.1);
        Melody(seq, musicBox, beat, "r:12 Bb5:4  r:12 F5:4", 0.3, 0.16, pan: -0.35);
        beat += Beats(Theme);

        var turn = Lay(beat, Turnaround);
        Bed(turn, Ripple, 0.5, 0.8);
        Melody(seq, flute, beat, "C5:4 Ab4:4 G4:4 F4:4", 0.4, 0.18, pan: -0.1, legato: 0.92);
        beat += Beats(Turnaround);

        // 16 + 32 + 32 + 32 + 32 + 16 = 160 = 40 * 4. The lengths are whole beats, which a double
        // holds exactly, so the direct comparison is sound. Adding or resizing a section means
        // updating Bars.
        if (beat != Bars * 4)
        {
            throw new InvalidOperationException($"The evening music fills {beat} beats, not {Bars * 4}.");
        }

        // The reverb changes the rendered buffer in place, so it has to come after RenderLoop.
        Stereo loop = seq.RenderLoop(Bars, breathBeats: 1);
        new Reverb(sampleRate, roomSize: 0.8, damping: 0.55, wet: 0.38).ProcessCircular(loop);
        return loop;
    }
}
