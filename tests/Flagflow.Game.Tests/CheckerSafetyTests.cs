/*
 * Makes sure the level checker outlives bad levels and always says which one failed. TimedCheck
 * runs the check it is given, under a time limit or several side by side, and turns a hang or an
 * exception into a failed result with a line naming the level. These tests feed it small lambdas
 * in place of real checks. The last test drives a real level through LevelDriver, which returns a
 * problem as text, or null when the step went through.
 */
using Flagflow.Engine.Hosting;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Play.Device;

namespace Flagflow.Game.Tests;

public class CheckerSafetyTests
{
    [Fact]
    public void A_check_that_never_ends_fails_by_name_and_the_levels_after_it_are_still_checked()
    {
        using var never = new ManualResetEventSlim();
        var timed = new TimedCheck();
        // The event stays unset, so the check blocks until the 50 ms limit passes; the line gives
        // that limit in seconds, as 0.05.
        var (ok, line) = timed.Check(() => { never.Wait(); return (true, "unreachable"); }, 3, TimeSpan.FromMilliseconds(50));
        Assert.False(ok);
        Assert.Equal("Level3 FAIL did not finish within 0.05 s (it hangs the game)", line);
        // Each check is a game of its own: the hung one holds nothing the next one needs.
        Assert.Equal((true, "Level4 ok"), timed.Check(() => (true, "Level4 ok"), 4, TimeSpan.FromSeconds(30)));
        // Lets the blocked check run on to its end instead of waiting after the test is over.
        never.Set();
    }

    [Fact]
    public void Levels_checked_side_by_side_are_reported_in_level_order_whatever_order_they_finish_in()
    {
        using var thirdDone = new ManualResetEventSlim();
        var reported = new List<string>();
        // Three jobs let level 3 run while level 1 waits for it; a single job taking them in order
        // would block on level 1 for good.
        var lines = new TimedCheck().CheckAll(new[] { 1, 2, 3 }, jobs: 3, n =>
        {
            // The first level waits for the third, so it finishes last.
            if (n == 1) thirdDone.Wait();
            if (n == 3) thirdDone.Set();
            return (n != 2, $"Level{n} " + (n == 2 ? "FAIL" : "ok"));
        }, (_, line) => reported.Add(line));
        Assert.Equal(new[] { "Level1 ok", "Level2 FAIL", "Level3 ok" }, reported);
        // The returned results keep level order too, and the failure of level 2 does not stop
        // level 3.
        Assert.Equal(new[] { true, false, true }, lines.Select(l => l.Ok));
    }

    [Fact]
    public void A_check_that_throws_fails_by_name_instead_of_ending_the_checker()
    {
        var (ok, line) = new TimedCheck().Check(() => throw new InvalidOperationException("The level has no camera."), 2, TimeSpan.FromSeconds(30));
        Assert.False(ok);
        Assert.Equal("Level2 FAIL InvalidOperationException: The level has no camera.", line);
    }

    [Fact]
    public void A_piece_covered_by_another_is_reported_with_its_name_not_thrown()
    {
        using var g = new GameFixture();
        g.AddLevel(1, b =>
        {
            // Two squares on one spot: whichever the pointer reaches first hides the other completely.
            b.Flags = 1;
            b.Devices.Add(new DeviceData(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f));
            b.Devices.Add(new DeviceData(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f));
        });
        g.EnterLevel(1);
        var driver = new LevelDriver(g.Host);
        // ToList applies each step once, here; a lazy query would turn the pieces again whenever
        // it was read.
        var problems = new[] { 0, 1 }.Select(i => driver.Apply(new SolutionStep(i, 90f))).ToList();
        // Exactly one step may fail: the piece on top can be picked and gives null, the one
        // beneath cannot.
        var problem = Assert.Single(problems, p => p is not null);
        // Either name is accepted, because the test does not settle which of the two squares lies
        // on top.
        Assert.Matches("^No point of Device[12] can be picked: another piece covers it$", problem);
    }
}
