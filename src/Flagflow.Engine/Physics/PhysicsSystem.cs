using Flagflow.Engine.Fluid;
using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// The runtime's physics: steps the <see cref="PhysicsWorld"/> at the fixed rate on game time, moves kinematic
/// bodies to where their transforms were put, writes dynamic bodies back to their transforms, and delivers
/// trigger contacts to the components after the step.
/// </summary>
public sealed class PhysicsSystem : IFixedStepSystem
{
    internal readonly List<Rigidbody> Rigidbodies = new();
    internal readonly List<Collider> Colliders = new();
    internal readonly List<ParticleEmitter> Emitters = new();
    private readonly List<(PhysicsShape A, PhysicsShape B)> _began = new();
    private readonly List<Component> _targets = new();

    private readonly Runtime? _runtime;
    private Scene? _scene;

    public PhysicsSystem(Runtime? runtime = null)
    {
        _runtime = runtime;
        World.TriggerBegan += (a, b) => _began.Add((a, b));
    }

    public PhysicsWorld World { get; } = new();

    /// <summary>The physics of a runtime, made on first use.</summary>
    public static PhysicsSystem Of(Runtime runtime) => runtime.GetSystem(() => new PhysicsSystem(runtime));

    public void FixedStep(float dt)
    {
        if (_runtime is not null && _runtime.Scenes.Active != _scene)
        {
            // Balls belong to the level they were released in.
            if (_scene is not null) World.Fluid.ClearParticles();
            _scene = _runtime.Scenes.Active;
        }
        foreach (Rigidbody rb in Rigidbodies) rb.PushPose();
        foreach (Collider c in Colliders) c.SyncPose();
        foreach (ParticleEmitter e in Emitters.ToArray()) e.Emit(dt);
        World.Step(dt);
        foreach (Rigidbody rb in Rigidbodies) rb.PullPose();
        var began = _began.ToArray();
        _began.Clear();
        foreach (var (a, b) in began)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    // OnContactBegin goes to the components of the collider's own object and of its body's object.
    private void Deliver(PhysicsShape shape, PhysicsShape other)
    {
        if (shape.UserData is not Collider self || other.UserData is not Collider otherCollider) return;
        _targets.Clear();
        _targets.AddRange(self.Object.Components);
        Rigidbody? rb = self.attachedRigidbody;
        if (rb is not null && rb.Object != self.Object) _targets.AddRange(rb.Object.Components);
        foreach (Component c in _targets.ToArray())
            if (c.IsActiveAndEnabled) c.OnContactBegin(otherCollider);
    }

    /// <summary>Casts a ray onto the level plane against the layers in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Collider? collider, out Vector3 point)
    {
        collider = null; point = default;
        if (!World.Raycast(origin, direction, maxDistance, layerMask, out RaycastHit hit)) return false;
        collider = hit.Shape.UserData as Collider;
        point = hit.Point;
        return collider is not null;
    }
}
