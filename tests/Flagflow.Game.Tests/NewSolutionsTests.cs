using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

public class NewSolutionsTests
{
    // The tiny level of the space tests (line turning in quarters, square sliding on -2 or 0; 45 and 225 win)
    // with a stored solution that loses: the line at 315 sends the balls left.
    private static readonly string Failing = LevelSpaceTests.Tiny.Replace(
        "\"solution\": [ { \"device\": 0, \"value\": 45 } ]",
        "\"solution\": [ { \"device\": 0, \"value\": 315 }, { \"device\": 1, \"value\": -2 } ]", StringComparison.Ordinal);

    [Fact]
    public void A_lost_solution_is_replaced_by_the_nearest_win_and_nothing_else_in_the_file_changes()
    {
        var folder = OneLevelContent.With(Failing);
        try
        {
            var file = Path.Combine(folder, "levels", "Level1.json");
            Assert.Contains("solution lost", LevelChecker.Check(folder, 1).Line);
            var space = Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 1));

            var found = NewSolutions.Find(folder, 1, space);
            Assert.Equal(SolutionVerdict.Written, found.Verdict);
            Assert.True(found.Ok, found.Line);
            Assert.Null(found.Space);
            // 45 and 225 are both one quarter turn from 315 with the square kept: the lower placement number wins.
            Assert.Equal("Level1 new solution written to Level1.json: device 0 315 -> 45 (1 device moved, 1 step; it was: solution lost (0/1 flags); space: 8 placements, 4 win (50.0 %))", found.Line);

            var before = Failing.Split('\n');
            var after = File.ReadAllText(file).Split('\n');
            Assert.Equal(before.Length, after.Length);
            var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).ToList();
            Assert.Equal("  \"solution\": [ { \"device\": 0, \"value\": 45 }, { \"device\": 1, \"value\": -2 } ] }", after[Assert.Single(changed)].TrimEnd('\r'));
            Assert.Contains("\"solution\"", before[changed[0]]);
            Assert.True(LevelChecker.Check(folder, 1).Ok);

            // Once it wins, the level is left alone, byte for byte.
            var written = File.ReadAllBytes(file);
            var again = NewSolutions.Find(folder, 1, Assert.Single(SpaceSearch.Run(folder, new[] { 1 }, jobs: 1)));
            Assert.Equal(SolutionVerdict.Kept, again.Verdict);
            Assert.Equal(written, File.ReadAllBytes(file));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_solution_that_wins_only_through_the_controller_is_replaced_too()
    {
        // The stored solution (45, the square where it stands: placement 4) passes the proofs; a space in which that
        // placement, put there directly, loses breaks the space's rule, so the nearest placement that wins replaces it.
        var folder = OneLevelContent.With(LevelSpaceTests.Tiny);
        try
        {
            var space = new SpaceResult(1, 8, new long[] { 0, 2, 6 }, PlacedIndex: 5, SolutionIndex: 4, TimeSpan.Zero);
            var found = NewSolutions.Find(folder, 1, space);
            Assert.Equal(SolutionVerdict.Written, found.Verdict);
            Assert.Contains("device 1 0 -> -2 (1 device moved, 1 step; it was: the solution, placed directly, does not win;", found.Line);
            Assert.Contains("\"solution\": [ { \"device\": 0, \"value\": 45 }, { \"device\": 1, \"value\": -2 } ]", File.ReadAllText(Path.Combine(folder, "levels", "Level1.json")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    // As placed it already wins: only moving the level's things can mend that.
    [InlineData("\"yaw\": 135, \"operate\"", "\"yaw\": 45, \"operate\"", 1, SolutionVerdict.NeedsRetune, "Level1 RE-TUNE (Level1.json): as placed it is already won (1/1 flags)", null)]
    // A flag up in the corner no stream reaches: no placement wins.
    [InlineData("\"flags\": [ { \"x\": 1.0, \"z\": -4.0 } ]", "\"flags\": [ { \"x\": 3.5, \"z\": 4.5 } ]", 1, SolutionVerdict.NeedsRetune,
        "Level1 RE-TUNE (Level1.json): its solution fails (solution lost (0/1 flags)) and no placement wins", null)]
    // The same too high up the map: its space is named as well, since a re-tune must bring its wins down.
    [InlineData("\"yaw\": 135, \"operate\"", "\"yaw\": 45, \"operate\"", 9, SolutionVerdict.NeedsRetune, "Level9 RE-TUNE (Level9.json): as placed it is already won (1/1 flags)",
        "Level9 SPACE (Level9.json): 8 placements, 4 win (50.0 %): the solution, placed directly, does not win")]
    // From Level9 on at most one placement in twenty may win; half of these do. The solution is kept, the space named.
    [InlineData("\"value\": 315 }", "\"value\": 45 }", 9, SolutionVerdict.Kept, "Level9 kept: its solution still wins (space: 8 placements, 4 win (50.0 %))",
        "Level9 SPACE (Level9.json): 8 placements, 4 win (50.0 %): more than 5.00 % win")]
    public void A_level_no_new_solution_mends_is_named_and_left_as_it_was(string from, string to, int number, SolutionVerdict verdict, string line, string? spaceText)
    {
        var json = Failing.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(Failing, json);
        var folder = OneLevelContent.With(json, number);
        try
        {
            var space = Assert.Single(SpaceSearch.Run(folder, new[] { number }, jobs: 1));
            var found = NewSolutions.Find(folder, number, space);
            Assert.Equal(verdict, found.Verdict);
            Assert.Equal(line, found.Line);
            Assert.Equal(spaceText, found.Space);
            Assert.False(found.Ok);
            Assert.Equal(json, File.ReadAllText(Path.Combine(folder, "levels", $"Level{number}.json")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    // Placements of the tiny level: the line's quarter (45, 135, 225, 315) changes fastest, then the square (-2, 0).
    // From the old solution, fewest devices moved come first, then fewest steps, then the lower number.
    [InlineData(315f, -2f, new long[] { 0, 2, 4, 6 }, new long[] { 0, 2, 4, 6 })]
    [InlineData(135f, -2f, new long[] { 0, 2, 4, 6 }, new long[] { 0, 2, 4, 6 })]
    [InlineData(135f, 0f, new long[] { 0, 2, 4, 6 }, new long[] { 4, 6, 0, 2 })]
    // One device turned half round (two steps) still comes before two devices moved a step each.
    [InlineData(135f, 0f, new long[] { 0, 3, 7 }, new long[] { 7, 0, 3 })]
    // The level as placed (135, 0: placement 5) is never a solution.
    [InlineData(315f, 0f, new long[] { 5, 7 }, new long[] { 7 })]
    public void Wins_are_taken_nearest_the_old_solution_first(float line, float square, long[] wins, long[] order)
    {
        var space = new LevelSpace(LevelFile.Parse("Level1.json", 1, LevelSpaceTests.Tiny));
        var result = new SpaceResult(1, space.Count, wins, PlacedIndex: 5, SolutionIndex: 0, TimeSpan.Zero);
        Assert.Equal(order, NewSolutions.Nearest(space, new[] { line, square }, result));
    }

    [Theory]
    // The shipped form: one line, replaced in place.
    [InlineData("{\n  \"ballNum\": 5,\n  \"solution\": [ { \"device\": 0, \"value\": 45.0 } ]\n}\n", "{\n  \"ballNum\": 5,\n  \"solution\": [ { \"device\": 0, \"value\": 90 }, { \"device\": 1, \"value\": -1.5 } ]\n}\n")]
    // The editor's form over several lines, with a hint whose term is the word itself and a comment.
    [InlineData("{\n  \"hint\": { \"term\": \"solution\", \"x\": 0, \"z\": 0 }, // the \"solution\" below\n  \"solution\": [\n    { \"device\": 0, \"value\": 45 }\n  ]\n}\n",
        "{\n  \"hint\": { \"term\": \"solution\", \"x\": 0, \"z\": 0 }, // the \"solution\" below\n  \"solution\": [ { \"device\": 0, \"value\": 90 }, { \"device\": 1, \"value\": -1.5 } ]\n}\n")]
    // None yet: it becomes the last field.
    [InlineData("{\n  \"ballNum\": 5,\n  \"devices\": [ ]\n}\n", "{\n  \"ballNum\": 5,\n  \"devices\": [ ],\n  \"solution\": [ { \"device\": 0, \"value\": 90 }, { \"device\": 1, \"value\": -1.5 } ]\n}\n")]
    public void The_writer_swaps_only_the_solution_of_a_file(string text, string expected)
    {
        var steps = new[] { new SolutionStep(0, 90f), new SolutionStep(1, -1.5f) };
        Assert.Equal(expected, LevelWriter.WithSolution(text, steps));
    }
}
