/*
 * Checks the verdicts of LevelChecker.Check, which returns whether a level passes and one line of
 * text saying why not. The failing levels are assembled from shared JSON fragments, written by
 * OneLevelContent.With into a temporary content folder as level 1, checked there and deleted
 * again. The shipped levels are checked in place and must all pass.
 */
using Flagflow.Game.LevelCheck;

namespace Flagflow.Game.Tests;

public class LevelCheckerTests
{
    /// <summary>
    /// Holds the flag as well as the emitter, so a test that wants other flags has to write out
    /// both lists itself.
    /// </summary>
    private const string Emitter = "\"emitters\": [ { \"x\": -2.5, \"z\": 5.6, \"yaw\": 180 } ], \"flags\": [ { \"x\": 1.0, \"z\": -4.0 } ]";

    /// <summary>
    /// Has no braces and no yaw, so that each test can add the placement and close the object.
    /// </summary>
    private const string Line = "\"type\": \"SmallLine\", \"x\": -2.1, \"z\": 1.5, \"operate\": \"Rotate\", \"unit\": 90";

    [Theory]
    [InlineData("\"yaw\": 45", "45", "as placed it is already won")]
    [InlineData("\"yaw\": 135", "135", "solution lost")]
    [InlineData("\"yaw\": 135, \"colour\": 1", "45", "devices[0].colour")]
    [InlineData("\"yaw\": 135", null, "stores no solution")]
    public void A_level_that_breaks_a_rule_fails_with_the_reason(string placement, string? solvedYaw, string reason)
    {
        // With this emitter and flag a yaw of 45 wins and 135 does not. The rows therefore place
        // or solve the same line at one or the other, and a null leaves the solution out
        // altogether.
        var solution = solvedYaw is null ? "" : $", \"solution\": [ {{ \"device\": 0, \"value\": {solvedYaw} }} ]";
        var folder = OneLevelContent.With($"{{ \"ballNum\": 200, {Emitter}, \"devices\": [ {{ {Line}, {placement} }} ]{solution} }}");
        try
        {
            var (ok, line) = LevelChecker.Check(folder, 1);
            Assert.False(ok);
            Assert.StartsWith("Level1 FAIL", line);
            Assert.Contains(reason, line);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_lost_play_names_the_flag_left_standing_and_the_border_that_moved()
    {
        // Turned to 135 the line sends the stream down the left wall: over the second flag and onto the border below it.
        var folder = OneLevelContent.With($$"""
            { "ballNum": 200, "emitters": [ { "x": -2.5, "z": 5.6, "yaw": 180 } ],
              "flags": [ { "x": 1.0, "z": -4.0 }, { "x": -3.85, "z": -1.0 } ],
              "borders": [ { "x": -3.0, "z": -5.2, "width": 1.2, "depth": 0.3 } ],
              "devices": [ { {{Line}}, "yaw": 45 } ], "solution": [ { "device": 0, "value": 135 } ] }
            """);
        try
        {
            // Flags and borders are numbered from 1 in the text, while the solution's device index
            // starts at 0. Flag 1 is the one at (1.0, -4.0), which the turned stream misses.
            Assert.Equal("Level1 FAIL solution lost (1/2 flags, flag 1 stands, border 1 moved)", LevelChecker.Check(folder, 1).Line);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_shipped_levels_pass()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var n in Flagflow.Game.Levels.LevelFile.ListNumbers(Path.Combine(content, "levels")))
        {
            // The checker's line doubles as the failure message, so a broken level shows its
            // number and reason.
            var (ok, line) = LevelChecker.Check(content, n);
            Assert.True(ok, line);
        }
    }
}
