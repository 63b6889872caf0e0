/*
 * Checks the controller's angle functions as plain calculations, then the grid phase and the
 * release snap on a device in a running scene. The scene tests build a level with one Square that
 * starts at the case's placed value, so the device works out its own phase from that. The snap
 * test then sets a new value directly, steps, taps the device and reads Controller twice: right
 * after the tap, while the snap runs, and again once it has ended.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Play;
using static Flagflow.Game.Play.Device;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>The controller's snapping and angle rules and the devices' grid phase, through the real scene and pointer.</summary>
public class ControllerRulesTests
{
    /// <summary>
    /// The row with -0.02 lies just short of a full turn: its slant is 1.146 degrees to the minus x
    /// side, so the angle is 360 - 1.146 = 358.854, not a small negative number. A zero direction
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(-0.02f, 1f, 358.854f)]
    [InlineData(0f, 0f, 0f)]
    public void Angles_run_from_forward_towards_plus_x_from_0_up_to_360(float dx, float dz, float expected)
    {
        var dir = new Vector3(dx, 0f, dz);
        Assert.Equal(expected, GameControler.DirToAngle(Vector3.UnitZ, dir), 2);
        // An origin away from zero shows that only the difference of the two points counts.
        var origin = new Vector3(2f, 0f, -3f);
        Assert.Equal(expected, GameControler.GetDotAngle(origin, origin + dir), 2);
    }

    /// <summary>
    /// The phase is what is left of the placed value over the unit and is not negative: -2 with a
    /// unit of 1.5 gives -2 + 3 = 1. The turning rows come out in whole degrees: 359.6 gives 0 like
    /// 360, and 45 with a unit of 22.5 gives 1, the rest of 45 over 22.
    /// </summary>
    [Theory]
    [InlineData(OperateType.Rotate, 90f, 45f, 45f)]
    [InlineData(OperateType.Rotate, 90f, 0f, 0f)]
    [InlineData(OperateType.Rotate, 90f, 359.6f, 0f)]
    [InlineData(OperateType.Rotate, 22.5f, 45f, 1f)]
    [InlineData(OperateType.Horizontal, 1.5f, -2f, 1f)]
    [InlineData(OperateType.Horizontal, 1f, 2.25f, 0.25f)]
    [InlineData(OperateType.Vertical, 1f, 3f, 0f)]
    public void A_device_finds_its_grid_phase_from_where_the_scene_put_it(OperateType op, float unit, float placed, float offset)
    {
        using var g = Enter(b => b.Devices.Add(op switch
        {
            OperateType.Rotate => Piece(DeviceType.Square, 0f, 0f, placed, op, unit),
            OperateType.Horizontal => Piece(DeviceType.Square, placed, 0f, 0f, op, unit),
            _ => Piece(DeviceType.Square, 0f, placed, 0f, op, unit),
        }));
        Assert.Equal(offset, DeviceNo(0).operateOffset, 4);
    }

    /// <summary>A tap (press and release without moving) picks the device up and snaps it from where it stands.</summary>
    [Theory]
    [InlineData(OperateType.Horizontal, 0.25f, 1f, 2.6f, 2.25f)]
    [InlineData(OperateType.Horizontal, 0.25f, 1f, 2.8f, 3.25f)]
    [InlineData(OperateType.Horizontal, 0f, 1f, 2.5f, 2f)]
    [InlineData(OperateType.Horizontal, 0f, 1f, -1.5f, -2f)]
    [InlineData(OperateType.Vertical, 0f, 1f, 3.5f, 4f)]
    [InlineData(OperateType.Rotate, 0f, 90f, 130f, 90f)]
    [InlineData(OperateType.Rotate, 0f, 90f, 140f, 180f)]
    [InlineData(OperateType.Rotate, 45f, 90f, 100f, 135f)]
    [InlineData(OperateType.Rotate, 45f, 90f, 80f, 45f)]
    [InlineData(OperateType.Rotate, 45f, 90f, 225f, 225f)]
    public void Released_devices_snap_to_the_nearest_step_halves_to_even(OperateType op, float placed, float unit, float releasedAt, float expected)
    {
        // The grid runs through the placed value: 2.6 on a grid from 0.25 is 2.35 steps, so 2
        // steps and 2.25, while 2.8 is 2.55 steps and goes to 3.25. Exact halves take the even
        // step, so 2.5 falls to 2 and 3.5 rises to 4.
        using var g = Enter(b => b.Devices.Add(op switch
        {
            OperateType.Rotate => Piece(DeviceType.Square, 0f, 0f, placed, op, unit),
            OperateType.Horizontal => Piece(DeviceType.Square, placed, 0f, 0f, op, unit),
            _ => Piece(DeviceType.Square, 0f, placed, 0f, op, unit),
        }));
        var d = DeviceNo(0);
        SetValue(d, releasedAt);
        g.Host.Step();
        g.Host.Tap(LevelDriver.PickPixel(d));
        Assert.True(Controller.isAdsorbing);
        Assert.Same(d, Controller.selectDevice);
        // The wait must outlast the snap, because the final value and the cleared selection are
        // only there once it has ended.
        g.Host.RunSeconds(0.4f);
        if (op == OperateType.Rotate) SameAngle(expected, ValueOf(d));
        else Assert.Equal(expected, ValueOf(d), 4);
        Assert.False(Controller.isDragging);
        Assert.Null(Controller.selectDevice);
    }
}
