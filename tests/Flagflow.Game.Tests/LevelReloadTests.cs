/*
 * Reloads one level fifty times and checks that the fluid solver's shapes and slots stay at the
 * first load's count, so old shapes are removed and their slots reused.
 */
using Flagflow.Engine.Fluid;

namespace Flagflow.Game.Tests;

public class LevelReloadTests
{
    [Fact]
    public void Reloading_a_level_fifty_times_leaves_the_balls_one_level_of_shapes()
    {
        using var g = new GameFixture();
        g.EnterLevel(5);
        var solver = FluidSystem.Of(g.Runtime).Solver;
        int live = solver.ShapeCount;
        Assert.True(live > 4, $"level 5 has walls, devices, a flag and a border: {live} shapes");
        Assert.Equal(live, solver.ShapeSlots);

        for (int load = 0; load < 50; load++) g.EnterLevel(5);

        Assert.Equal(live, solver.ShapeCount);
        Assert.Equal(live, solver.ShapeSlots);
    }
}
