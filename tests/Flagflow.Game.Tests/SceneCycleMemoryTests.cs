using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Tests;

/// <summary>Going to a level and back again and again leaves nothing behind on the managed heap.</summary>
[Collection(ProcessWide.Name)]
public class SceneCycleMemoryTests
{
    private static void Cycle(GameFixture g)
    {
        Config.curLevelNum = 1;
        SceneLoader.instance!.LoadScene("Level1");
        Hub.WaitForSwitch(g);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        g.Host.Run(30);
        SceneLoader.instance!.LoadScene("Main");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        g.Host.Run(30);
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Fifty_trips_from_the_hub_to_a_level_and_back_do_not_grow_the_heap()
    {
        using var g = Hub.AtMain();
        // The first trips fill what is kept on purpose (scene builders, pools, caches).
        for (int i = 0; i < 5; i++) Cycle(g);
        long warm = Settled();
        for (int i = 0; i < 45; i++) Cycle(g);
        long after = Settled();
        // A leak of one level's objects per trip would be megabytes; allow the noise of a few small buffers.
        Assert.True(after - warm < 256 * 1024, $"the heap grew from {warm / 1024} KB to {after / 1024} KB over 45 trips");
    }
}
