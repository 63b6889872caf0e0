using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

/// <summary>
/// Warm frames allocate nothing: no garbage, no collections, no hitches. Counted on this thread only, so
/// other tests running beside these cannot disturb the figure; the project runs every method at its final
/// tier from the start, so the count does not depend on how far the runtime got with re-compiling.
/// </summary>
public class FrameAllocationTests
{
    private const int WarmFrames = 240, MeasuredFrames = 300;

    /// <summary>Managed bytes this thread allocated over <paramref name="frames"/> frames, after as many again to warm up.</summary>
    private static long AllocatedOver(GameFixture g, int frames = MeasuredFrames)
    {
        g.Host.Run(WarmFrames);
        // From a fresh full collection: one set off inside the run by other tests' garbage must not count here.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Run(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_hub_and_its_menu_allocate_nothing_per_frame()
    {
        using var g = Hub.AtMain();
        Assert.Equal(0, AllocatedOver(g));
        Hub.Tap(g, "MenuBtn");
        Assert.Equal(0, AllocatedOver(g));
    }

    [Theory]
    [InlineData("MainMoneyBtn")]
    [InlineData("SignInBtn")]
    [InlineData("TaskBtn")]
    [InlineData("SettingBtn")]
    public void Every_hub_panel_allocates_nothing_per_frame_once_open(string button)
    {
        using var g = Hub.AtMain();
        // A first start may greet the player with a panel of its own: out of the way first.
        while (Main.curUIPanel != Main.UIPanel.Main && g.Runtime.Clock.Time < 60) { Hub.PressEscape(g); g.Host.Run(60); }
        if (button != "MainMoneyBtn") { Hub.Tap(g, "MenuBtn"); g.Host.Run(60); }
        Hub.Tap(g, button);
        g.Host.Run(60);
        Assert.NotEqual(Main.UIPanel.Main, Main.curUIPanel);
        Assert.Equal(0, AllocatedOver(g));
    }

    [Fact]
    public void Keyboard_focus_on_a_piece_and_on_the_pause_menu_allocates_nothing_per_frame()
    {
        using var g = new GameFixture(startLevel: 1);
        g.Host.Step();
        g.Host.Key("Tab");
        Assert.NotNull(GameControler.instance!.focusDevice);
        Assert.Equal(0, AllocatedOver(g));
        g.Host.Key("Escape");
        Assert.Equal(0, AllocatedOver(g));
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 40));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_allocates_nothing_per_frame_before_during_and_after_play(int level)
    {
        using var g = new GameFixture(startLevel: level);
        g.Host.Step();
        Assert.Equal(0, AllocatedOver(g));
        var data = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{level}.json"));
        var driver = new LevelDriver(g.Host);
        foreach (var step in data.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        Assert.True(LongestAllocatingRunInPlay(g) < 5, "something allocates on every frame of play");
        Assert.Equal(0, AllocatedOver(g));
    }

    /// <summary>
    /// Plays to the end and gives the longest run of frames in a row that each allocated. A ball let out, a
    /// flag knocked or the end of the level may make a little garbage once; what happens on every step (the
    /// physics, the balls, a flag that moves) must make none, or the run would last as long as the motion.
    /// </summary>
    private static int LongestAllocatingRunInPlay(GameFixture g)
    {
        int run = 0, longest = 0;
        for (int frame = 0; frame < 60 * 30 && !Game.instance!.isEnd; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != before) longest = Math.Max(longest, ++run);
            else run = 0;
        }
        Assert.True(Game.instance!.isEnd);
        return longest;
    }
}
