
namespace Flagflow.Desktop.Tests;

public class StartupErrorWrapTests
{
    /// <summary>A monospaced stand-in for the window's font that counts how often it was asked.</summary>
    private sealed class Mono
    {
        public int Calls;
        public int Measure(string text) { Calls++; return text.Length * 10; }
    }

    [Fact]
    public void Words_wrap_at_spaces_within_the_width_and_nothing_is_lost()
    {
        var mono = new Mono();
        var lines = StartupErrorWindow.Wrap("The data folder cannot be created here, give another one.", 200, mono.Measure, 10);
        Assert.Equal(new[] { "The data folder", "cannot be created", "here, give another", "one." }, lines);
    }

    [Theory]
    // A refused value of a hundred thousand characters, a long path in a sentence, and many short words.
    [InlineData(100_000, 1, 400, 12)]
    [InlineData(5_040, 3, 400, 12)]
    [InlineData(3, 50_000, 400, 12)]
    public void A_huge_message_is_cut_to_the_lines_that_fit_with_few_measures(int wordLength, int words, int width, int maxLines)
    {
        var mono = new Mono();
        var word = "/" + new string('a', wordLength - 2) + "z";
        var message = "Cannot save in " + string.Join(' ', Enumerable.Repeat(word, words)) + " (Permission denied).";
        var lines = StartupErrorWindow.Wrap(message, width, mono.Measure, maxLines);

        Assert.InRange(lines.Count, 1, maxLines);
        Assert.All(lines, l => Assert.True(mono.Measure(l) <= width, $"'{l}' is wider than the window"));
        Assert.Contains("...", string.Concat(lines));
        // Bounded by what is shown, not by the message: the old wrap measured every shorter prefix of a long word.
        Assert.InRange(mono.Calls, 1, 400);
    }

    [Fact]
    public void A_long_path_shows_its_start_and_its_end()
    {
        var mono = new Mono();
        var path = "/home/player/" + new string('x', 5000) + "/Flagflow";
        var lines = StartupErrorWindow.Wrap("The data folder " + path + " is a file.", 400, mono.Measure, 40);
        var shown = string.Concat(lines);
        Assert.Contains("/home/player/", shown);
        Assert.Contains("/Flagflow", shown);
        Assert.EndsWith("is a file.", lines[^1]);
        Assert.True(shown.Length < 400);
    }
}
