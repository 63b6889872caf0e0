/*
 * Turns a note name into a MIDI key number, then into hertz, with each semitone multiplying the
 * frequency by 2^(1/12).
 */
namespace Flagflow.SoundSynth;

/// <summary>Note names ("C4", "F#3", "Bb2") to frequencies, equal temperament with A4 = 440 Hz.</summary>
public static class Pitch
{
    public static double FromMidi(double key) => 440 * Math.Pow(2, (key - 69) / 12);

    public static int Midi(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' does not start with a note letter."),
        };
        int i = 1;
        // Accidentals stack, and only lowercase 'b' flattens because the first letter is already
        // consumed: "Bb2" gives 11 - 1 = 10, then (2 + 1) * 12 + 10 = 46, about 116.5 Hz.
        for (; i < name.Length && name[i] is '#' or 'b'; i++)
        {
            semitone += name[i] == '#' ? 1 : -1;
        }

        if (!int.TryParse(name.AsSpan(i), out int octave))
        {
            throw new FormatException($"'{name}' has no octave number.");
        }

        return (octave + 1) * 12 + semitone;
    }

    public static double Frequency(string name) => FromMidi(Midi(name));
}
