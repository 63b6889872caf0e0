using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> (x, z) around <see cref="Center"/> (x, z) in its object's frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Center { get; set; }

    internal override void Describe(ColliderGeometry g)
    {
        if (!(Size.X > 0f) || !(Size.Y > 0f)) return;
        var h = Size * 0.5f;
        g.Kind = ColliderShapeKind.Polygon;
        g.Points.Add(Center + new Vector2(-h.X, -h.Y));
        g.Points.Add(Center + new Vector2(h.X, -h.Y));
        g.Points.Add(Center + new Vector2(h.X, h.Y));
        g.Points.Add(Center + new Vector2(-h.X, h.Y));
    }
}
