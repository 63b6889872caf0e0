using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

/// <summary>
/// Warm frames allocate nothing: no garbage, no collections, no hitches. Counted on this thread only, so
/// other tests running beside these cannot disturb the figure; the project runs every method at its final
/// tier from the start, so the count does not depend on how far the runtime got with re-compiling.
/// </summary>
[Collection(ProcessWide.Name)]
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

    /// <summary>A level's frames with player data written behind, as the window writes it.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_allocates_nothing_per_frame_before_during_and_after_play_through_the_reward_and_on(int level)
    {
        _ = OneWinPlayed.Value;
        using var g = new GameFixture(startLevel: level, writeBehind: true);
        g.Host.Step();
        Assert.Equal(0, AllocatedOver(g));
        var data = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{level}.json"));
        var driver = new LevelDriver(g.Host);
        foreach (var step in data.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        var (longest, largest) = AllocationInPlay(g);
        Assert.True(longest < 5, "something allocates on every frame of play");
        // A flag knocked and the win are stored; the texts and the disk are the writer's, off this thread.
        Assert.True(largest < 4096, $"a frame of play allocated {largest} bytes");
        Assert.False(Game.instance!.isFail);

        // The result panel grows, the reward counts up and the way to decline comes: not a byte on any frame.
        for (int frame = 0; frame < 240; frame++) Assert.Equal(0, AllocatedOn(g));
        Assert.Equal(1f, Game.instance.singleBtn.Transform.LocalScale.X, 3);
        Game.instance.SingleBtnOnclick();
        Assert.Equal(0, AllocatedOver(g));

        // On to the next level (the last goes home), built behind the transition: its frames make nothing either.
        if (level < 40) Game.instance.NextBtnOnclick();
        else Game.instance.PauseBtnOnclick();
        Hub.WaitForSwitch(g);
        Assert.Equal(level < 40 ? $"Level{level + 1}" : "Main", g.Runtime.Scenes.Active.Name);
        Assert.Equal(0, AllocatedOver(g));
    }

    /// <summary>
    /// One win played through its result panel before any level is counted: what the runtime sets up once per
    /// process on first use (its sort helpers, say) is start-up, not a frame's garbage.
    /// </summary>
    private static readonly Lazy<bool> OneWinPlayed = new(() =>
    {
        using var g = new GameFixture(startLevel: 1, writeBehind: true);
        g.Host.Step();
        var data = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        var driver = new LevelDriver(g.Host);
        foreach (var step in data.Solution) driver.Apply(step);
        driver.PressPlay();
        g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 30);
        g.Host.Run(240);
        return true;
    });

    private static long AllocatedOn(GameFixture g)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Plays to the end and gives the longest run of frames in a row that each allocated, and the most one frame
    /// allocated. A ball let out, a flag knocked or the end of the level may make a little garbage once; what
    /// happens on every step (the physics, the balls, a flag that moves) must make none, or the run would last as
    /// long as the motion.
    /// </summary>
    private static (int Longest, long Largest) AllocationInPlay(GameFixture g)
    {
        int run = 0, longest = 0;
        long largest = 0;
        for (int frame = 0; frame < 60 * 30 && !Game.instance!.isEnd; frame++)
        {
            long bytes = AllocatedOn(g);
            largest = Math.Max(largest, bytes);
            if (bytes != 0) longest = Math.Max(longest, ++run);
            else run = 0;
        }
        Assert.True(Game.instance!.isEnd);
        return (longest, largest);
    }
}
