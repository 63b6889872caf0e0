/*
 * Checks the physics components working together: an emitter's stream pushing or passing a flag,
 * trigger contacts between kinematic devices, and ray casts filtered by layer. Each test registers
 * a scene under the name "L" and loads it; the builder fills the captured locals, so they can be
 * used only after Load. MakeFlag and MakeEmitter build the parts shared by the stream tests. The
 * world and its fluid are reached through PhysicsSystem.Of.
 */
using System.Numerics;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Tests.Physics;

public class PhysicsComponentTests
{
    /// <summary>
    /// Inside this class the nested type hides the namespace's ContactProbe; it only records and
    /// offers no callback.
    /// </summary>
    private sealed class ContactProbe : Component
    {
        public readonly List<Component> Others = new();
        protected internal override void OnContactBegin(Component other) => Others.Add(other);
    }

    /// <summary>
    /// The body sits on the flag and the box on its child "Pole", so these tests also depend on a
    /// body taking up its children's colliders. Gravity is off for the body, which leaves the
    /// stream as the thing that can move it.
    /// </summary>
    private static (SceneObject Flag, Rigidbody Body) MakeFlag(Runtime rt, Vector3 at)
    {
        var flag = new SceneObject(rt, "Flag");
        flag.Transform.Position = at;
        var rb = flag.AddComponent<Rigidbody>();
        rb.mass = 0.2f; rb.gravityScale = 0f; rb.linearDamping = 0.5f;
        var model = new SceneObject(rt, "Pole", flag.Transform);
        model.AddComponent<BoxCollider>().size = new Vector2(0.4f, 0.6f);
        flag.AddComponent<ParticleCollider>();
        flag.AddComponent<ParticleBodyLink>();
        return (flag, rb);
    }

    /// <summary>
    /// The emitter stays idle until a test sets Enabled, so the scene can settle first. Yaw 90
    /// points its forward along +x.
    /// </summary>
    private static ParticleEmitter MakeEmitter(Runtime rt, Vector3 at, float yaw, int count)
    {
        var go = new SceneObject(rt, "Emitter");
        go.Transform.Position = at;
        go.Transform.Rotation = Euler.FromYaw(yaw);
        go.AddComponent<ParticleRenderer>().particleColor = new Color(1f, 0f, 0f);
        var e = go.AddComponent<ParticleEmitter>();
        e.particleCount = count;
        return e;
    }

    [Fact]
    public void An_enabled_emitter_releases_its_count_along_its_forward_and_the_stream_pushes_a_flag()
    {
        using var t = new TestRuntime();
        Rigidbody flagBody = null!;
        ParticleEmitter emitter = null!;
        t.Runtime.Scenes.Register("L", rt =>
        {
            flagBody = MakeFlag(rt, new Vector3(2f, 0f, 0f)).Body;
            emitter = MakeEmitter(rt, Vector3.Zero, 90f, 30);
        });
        t.Runtime.Scenes.Load("L");
        // World gravity also acts on the balls; without it the stream keeps to the line z = 0 and
        // meets the flag at x 2.
        PhysicsSystem.Of(t.Runtime).World.Gravity = Vector2.Zero;
        t.Host.Run(30);
        Assert.Equal(0, PhysicsSystem.Of(t.Runtime).World.Fluid.Count);
        Assert.Equal(Vector3.Zero, flagBody.velocity);

        emitter.Enabled = true;
        t.Host.Run(20);
        FluidSolver fluid = PhysicsSystem.Of(t.Runtime).World.Fluid;
        // Fewer than 30 after 20 steps shows that the balls come out over time and not in one
        // burst.
        Assert.InRange(fluid.Count, 1, 29);
        for (int i = 0; i < fluid.Count; i++)
        {
            Assert.True(fluid.VelocityX[i] > 1f && MathF.Abs(fluid.Z[i]) < 0.05f, "balls go along +x, the forward of yaw 90");
            Assert.Equal(0xFF0000FFu, fluid.Color[i]);
        }
        t.Host.Run(60);
        Assert.Equal(30, emitter.emittedCount);
        // The two checks cover two stages: the fluid has given the body speed, and the body's
        // movement has been written back to the transform.
        Assert.True(flagBody.velocity.X > 0.01f, $"flag velocity {flagBody.velocity}");
        Assert.True(flagBody.Transform.Position.X > 2f, "the flag's transform follows its body");
    }

    [Fact]
    public void Removing_the_particle_parts_of_a_flag_lets_the_stream_through_without_pushing_it()
    {
        using var t = new TestRuntime();
        SceneObject flag = null!;
        ParticleEmitter emitter = null!;
        t.Runtime.Scenes.Register("L", rt =>
        {
            flag = MakeFlag(rt, new Vector3(2f, 0f, 0f)).Flag;
            emitter = MakeEmitter(rt, Vector3.Zero, 90f, 30);
        });
        t.Runtime.Scenes.Load("L");
        PhysicsSystem.Of(t.Runtime).World.Gravity = Vector2.Zero;
        // One step runs with both parts in place, so the test covers taking them off a flag that
        // is already being simulated.
        t.Host.Step();
        SceneObject.Destroy(flag.GetComponent<ParticleCollider>());
        SceneObject.Destroy(flag.GetComponent<ParticleBodyLink>());
        emitter.Enabled = true;
        t.Host.Run(90);
        FluidSolver fluid = PhysicsSystem.Of(t.Runtime).World.Fluid;
        Assert.Equal(Vector3.Zero, flag.GetComponent<Rigidbody>()!.velocity);
        // The flag's far face is at 2.2, so a ball beyond x 3 must have gone past the place where
        // it stands.
        Assert.Contains(fluid.X.ToArray(), x => x > 3f);
    }

    [Fact]
    public void Two_kinematic_devices_tell_both_objects_once_when_one_slides_into_the_other()
    {
        using var t = new TestRuntime();
        SceneObject moving = null!;
        ContactProbe probeA = null!, probeB = null!;
        t.Runtime.Scenes.Register("L", rt =>
        {
            // The body is on the device and the trigger on a child. The probes are added to the
            // device itself, so they hear of contacts only if these are passed on to the body's
            // object.
            SceneObject Device(string name, float x)
            {
                var d = new SceneObject(rt, name) { Tag = "Device" };
                d.Transform.Position = new Vector3(x, 0f, 0f);
                d.AddComponent<Rigidbody>().bodyType = BodyKind.Kinematic;
                var triggers = new SceneObject(rt, name + "Triggers", d.Transform) { Tag = "Device" };
                triggers.AddComponent<BoxCollider>().isTrigger = true;
                return d;
            }
            var a = Device("A", 0f);
            moving = Device("B", 3f);
            probeA = a.AddComponent<ContactProbe>();
            probeB = moving.AddComponent<ContactProbe>();
        });
        t.Runtime.Scenes.Load("L");
        for (int i = 1; i <= 30; i++)
        {
            // B goes from x 3 to 0.6 in 30 steps and then stays for ten more. A contact told again
            // on each step of overlap would break the Assert.Single checks.
            moving.Transform.Position = new Vector3(3f - i * 0.08f, 0f, 0f); // what a tween does frame by frame
            t.Host.Step();
        }
        t.Host.Run(10);
        Assert.Single(probeA.Others);
        Assert.Single(probeB.Others);
        // The collider handed over is the other side's trigger child, not the device that carries
        // the body.
        Assert.Equal("BTriggers", probeA.Others[0].Object.Name);
        Assert.Equal("ATriggers", probeB.Others[0].Object.Name);
    }

    [Fact]
    public void A_ray_through_the_plane_finds_the_collider_on_the_masked_layer()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("L", rt =>
        {
            // The surface reaches from -10 to 10 on both axes and so also lies under the picked
            // point (1, 1). The layer mask alone decides which of the two colliders a ray reports.
            var surface = new SceneObject(rt, "DragSurface") { Layer = PhysicsLayers.DragCheck };
            surface.AddComponent<BoxCollider>().size = new Vector2(20f, 20f);
            var pick = new SceneObject(rt, "Pick") { Layer = PhysicsLayers.Device };
            pick.Transform.Position = new Vector3(1f, 0f, 1f);
            pick.AddComponent<CircleCollider>().radius = 0.5f;
        });
        t.Runtime.Scenes.Load("L");
        t.Host.Step();
        var physics = PhysicsSystem.Of(t.Runtime);
        var origin = new Vector3(1f, 10f, 1f);
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, 1000f, 1 << PhysicsLayers.Device, out Collider? hit, out Vector3 point));
        Assert.Equal("Pick", hit!.Object.Name);
        Assert.Equal(new Vector3(1f, 0f, 1f), point);
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, 1000f, 1 << PhysicsLayers.DragCheck, out hit, out _));
        Assert.Equal("DragSurface", hit!.Object.Name);
        // The ray starts at y 10 and ends at y 5, above the plane, so it misses although the mask
        // matches.
        Assert.False(physics.Raycast(origin, -Vector3.UnitY, 5f, 1 << PhysicsLayers.DragCheck, out _, out _));
    }
}
