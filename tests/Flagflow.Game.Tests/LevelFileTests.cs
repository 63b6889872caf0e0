/*
 * Checks how LevelFile finds, names and validates level files, and that the shipped levels agree
 * with the reward table and the map. Broken JSON goes straight to LevelFile.Parse with a made-up
 * file name, and the resulting LevelFormatException must carry that name and the field at fault.
 * Loading a level does not depend on the reward table, so a separate test compares the two.
 */
using System.Globalization;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

public class LevelFileTests
{
    /// <summary>The levels of the build are its files; the reward table and the map's places are checked against them.</summary>
    [Fact]
    public void Every_shipped_level_has_its_reward_and_its_place_on_the_map_and_the_table_holds_no_more()
    {
        var shipped = LevelFile.ListNumbers(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        // The numbers must run from 1 without a gap, which is what makes comparing plain counts
        // with the table and the map enough.
        Assert.Equal(Enumerable.Range(1, shipped.Count), shipped);
        Assert.True(shipped.Count == Core.Config.levelRewardCountList.Count,
            $"{shipped.Count} level files but {Core.Config.levelRewardCountList.Count} rewards: a level needs its reward, a reward its level");
        Assert.All(Core.Config.levelRewardCountList, r => Assert.True(r > 0));
        Assert.Equal(Scenes.LevelMap.ButtonCount, shipped.Count);
    }

    /// <summary>
    /// Some rows turn on a small detail. The four-point polygon has a dent at (1, 0.2) that makes
    /// it concave. A solution of 70 is 20 degrees from a yaw of 90 that moves in steps of 30, and a
    /// slide from 0.25 to 2 is 1.75 steps of 1, so neither can be reached by whole steps.
    /// </summary>
    [Theory]
    [InlineData("{ \"ballNum\": 10, ", "(line")]
    [InlineData("{ \"ballNum\": -1 }", "ballNum")]
    [InlineData("{ \"balls\": 3 }", "balls")]
    [InlineData("{ \"flags\": [ { \"x\": 1 } ] }", "flags[0].z")]
    [InlineData("{ \"flags\": [ { \"x\": \"one\", \"z\": 1 } ] }", "flags[0].x")]
    [InlineData("{ \"devices\": [ { \"type\": \"Blob\", \"x\": 0, \"z\": 0, \"operate\": \"Rotate\", \"unit\": 30 } ] }", "devices[0].type")]
    [InlineData("{ \"devices\": [ { \"type\": \"Square\", \"x\": 0, \"z\": 0, \"operate\": \"Horizontal\", \"unit\": 0 } ] }", "devices[0].unit")]
    [InlineData("{ \"devices\": [ { \"type\": \"Square\", \"x\": 0, \"z\": 0, \"operate\": \"Rotate\", \"unit\": 0.5 } ] }", "devices[0].unit")]
    [InlineData("{ \"solution\": [ { \"device\": 0, \"value\": 1 } ] }", "solution[0].device")]
    [InlineData("{ \"walls\": [ { \"shape\": \"Polygon\", \"x\": 0, \"z\": 0, \"points\": [[0,0],[1,0]] } ] }", "walls[0].points")]
    [InlineData("{ \"borders\": [ { \"shape\": \"Polygon\", \"x\": 0, \"z\": 0, \"points\": [[0,0],[2,0],[1,0.2],[1,2]] } ] }", "borders[0].points")]
    [InlineData("{ \"walls\": [ { \"shape\": \"Arc\", \"x\": 0, \"z\": 0, \"radius\": 1, \"sweep\": 400 } ] }", "walls[0].sweep")]
    [InlineData("{ \"devices\": [ { \"type\": \"SmallLine\", \"x\": 0, \"z\": 0, \"yaw\": 90, \"operate\": \"Rotate\", \"unit\": 30 } ], \"solution\": [ { \"device\": 0, \"value\": 70 } ] }", "solution[0].value")]
    [InlineData("{ \"devices\": [ { \"type\": \"Square\", \"x\": 0.25, \"z\": 0, \"operate\": \"Horizontal\", \"unit\": 1 } ], \"solution\": [ { \"device\": 0, \"value\": 2 } ] }", "solution[0].value")]
    // An escape that spells no character, in a value, deep in a list and in a member name.
    [InlineData("{ \"hint\": { \"term\": \"Hint\\ud800\", \"x\": 0, \"z\": 0 } }", "hint.term")]
    [InlineData("{ \"devices\": [ { \"type\": \"\\udc00Square\", \"x\": 0, \"z\": 0, \"operate\": \"Rotate\", \"unit\": 30 } ] }", "devices[0].type")]
    [InlineData("{ \"\\ud800\": 1 }", "(name of member 2)")]
    public void A_broken_level_names_the_file_and_the_field(string json, string field)
    {
        // Every other field is fine, so the error must be about the broken one.
        if (!json.Contains("ballNum")) json = "{ \"ballNum\": 10, " + json.TrimStart()[1..];
        // Where ballNum was missing it has been put in front, replacing the opening brace. That is
        // why the badly named member is number 2. The field is matched by a part of it, because a
        // syntax error reports a position that begins with "(line".
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("Level9.json", 9, json));
        Assert.StartsWith("Level9.json: ", e.Message);
        Assert.Contains(field, e.Field);
    }

    [Fact]
    public void Every_shipped_level_loads_and_only_level_files_count()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var numbers = LevelFile.ListNumbers(folder);
        // Listing gives 1 to n in order, so a stray name in the folder or a missing number would
        // show here.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        foreach (var n in numbers)
        {
            var level = LevelFile.Load(Path.Combine(folder, $"Level{n}.json"));
            Assert.Equal($"Level{n}", level.Name);
            Assert.NotEmpty(level.Flags);
            Assert.NotEmpty(level.Emitters);
        }
        // The letter after the digits makes this no level name. The error names "(file name)" and
        // not "(file)", so the name is judged and not the content.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(Path.Combine(folder, "Level07b.json")));
        Assert.Equal("(file name)", e.Field);
    }

    /// <summary>
    /// The two numbers just outside the allowed range of 1 to MaxLevelNumber.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(LevelLimits.MaxLevelNumber + 1)]
    public void A_level_number_that_is_no_level_is_refused(int number)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse($"Level{number}.json", number, "{ \"ballNum\": 10 }"));
        Assert.Equal("(file name)", e.Field);
        // The reason has to state the highest number allowed, so that the reader of the message
        // learns the limit.
        Assert.Contains(LevelLimits.MaxLevelNumber.ToString(CultureInfo.InvariantCulture), e.Reason);
    }

    [Fact]
    public void A_level_past_the_reward_table_loads_and_the_table_test_is_what_asks_for_its_reward()
    {
        // The first number without a reward. It must still load, so a new level can be tried
        // before the table is extended.
        var number = Core.Config.levelRewardCountList.Count + 1;
        Assert.Equal(number, LevelFile.Parse($"Level{number}.json", number, "{ \"ballNum\": 10 }").Number);
    }

    /// <summary>
    /// Values that lie whole steps from the placed one: 90 to 60 is one step of 30 back, 45 to 315
    /// is three steps of 90 (or one back, past zero), and 0.25 to -1.75 is two steps of 1 to the
    /// left.
    /// </summary>
    [Theory]
    [InlineData("Rotate", 90f, 30f, 60f)]
    [InlineData("Rotate", 45f, 90f, 315f)]
    [InlineData("Horizontal", 0.25f, 1f, -1.75f)]
    public void Solutions_on_the_device_grid_load(string operate, float placed, float unit, float value)
    {
        // The invariant culture keeps the decimal point. Under a culture with a decimal comma,
        // 0.25 would become "0,25" and break the JSON.
        var p = placed.ToString(CultureInfo.InvariantCulture);
        // The placed value is the yaw for a turning device and x for a sliding one, as that is the
        // quantity its solution value is measured in.
        var at = operate == "Rotate" ? $"\"x\": 0, \"yaw\": {p}" : $"\"x\": {p}";
        var json = string.Create(CultureInfo.InvariantCulture, $"{{ \"ballNum\": 10, \"devices\": [ {{ \"type\": \"Square\", {at}, \"z\": 0, \"operate\": \"{operate}\", \"unit\": {unit} }} ], \"solution\": [ {{ \"device\": 0, \"value\": {value} }} ] }}");
        Assert.Equal(value, LevelFile.Parse("Level9.json", 9, json).Solution[0].Value);
    }
}
