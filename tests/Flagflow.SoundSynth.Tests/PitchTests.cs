/*
 * Checks that note names turn into equal-tempered frequencies, with A4 at 440 Hz, and that
 * malformed names throw.
 */
namespace Flagflow.SoundSynth.Tests;

public class PitchTests
{
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("A#3", 233.0819)]
    [InlineData("B#3", 261.6256)] // accidentals cross the octave boundary
    [InlineData("Cb4", 246.9417)]
    [InlineData("f#2", 92.4986)]
    public void Names_map_to_equal_tempered_frequencies(string name, double hz)
    {
        Assert.Equal(hz, Pitch.Frequency(name), 3);
    }

    /// <summary>
    /// A letter outside A to G, a missing octave, and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Malformed_names_are_refused(string name)
    {
        Assert.Throws<FormatException>(() => Pitch.Midi(name));
    }
}
