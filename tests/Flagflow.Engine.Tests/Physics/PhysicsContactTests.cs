using System.Numerics;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Tweening;
using static Flagflow.Engine.Tests.Physics.PhysicsScene;

namespace Flagflow.Engine.Tests.Physics;

public class PhysicsContactTests
{
    /// <summary>Two devices as levels build them: a kinematic body with a solid part and a trigger child.</summary>
    private sealed class Devices
    {
        public readonly SceneObject A, B, TriggerA;
        public readonly Collider PartA, TriggerColliderA, ColliderB;
        public readonly ContactProbe ProbeA, ProbeTriggerA, ProbeB;

        public Devices(Runtime rt, bool otherIsTrigger)
        {
            A = Place(rt, "DeviceA", -3f, 0f);
            A.Tag = "Device";
            Body(A, BodyKind.Kinematic);
            PartA = Box(Place(rt, "PartA", 0f, 0f, parent: A.Transform), 0.8f, 0.8f);
            PartA.Object.Tag = "Device";
            TriggerA = Place(rt, "TriggersA", 0f, 0f, parent: A.Transform);
            TriggerColliderA = Box(TriggerA, 1f, 1f, trigger: true);
            B = Place(rt, "DeviceB", 0f, 0f);
            B.Tag = "Device";
            Body(B, BodyKind.Kinematic);
            ColliderB = Box(B, 1f, 1f, trigger: otherIsTrigger);
            ProbeA = A.AddComponent<ContactProbe>();
            ProbeTriggerA = TriggerA.AddComponent<ContactProbe>();
            ProbeB = B.AddComponent<ContactProbe>();
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Two_kinematic_devices_report_a_trigger_contact_once_per_beginning(bool byTween, bool otherIsTrigger)
    {
        using var t = new TestRuntime();
        var d = new Devices(t.Runtime, otherIsTrigger);
        void MoveTo(float x)
        {
            if (byTween) { d.A.Transform.TweenPositionX(x, 0.2f); t.Host.Run(20); }
            else { d.A.Transform.Position = new Vector3(x, 0f, 0f); t.Host.Run(20); }
        }

        t.Host.Run(5);
        Assert.Empty(d.ProbeA.Others);
        MoveTo(-0.5f);
        // Both the trigger's own object and its body's object hear of it, once, with the other collider. A
        // trigger on B also meets A's solid part, which its body's object hears of as well.
        int perBeginning = otherIsTrigger ? 2 : 1;
        Assert.Equal(Enumerable.Repeat<Component>(d.ColliderB, perBeginning), d.ProbeA.Others);
        Assert.Equal(new Component[] { d.ColliderB }, d.ProbeTriggerA.Others);
        var expectedAtB = otherIsTrigger ? new Component[] { d.TriggerColliderA, d.PartA } : new Component[] { d.TriggerColliderA };
        Assert.Equal(expectedAtB.ToHashSet(), d.ProbeB.Others.ToHashSet());
        Assert.Equal(expectedAtB.Length, d.ProbeB.Others.Count);
        MoveTo(-0.4f);
        Assert.Equal(perBeginning, d.ProbeA.Others.Count);
        MoveTo(-3f);
        MoveTo(-0.5f);
        Assert.Equal(2 * perBeginning, d.ProbeA.Others.Count);
        Assert.Equal(2, d.ProbeTriggerA.Others.Count);
    }

    [Fact]
    public void A_trigger_child_turned_on_its_own_meets_what_its_new_place_overlaps()
    {
        using var t = new TestRuntime();
        var d = new Devices(t.Runtime, otherIsTrigger: false);
        // A long trigger bar on a device that stays put; only the bar turns, the way a snap jumps it ahead.
        d.A.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        var bar = (BoxCollider)d.TriggerColliderA;
        bar.Size = new Vector2(0.2f, 2.4f);
        t.Host.Run(5);
        Assert.Empty(d.ProbeA.Others);

        d.TriggerA.Transform.Rotation = Euler.FromYaw(90f);
        t.Host.Step();
        Assert.Equal(new Component[] { d.ColliderB }, d.ProbeA.Others);

        d.TriggerA.Transform.LocalRotation = Quaternion.Identity;
        t.Host.Run(3);
        d.TriggerA.Transform.Rotation = Euler.FromYaw(90f);
        t.Host.Step();
        Assert.Equal(2, d.ProbeA.Others.Count);
    }

    [Fact]
    public void Contacts_stop_at_once_for_a_collider_that_is_removed_even_from_inside_a_contact()
    {
        using var t = new TestRuntime();
        var d = new Devices(t.Runtime, otherIsTrigger: false);
        // The first to hear of the contact destroys the other side: nobody hears of it after that.
        d.ProbeTriggerA.OnContact = other => SceneObject.Destroy(other.Object);
        t.Host.Run(2);
        d.A.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        t.Host.Step();
        Assert.Single(d.ProbeTriggerA.Others);
        Assert.Empty(d.ProbeB.Others);
        Assert.True(d.ProbeA.Others.Count <= 1);
        t.Host.Run(5);
        Assert.Single(d.ProbeTriggerA.Others);
    }
}
