using System.Numerics;

namespace Flagflow.Desktop;

/// <summary>
/// Triangles with per-vertex normals, built on the CPU in engine coordinates (x right, y up, z away) and
/// uploaded once. Shapes are built at unit height so one mesh serves every height.
/// </summary>
public sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>An upright wall from point a to b (in x,z) between y = -0.5 and 0.5, facing <paramref name="normal"/>.</summary>
    public void Wall(Vector2 a, Vector2 b, Vector3 normalA, Vector3 normalB)
    {
        int a0 = Vertex(new Vector3(a.X, -0.5f, a.Y), normalA);
        int a1 = Vertex(new Vector3(a.X, 0.5f, a.Y), normalA);
        int b1 = Vertex(new Vector3(b.X, 0.5f, b.Y), normalB);
        int b0 = Vertex(new Vector3(b.X, -0.5f, b.Y), normalB);
        Quad(a0, a1, b1, b0);
    }

    /// <summary>A flat cap at height y from a triangulated outline.</summary>
    public void Cap(ReadOnlySpan<Vector2> outline, List<int> triangles, float y)
    {
        var n = new Vector3(0, y > 0 ? 1 : -1, 0);
        int start = Positions.Count;
        foreach (var p in outline) Vertex(new Vector3(p.X, y, p.Y), n);
        for (int i = 0; i < triangles.Count; i += 3) Triangle(start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
    }

    /// <summary>A unit upright cylinder (diameter 1, height 1) centred on the origin: smooth side, flat caps.</summary>
    public static MeshBuilder Cylinder(int segments)
    {
        var b = new MeshBuilder();
        var ring = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            ring[i] = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.5f;
        }
        for (int i = 0; i < segments; i++)
        {
            var p = ring[i]; var q = ring[(i + 1) % segments];
            b.Wall(p, q, new Vector3(p.X * 2, 0, p.Y * 2), new Vector3(q.X * 2, 0, q.Y * 2));
        }
        var fan = new List<int>();
        for (int i = 1; i < segments - 1; i++) { fan.Add(0); fan.Add(i); fan.Add(i + 1); }
        b.Cap(ring, fan, 0.5f);
        b.Cap(ring, fan, -0.5f);
        return b;
    }

    /// <summary>
    /// A unit sphere (diameter 1) with shared vertices: <paramref name="rings"/> bands from pole to pole,
    /// <paramref name="segments"/> around. Smooth normals hide the facets, so few of them are needed.
    /// </summary>
    public static MeshBuilder Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / rings;
            float y = MathF.Cos(polar), ring = MathF.Sin(polar);
            // The seam repeats its first column so every band closes without wrapping indices.
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(ring * MathF.Sin(a), y, ring * MathF.Cos(a));
                b.Vertex(n * 0.5f, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b;
    }

    /// <summary>The distance from the origin to the farthest vertex: the mesh's bounding sphere.</summary>
    public float Radius()
    {
        float r = 0f;
        foreach (var p in Positions) r = MathF.Max(r, p.Length());
        return r;
    }

    /// <summary>A polygon in x,z raised between y = -0.5 and 0.5, with flat side normals.</summary>
    // Spans and lists, not their interfaces: an array read through one runs code the runtime makes at start.
    public static MeshBuilder Prism(ReadOnlySpan<Vector2> points)
    {
        var b = new MeshBuilder();
        var outline = new List<Vector2>(points.Length);
        foreach (var p in points) outline.Add(p);
        if (outline.Count < 3) return b;
        if (SignedArea(outline) < 0) outline.Reverse();
        // Counter-clockwise in (x, z): the outward side of edge a->b is to its right, (dz, -dx).
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Count];
            var d = q - p;
            if (d.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(new Vector3(d.Y, 0, -d.X));
            b.Wall(p, q, n, n);
        }
        var tris = Triangulate(outline);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline);
        b.Cap(span, tris, 0.5f);
        b.Cap(span, tris, -0.5f);
        return b;
    }

    /// <summary>
    /// A curved wall: the ring between two radii from <paramref name="startDeg"/> over <paramref name="sweepDeg"/>
    /// in yaw sense (0 points along +z, positive turns towards +x), between y = -0.5 and 0.5.
    /// </summary>
    public static MeshBuilder Arc(float inner, float outer, float startDeg, float sweepDeg)
    {
        var b = new MeshBuilder();
        inner = MathF.Max(0f, MathF.Min(inner, outer));
        float sweep = Math.Clamp(sweepDeg, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-3f || outer <= 0) return b;
        bool full = MathF.Abs(sweep) >= 359.999f;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var dirs = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + sweep * i / steps) * MathF.PI / 180f;
            dirs[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        for (int i = 0; i < steps; i++)
        {
            var d0 = dirs[i]; var d1 = dirs[i + 1];
            b.Wall(d0 * outer, d1 * outer, new Vector3(d0.X, 0, d0.Y), new Vector3(d1.X, 0, d1.Y));
            if (inner > 0) b.Wall(d1 * inner, d0 * inner, new Vector3(-d1.X, 0, -d1.Y), new Vector3(-d0.X, 0, -d0.Y));
        }
        foreach (var y in new[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0, y > 0 ? 1 : -1, 0);
            int start = b.Positions.Count;
            for (int i = 0; i <= steps; i++)
            {
                b.Vertex(new Vector3(dirs[i].X * inner, y, dirs[i].Y * inner), n);
                b.Vertex(new Vector3(dirs[i].X * outer, y, dirs[i].Y * outer), n);
            }
            for (int i = 0; i < steps; i++) b.Quad(start + 2 * i, start + 2 * i + 1, start + 2 * i + 3, start + 2 * i + 2);
        }
        if (!full && outer > inner)
        {
            // Flat ends close the wall where the sweep starts and stops.
            foreach (var (dir, sign) in new[] { (dirs[0], -1f), (dirs[steps], 1f) })
            {
                var tangent = new Vector2(dir.Y, -dir.X) * MathF.Sign(sweep) * sign;
                var n = new Vector3(tangent.X, 0, tangent.Y);
                b.Wall(dir * inner, dir * outer, n, n);
            }
        }
        return b;
    }

    public static float SignedArea(List<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping for a simple counter-clockwise polygon; devices are small, so O(n^2) is plenty.</summary>
    public static List<int> Triangulate(List<Vector2> pts)
    {
        var result = new List<int>();
        var idx = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) idx.Add(i);
        int guard = pts.Count * pts.Count + 8;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fall back to a fan for what is left
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
