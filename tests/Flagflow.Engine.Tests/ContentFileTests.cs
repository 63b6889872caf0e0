/*
 * Feeds bad content to the readers of JSON, terms and sounds, and checks that each refusal names
 * the field or file at fault. The first two theories call the pure checks directly, with null
 * standing for no problem. The others go through LocalizationManager, TermsFile and AudioClip,
 * where the same kind of fault must come out as an exception carrying the member or the path.
 * Files are made in a temporary folder that is deleted with the test.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Flagflow.Engine.Audio;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Storage;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests;

/// <summary>Content the game reads at start (texts, sounds, JSON assets) that must fail by name, never crash or hang.</summary>
public class ContentFileTests
{
    /// <summary>
    /// A surrogate escape is text only as a high and low pair in that order; alone or reversed it
    /// names no character. A member whose own name is unreadable cannot be quoted, so it is given
    /// by its position, counted from one.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": "fine", "b": "\ud83d\ude00" }""", null)]
    [InlineData("""{ "a": "\ud800" }""", "a")]
    [InlineData("""{ "a": [1, { "b": "x\udc00y" }] }""", "a[1].b")]
    [InlineData("""{ "a": "\ude00\ud83d" }""", "a")]
    [InlineData("""{ "ok": 1, "\ud800": 1 }""", "(name of member 2)")]
    [InlineData("""{ "a": { "\udfff": "b" } }""", "a.(name of member 1)")]
    [InlineData("""["\ud800"]""", "[0]")]
    public void The_first_string_that_is_no_text_is_named_by_its_field(string json, string? field)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(field, JsonStrings.FirstUnreadable(doc.RootElement));
    }

    /// <summary>
    /// With zero values the text is shown as it stands, so single braces are allowed, but {0} is
    /// still refused because nothing would fill it. With values it is a format pattern, where
    /// doubled braces are literal and do not count as showing {0}; nor does {10}.
    /// </summary>
    [Theory]
    [InlineData("Task {0}", 1, null)]
    [InlineData("第{0}天", 1, null)]
    [InlineData("{0:N0} coins, {{not a value}}", 1, null)]
    [InlineData("Plain {braces} are text here", 0, null)]
    [InlineData("Task {1}", 1, "asks for value {1}")]
    [InlineData("Task {NaN}", 1, "not a valid pattern")]
    [InlineData("Task {0", 1, "not a valid pattern")]
    [InlineData("Task", 1, "does not show {0}")]
    [InlineData("Show {0,5} and {1:N0}", 2, null)]
    [InlineData("Only {{0}} in braces", 1, "does not show {0}")]
    [InlineData("{1} of {10}", 11, "does not show {0}")]
    [InlineData("Task {0,100000}", 1, "pads a value")]
    [InlineData("Task {0}", 0, "shown without values")]
    public void A_text_must_show_exactly_the_values_its_term_is_shown_with(string text, int values, string? problem)
    {
        var found = LocalizationManager.PlaceholderProblem(text, values);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_text_that_does_not_fit_its_use_stops_the_check_naming_the_term_and_language()
    {
        using var dir = new TempDirectory();
        var path = dir.File("terms.json");
        File.WriteAllText(path, """
            { "languages": ["English", "Arabic"],
              "terms": { "Play": { "English": "Play", "Arabic": "ابدأ" },
                         "TaskPage": { "English": "Task {0}", "Arabic": "المهمة {1}" } } }
            """);
        var loc = new LocalizationManager(path, new MemoryLanguageStore("English"));
        // The English text fits its one value and Play is not in the table, so only the Arabic
        // text, asking for {1}, can raise this.
        var e = Assert.Throws<TermsFileException>(() => loc.CheckPlaceholders(new Dictionary<string, int> { ["TaskPage"] = 1 }));
        Assert.Equal("terms.TaskPage.Arabic", e.Member);
        Assert.Contains(path, e.Message);
    }

    public static TheoryData<string> NotASmallFile => new() { "folder", "fifo", "device", "huge" };

    /// <summary>A pipe blocks whoever opens it, a link to a device never ends: both are refused before opening.</summary>
    [Theory]
    [MemberData(nameof(NotASmallFile))]
    public async Task Terms_and_sounds_that_are_no_small_regular_file_are_refused_without_hanging(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so these two rows pass there without checking
        // anything.
        if (kind is "fifo" or "device" && OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        string Make(string name, long huge)
        {
            var path = dir.File(name);
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // One byte over the limit, made by setting the length, so no content has to be
                // written.
                case "huge": using (var fs = File.Create(path)) fs.SetLength(huge + 1); break;
            }
            return path;
        }
        var terms = Make("terms.json", TermsFile.MaxFileBytes);
        var sound = Make("click.wav", AudioClip.MaxFileBytes);
        var music = Make("theme.ogg", AudioClip.MaxFileBytes);
        // The reads block their thread, so they run on another one and leave the test free to give
        // up waiting.
        var both = Task.Run(() =>
        {
            var t = Assert.Throws<TermsFileException>(() => TermsFile.Load(terms));
            var s = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(sound));
            Assert.Contains(music, Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(music)).Message);
            return (t, s);
        });
        // A guard, not a timing: a read that blocks on the pipe or reads the device for ever never finishes.
        Assert.True(await Task.WhenAny(both, Task.Delay(TimeSpan.FromSeconds(30))) == both, "reading the file hung");
        // WhenAny does not rethrow, so this await is what brings out an assertion that failed
        // inside the task.
        var (termsError, soundError) = await both;
        Assert.Equal("(file)", termsError.Member);
        Assert.Contains(sound, soundError.Message);
    }

    [Fact]
    public void A_terms_file_with_an_escape_that_is_no_character_is_refused_naming_the_member()
    {
        // In a raw string the backslash stays, so the bytes are valid UTF-8 and only the JSON
        // escape is at fault.
        var json = """{ "languages": ["English"], "terms": { "Play": { "English": "Pl\ud800ay" } } }""";
        var e = Assert.Throws<TermsFileException>(() => TermsFile.Parse(Encoding.UTF8.GetBytes(json), "terms.json"));
        Assert.Equal("terms.Play.English", e.Member);
    }
}
