/*
 * Drives one or two devices with scripted presses, drags and releases, and reads back the state on
 * Controller together with the device's position or yaw. Pointer places come from Pixel for a
 * board point, PickPixel for a device and Round for a point on a circle about a centre. Motion is
 * spread over frames, so the tests step the host before they read a result, and stop stepping
 * early where they want to catch a block. A drag moves the device by limited steps, a release
 * starts a snap to the grid, and a block starts a rebound that ends with nothing selected.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;
using static Flagflow.Game.Play.Device;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>The pointer controller driving real devices: picking, drag steps, blocks and rebounds, the snap's trigger jump, play.</summary>
public class ControllerTests
{
    /// <summary>
    /// Eight frames let one drag step finish. The checks that follow compare end positions to
    /// several decimals, so a shorter run could read the device on its way.
    /// </summary>
    private static void Settle(GameFixture g) => g.Host.Run(8);

    [Fact]
    public void A_press_on_no_device_selects_nothing_and_leaves_the_hint()
    {
        using var g = Enter(b =>
        {
            b.Devices.Add(Piece(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f));
            b.Hint = new HintData("NoviceHint", 0f, 3f);
        });
        // A pick area on the device layer whose parent is no device.
        var decoy = new SceneObject(g.Runtime, "Decoy");
        decoy.Transform.Position = new Vector3(-2.5f, 0f, -3f);
        // The pick area is on the layer that devices are picked from, so a press here can hit
        // something and must still end with no device selected.
        new SceneObject(g.Runtime, "Pick", decoy.Transform) { Layer = GameLayers.Device }.AddComponent<BoxCollider>().IsTrigger = true;
        g.Host.Step();
        var drags = AudioManager.instance!.dragSource.PlayCount;

        // The first point is bare board, the second is the decoy.
        foreach (var (x, z) in new[] { (2.5f, -3f), (-2.5f, -3f) })
        {
            g.Host.Press(Pixel(x, z));
            g.Host.Drag(Pixel(x + 0.5f, z));
            g.Host.Release();
            Assert.Null(Controller.selectDevice);
            Assert.False(Controller.isDragging);
        }
        Assert.Equal(drags, AudioManager.instance.dragSource.PlayCount);
        Assert.NotNull(SceneObject.Find("NoviceHint"));

        // The same input on a real device does start a drag and its sound, which shows that the
        // presses above were refused and not merely lost.
        g.Host.Press(LevelDriver.PickPixel(DeviceNo(0)));
        Assert.True(Controller.isDragging);
        Assert.Equal(drags + 1, AudioManager.instance.dragSource.PlayCount);
        g.Host.Step();
        Assert.Null(SceneObject.Find("NoviceHint"));
    }

    [Fact]
    public void A_slide_pushed_into_another_device_goes_back_to_where_it_was_pressed()
    {
        using var g = Enter(b =>
        {
            b.Devices.Add(Piece(DeviceType.SmallLine, -2.5f, 0f, 0f, OperateType.Horizontal, 1f));
            b.Devices.Add(Piece(DeviceType.Square, 1.5f, 0f, 0f, OperateType.Rotate, 90f));
        });
        var d = DeviceNo(0);
        g.Host.Press(Pixel(-2.5f, 0f));
        // The pointer goes on by 0.3 at a time, and the loop looks after every frame, because
        // isRebound holds only until the device is back. Stopping at once also keeps further drags
        // out of the rebound.
        bool blocked = false;
        for (float x = -2.2f; x < 2f && !blocked; x += 0.3f)
        {
            g.Host.Drag(Pixel(x, 0f));
            for (int i = 0; i < 8 && !blocked; i++) { g.Host.Step(); blocked = Controller.isRebound; }
        }
        Assert.True(blocked);
        Assert.True(d.Transform.Position.X > -1.5f, "the block came only once the line reached the square");
        // A release during the rebound changes nothing.
        g.Host.Release();
        g.Host.RunSeconds(0.4f);
        // The device returns to -2.5, the place of the press, and not to a grid step nearer the
        // square.
        Assert.Equal(-2.5f, d.Transform.Position.X, 4);
        Assert.False(Controller.isBlock || Controller.isRebound || Controller.isAdsorbing || Controller.isDragging);
        Assert.Null(Controller.selectDevice);
        // The other device never moved: only the one in hand is blocked.
        Assert.Equal(1.5f, DeviceNo(1).Transform.Position.X, 4);
    }

    /// <summary>A line turned into a square above it goes back to its grid step, whichever way it was turned.</summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 45f, 90f)]
    [InlineData(-1f, 45f, 90f)]
    public void A_turn_into_another_device_rebounds_to_the_grid_step_behind(float sense, float yaw, float unit)
    {
        // The square is put 1.1 from the line's centre, square to the line. At a yaw of 45 that is
        // about 0.78 along both x and z.
        var up = PlaneShapesUp(yaw) * 1.1f;
        using var g = Enter(b =>
        {
            b.Devices.Add(Piece(DeviceType.SmallLine, 0f, 0f, yaw, OperateType.Rotate, unit));
            b.Devices.Add(Piece(DeviceType.Square, up.X, up.Y, yaw, OperateType.Horizontal, 1f));
        });
        var d = DeviceNo(0);
        var centre = Vector3.Zero;
        // Yaw plus 90 is the direction along the line itself, so a press 0.8 from the centre lands
        // on one of its halves.
        float angle = yaw + 90f;
        g.Host.Press(Round(centre, angle, 0.8f));
        Assert.Same(d, Controller.selectDevice);
        int steps = 0;
        // The limit of 12 drags makes a block that never comes fail the next check instead of
        // looping for ever.
        while (!Controller.isRebound && steps < 12)
        {
            angle += sense * 12f;
            g.Host.Drag(Round(centre, angle, 1.5f));
            steps++;
            for (int i = 0; i < 8 && !Controller.isRebound; i++) g.Host.Step();
        }
        Assert.True(Controller.isRebound);
        // The block has to come within four drags, which is at most 48 degrees of pointer travel.
        Assert.InRange(steps, 1, 4);
        // Growing angles count as the positive sense, so the flag follows the sign of the turn.
        Assert.Equal(sense > 0, Controller.isPositive);
        g.Host.RunSeconds(0.4f);
        // The grid has the phase of the starting yaw: a line placed at 45 with a unit of 90 goes
        // back to 45, not to 0 or 90.
        SameAngle(yaw, d.Transform.Yaw);
        Assert.Null(Controller.selectDevice);
    }

    /// <summary>
    /// Gives the board direction of a yaw, with x in X and z in Y. Yaw runs from plus z towards
    /// plus x, so sine belongs to x: 0 gives (0, 1) and 90 gives (1, 0).
    /// </summary>
    private static Vector2 PlaneShapesUp(float yaw) => new(MathF.Sin(yaw * Euler.Deg2Rad), MathF.Cos(yaw * Euler.Deg2Rad));

    [Fact]
    public void One_drag_step_slides_no_further_than_the_threshold()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.SmallLine, -2.5f, 0f, 0f, OperateType.Horizontal, 1f)));
        var d = DeviceNo(0);
        g.Host.Press(Pixel(-2.5f, 0f));
        // The pointer jumps 6 units to the right, but the device may go only 1 in one drag step,
        // from -2.5 to -1.5.
        g.Host.Drag(Pixel(3.5f, 0f));
        Settle(g);
        Assert.Equal(-1.5f, d.Transform.Position.X, 4);
        Assert.Equal(1, Controller.positiveMultiple);
        // Holding still is no drag step; the next move goes on from there.
        Settle(g);
        Assert.Equal(-1.5f, d.Transform.Position.X, 4);
        // A pointer move of only 0.1 takes the device a whole unit further, because the distance
        // still open to the pointer counts and not the length of the last move.
        g.Host.Drag(Pixel(3.6f, 0f));
        Settle(g);
        Assert.Equal(-0.5f, d.Transform.Position.X, 4);
    }

    [Fact]
    public void Each_moving_frame_turns_one_step_and_crossing_forward_turns_none()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f)));
        var d = DeviceNo(0);
        var centre = Vector3.Zero;
        g.Host.Press(Round(centre, 355f, 0.5f));
        // 355 to 5 jumps by 350 the other way: no step.
        g.Host.Drag(Round(centre, 5f, 0.5f));
        Settle(g);
        Assert.Equal(0, Controller.positiveMultiple);
        SameAngle(0f, d.Transform.Yaw);
        // However far the pointer goes in a frame (under half a turn), one step of the drag unit.
        g.Host.Drag(Round(centre, 100f, 0.5f));
        Settle(g);
        // The pointer's 95 degrees forward give a turn of 10, and the 40 back below give 10 the
        // other way, so only the direction of the change matters.
        SameAngle(10f, d.Transform.Yaw);
        g.Host.Drag(Round(centre, 60f, 0.5f));
        Settle(g);
        SameAngle(0f, d.Transform.Yaw);
        // One step forward and one back cancel out in the count.
        Assert.Equal(0, Controller.positiveCount);
    }

    [Fact]
    public void A_second_release_during_a_snap_starts_it_again_with_the_let_go_sound()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.SmallLine, -2.5f, 0f, 0f, OperateType.Horizontal, 1f)));
        var d = DeviceNo(0);
        // Sounds are compared with the count at this point, as the source may have played before.
        var lets = AudioManager.instance!.letSource.PlayCount;
        g.Host.Press(Pixel(-2.5f, 0f));
        g.Host.Drag(Pixel(-2.1f, 0f));
        Settle(g);
        g.Host.Release();
        // The running snap is kept here, because the second release puts another in its place on
        // Controller.
        var first = Controller.adsorbTweener;
        g.Host.Run(6);
        g.Host.Press(Pixel(-2.3f, 0f));
        g.Host.Release();
        Assert.NotEqual(first, Controller.adsorbTweener);
        // The old snap has to be stopped, or two of them would move the same device.
        Assert.False(first.IsActive);
        Assert.Equal(lets + 2, AudioManager.instance.letSource.PlayCount);
        // The restarted snap runs its whole time from the second release.
        g.Host.RunSeconds(0.25f);
        // The first snap would be about 0.35 s old by now and finished, so one still running here
        // can only be the second. That one ends between 0.25 and 0.35 s after its own release.
        Assert.True(Controller.isAdsorbing);
        g.Host.RunSeconds(0.1f);
        Assert.False(Controller.isDragging);
        Assert.Equal(-2.5f, d.Transform.Position.X, 4);
    }

    [Fact]
    public void A_turning_snap_sends_the_trigger_volumes_ahead_and_brings_them_back_after_a_tenth_of_a_second()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f)));
        var d = DeviceNo(0);
        // With a unit of 90, 130 is 1.44 steps and snaps to 90, so the trigger volumes jump 40
        // degrees ahead while the device itself has hardly turned.
        SetValue(d, 130f);
        g.Host.Step();
        g.Host.Tap(LevelDriver.PickPixel(d));
        var triggers = d.deviceTriggers!.Transform;
        SameAngle(90f, triggers.Yaw);
        Assert.True(d.Transform.Yaw > 120f);
        // Until they are brought back they turn with the device, the same way ahead of it.
        g.Host.RunSeconds(0.05f);
        SameAngle(d.Transform.Yaw - 40f, triggers.Yaw, 0.5f);
        g.Host.RunSeconds(0.07f);
        // About 0.12 s after the tap the volumes are back in line with the device, although the
        // snap is still running. From then on they show where the device is, not where it will
        // end.
        Assert.Equal(Quaternion.Identity, triggers.LocalRotation);
        Assert.True(Controller.isAdsorbing);
    }

    [Fact]
    public void A_device_already_where_a_turn_would_end_blocks_the_snap_at_once()
    {
        using var g = Enter(b =>
        {
            b.Devices.Add(Piece(DeviceType.SmallLine, 0f, 0f, 0f, OperateType.Rotate, 90f));
            // Clear of the line at 46 degrees, but in the way of it standing upright.
            b.Devices.Add(Piece(DeviceType.SmallRay, 0.15f, 1f, 0f, OperateType.Horizontal, 1f));
        });
        var d = DeviceNo(0);
        // From 46 the nearest step is 90, since 46 / 90 is just over one half. The snap therefore
        // heads for the upright position where the other device stands.
        SetValue(d, 46f);
        g.Host.Run(2);
        // No block may be there before the release, or the one found later would prove nothing
        // about the snap.
        Assert.False(Controller.isBlock);
        g.Host.Press(Round(Vector3.Zero, 136f, 0.6f));
        Assert.Same(d, Controller.selectDevice);
        g.Host.Release();
        g.Host.Run(2);
        // Two frames are enough, because the trigger volumes are already at 90 and meet the other
        // device there.
        Assert.True(Controller.isRebound);
        Assert.True(d.Transform.Yaw < 50f, "the block came before the device itself got near the other one");
        g.Host.RunSeconds(0.4f);
        // The rebound goes to the step behind, 0, and neither back to 46 nor on to 90.
        SameAngle(0f, d.Transform.Yaw);
    }

    [Fact]
    public void Once_play_is_pressed_presses_and_drags_do_nothing()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.SmallLine, -2.5f, 0f, 0f, OperateType.Horizontal, 1f)));
        new LevelDriver(g.Host).PressPlay();
        g.Host.Press(Pixel(-2.5f, 0f));
        // Before play this drag would slide the line along x, so an unchanged position shows that
        // the input was ignored.
        g.Host.Drag(Pixel(-1f, 0f));
        Settle(g);
        g.Host.Release();
        Assert.Null(Controller.selectDevice);
        Assert.False(Controller.isDragging);
        Assert.Equal(-2.5f, DeviceNo(0).Transform.Position.X, 4);
    }

    [Fact]
    public void A_device_still_in_hand_when_play_is_pressed_stays_where_it_is()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.SmallLine, -2.5f, 0f, 0f, OperateType.Horizontal, 1f)));
        g.Host.Press(Pixel(-2.5f, 0f));
        g.Host.Drag(Pixel(-2.1f, 0f));
        Settle(g);
        // Play is started by a direct call, since the pointer is still down on the device.
        Game.instance!.PlayBtnOnclick();
        g.Host.Release();
        g.Host.RunSeconds(0.5f);
        // The release after play is not handled: the drag flag stays set, and no snap pulls the
        // line from -2.1 to its grid step at -2.5.
        Assert.True(Controller.isDragging);
        Assert.Equal(-2.1f, DeviceNo(0).Transform.Position.X, 3);
    }
}
