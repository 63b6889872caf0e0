using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A box in the object's x-z plane.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Size along x and z.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Centre in the object's frame (x, z).</summary>
    public Vector2 center;

    private protected override PhysicsShape Build(PhysicsBody body)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        return body.AddPolygon([center + new Vector2(-hx, -hz), center + new Vector2(hx, -hz), center + new Vector2(hx, hz), center + new Vector2(-hx, hz)]);
    }
}
