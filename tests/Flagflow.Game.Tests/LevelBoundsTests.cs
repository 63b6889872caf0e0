/*
 * Checks that the level reader refuses numbers, lists and files beyond its limits with a
 * LevelFormatException that names the field, and that whatever it accepts stays within
 * LevelLimits. The first tests feed hand-written JSON to LevelFile.Parse or real files to
 * ListNumbers and Load. The fuzz test damages shipped levels through Damage, parses the result,
 * checks accepted data with AssertWithinBounds and runs a sample in a real game through Play.
 * Damage is internal because the import test of the level editor uses it too.
 */
using System.Text;
using CsCheck;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;
using Xunit.Abstractions;

namespace Flagflow.Game.Tests;

public class LevelBoundsTests
{
    private readonly ITestOutputHelper _out;
    public LevelBoundsTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// A valid device, so that a row which uses it can fail on nothing but the part under test.
    /// </summary>
    private const string Device = "{ \"type\": \"Square\", \"x\": 0, \"z\": 0, \"operate\": \"Horizontal\", \"unit\": 1 }";

    [Theory]
    // 2^31 and past: the fluid's grid cannot hold them.
    [InlineData("\"flags\": [ { \"x\": 2147483648, \"z\": 0 } ]", "flags[0].x", "2147483648 is out of range")]
    [InlineData("\"devices\": [ { \"type\": \"Square\", \"x\": 0, \"z\": 3e9, \"operate\": \"Rotate\", \"unit\": 30 } ]", "devices[0].z", "3e9 is out of range")]
    [InlineData("\"borders\": [ { \"x\": -4.6, \"z\": 0 } ]", "borders[0].x", "out of range")]
    [InlineData("\"walls\": [ { \"shape\": \"Circle\", \"x\": 0, \"z\": 0, \"radius\": 1e6 } ]", "walls[0].radius", "1e6 is out of range")]
    [InlineData("\"walls\": [ { \"x\": 0, \"z\": 0, \"width\": 40 } ]", "walls[0].width", "out of range")]
    [InlineData("\"walls\": [ { \"shape\": \"Polygon\", \"x\": 0, \"z\": 0, \"points\": [[0,0],[1e39,0],[0,1]] } ]", "walls[0].points[1]", "1e39 is out of range")]
    [InlineData("\"emitters\": [ { \"x\": 0, \"z\": 1e39 } ]", "emitters[0].z", "1e39 is out of range")]
    [InlineData("\"hint\": { \"term\": \"x\", \"x\": 0, \"z\": 99 }", "hint.z", "out of range")]
    [InlineData("\"gravity\": [0, -1e5]", "gravity", "out of range")]
    [InlineData("\"resultWaitTime\": 1e30", "resultWaitTime", "out of range")]
    [InlineData("\"clouds\": 99999999999", "clouds", "99999999999 is out of range")]
    [InlineData("\"clouds\": 1000000", "clouds", "out of range")]
    [InlineData("\"ballNum\": 2.5", "ballNum", "expected a whole number")]
    [InlineData("\"devices\": [ { \"type\": \"Square\", \"x\": 0, \"z\": 0, \"operate\": \"Horizontal\", \"unit\": 1e20 } ]", "devices[0].unit", "out of range")]
    [InlineData("\"devices\": [ { \"type\": \"Square\", \"x\": 0, \"z\": 0, \"yaw\": 1e38, \"operate\": \"Horizontal\", \"unit\": 1 } ]", "devices[0].yaw", "out of range")]
    [InlineData("\"devices\": [ " + Device + " ], \"solution\": [ { \"device\": 0, \"value\": 3e9 } ]", "solution[0].value", "out of range")]
    public void Numbers_past_what_the_board_holds_are_refused_naming_the_field(string body, string field, string says)
    {
        // The body is spliced in behind a valid ballNum. The ballNum row therefore gives that
        // member twice, 10 and then 2.5, and must still be refused for the 2.5.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("Level9.json", 9, "{ \"ballNum\": 10, " + body + " }"));
        Assert.Equal(field, e.Field);
        Assert.Contains(says, e.Reason);
        Assert.StartsWith("Level9.json: ", e.Message);
    }

    [Theory]
    [InlineData("flags", "{ \"x\": 0, \"z\": 0 }", LevelLimits.MaxFlags)]
    [InlineData("devices", Device, LevelLimits.MaxDevices)]
    [InlineData("walls", "{ \"x\": 0, \"z\": 0 }", LevelLimits.MaxWalls)]
    [InlineData("borders", "{ \"x\": 0, \"z\": 0 }", LevelLimits.MaxBorders)]
    public void Lists_longer_than_the_board_holds_are_refused(string list, string entry, int max)
    {
        // Repeats one entry n times, all at the same spot, since the reader limits the count and
        // does not object to overlaps. Exactly max entries must load and max + 1 must fail, with
        // the error naming the whole list and not one index in it.
        string Level(int n) => "{ \"ballNum\": 10, \"" + list + "\": [" + string.Join(",", Enumerable.Repeat(entry, n)) + "] }";
        Assert.Equal(max, Count(LevelFile.Parse("Level9.json", 9, Level(max)), list));
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("Level9.json", 9, Level(max + 1)));
        Assert.Equal(list, e.Field);
    }

    /// <summary>
    /// Borders are the fallback case, so a new list name in the test rows needs its own arm here or
    /// the borders would be counted for it.
    /// </summary>
    private static int Count(LevelData d, string list) => list switch
    {
        "flags" => d.Flags.Count,
        "devices" => d.Devices.Count,
        "walls" => d.Walls.Count,
        _ => d.Borders.Count,
    };

    [Fact]
    public void Names_that_are_no_level_number_are_skipped_with_a_warning_and_the_others_are_the_levels()
    {
        var folder = Directory.CreateTempSubdirectory("flagflow-levels-").FullName;
        try
        {
            // The files have the same content, so the name alone decides. Level0 and the .bak file
            // are dropped silently, while the number too big for an int gives the one warning. The
            // names are written out of order to show that the result comes back sorted by number.
            foreach (var name in new[] { "Level2.json", "Level99999999999.json", "Level41.json", "Level1.json", "Level0.json", "Level3.json.bak" })
                File.WriteAllText(Path.Combine(folder, name), "{}");
            var warnings = new List<string>();
            // The levels are the files: one past the shipped forty is a level too (its reward is the content's to add).
            Assert.Equal(new[] { 1, 2, 41 }, LevelFile.ListNumbers(folder, warnings.Add));
            Assert.Contains("Level99999999999.json", Assert.Single(warnings));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_level_file_that_is_a_folder_or_too_big_is_a_level_error()
    {
        var folder = Directory.CreateTempSubdirectory("flagflow-levels-").FullName;
        try
        {
            // Reading a folder as a file raises an I/O or access error in .NET. Load has to turn
            // that into a level error, so that callers need to handle one exception type.
            Directory.CreateDirectory(Path.Combine(folder, "Level1.json"));
            // One byte over the limit. The content is nothing but spaces, so the field "(file)"
            // shows that the size was refused and not some member of the JSON.
            File.WriteAllBytes(Path.Combine(folder, "Level2.json"), Encoding.ASCII.GetBytes(new string(' ', LevelFile.MaxFileBytes + 1)));
            Assert.Equal("(file)", Assert.Throws<LevelFormatException>(() => LevelFile.Load(Path.Combine(folder, "Level1.json"))).Field);
            Assert.Equal("(file)", Assert.Throws<LevelFormatException>(() => LevelFile.Load(Path.Combine(folder, "Level2.json"))).Field);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Shipped levels with their numbers and bytes damaged: each either loads within the board's limits or is
    /// refused with a level error. A sample of those that load is built and played for a second.
    /// </summary>
    [Fact]
    public void Damaged_level_files_load_within_bounds_or_are_refused_and_never_crash()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var sources = LevelFile.ListNumbers(folder).Select(n => File.ReadAllText(Path.Combine(folder, $"Level{n}.json"))).ToArray();
        // Values at the edges of the number types: 2147483648 is one past int.MaxValue, 1e39 is
        // past the largest float, 1e400 is past the largest double, 1e-45 is about the smallest
        // float above zero, and NaN is not valid JSON at all.
        var numbers = new[] { "2147483648", "1e39", "-1e39", "3e9", "99999999999", "0", "-0.0", "1e-45", "4.5", "-8", "65", "4001", "NaN", "1e400" };
        // Source index, kind of damage, and two free numbers that Damage reduces with a remainder.
        // They must not be negative, because a negative remainder would give a negative index.
        var gen = Gen.Select(Gen.Int[0, sources.Length - 1], Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]);
        int loaded = 0, refused = 0, played = 0;
        Fuzz.Run(gen, c =>
        {
            var (src, kind, a, b) = c;
            var text = Damage(sources[src], kind, a, b, numbers);
            LevelData data;
            // LevelFormatException is the one accepted refusal. Any other exception escapes and
            // fails the test.
            try { data = LevelFile.Parse("Level1.json", 1, text); }
            catch (LevelFormatException) { refused++; return; }
            loaded++;
            AssertWithinBounds(data);
            // Starting a game is slow, so the 1st, 11th, 21st and so on of the loaded levels are
            // played. Comparing with 1 instead of 0 means that even a single loaded level gets
            // played.
            if (loaded % 10 == 1) { Play(data); played++; }
        }, ci: 300);
        _out.WriteLine($"damaged level files: {loaded + refused} tried, {loaded} loaded within bounds ({played} played), {refused} refused");
        // If every file were refused, or none, the run would have tested just one of the two
        // outcomes.
        Assert.True(refused > 0 && loaded > 0);
    }

    /// <summary>One damage to a JSON content file: an extreme number, a changed byte, a repeated slice or an escape that is no character.</summary>
    internal static string Damage(string text, int kind, int a, int b, string[] numbers)
    {
        // The remainders below need a text that is not empty. Cases 0 and 3 return the text
        // unchanged when they find no spot to damage.
        switch (kind)
        {
            case 3:
            {
                // A lone surrogate escape (or a reversed pair) inside a string or a member name.
                var quotes = System.Text.RegularExpressions.Regex.Matches(text, "\"");
                if (quotes.Count == 0) return text;
                // Opening and closing quotes both count. In {"a":1} they stand at 1 and 3, so a =
                // 5 picks the second and inserts at 4, outside the string, which breaks the JSON
                // itself.
                var at = quotes[a % quotes.Count].Index + 1;
                // The doubled backslash puts the escape into the text as written characters, so it
                // is the JSON reader that has to decode it.
                var escape = new[] { "\\ud800", "\\udfff", "\\udc00\\ud800", "\\ud83d" }[b % 4];
                return text[..at] + escape + text[at..];
            }
            case 0:
            {
                // Put an extreme number where a number stood.
                var spots = System.Text.RegularExpressions.Regex.Matches(text, @"-?\d+(\.\d+)?([eE][-+]?\d+)?");
                // The pattern takes sign, fraction and exponent together, so a number is replaced
                // whole. It also finds digits inside strings and names. With 14 numbers, b = 15
                // picks index 1, "1e39".
                if (spots.Count == 0) return text;
                var m = spots[a % spots.Count];
                return text[..m.Index] + numbers[b % numbers.Length] + text[(m.Index + m.Length)..];
            }
            case 1:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                // The new byte may break the UTF-8. Decoding then puts a replacement character
                // there instead of throwing, so the reader still gets a string.
                bytes[a % bytes.Length] = (byte)(b % 256);
                return Encoding.UTF8.GetString(bytes);
            }
            default:
            {
                // Repeat a slice: lists grow, objects gain fields.
                int i = a % text.Length, n = 1 + b % Math.Min(400, text.Length - i);
                return text[..(i + n)] + text[i..(i + n)] + text[(i + n)..];
            }
        }
    }

    private static void AssertWithinBounds(LevelData d)
    {
        // Takes the absolute value, as the board reaches equally far to both sides of zero. A NaN
        // fails as well, because .NET's ordering puts it below every number.
        void InBoard(float x, float z) { Assert.InRange(MathF.Abs(x), 0f, LevelLimits.MaxX); Assert.InRange(MathF.Abs(z), 0f, LevelLimits.MaxZ); }
        foreach (var f in d.Flags) InBoard(f.X, f.Z);
        foreach (var e in d.Emitters) InBoard(e.X, e.Z);
        foreach (var dv in d.Devices) InBoard(dv.X, dv.Z);
        foreach (var w in d.Walls.Concat(d.Borders))
        {
            InBoard(w.X, w.Z);
            Assert.InRange(w.Radius, 0f, LevelLimits.MaxRadius);
            Assert.InRange(w.Width, 0f, LevelLimits.MaxSize);
        }
        Assert.InRange(d.BallNum, 0, LevelLimits.MaxBalls);
        Assert.InRange(d.Clouds, 0, LevelLimits.MaxClouds);
    }

    private static void Play(LevelData data)
    {
        using var g = new GameFixture();
        // The scene has to be registered before EnterLevel, which is given just the number. The
        // tap and the second of play assert nothing; an exception on the way is what would fail
        // the caller.
        g.Runtime.Scenes.Register(data.Name, r => LevelScene.Build(r, data));
        g.EnterLevel(data.Number);
        g.Host.Tap(GameFixture.Pixel(0f, -800f));
        g.Host.RunSeconds(1f);
    }
}
