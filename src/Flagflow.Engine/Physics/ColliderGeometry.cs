using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A collider's outline in one frame (first its own, then its body's), with the surface settings that go
/// into its fixtures. Compared step by step so a fixture is rebuilt only when something really changed.
/// </summary>
internal sealed class ColliderGeometry
{
    public ColliderShapeKind Kind;
    public readonly List<Vector2> Points = new();
    public float Radius;
    public bool Loop;
    public bool IsTrigger;
    public float Friction;
    public float Bounciness;

    public void Clear()
    {
        Kind = ColliderShapeKind.None;
        Points.Clear();
        Radius = 0f;
        Loop = false;
        IsTrigger = false;
        Friction = 0f;
        Bounciness = 0f;
    }

    public void CopyFrom(ColliderGeometry other)
    {
        Kind = other.Kind;
        Points.Clear();
        Points.AddRange(other.Points);
        Radius = other.Radius;
        Loop = other.Loop;
        IsTrigger = other.IsTrigger;
        Friction = other.Friction;
        Bounciness = other.Bounciness;
    }

    public bool SameAs(ColliderGeometry other)
    {
        if (Kind != other.Kind || Radius != other.Radius || Loop != other.Loop || IsTrigger != other.IsTrigger
            || Friction != other.Friction || Bounciness != other.Bounciness || Points.Count != other.Points.Count) return false;
        for (int i = 0; i < Points.Count; i++)
            if (Points[i] != other.Points[i]) return false;
        return true;
    }

    /// <summary>Area of a solid outline (0 for lines), which shares out the body's mass.</summary>
    public float Area()
    {
        switch (Kind)
        {
            case ColliderShapeKind.Circle: return MathF.PI * Radius * Radius;
            case ColliderShapeKind.Polygon:
                float twice = 0f;
                for (int i = 0; i < Points.Count; i++)
                {
                    var a = Points[i];
                    var b = Points[(i + 1) % Points.Count];
                    twice += a.X * b.Y - b.X * a.Y;
                }
                return MathF.Abs(twice) * 0.5f;
            default: return 0f;
        }
    }
}
