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

    /// <summary>
    /// A level's frames with player data written behind, as the window writes it: from its first frame through
    /// play, the result panel, the reward, the way on and the switch to the next scene, every frame but the one
    /// that builds a scene makes nothing; nor does the press of Next, as the next level's file was read ahead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_allocates_nothing_on_any_frame_from_its_first_through_the_reward_and_on(int level)
    {
        _ = OneWinPlayed.Value;
        using var g = new GameFixture(startLevel: level, writeBehind: true);
        g.Host.Step();
        var frames = new Frames(g);
        frames.Run(MeasuredFrames, "before play");
        var data = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{level}.json"));
        var driver = new LevelDriver(g.Host);
        // The solution is set through the pointer by the driver, whose own bookkeeping runs in those frames: they are not counted.
        foreach (var step in data.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        Frames.Settle();
        for (int frame = 0; frame < 60 * 30 && !Game.instance!.isEnd; frame++) frames.Step("play");
        Assert.True(Game.instance!.isEnd);
        Assert.False(Game.instance.isFail);

        // The result panel grows, the reward counts up and the way to decline comes.
        frames.Run(240, "the result");
        Assert.Equal(1f, Game.instance.singleBtn.Transform.LocalScale.X, 3);
        Game.instance.SingleBtnOnclick();
        frames.Run(MeasuredFrames, "the way on");

        // On to the next level (the last goes home): the press finds the next level's file read and checked
        // while this one was played, and the frame that builds the scene makes it; every other frame of the
        // switch and of the next scene makes nothing.
        Scenes.GameScenes.WaitForCheckAhead(g.Runtime);
        Frames.Settle();
        long press = GC.GetAllocatedBytesForCurrentThread();
        if (level < 40) Game.instance.NextBtnOnclick();
        else Game.instance.PauseBtnOnclick();
        frames.Check(GC.GetAllocatedBytesForCurrentThread() - press, "the press of Next", collected: false);
        string next = level < 40 ? $"Level{level + 1}" : "Main";
        Frames.Settle();
        for (int frame = 0; frame < 600 && g.Runtime.Scenes.Active.Name != next; frame++)
        {
            var before = g.Runtime.Scenes.Active;
            int collections = GC.CollectionCount(0);
            long bytes = AllocatedOn(g);
            if (ReferenceEquals(before, g.Runtime.Scenes.Active)) frames.Check(bytes, "the switch", collections != GC.CollectionCount(0));
        }
        Assert.Equal(next, g.Runtime.Scenes.Active.Name);
        frames.Run(MeasuredFrames, "the next scene");
        Assert.True(frames.Problems.Count == 0, $"Level {level}: " + string.Join("; ", frames.Problems));
    }

    /// <summary>
    /// Steps frames and notes each that allocated. A collection set off meanwhile by other tests' garbage hands
    /// this thread's unused allocation room back, which the count then shows as allocated: a frame a collection
    /// ran in counts only from a full allocation quantum up.
    /// </summary>
    private sealed class Frames(GameFixture g)
    {
        private const int Quantum = 8192;
        private int _count;

        public List<string> Problems { get; } = new();

        public void Run(int frames, string part)
        {
            Settle();
            for (int i = 0; i < frames; i++) Step(part);
        }

        /// <summary>
        /// A full collection before a stretch is counted: one still running in the background from the build's
        /// garbage would otherwise end inside it.
        /// </summary>
        public static void Settle()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        public void Step(string part)
        {
            int collections = GC.CollectionCount(0);
            Check(AllocatedOn(g), part, collections != GC.CollectionCount(0));
        }

        public void Check(long bytes, string part, bool collected)
        {
            _count++;
            if (bytes == 0 || (collected && bytes < Quantum)) return;
            if (Problems.Count < 8) Problems.Add($"frame {_count} ({part}) allocated {bytes} bytes");
        }
    }

    /// <summary>
    /// One win played through its result panel and Next before any level is counted: what the runtime sets up
    /// once per process on first use (its sort and comparer helpers, say) is start-up, not a frame's garbage.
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
        Game.instance!.SingleBtnOnclick();
        g.Host.Run(120);
        Game.instance.NextBtnOnclick();
        Hub.WaitForSwitch(g);
        g.Host.Run(120);
        return true;
    });

    private static long AllocatedOn(GameFixture g)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
