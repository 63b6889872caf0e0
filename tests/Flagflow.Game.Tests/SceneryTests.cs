/*
 * Checks a cloud's drift: its pace, its restart at the right edge and its halt when game time
 * freezes. Each test takes a running level with one cloud from CloudAt, steps the host and reads
 * the cloud's transform. The cloud draws from the runtime's random source, so the seed decides its
 * numbers.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Play;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

public class SceneryTests
{
    private static (GameFixture G, Cloud Cloud) CloudAt(float x, int seed)
    {
        var g = Enter(_ => { });
        var sky = new SceneObject(g.Runtime, "TestSky");
        var go = new SceneObject(g.Runtime, "TestCloud", sky.Transform);
        go.Transform.LocalPosition = new Vector3(x, 100f, 0f);
        var cloud = go.AddComponent<Cloud>();
        // The cloud draws its numbers when it starts, in the next frame.
        g.Runtime.Random.Reseed(seed);
        return (g, cloud);
    }

    [Fact]
    public void A_cloud_placed_midway_keeps_the_speed_of_a_whole_crossing()
    {
        var (g, cloud) = CloudAt(0f, 11);
        using var _ = g;
        // Replays the cloud's draws from the same seed; crossing time, tilt and scale must be
        // drawn in the cloud's own order.
        var expected = new EngineRandom(11);
        var crossing = expected.Range(15f, 30f);
        var tilt = expected.Range(-10f, 10f);
        var scale = expected.Range(0.8f, 1.6f);
        var t = cloud.Transform;
        g.Host.Step();
        var start = g.Runtime.Clock.Time;
        Assert.Equal(scale, t.LocalScale.X);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * Euler.Deg2Rad), t.LocalRotation);
        // Halfway across at the pace of a full crossing: half the crossing time to reach the right edge.
        Assert.True(g.Host.RunUntil(() => t.LocalPosition.X < 0f, 60 * 40));
        // The path runs from -1000 to 1000, so x = 0 leaves half: a 20 s crossing would take 10 s,
        // give or take a frame.
        Assert.InRange(g.Runtime.Clock.Time - start, crossing / 2f - 1 / 60.0, crossing / 2f + 1 / 60.0 + 1e-4);
        Assert.InRange(t.LocalPosition.Y, -600f, 600f);
        Assert.InRange(t.LocalScale.X, 0.8f, 1.6f);
    }

    [Fact]
    public void A_cloud_at_the_right_edge_starts_a_new_crossing_from_the_left_at_once()
    {
        var (g, cloud) = CloudAt(1000f, 3);
        using var _ = g;
        g.Host.Step();
        Assert.Equal(-1000f, cloud.Transform.LocalPosition.X);
        g.Host.RunSeconds(2f);
        // 2000 units in 30 to 15 s make about 133 to 267 units in two seconds, plus a margin of 1.
        Assert.InRange(cloud.Transform.LocalPosition.X, -1000f + 2000f * 2f / 30f - 1f, -1000f + 2000f * 2f / 15f + 1f);
    }

    [Fact]
    public void Clouds_stop_while_game_time_is_frozen()
    {
        var (g, cloud) = CloudAt(0f, 5);
        using var _ = g;
        // Lets the cloud start and move before the freeze.
        g.Host.RunSeconds(1f);
        g.Runtime.Clock.TimeScale = 0f;
        var x = cloud.Transform.LocalPosition.X;
        g.Host.RunSeconds(2f);
        Assert.Equal(x, cloud.Transform.LocalPosition.X);
    }
}
