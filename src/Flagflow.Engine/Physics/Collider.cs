using Flagflow.Engine.Fluid;
using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A collider on its object, attached to the nearest <see cref="Rigidbody"/> on the object or its parents
/// (or to a static body of its own when there is none). Carries the object's layer and tag.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsBody? _ownBody;
    private Vector2 _lastCenter;
    private float _lastAngle = float.NaN;

    internal PhysicsShape? Shape { get; private set; }

    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (Shape is not null) Shape.IsTrigger = value; }
    }

    public Rigidbody? attachedRigidbody => Object.GetComponentInParent<Rigidbody>() is { Body: not null } rb ? rb : null;

    /// <summary>Adds this collider's geometry to <paramref name="body"/>, in the collider's own frame.</summary>
    private protected abstract PhysicsShape Build(PhysicsBody body);

    protected internal override void OnEnable()
    {
        PhysicsSystem.Of(Runtime).Colliders.Add(this);
        Rebuild();
    }

    protected internal override void OnDisable()
    {
        PhysicsSystem.Of(Runtime).Colliders.Remove(this);
        Drop();
    }

    /// <summary>Builds the shape again (after its geometry or its body changed).</summary>
    public void Rebuild()
    {
        Drop();
        if (!IsActiveAndEnabled) return;
        var world = PhysicsSystem.Of(Runtime).World;
        PhysicsBody body;
        if (attachedRigidbody is { Body: PhysicsBody b }) body = b;
        else
        {
            _ownBody = world.CreateBody(BodyKind.Static, Transform.Position, Transform.Yaw);
            body = _ownBody;
        }
        Shape = Build(body);
        Shape.UserData = this;
        Shape.Layer = Object.Layer;
        Shape.Tag = Object.Tag;
        Shape.IsTrigger = _isTrigger;
        _lastAngle = float.NaN;
        SyncPose();
        Shape.ParticleCollider = HasParticleCollider();
    }

    internal void RefreshParticleCollider()
    {
        if (Shape is not null) Shape.ParticleCollider = HasParticleCollider();
    }

    private bool HasParticleCollider()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<ParticleCollider>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // A child collider turned or slid relative to its body (a trigger child rotated on its own) moves its shape.
    internal void SyncPose()
    {
        if (Shape is null) return;
        Shape.Layer = Object.Layer;
        Shape.Tag = Object.Tag;
        if (_ownBody is not null)
        {
            Vector3 p = Transform.Position;
            if (p != _ownBody.Position || Transform.Yaw != _ownBody.Yaw) _ownBody.SetPose(p, Transform.Yaw);
            if (float.IsNaN(_lastAngle)) { _lastAngle = 0f; Shape.SetLocalPose(Vector2.Zero, 0f); }
            return;
        }
        Transform bodyT = ((Rigidbody)Shape.Body.UserData!).Transform;
        Vector3 d = Transform.Position - bodyT.Position;
        float bodyAngle = -bodyT.Yaw * (MathF.PI / 180f);
        float c = MathF.Cos(-bodyAngle), s = MathF.Sin(-bodyAngle);
        var center = new Vector2(c * d.X - s * d.Z, s * d.X + c * d.Z);
        float angle = -(Transform.Yaw - bodyT.Yaw) * (MathF.PI / 180f);
        if (center == _lastCenter && angle == _lastAngle) return;
        _lastCenter = center; _lastAngle = angle;
        Shape.SetLocalPose(center, angle);
    }

    private void Drop()
    {
        if (Shape is not null) Shape.Body.RemoveShape(Shape);
        Shape = null;
        if (_ownBody is not null) PhysicsSystem.Of(Runtime).World.DestroyBody(_ownBody);
        _ownBody = null;
    }
}
