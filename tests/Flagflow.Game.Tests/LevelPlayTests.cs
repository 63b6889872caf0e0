/*
 * Plays levels with real balls and physics, and checks the parts that pieces are built from.
 * Shipped levels go through LevelRun.Play, which returns an outcome to compare and takes callbacks
 * before play and after the result. Small levels are made with LevelKit.Enter and stepped by the
 * test itself. Between them they cover winning and losing, repeatability, independence from the
 * frame rate, and whether walls stop balls.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;
using static Flagflow.Game.Play.Device;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>Whole plays through the real scene, controller, physics and balls.</summary>
public class LevelPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Level1_as_placed_is_lost_and_one_turn_of_its_device_wins_it()
    {
        var placed = LevelRun.Play(Content, 1, withSolution: false);
        Assert.Null(placed.Problem);
        Assert.False(placed.Won);
        Assert.Equal(0, placed.FlagsHit);

        var level = LevelFile.Load(Path.Combine(Content, "levels", "Level1.json"));
        Assert.Single(level.Solution);
        Assert.NotNull(level.Hint);
        // The callback gets the runtime while the finished scene still stands, so it can look for
        // the hint object and read the stopped clock. The outcome alone would not show either.
        var solved = LevelRun.Play(Content, 1, withSolution: true, afterResult: rt =>
        {
            Assert.Null(SceneObject.Find("NoviceHint"));
            Assert.Equal(0f, rt.Clock.TimeScale);
        });
        Assert.Null(solved.Problem);
        Assert.True(solved.Won);
        Assert.Equal(solved.Flags, solved.FlagsHit);
        Assert.False(solved.BorderMoved);
    }

    [Fact]
    public void The_same_play_ends_the_same_way_every_time()
    {
        var a = LevelRun.Play(Content, 4, withSolution: true);
        var b = LevelRun.Play(Content, 4, withSolution: true);
        // Compares the whole outcomes and not just the win.
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_slow_machine_takes_the_same_result_as_a_fast_one()
    {
        // Level 1's flag falls about 1.9 s after play; a result taken at 2.1 s leaves little room, so game time
        // running ahead of the balls on long frames would take the result before the flag is down.
        LevelOutcome PlayWith(float frame) => LevelRun.Play(Content, 1, withSolution: true, beforePlay: host =>
        {
            // Set before play is pressed, so it replaces the wait from the level's file for this
            // run.
            EmitterManager.instance!.resultWaitTime = 2.1f;
            host.FrameDelta = frame;
        });
        var fast = PlayWith(1f / 60f);
        Assert.Null(fast.Problem);
        Assert.True(fast.Won);
        foreach (var frame in new[] { 0.09f, 0.1f, 0.25f })
        {
            var slow = PlayWith(frame);
            Assert.Null(slow.Problem);
            Assert.Equal((fast.Won, fast.FlagsHit, fast.BorderMoved), (slow.Won, slow.FlagsHit, slow.BorderMoved));
            // The result may come up to five physics steps late, but never early. The exact time
            // is left out of the comparison above because long frames shift it a little.
            Assert.InRange(slow.ResultAfterPlay, 2.1f, 2.1f + 5f * Runtime.FixedDelta);
        }
    }

    /// <summary>
    /// Built from the enum, so a newly added shape is tested without touching this class.
    /// </summary>
    public static TheoryData<DeviceType> Shapes() => new(Enum.GetValues<DeviceType>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_a_piece_with_pick_areas_walls_and_trigger_volumes(DeviceType type)
    {
        using var g = Enter(b => b.Devices.Add(Piece(type, 0f, 0f, 0f, OperateType.Rotate, 90f)));
        var d = DeviceNo(0);
        // A piece has three separate sets of colliders: pick areas, which are triggers on the
        // Device layer; walls, which are solid and stop balls; and trigger volumes. Mixing up
        // their trigger flags would break picking or let balls through.
        var pick = d.Transform.Find("Pick")!.Object;
        Assert.Equal(GameLayers.Device, pick.Layer);
        Assert.All(pick.GetComponents<Collider>(), c => Assert.True(c.IsTrigger));
        var walls = d.Transform.Find("Walls")!.Object;
        Assert.NotNull(walls.GetComponent<ParticleCollider>());
        Assert.NotEmpty(walls.GetComponents<Collider>());
        Assert.All(walls.GetComponents<Collider>(), c => Assert.False(c.IsTrigger));
        var boxes = d.deviceTriggers!.Object.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.IsTrigger));
        Assert.Equal(BodyKind.Kinematic, d.GetComponent<Rigidbody>()!.Kind);
        Assert.Equal(CollisionDetection.ContinuousSpeculative, d.GetComponent<Rigidbody>()!.CollisionDetection);

        // The press must find the piece through its pick area, which ties the collider checks
        // above to what the player does.
        g.Host.Press(LevelDriver.PickPixel(d));
        Assert.Same(d, Controller.selectDevice);
    }

    /// <summary>A ring with two openings lets a stream through when they line up with it, and turns it aside when they do not.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, false)]
    public void A_ring_passes_balls_only_through_its_openings(float yaw, bool through)
    {
        // The emitter sits above the ring at the same x and points at yaw 180, towards negative z,
        // so the stream falls straight onto it. Turning the ring by 90 moves its openings out of
        // line.
        using var g = Enter(b =>
        {
            b.BallNum = 150;
            b.Emitters.Add(new EmitterData(0f, 3.2f, 180f));
            b.Devices.Add(Piece(DeviceType.SmallCircleOpposite, 0f, 0f, yaw, OperateType.Rotate, 90f));
        });
        Game.instance!.PlayBtnOnclick();
        var fluid = FluidSystem.Of(g.Runtime);
        // Counts sightings, not balls: one ball is counted again in each frame it spends in the
        // band. So 100 is a low bar for 150 balls passing through, while a blocked ring must give
        // exactly 0.
        int below = 0;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            g.Host.Step();
            // Straight under the ring, just past its rim.
            for (int i = 0; i < fluid.Count; i++)
                if (MathF.Abs(fluid.X[i]) < 0.3f && fluid.Z[i] is < -1.1f and > -1.4f) below++;
        }
        if (through) Assert.True(below > 100, $"only {below} ball sightings under the ring");
        else Assert.Equal(0, below);
    }
}
