using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Flagflow.Engine.Physics;

/// <summary>Turns a collider's outline into fixtures on its body, and shares a body's mass out over them.</summary>
internal static class FixtureBuilder
{
    /// <summary>The collider's outline in its body's frame, worked out from local placements only so a moving body adds no rounding.</summary>
    public static void Describe(Collider c, PhysicsBody body, ColliderGeometry g)
    {
        g.Clear();
        c.Describe(g);
        g.IsTrigger = c.IsTrigger;
        g.Friction = c.Friction;
        g.Bounciness = c.Bounciness;
        var offset = Vector3.Zero;
        var rot = Quaternion.Identity;
        if (body.Rigidbody is not null)
        {
            // Walk up to the body's object: offset and turn of the collider's object in the body's frame.
            for (var t = c.Transform; t.Object != body.Object; t = t.Parent!)
            {
                var parentScale = t.Parent!.WorldScale;
                offset = t.LocalPosition * parentScale + Vector3.Transform(offset, t.LocalRotation);
                rot = t.LocalRotation * rot;
            }
        }
        var scale = c.Transform.WorldScale;
        for (int i = 0; i < g.Points.Count; i++)
        {
            var p = g.Points[i];
            var q = offset + Vector3.Transform(new Vector3(p.X * scale.X, 0f, p.Y * scale.Z), rot);
            g.Points[i] = new Vector2(q.X, q.Z);
        }
        g.Radius *= MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
    }

    /// <summary>Gives the collider fixtures for its outline (<see cref="Collider.Built"/>) on its bound body.</summary>
    public static void Build(Collider c)
    {
        var pb = c.Bound!;
        var g = c.Built;
        var body = pb.Body;
        switch (g.Kind)
        {
            case ColliderShapeKind.Circle:
                AddFixture(c, body, new CircleShape(g.Radius, 0f) { Position = ToA(g.Points[0]) });
                break;
            case ColliderShapeKind.Polygon:
                if (g.Area() < 1e-6f) break;
                int max = Settings.MaxPolygonVertices;
                if (g.Points.Count <= max) { AddFixture(c, body, Polygon(g.Points, 0, g.Points.Count)); break; }
                // Too many corners for one fixture: a fan of convex pieces from the first corner.
                for (int start = 1; start < g.Points.Count - 1; start += max - 2)
                {
                    int n = Math.Min(max - 1, g.Points.Count - start);
                    var v = new Vertices(n + 1) { ToA(g.Points[0]) };
                    for (int k = 0; k < n; k++) v.Add(ToA(g.Points[start + k]));
                    if (v.Count >= 3) { v.ForceCounterClockWise(); AddFixture(c, body, new PolygonShape(v, 0f)); }
                }
                break;
            case ColliderShapeKind.Chain:
            {
                // The physics refuses corners closer than its slop, so near-repeats are merged.
                const float slop2 = Settings.LinearSlop * Settings.LinearSlop;
                var v = new Vertices(g.Points.Count);
                foreach (var p in g.Points)
                    if (v.Count == 0 || (v[^1] - ToA(p)).LengthSquared() > slop2) v.Add(ToA(p));
                if (g.Loop && v.Count > 3 && (v[0] - v[^1]).LengthSquared() <= slop2) v.RemoveAt(v.Count - 1);
                if (v.Count == 2) AddFixture(c, body, new EdgeShape(v[0], v[1]));
                else if (v.Count > 2) AddFixture(c, body, new ChainShape(v, g.Loop));
                break;
            }
        }
        pb.MassDirty = true;
    }

    /// <summary>Shares the rigid body's mass out over its solid colliders by area.</summary>
    public static void UpdateMass(PhysicsBody pb)
    {
        pb.MassDirty = false;
        if (pb.Kind == BodyKind.Dynamic) ShareMass(pb);
        Measure(pb);
    }

    private static void ShareMass(PhysicsBody pb)
    {
        float area = 0f;
        foreach (var c in pb.Colliders)
            if (!c.Built.IsTrigger) area += c.Built.Area();
        float mass = pb.Rigidbody!.Mass;
        float density = area > 0f ? mass / area : 0f;
        foreach (var c in pb.Colliders)
            foreach (var f in c.Fixtures)
                f.Shape.Density = c.Built.IsTrigger ? 0f : density;
        pb.Body.ResetMassData();
        // A body of lines alone has no area to carry its mass.
        if (area <= 0f) pb.Body.Mass = mass;
    }

    private static void Measure(PhysicsBody pb)
    {
        float thin = float.PositiveInfinity, reach = 0f;
        var center = pb.Body.LocalCenter;
        foreach (var c in pb.Colliders)
        {
            if (c.Built.IsTrigger) continue;
            foreach (var f in c.Fixtures)
            {
                switch (f.Shape)
                {
                    case CircleShape circle:
                        thin = MathF.Min(thin, circle.Radius);
                        reach = MathF.Max(reach, (circle.Position - center).Length() + circle.Radius);
                        break;
                    case PolygonShape polygon:
                        thin = MathF.Min(thin, HalfWidth(polygon.Vertices));
                        foreach (var v in polygon.Vertices) reach = MathF.Max(reach, (v - center).Length());
                        break;
                    case EdgeShape edge:
                        thin = 0f;
                        reach = MathF.Max(reach, MathF.Max((edge.Vertex1 - center).Length(), (edge.Vertex2 - center).Length()));
                        break;
                    case ChainShape chain:
                        thin = 0f;
                        foreach (var v in chain.Vertices) reach = MathF.Max(reach, (v - center).Length());
                        break;
                }
            }
        }
        pb.Thickness = thin;
        pb.Reach = reach;
    }

    /// <summary>Half the narrowest width of a convex outline: over its sides, the least depth of the corners behind one.</summary>
    private static float HalfWidth(Vertices v)
    {
        float least = float.PositiveInfinity;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var side = v[(i + 1) % v.Count] - a;
            float length = side.Length();
            if (length <= 0f) continue;
            float nx = -side.Y / length, ny = side.X / length;
            float depth = 0f;
            for (int k = 0; k < v.Count; k++) depth = MathF.Max(depth, MathF.Abs((v[k].X - a.X) * nx + (v[k].Y - a.Y) * ny));
            least = MathF.Min(least, depth);
        }
        return least * 0.5f;
    }

    private static PolygonShape Polygon(List<Vector2> pts, int start, int count)
    {
        var v = new Vertices(count);
        for (int i = 0; i < count; i++) v.Add(ToA(pts[start + i]));
        v.ForceCounterClockWise();
        return new PolygonShape(v, 0f);
    }

    private static void AddFixture(Collider c, Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.IsSensor = c.Built.IsTrigger;
        // Triggers are found by our own overlap pass; a physics contact for one would only re-test the overlap
        // with fresh proxies (garbage) on every step its body is awake.
        if (c.Built.IsTrigger) f.CollidesWith = Category.None;
        f.Friction = c.Built.Friction;
        f.Restitution = c.Built.Bounciness;
        f.Tag = c;
        c.Fixtures.Add(f);
        var proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        c.Proxies.Add(proxies);
    }

    private static AVector2 ToA(Vector2 v) => new(v.X, v.Y);
}
