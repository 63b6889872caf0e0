using System.Globalization;

namespace Flagflow.SoundSynth;

/// <summary>A chord held for some beats: the bass note, the pad's voicing and the tones an arpeggio walks.</summary>
public readonly record struct Chord(double Beats, string Bass, string Pad, string[] Tones)
{
    /// <summary>"C3 | E3 G3 B3 | C5 E5 G5 B5" for <paramref name="beats"/> beats.</summary>
    public static Chord Parse(double beats, string text)
    {
        string[] parts = text.Split('|', StringSplitOptions.TrimEntries);
        if (parts.Length != 3)
        {
            throw new FormatException($"'{text}' is not 'bass | pad | tones'.");
        }

        return new Chord(beats, parts[0], parts[1], parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>
/// The shared vocabulary of the music: progressions laid out in sections, and the layers (pad, bass,
/// arpeggio, melody) placed over them. Tracks are written as data in beats and note names; this turns
/// them into notes on a sequencer.
/// </summary>
public static class Arrangement
{
    /// <summary>Chords one after another from <paramref name="startBeat"/>; returns each with its first beat.</summary>
    public static List<(double Beat, Chord Chord)> Lay(double startBeat, IEnumerable<Chord> chords)
    {
        var laid = new List<(double, Chord)>();
        double beat = startBeat;
        foreach (var chord in chords)
        {
            laid.Add((beat, chord));
            beat += chord.Beats;
        }

        return laid;
    }

    /// <summary>A progression written "beats: bass | pad | tones" a line, e.g. "4: F2 | F3 A3 C4 E4 | F4 A4 C5 E5".</summary>
    public static Chord[] Progression(params string[] lines) =>
        lines.Select(line =>
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            return Chord.Parse(double.Parse(line[..colon], CultureInfo.InvariantCulture), line[(colon + 1)..]);
        }).ToArray();

    /// <summary>
    /// A melodic line written "E5:1 D5:.5 r:.5 C5:2" (pitch and beats; r is a rest) from its first beat;
    /// returns (beat, beats, pitch) for every note.
    /// </summary>
    public static List<(double Beat, double Beats, string Pitch)> Line(double startBeat, string text)
    {
        var notes = new List<(double, double, string)>();
        double beat = startBeat;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon < 1)
            {
                throw new FormatException($"'{token}' is not pitch:beats.");
            }

            double beats = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            string pitch = token[..colon];
            if (pitch != "r")
            {
                notes.Add((beat, beats, pitch));
            }

            beat += beats;
        }

        return notes;
    }

    /// <summary>Length of a line in beats, rests included.</summary>
    public static double LineBeats(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Sum(t => double.Parse(t[(t.IndexOf(':', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture));

    /// <summary>Plays a line; <paramref name="octaves"/> moves it up or down whole octaves.</summary>
    public static void Melody(
        NoteSequencer seq, IInstrument instrument, double startBeat, string text, double velocity, double gain,
        double pan = 0, int octaves = 0, double legato = 0.95)
    {
        foreach (var (beat, beats, pitch) in Line(startBeat, text))
        {
            var note = new Note(beat, beats * legato, Pitch.FromMidi(Pitch.Midi(pitch) + 12 * octaves), velocity);
            seq.Add(instrument, note, gain, pan);
        }
    }

    /// <summary>Each chord's voicing held for its length, the voices spread from left (low) to right (high).</summary>
    public static void Pad(
        NoteSequencer seq, IInstrument pad, IEnumerable<(double Beat, Chord Chord)> chords, double velocity, double gain,
        double width = 0.5)
    {
        foreach (var (beat, chord) in chords)
        {
            string[] voices = chord.Pad.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int v = 0; v < voices.Length; v++)
            {
                double pan = voices.Length == 1 ? 0 : width * (2.0 * v / (voices.Length - 1) - 1);
                seq.Play(pad, beat, chord.Beats, voices[v], velocity, gain, pan);
            }
        }
    }

    /// <summary>
    /// The bass: the root on the first beat of every bar of the chord, held <paramref name="hold"/> beats,
    /// and, when <paramref name="pickup"/>, a soft octave on the bar's last beat so it does not just drone.
    /// </summary>
    public static void Bass(
        NoteSequencer seq, IInstrument bass, IEnumerable<(double Beat, Chord Chord)> chords, double velocity, double gain,
        double hold, bool pickup, int beatsPerBar = 4)
    {
        foreach (var (beat, chord) in chords)
        {
            for (double at = 0; at < chord.Beats; at += beatsPerBar)
            {
                double left = Math.Min(beatsPerBar, chord.Beats - at);
                seq.Play(bass, beat + at, Math.Min(hold, left - 0.25), chord.Bass, velocity, gain);
                if (pickup && left >= beatsPerBar)
                {
                    var octave = new Note(beat + at + beatsPerBar - 1, 0.8, Pitch.Frequency(chord.Bass) * 2, velocity * 0.55);
                    seq.Add(bass, octave, gain);
                }
            }
        }
    }

    /// <summary>
    /// An arpeggio over each chord: <paramref name="order"/> indexes the chord's tones, one per step of
    /// <paramref name="stepBeats"/>, repeating; on-beat notes are a little stronger, and notes alternate a
    /// little left and right so the figure moves across the room.
    /// </summary>
    public static void Arpeggio(
        NoteSequencer seq, IInstrument instrument, IEnumerable<(double Beat, Chord Chord)> chords, int[] order,
        double stepBeats, double velocity, double gain, double width = 0.3, double gateBeats = 0)
    {
        foreach (var (beat, chord) in chords)
        {
            int steps = (int)Math.Round(chord.Beats / stepBeats);
            for (int i = 0; i < steps; i++)
            {
                int tone = order[i % order.Length];
                if (tone < 0)
                {
                    continue; // a rest in the figure
                }

                double at = i * stepBeats;
                double accent = at % 1 == 0 ? 1 : 0.75;
                double pan = (i % 2 == 0 ? -1 : 1) * width;
                double gate = gateBeats > 0 ? gateBeats : stepBeats * 0.9;
                seq.Play(instrument, beat + at, gate, chord.Tones[tone % chord.Tones.Length], velocity * accent, gain, pan);
            }
        }
    }

    /// <summary>Beats taken by a run of chords.</summary>
    public static double Beats(IEnumerable<Chord> chords) => chords.Sum(c => c.Beats);
}
