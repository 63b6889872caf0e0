/*
 * Checks the search that tries the placements of a level's devices, the report and table made from
 * it, and the checker that refuses overlapping things. Tests write a one-level content folder from
 * JSON, run the search or the checker on it, and delete the folder in a finally block so that a
 * failed assertion leaves nothing behind. The tiny level is small enough to work out by hand, and
 * serves both the counting test and the one that splits the work.
 */
using Flagflow.Game.LevelCheck;

namespace Flagflow.Game.Tests;

public class LevelSpaceTests
{
    // A line over the stream turns in quarters: at 45 and at 225 (the same line) it sends the balls right onto
    // the flag, at 135 and 315 it sends them left. A square slides in steps of 2 along the floor from x 0: -4 and
    // 4 leave the board, and a wall at x 3 takes 2; so it rests at -2 or 0, out of the stream's way either way.
    internal const string Tiny = """
        { "ballNum": 200,
          "emitters": [ { "x": -2.5, "z": 5.6, "yaw": 180 } ],
          "flags": [ { "x": 1.0, "z": -4.0 } ],
          "walls": [ { "x": 3.0, "z": -5.6, "width": 1.0, "depth": 0.6 } ],
          "devices": [
            { "type": "SmallLine", "x": -2.1, "z": 1.5, "yaw": 135, "operate": "Rotate", "unit": 90 },
            { "type": "Square", "x": 0, "z": -5.6, "yaw": 0, "operate": "Horizontal", "unit": 2 } ],
          "solution": [ { "device": 0, "value": 45 } ] }
        """;

    [Fact]
    public void The_whole_space_of_a_tiny_level_counts_as_worked_out_by_hand()
    {
        var folder = OneLevelContent.With(Tiny);
        try
        {
            var space = SpaceSearch.SpaceOf(folder, 1);
            // Quarter turns from 135 give four angles, listed in rising order, and the square has
            // two resting places, so the space holds 4 x 2 = 8 placements.
            Assert.Equal(new[] { 45f, 135f, 225f, 315f }, space.Values[0]);
            Assert.Equal(new[] { -2f, 0f }, space.Values[1]);

            var r = Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 1));
            Assert.Equal(8, r.Placements);
            // Placement turns an index back into one value per device. Sorting makes the
            // comparison independent of the order in which wins were found. Two winning angles
            // with two free positions of the square give 4 of 8, a fraction of 0.5.
            var won = r.Wins.Select(i => (space.Placement(i)[0], space.Placement(i)[1])).Order().ToArray();
            Assert.Equal(new[] { (45f, -2f), (45f, 0f), (225f, -2f), (225f, 0f) }, won);
            Assert.Equal(0.5, r.Fraction);
            Assert.Contains(r.SolutionIndex, r.Wins);
            // As placed, the line stands at 135 and sends the balls away from the flag, so the
            // starting placement must not be among the wins.
            Assert.DoesNotContain(r.PlacedIndex, r.Wins);
            Assert.True(SpaceReport.Line(r).Ok);

            // Its row in the table replaces the old one; rows of levels not measured this time stay.
            var earlier = SpaceTable.Render(folder, Array.Empty<SpaceResult>()) + "| 1 | stale |\n| 3 | Square turns | 1 | 1 | 0 | 4 | 1 | 25.0 % |\n";
            var table = SpaceTable.Render(folder, new[] { r }, earlier).Split('\n');
            // The first two lines are the table's heading, so rows begin at index 2.
            Assert.Equal("| 1 | SmallLine turns, Square slides across | 1 | 1 | 0 | 8 | 4 | 50.0 % |", table[2]);
            Assert.Equal("| 3 | Square turns | 1 | 1 | 0 | 4 | 1 | 25.0 % |", table[3]);
            Assert.DoesNotContain(table, l => l.Contains("stale"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Worker_processes_and_threads_count_the_same_space_as_one_process()
    {
        var folder = OneLevelContent.With(Tiny);
        try
        {
            var one = Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 1));
            // The checker's own program, started the way the installed SDK runs it.
            var dll = Path.Combine(AppContext.BaseDirectory, "Flagflow.LevelCheck.dll");
            // Uses the host named by the environment when there is one, and otherwise relies on
            // dotnet being on the path.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var three = Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 3, worker: (dotnet, new[] { dll })));
            Assert.Equal(one.Placements, three.Placements);
            Assert.Equal(one.Wins, three.Wins);
            // Without a worker program the three jobs share this process. The wins are compared as
            // whole sequences, so joining the parts must keep the indices and their order.
            var threads = Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 3));
            Assert.Equal(one.Wins, threads.Wins);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_space_over_its_limit_fails_naming_the_fraction()
    {
        // Level 9 on may let at most one placement in twenty win.
        var r = new SpaceResult(9, 20, new long[] { 3, 4 }, 0, 3, TimeSpan.Zero);
        // Two wins in 20 placements are 10 %, twice the 5 % allowed for level 9.
        var (ok, line) = SpaceReport.Line(r);
        Assert.False(ok);
        Assert.Contains("Level9 FAIL space: 20 placements, 2 win (10.0 %): more than 5.00 % win", line);
        // Two wins in 40 are exactly 5 %, and the limit itself still passes.
        Assert.True(SpaceReport.Line(r with { Placements = 40 }).Ok);
        // Index 7 is not among the wins 3 and 4, so the report must say that the solution fails.
        Assert.Contains("does not win", SpaceReport.Line(r with { SolutionIndex = 7 }).Line);
    }

    /// <summary>
    /// The members shared by the cases below. Its solution turns device 0 to 45, so a case only
    /// adds the devices and obstacles that cause its problem.
    /// </summary>
    private const string Base = "\"ballNum\": 10, \"emitters\": [ { \"x\": -2.5, \"z\": 5.6, \"yaw\": 180 } ], \"flags\": [ { \"x\": 1.0, \"z\": -4.0 } ], \"solution\": [ { \"device\": 0, \"value\": 45 } ]";
    private const string Line = "{ \"type\": \"SmallLine\", \"x\": -2.1, \"z\": 1.5, \"yaw\": 135, \"operate\": \"Rotate\", \"unit\": 90 }";

    /// <summary>
    /// Problems are looked for both as placed and with the solution applied. In the fourth case the
    /// wall lies 0.57 right of and 0.57 below the line's centre: the line misses it at 135 and
    /// covers it once turned to 45.
    /// </summary>
    [Theory]
    [InlineData("\"walls\": [ { \"x\": 1.0, \"z\": -4.2, \"width\": 1, \"depth\": 0.4 } ]", Line, "wall 1 (Box) overlaps flag 1 as placed")]
    [InlineData("", Line + ", { \"type\": \"Square\", \"x\": -1.6, \"z\": 1.5, \"operate\": \"Rotate\", \"unit\": 90 }", "device 1 (SmallLine) overlaps device 2 (Square) as placed")]
    [InlineData("\"borders\": [ { \"x\": -2.5, \"z\": 4.9, \"width\": 1, \"depth\": 0.3 } ]", Line, "border 1 (Box) overlaps the mouth of emitter 1 as placed")]
    [InlineData("\"walls\": [ { \"x\": -1.53, \"z\": 0.93, \"width\": 0.3, \"depth\": 0.3 } ]", Line, "device 1 (SmallLine) overlaps wall 1 (Box) with the solution")]
    [InlineData("", "{ \"type\": \"SmallCircleSingle\", \"x\": 3.3, \"z\": 0, \"yaw\": 45, \"operate\": \"Rotate\", \"unit\": 45 }", "device 1 (SmallCircleSingle) is too close to the frame to be moved as placed")]
    [InlineData("\"walls\": [ { \"x\": -2.1, \"z\": 2.3, \"width\": 1, \"depth\": 0.1 } ]", Line, "device 1 (SmallLine) is too close to wall 1 (Box) to be moved as placed")]
    [InlineData("", "{ \"type\": \"SmallLine\", \"x\": -3.9, \"z\": 1.5, \"yaw\": 0, \"operate\": \"Rotate\", \"unit\": 45 }", "device 1 (SmallLine) reaches outside the play area as placed")]
    public void Things_that_stand_on_each_other_are_named_with_the_level(string extra, string devices, string problem)
    {
        // The comma comes with the extra member, since a case without one would otherwise leave a
        // stray comma in the JSON. Doubled braces stand for single ones.
        var json = $"{{ {Base}, {(extra == "" ? "" : extra + ",")} \"devices\": [ {devices} ] }}";
        var folder = OneLevelContent.With(json);
        try
        {
            var (ok, line) = LevelChecker.Check(folder, 1);
            Assert.False(ok);
            // The whole line is compared, so the wording counts too. Messages number things from
            // 1, although the solution names its device from 0.
            Assert.Equal($"Level1 FAIL {problem}", line);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
