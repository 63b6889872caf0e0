/*
 * Checks the ghost copy of a held piece against the place where the piece really comes to rest.
 * Each test builds a small level, presses and drags in small moves with host steps between them,
 * reads the ghost while the piece is held, then releases and compares the settled piece with the
 * same target.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Play;
using static Flagflow.Game.Play.Device;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>The faint copy that shows, while a piece is held, where the controller's snap will put it.</summary>
public class SnapGhostTests
{
    /// <summary>
    /// Indices are zero-based but scene names count from one, so index 0 is "Device1" plus the
    /// suffix.
    /// </summary>
    private static SceneObject Ghost(int index) => SceneObject.Find($"Device{index + 1}{SnapGhost.Suffix}")!;
    private static bool Shown(int index) => SnapGhost.IsShown($"Device{index + 1}");

    [Fact]
    public void A_held_turn_shows_the_step_it_will_snap_to_and_lands_there()
    {
        using var g = Enter(b => b.Devices.Add(Piece(DeviceType.Square, 0f, 0f, 0f, OperateType.Rotate, 90f)));
        var d = DeviceNo(0);
        var ghost = Ghost(0);
        Assert.False(Shown(0));

        float angle = 30f;
        g.Host.Press(Round(Vector3.Zero, angle, 0.5f));
        // Four steps of ten degrees still snap back to 0; the fifth passes the half-way mark.
        foreach (var (steps, target) in new[] { (4, 0f), (1, 90f) })
        {
            // The angle carries over between rows: the second adds one move to the first four,
            // taking the pointer from 30 to 90 degrees in all.
            for (int i = 0; i < steps; i++) { angle += 12f; g.Host.Drag(Round(Vector3.Zero, angle, 1.2f)); g.Host.Run(8); }
            Assert.True(Shown(0));
            SameAngle(target, ghost.Transform.Yaw);
            Assert.Equal(Vector3.Zero, ghost.Transform.Position);
        }
        g.Host.Release();
        // The ghost must vanish on release itself, before the piece has had its 0.4 s to settle.
        Assert.False(Shown(0));
        g.Host.RunSeconds(0.4f);
        SameAngle(90f, d.Transform.Yaw);
        Assert.False(Shown(0));
    }

    [Fact]
    public void A_held_slide_shows_the_nearest_step_of_its_own_grid()
    {
        using var g = Enter(b =>
        {
            b.Devices.Add(Piece(DeviceType.SmallLine, -2.25f, 1f, 0f, OperateType.Horizontal, 1f));
            b.Devices.Add(Piece(DeviceType.SmallLine, 1f, -2.5f, 90f, OperateType.Vertical, 0.5f));
        });
        // Grids: x = 0.75 + k for the first line, z = 0.5 k for the second.
        foreach (var (index, from, to, expected) in new[] { (0, -2.25f, -0.9f, -1.25f), (1, -2.5f, -1.3f, -1.5f) })
        {
            var d = DeviceNo(index);
            bool alongX = d.operateType == OperateType.Horizontal;
            // Both pieces have 1 as their fixed coordinate, so the pointer stays on the piece's
            // own line.
            Vector2 At(float v) => alongX ? Pixel(v, 1f) : Pixel(1f, v);
            g.Host.Press(At(from));
            for (float v = from; MathF.Abs(v - to) > 1e-3f; v += Math.Clamp(to - v, -0.5f, 0.5f)) { g.Host.Drag(At(v)); g.Host.Run(8); }
            // The loop ends before dragging to its last value: from -2.25 it sends -2.25, -1.75
            // and -1.25, then stops at -0.9. This call delivers that end point.
            g.Host.Drag(At(to));
            g.Host.Run(8);
            var ghost = Ghost(index);
            Assert.True(Shown(index));
            // -0.9 lies 0.35 from -1.25 and 0.65 from -0.25; -1.3 lies 0.2 from -1.5 and 0.3 from
            // -1.
            Assert.Equal(expected, alongX ? ghost.Transform.Position.X : ghost.Transform.Position.Z, 3);
            Assert.False(Shown(1 - index));
            g.Host.Release();
            g.Host.RunSeconds(0.4f);
            Assert.Equal(expected, alongX ? d.Transform.Position.X : d.Transform.Position.Z, 3);
            Assert.False(Shown(index));
        }
    }
}
