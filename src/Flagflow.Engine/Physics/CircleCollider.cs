using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A disc of <see cref="Radius"/> around <see cref="Center"/> (x, z) in its object's frame.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Center { get; set; }

    internal override void Describe(ColliderGeometry g)
    {
        if (!(Radius > 0f)) return;
        g.Kind = ColliderShapeKind.Circle;
        g.Points.Add(Center);
        g.Radius = Radius;
    }
}
