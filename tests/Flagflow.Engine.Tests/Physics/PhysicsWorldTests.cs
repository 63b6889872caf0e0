/*
 * Drives PhysicsWorld directly, without a runtime or scene objects, and checks resting bodies, the
 * particle link, trigger events, kinematic pushing, ray casts and layer names. The simulation
 * tests create bodies, add shapes, call Step with a fixed 1/60 s and then read positions,
 * velocities or event counts. The plane is x and z: a Vector2 for a shape holds those two, while
 * body positions are Vector3 with y at 0. Changes to shapes and MoveTo targets are judged after
 * the next Step.
 */
using System.Numerics;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Makes a light body with no gravity, so whatever motion it gains must come from contact. Its
    /// box meets particles in either case; link alone decides whether they may push it.
    /// </summary>
    private static PhysicsBody Flag(PhysicsWorld w, Vector3 at, bool link)
    {
        PhysicsBody b = w.CreateBody(BodyKind.Dynamic, at);
        b.AddBox(new Vector2(0.4f, 0.4f)).ParticleCollider = true;
        b.Mass = 0.2f;
        b.GravityScale = 0f;
        b.LinearDamping = 0.5f;
        b.ParticleLink = link;
        return b;
    }

    [Fact]
    public void A_body_at_rest_reports_exactly_zero_velocity()
    {
        var w = new PhysicsWorld();
        PhysicsBody floor = w.CreateBody(BodyKind.Static, Vector3.Zero);
        // The box is 1 deep and centred at z = -0.5, so its upper edge lies at z = 0. The resting
        // body has a half depth of 0.25 and starts at 0.26, leaving a gap of 0.01 to settle.
        floor.AddBox(new Vector2(10f, 1f), new Vector2(0f, -0.5f));
        PhysicsBody idle = Flag(w, new Vector3(3f, 0f, 3f), link: true);
        PhysicsBody resting = w.CreateBody(BodyKind.Dynamic, new Vector3(-2f, 0f, 0.26f));
        resting.AddBox(new Vector2(0.5f, 0.5f));
        // 240 steps are 4 s, time enough to settle. The velocities are then compared with zero
        // exactly, so leftover jitter fails the test.
        for (int i = 0; i < 240; i++) w.Step(Dt);

        Assert.Equal(Vector3.Zero, idle.Velocity);
        Assert.Equal(new Vector3(3f, 0f, 3f), idle.Position);
        Assert.Equal(Vector3.Zero, resting.Velocity);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_stream_moves_a_light_body_only_through_its_particle_link(bool link, bool expectMoving)
    {
        var w = new PhysicsWorld { Gravity = Vector2.Zero };
        PhysicsBody flag = Flag(w, new Vector3(2f, 0f, 0f), link);
        int g = w.Fluid.DefineGroup(FluidGroup.Default);
        for (int i = 0; i < 60; i++)
        {
            // Balls start at x = 0 with speed 7 and the flag's near face is at 1.8, so the first
            // needs about 16 steps to arrive. The last 20 steps add none and let those in flight
            // land.
            if (i < 40) w.Fluid.AddParticle(g, 0f, 0f, 7f, 0f);
            w.Step(Dt);
        }
        if (expectMoving) Assert.True(flag.Velocity.X > 0.01f, $"velocity {flag.Velocity}");
        else Assert.Equal(Vector3.Zero, flag.Velocity);
    }

    [Fact]
    public void Removing_the_particle_collider_lets_balls_through_at_once()
    {
        var w = new PhysicsWorld { Gravity = Vector2.Zero };
        PhysicsBody wall = w.CreateBody(BodyKind.Static, new Vector3(1f, 0f, 0f));
        PhysicsShape shape = wall.AddBox(new Vector2(0.1f, 4f));
        shape.ParticleCollider = true;
        int g = w.Fluid.DefineGroup(FluidGroup.Default);
        w.Fluid.AddParticle(g, 0f, 0f, 3f, 0f);
        // One step with the collider on lets the fluid meet the wall before it is taken away. The
        // ball has moved only about 0.05 by then, well short of the wall's face at 0.95.
        w.Step(Dt);
        shape.ParticleCollider = false;
        // One second at speed 3 takes an unhindered ball to about x = 3, while a ball still held
        // by the wall would stay below 1.
        for (int i = 0; i < 60; i++) w.Step(Dt);
        Assert.True(w.Fluid.X[0] > 2f);
    }

    [Fact]
    public void Two_kinematic_bodies_report_a_trigger_contact_once_per_beginning()
    {
        var w = new PhysicsWorld();
        PhysicsBody a = w.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        a.AddBox(new Vector2(1f, 1f)).IsTrigger = true;
        PhysicsBody b = w.CreateBody(BodyKind.Kinematic, new Vector3(3f, 0f, 0f));
        b.AddCircle(0.5f);
        var began = new List<(PhysicsShape, PhysicsShape)>();
        w.TriggerBegan += (x, y) => began.Add((x, y));

        // The shapes reach 0.5 each, so they begin to touch when b's centre is near x = 1, around
        // step 20. The remaining steps and the ten idle ones keep the overlap, which must not
        // raise the event again.
        for (int i = 1; i <= 30; i++) { b.MoveTo(new Vector3(3f - i * 0.1f, 0f, 0f), 0f); w.Step(Dt); }
        for (int i = 0; i < 10; i++) w.Step(Dt);
        Assert.Single(began);
        Assert.Same(a.Shapes[0], began[0].Item1);
        Assert.Same(b.Shapes[0], began[0].Item2);

        // The step at x = 3 lets the world see the pair apart. Without it the return to 0.5 would
        // count as the same contact.
        b.MoveTo(new Vector3(3f, 0f, 0f), 0f); w.Step(Dt);
        b.MoveTo(new Vector3(0.5f, 0f, 0f), 0f); w.Step(Dt);
        Assert.Equal(2, began.Count);
    }

    [Fact]
    public void A_rotated_trigger_child_senses_where_it_now_points()
    {
        var w = new PhysicsWorld();
        PhysicsBody device = w.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        // The arm covers x 0 to 2 and z -0.1 to 0.1, while the circle's lowest point is z = 1.2,
        // so the first step finds nothing. After the new pose it covers z 0 to 2 and takes in the
        // circle, though neither body has moved.
        PhysicsShape arm = device.AddBox(new Vector2(2f, 0.2f), new Vector2(1f, 0f));
        arm.IsTrigger = true;
        PhysicsBody other = w.CreateBody(BodyKind.Kinematic, new Vector3(0f, 0f, 1.5f));
        other.AddCircle(0.3f);
        int count = 0;
        w.TriggerBegan += (_, _) => count++;
        w.Step(Dt);
        Assert.Equal(0, count);
        arm.SetLocalPose(new Vector2(0f, 1f), MathF.PI / 2f); // now along +z
        w.Step(Dt);
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_kinematic_body_moved_to_a_target_pushes_a_dynamic_body()
    {
        var w = new PhysicsWorld { Gravity = Vector2.Zero };
        PhysicsBody pusher = w.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        pusher.AddBox(new Vector2(0.5f, 2f));
        PhysicsBody box = w.CreateBody(BodyKind.Dynamic, new Vector3(1f, 0f, 0f));
        box.AddBox(new Vector2(0.5f, 0.5f));
        // The pusher's face starts at x = 0.25 and the box's at 0.75, so they meet after about ten
        // steps. At the end the face is at 1.75, which would put a box of half width 0.25 near x =
        // 2; the looser bound of 1.6 leaves room for solver softness.
        for (int i = 1; i <= 30; i++) { pusher.MoveTo(new Vector3(i * 0.05f, 0f, 0f), 0f); w.Step(Dt); }
        Assert.Equal(1.5f, pusher.Position.X, 5);
        Assert.True(box.Position.X > 1.6f, $"box at {box.Position}");
    }

    /// <summary>
    /// The ray lands 0.2 from the device's centre, inside its 0.5 radius, and also on the surface,
    /// so the mask alone picks the result. No shape is on layer 5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.Device, "device")]
    [InlineData(PhysicsLayers.DragCheck, "surface")]
    [InlineData(5, null)]
    public void A_ray_from_the_camera_sees_only_the_layers_of_its_mask(int layer, string? expected)
    {
        var w = new PhysicsWorld();
        PhysicsBody surface = w.CreateBody(BodyKind.Static, Vector3.Zero);
        PhysicsShape s = surface.AddBox(new Vector2(20f, 20f));
        s.Layer = PhysicsLayers.DragCheck; s.UserData = "surface";
        PhysicsBody device = w.CreateBody(BodyKind.Kinematic, new Vector3(1f, 0f, 2f));
        PhysicsShape d = device.AddCircle(0.5f);
        d.Layer = PhysicsLayers.Device; d.UserData = "device";

        // A camera above the plane, looking down and a little forward, aimed at (1.2, 0, 2).
        var origin = new Vector3(1.2f, 10f, -3f);
        // The direction is left unnormalised, with a length of about 11.18, and the hit point must
        // still come out right.
        bool hit = w.Raycast(origin, new Vector3(1.2f, 0f, 2f) - origin, 1000f, 1 << layer, out RaycastHit h);

        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal(expected, h.Shape.UserData);
            Assert.Equal(1.2f, h.Point.X, 4);
            Assert.Equal(0f, h.Point.Y);
            Assert.Equal(2f, h.Point.Z, 4);
        }
    }

    [Fact]
    public void Layers_are_found_by_name_with_drag_check_on_ten()
    {
        Assert.Equal(10, PhysicsLayers.NameToLayer("DragCheck"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("NoSuchLayer"));
        // The number is taken from the call and not assumed. Defining the same name again must
        // return the same one.
        int l = PhysicsLayers.Define("Flag");
        Assert.Equal(l, PhysicsLayers.Define("Flag"));
        Assert.Equal((1 << l) | (1 << 10), PhysicsLayers.GetMask("Flag", "DragCheck"));
    }
}
