using static Flagflow.SoundSynth.Arrangement;

namespace Flagflow.SoundSynth;

/// <summary>
/// The first level track: C major, 92 BPM, 48 bars of 4/4 (about 125 s). Lighter than the hub: a mallet
/// arpeggio carries it and the pad and bass stay far back. A short bell tune in question and answer is the
/// theme; the contrasting part leans on A minor with long flute notes; the variation sets the bell tune
/// against its own echo on a plucked string; a return of the theme and a turnaround close the loop.
/// Nothing melodic enough to pull attention from the puzzle.
/// </summary>
public static class GameTheme
{
    public const double BeatsPerMinute = 92;
    public const int Bars = 48;

    private static readonly Chord[] Opening = Progression(
        "4: C3 | E3 G3 D4 | C5 D5 E5 G5",
        "4: A2 | E3 G3 C4 | A4 C5 E5 G5",
        "4: F2 | E3 A3 C4 | F4 A4 C5 E5",
        "4: G2 | D3 G3 E4 | G4 B4 D5 E5");

    private static readonly Chord[] Theme = Progression(
        "4: C3 | E3 G3 D4 | C5 D5 E5 G5",
        "4: A2 | E3 G3 C4 | A4 C5 E5 G5",
        "4: F2 | E3 A3 C4 | F4 A4 C5 E5",
        "4: G2 | D3 G3 B3 | G4 B4 D5 E5",
        "4: E2 | D3 G3 B3 | E4 G4 B4 D5",
        "4: A2 | E3 G3 C4 | A4 C5 E5 G5",
        "4: D2 | F3 A3 C4 | D4 F4 A4 C5",
        "4: G2 | F3 B3 D4 | G4 B4 D5 F5");

    private const string BellTune =
        "G5:1.5 E5:.5 G5:1 C6:1  r:.5 E6:.5 D6:1 C6:2  A5:1.5 F5:.5 A5:1 C6:1  r:.5 D6:.5 B5:1 G5:2 " +
        "G5:1.5 E5:.5 G5:1 B5:1  r:.5 C6:.5 E6:1 A5:2  F5:1 A5:1 C6:1 D6:1  r:.5 D6:.5 B5:1 G5:2";

    private static readonly Chord[] Contrast = Progression(
        "4: A2 | E3 G3 C4 | A4 C5 E5 G5",
        "4: E2 | D3 G3 B3 | E4 G4 B4 D5",
        "4: F2 | E3 A3 C4 | F4 A4 C5 E5",
        "4: C3 | E3 G3 B3 | C5 E5 G5 B5",
        "4: D2 | F3 A3 C4 | D4 F4 A4 C5",
        "4: E2 | D3 G3 B3 | E4 G4 B4 D5",
        "4: F2 | E3 A3 C4 | F4 A4 C5 E5",
        "2: G2 | D3 G3 C4 | G4 C5 D5 G5",
        "2: G2 | D3 G3 B3 | G4 B4 D5 F5");

    private const string FluteTune =
        "E5:3 D5:1  B4:2 G4:2  A4:3 C5:1  E5:2 G5:2  F5:3 E5:1  D5:2 B4:2  C5:2 A4:1 C5:1  D5:4";

    private static readonly Chord[] Turnaround = Progression(
        "4: F2 | E3 A3 C4 | F4 A4 C5 E5",
        "4: E2 | D3 G3 B3 | E4 G4 B4 D5",
        "4: D2 | F3 A3 C4 | D4 F4 A4 C5",
        "4: G2 | F3 G3 C4 D4 | G4 C5 D5 F5");

    // One-bar figures of chord-tone indexes in eighths or sixteenths; -1 is a rest, which keeps it airy.
    private static readonly int[] Airy = [0, 2, 1, 3, -1, 2, 1, 3];
    private static readonly int[] Turned = [3, 1, 2, -1, 0, 2, 3, 1];
    private static readonly int[] Busy = [0, 2, 1, 3, 2, -1, 1, 3, 0, -1, 2, 3, 1, 2, -1, 3];

    public static Stereo Render(int sampleRate)
    {
        var mallet = new MalletInstrument { RingSeconds = 0.55, KnockLevel = 0.25 };
        var pad = new PadInstrument { Brightness = 1.8, Envelope = new Adsr(1.2, 1.0, 0.75, 1.8) };
        var bass = new BassInstrument { Envelope = new Adsr(0.02, 0.6, 0.5, 0.35) };
        var bell = new BellInstrument { RingSeconds = 1.1, Brightness = 0.5 };
        var flute = new FluteInstrument { VibratoCents = 10 };
        var pluck = new PluckInstrument { RingSeconds = 1.2, Damping = 0.6 };
        var seq = new NoteSequencer(BeatsPerMinute, sampleRate);
        double beat = 0;

        void Bed(List<(double Beat, Chord Chord)> chords, int[] figure, double step, IInstrument arp, double arpGain)
        {
            Pad(seq, pad, chords, 0.7, 0.1);
            Bass(seq, bass, chords, 0.7, 0.25, hold: 2.75, pickup: false);
            Arpeggio(seq, arp, chords, figure, step, 0.55, arpGain, width: 0.35);
        }

        var opening = Lay(beat, Opening);
        Pad(seq, pad, opening, 0.7, 0.11);
        Arpeggio(seq, mallet, opening, Airy, 0.5, 0.5, 0.28, width: 0.3);
        seq.Play(bass, beat + 8, 3.5, "A2", 0.5, 0.2).Play(bass, beat + 12, 3.5, "G2", 0.5, 0.2);
        beat += Beats(Opening);

        var theme = Lay(beat, Theme);
        Bed(theme, Airy, 0.5, mallet, 0.3);
        Melody(seq, bell, beat, BellTune, 0.5, 0.22, pan: 0.2);
        beat += Beats(Theme);

        var contrast = Lay(beat, Contrast);
        Bed(contrast, Turned, 0.5, mallet, 0.27);
        Melody(seq, flute, beat, FluteTune, 0.45, 0.2, pan: -0.2);
        beat += Beats(Contrast);

        // Variation: sixteenths, and the bell tune chased two beats later an octave down by the string.
        var variation = Lay(beat, Theme);
        Bed(variation, Busy, 0.25, mallet, 0.24);
        Melody(seq, bell, beat, BellTune, 0.5, 0.2, pan: 0.3);
        Melody(seq, pluck, beat + 2, BellTune, 0.5, 0.2, pan: -0.3, octaves: -1);
        beat += Beats(Theme);

        // The contrast again on the plucked string, the flute an octave up and softer, the bell answering.
        var contrast2 = Lay(beat, Contrast);
        Bed(contrast2, Turned, 0.5, pluck, 0.26);
        Melody(seq, flute, beat, FluteTune, 0.35, 0.16, pan: 0.15, octaves: 1);
        Melody(seq, bell, beat, "r:14 E6:.5 D6:.5 C6:1  r:14 D6:.5 E6:.5 G6:1", 0.4, 0.18, pan: -0.35);
        beat += Beats(Contrast);

        var reprise = Lay(beat, Theme);
        Bed(reprise, Airy, 0.5, mallet, 0.3);
        Melody(seq, bell, beat, BellTune, 0.5, 0.22, pan: 0.2);
        beat += Beats(Theme);

        var turn = Lay(beat, Turnaround);
        Pad(seq, pad, turn, 0.7, 0.11);
        Bass(seq, bass, turn, 0.6, 0.22, hold: 3.5, pickup: false);
        Arpeggio(seq, mallet, turn, Airy, 0.5, 0.45, 0.26, width: 0.3);
        Melody(seq, bell, beat, "r:4 B5:2 G5:2  r:4 A5:2 F5:1 D5:1", 0.4, 0.18, pan: 0.25);
        beat += Beats(Turnaround);

        if (beat != Bars * 4)
        {
            throw new InvalidOperationException($"The level music fills {beat} beats, not {Bars * 4}.");
        }

        Stereo loop = seq.RenderLoop(Bars, breathBeats: 1);
        new Reverb(sampleRate, roomSize: 0.6, damping: 0.5, wet: 0.3).ProcessCircular(loop);
        return loop;
    }
}
