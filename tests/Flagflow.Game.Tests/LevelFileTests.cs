using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

public class LevelFileTests
{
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
    public void A_broken_level_names_the_file_and_the_field(string json, string field)
    {
        // Every other field is fine, so the error must be about the broken one.
        if (!json.Contains("ballNum")) json = "{ \"ballNum\": 10, " + json.TrimStart()[1..];
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("Level9.json", 9, json));
        Assert.StartsWith("Level9.json: ", e.Message);
        Assert.Contains(field, e.Field);
    }

    [Fact]
    public void Every_shipped_level_loads_and_only_level_files_count()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var numbers = LevelFile.ListNumbers(folder);
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        foreach (var n in numbers)
        {
            var level = LevelFile.Load(Path.Combine(folder, $"Level{n}.json"));
            Assert.Equal($"Level{n}", level.Name);
            Assert.NotEmpty(level.Flags);
            Assert.NotEmpty(level.Emitters);
        }
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(Path.Combine(folder, "Level07b.json")));
        Assert.Equal("(file name)", e.Field);
    }
}
