using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Flagflow.Engine.Rendering;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// GPU meshes for the shape kinds, uploaded once. Prisms and arcs are cached by their parameters, so a level
/// with twenty equal walls holds one mesh.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<string, (Mesh Mesh, float Radius)> _meshes = new(StringComparer.Ordinal);
    private readonly StringBuilder _key = new();
    // What each shape was last drawn with: a frame checks its parameters instead of building a key string.
    // Weak, so the shapes of a level that is gone take their entries with them.
    private readonly ConditionalWeakTable<ShapeRenderer, Entry> _byShape = new();

    private sealed class Entry
    {
        public ShapeKind Kind;
        public Vector2[] Points = Array.Empty<Vector2>();
        public Vector2[] PointsSeen = Array.Empty<Vector2>();
        public float Inner, Outer, Start, Sweep;
        public Mesh Mesh;
        public float Radius;

        public bool Matches(ShapeRenderer s)
        {
            if (s.Kind != Kind) return false;
            return s.Kind switch
            {
                // The points may be edited in place: compare them, not only the array.
                ShapeKind.Prism => ReferenceEquals(s.Points, Points) && s.Points.AsSpan().SequenceEqual(PointsSeen),
                ShapeKind.Arc => s.InnerRadius == Inner && s.OuterRadius == Outer && s.StartAngle == Start && s.SweepAngle == Sweep,
                _ => true,
            };
        }

        public void Take(ShapeRenderer s, (Mesh Mesh, float Radius) mesh)
        {
            Kind = s.Kind;
            Points = s.Points;
            PointsSeen = s.Kind == ShapeKind.Prism ? s.Points.AsSpan().ToArray() : Array.Empty<Vector2>();
            (Inner, Outer, Start, Sweep) = (s.InnerRadius, s.OuterRadius, s.StartAngle, s.SweepAngle);
            (Mesh, Radius) = mesh;
        }
    }

    public int Count => _meshes.Count;

    /// <summary>
    /// The mesh for a shape, the scale that turns the cached unit mesh into the shape's size, and the radius
    /// of the unscaled mesh's bounding sphere (to leave out what the camera cannot see).
    /// </summary>
    public (Mesh Mesh, Vector3 Scale, float Radius) For(ShapeRenderer s)
    {
        if (!_byShape.TryGetValue(s, out var entry))
        {
            entry = new Entry();
            _byShape.Add(s, entry);
        }
        else if (entry.Matches(s)) return (entry.Mesh, ScaleOf(s), entry.Radius);
        entry.Take(s, LookUp(s));
        return (entry.Mesh, ScaleOf(s), entry.Radius);
    }

    private static Vector3 ScaleOf(ShapeRenderer s) => s.Kind switch
    {
        ShapeKind.Cylinder => new Vector3(s.Size.X, s.Size.Y, s.Size.X),
        ShapeKind.Sphere => new Vector3(s.Size.X),
        ShapeKind.Prism or ShapeKind.Arc => new Vector3(1, s.Size.Y, 1),
        _ => s.Size,
    };

    private (Mesh Mesh, float Radius) LookUp(ShapeRenderer s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return Get("box", Box);
            case ShapeKind.Cylinder:
                return Get("cylinder", () => MeshBuilder.Cylinder(48));
            case ShapeKind.Sphere:
                // Shared vertices and smooth normals: a twelfth of the vertices of a generated sphere, the same outline.
                return Get("sphere", () => MeshBuilder.Sphere(12, 20));
            case ShapeKind.Prism:
            {
                _key.Clear().Append("prism");
                foreach (var p in s.Points) _key.Append(';').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
                var points = s.Points;
                return Get(_key.ToString(), () => MeshBuilder.Prism(points));
            }
            case ShapeKind.Arc:
            {
                var key = string.Create(CultureInfo.InvariantCulture, $"arc;{s.InnerRadius:R};{s.OuterRadius:R};{s.StartAngle:R};{s.SweepAngle:R}");
                float inner = s.InnerRadius, outer = s.OuterRadius, start = s.StartAngle, sweep = s.SweepAngle;
                return Get(key, () => MeshBuilder.Arc(inner, outer, start, sweep));
            }
            default:
                return Get("box", Box);
        }
    }

    private (Mesh Mesh, float Radius) Get(string key, Func<MeshBuilder> make)
    {
        if (_meshes.TryGetValue(key, out var m)) return m;
        var built = make();
        m = (Upload(built), built.Radius());
        _meshes[key] = m;
        return m;
    }

    private static MeshBuilder Box()
    {
        var b = new MeshBuilder();
        // Six faces with their own normals so edges stay crisp under soft light.
        Vector3[] n = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in n)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            var c = f * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, f);
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, f);
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, f);
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, f);
            b.Quad(a, bb, cc, d);
        }
        return b;
    }

    private static unsafe Mesh Upload(MeshBuilder b)
    {
        if (b.Indices.Count == 0)
        {
            // An empty shape still needs a valid mesh; a degenerate triangle draws nothing.
            b.Vertex(Vector3.Zero, Vector3.UnitY); b.Vertex(Vector3.Zero, Vector3.UnitY); b.Vertex(Vector3.Zero, Vector3.UnitY);
            b.Triangle(0, 1, 2);
        }
        if (b.Positions.Count > ushort.MaxValue) throw new InvalidOperationException("Shape mesh has too many vertices.");
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Positions.Count; i++) { v[i] = b.Positions[i]; nn[i] = b.Normals[i]; }
        for (int i = 0; i < b.Indices.Count; i++) ix[i] = (ushort)b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (m, _) in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
