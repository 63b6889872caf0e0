/*
 * Checks ray casts through a runtime scene and the per-runtime table of named layers. The first
 * three tests build their scene with the PhysicsScene helpers, which put objects on the y = 0
 * plane under a camera 10 units up. RayAt projects a level point to its pixel and back to a ray,
 * so a cast also exercises the camera's projection both ways. The last test needs no scene and
 * compares the layer tables of two runtimes.
 */
using System.Numerics;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Tweening;
using static Flagflow.Engine.Tests.Physics.PhysicsScene;

namespace Flagflow.Engine.Tests.Physics;

// The class of the physics queries shares its name with its namespace.
using Physics = Flagflow.Engine.Physics.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// At x = 0 both the pick and the floor lie under the ray. At x = 2 the ray is outside the
    /// pick's 0.5 radius but still on the 20 by 20 floor, which reaches to x = 10, so only the
    /// Floor mask hits. The floor is a trigger, so these cases also require that triggers are
    /// found.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Pickable" }, 0f, "Pick")]
    [InlineData(new[] { "Floor" }, 0f, "DragSurface")]
    [InlineData(new[] { "Pickable", "Floor" }, 0f, "Pick")]
    [InlineData(new[] { "Pickable" }, 2f, null)]
    [InlineData(new[] { "Floor" }, 2f, "DragSurface")]
    [InlineData(new[] { "Default" }, 0f, null)]
    public void A_ray_cast_from_the_camera_sees_only_the_layers_in_its_mask(string[] layers, float x, string? expected)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Layers.Define(8, "Pickable");
        rt.Layers.Define(10, "Floor");
        var cam = TopCamera(rt);
        var surface = Place(rt, "DragSurface", 0f, 0f);
        surface.Layer = rt.Layers.NameToLayer("Floor");
        Box(surface, 20f, 20f, trigger: true);
        var device = Place(rt, "Device", 0f, 0f);
        Body(device, BodyKind.Kinematic);
        var pick = Place(rt, "Pick", 0f, 0f, parent: device.Transform);
        pick.Layer = rt.Layers.NameToLayer("Pickable");
        // Above the surface, so a mask with both layers finds the pick first.
        pick.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        pick.AddComponent<CircleCollider>().Radius = 0.5f;

        bool hit = Physics.Raycast(RayAt(cam, x, 0f), 1000f, rt.Layers.Mask(layers), out var h);

        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(0f, h.Point.Y);
        Assert.Equal(x, h.Point.X, 4);
        Assert.Equal(Vector3.Distance(cam.Transform.Position, h.Point), h.Distance, 3);
    }

    [Fact]
    public void A_ray_cast_stops_at_its_distance_and_misses_what_was_just_switched_off()
    {
        using var t = new TestRuntime();
        var cam = TopCamera(t.Runtime);
        var pad = Place(t.Runtime, "Pad", 0f, 0f);
        Box(pad, 1f, 1f);
        var mask = t.Runtime.Layers.Mask("Default");
        // The camera is 10 above the pad, so a reach of 9.5 falls short and 10.5 gets there.
        Assert.False(Physics.Raycast(RayAt(cam, 0f, 0f), 9.5f, mask, out _));
        Assert.True(Physics.Raycast(RayAt(cam, 0f, 0f), 10.5f, mask, out _));
        pad.SetActive(false);
        // No frame runs between the switch and the cast, so the query itself has to see the
        // change.
        Assert.False(Physics.Raycast(RayAt(cam, 0f, 0f), 10.5f, mask, out _));
        pad.SetActive(true);
        Assert.True(Physics.Raycast(RayAt(cam, 0f, 0f), 10.5f, mask, out _));
    }

    [Fact]
    public void Colliders_on_children_turn_with_their_body()
    {
        using var t = new TestRuntime();
        var cam = TopCamera(t.Runtime);
        var device = Place(t.Runtime, "Device", 0f, 0f);
        Body(device, BodyKind.Kinematic);
        var arm = Place(t.Runtime, "Arm", 1.5f, 0f, parent: device.Transform);
        // The doubled x scale makes the 0.5 box 1 wide, spanning x 1.0 to 2.0. Without it the box
        // would end at 1.75 and the cast at 1.9 would miss.
        arm.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Box(arm, 0.5f, 0.5f);
        bool At(float x, float z) => Physics.Raycast(RayAt(cam, x, z), 100f, ~0, out _);

        Assert.True(At(1.9f, 0f));
        device.Transform.TweenYaw(90f, 0.25f);
        // The casts below need the 0.25 s turn to be finished.
        t.Host.Run(30);
        // A quarter turn in the yaw sense takes local +x to world -z; the child's scale stretches it along that arm.
        Assert.True(At(0f, -1.9f));
        Assert.False(At(1.5f, 0f));
        Assert.False(At(0f, 1.5f));
    }

    [Fact]
    public void Each_runtime_names_its_own_layers()
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        var layers = a.Runtime.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        layers.Define(8, "Pickable");
        layers.Define(8, "Pickable"); // naming a layer again the same way is harmless
        layers.Define(10, "Floor");
        Assert.Equal(8, layers.NameToLayer("Pickable"));
        Assert.Equal(-1, layers.NameToLayer("Nowhere"));
        // The unknown name adds no bit, so the mask is 256 + 1024 = 1280.
        Assert.Equal((1 << 8) | (1 << 10), layers.Mask("Pickable", "Floor", "Nowhere"));
        // A number keeps its first name and a name keeps its first number. 32 is refused because
        // an int mask has bits 0 to 31 only.
        Assert.Throws<InvalidOperationException>(() => layers.Define(8, "Other"));
        Assert.Throws<InvalidOperationException>(() => layers.Define(9, "Pickable"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Define(32, "Far"));
        Assert.Equal(-1, b.Runtime.Layers.NameToLayer("Pickable"));
    }
}
