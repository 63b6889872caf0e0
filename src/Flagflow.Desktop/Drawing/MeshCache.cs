using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Flagflow.Engine.Rendering;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// GPU meshes for the shape kinds, uploaded once. Prisms and arcs are cached by their parameters, so a level
/// with twenty equal walls holds one mesh.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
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

        public void Take(ShapeRenderer s, Mesh mesh)
        {
            Kind = s.Kind;
            Points = s.Points;
            PointsSeen = s.Kind == ShapeKind.Prism ? s.Points.ToArray() : Array.Empty<Vector2>();
            (Inner, Outer, Start, Sweep) = (s.InnerRadius, s.OuterRadius, s.StartAngle, s.SweepAngle);
            Mesh = mesh;
        }
    }

    public int Count => _meshes.Count;

    /// <summary>The mesh for a shape and the scale that turns the cached unit mesh into the shape's size.</summary>
    public (Mesh Mesh, Vector3 Scale) For(ShapeRenderer s)
    {
        if (!_byShape.TryGetValue(s, out var entry))
        {
            entry = new Entry();
            _byShape.Add(s, entry);
        }
        else if (entry.Matches(s)) return (entry.Mesh, ScaleOf(s));
        entry.Take(s, MeshOf(s));
        return (entry.Mesh, ScaleOf(s));
    }

    private static Vector3 ScaleOf(ShapeRenderer s) => s.Kind switch
    {
        ShapeKind.Cylinder => new Vector3(s.Size.X, s.Size.Y, s.Size.X),
        ShapeKind.Sphere => new Vector3(s.Size.X),
        ShapeKind.Prism or ShapeKind.Arc => new Vector3(1, s.Size.Y, 1),
        _ => s.Size,
    };

    private Mesh MeshOf(ShapeRenderer s) => LookUp(s).Mesh;

    private (Mesh Mesh, Vector3 Scale) LookUp(ShapeRenderer s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return (Get("box", () => Upload(Box())), s.Size);
            case ShapeKind.Cylinder:
                return (Get("cylinder", () => Upload(MeshBuilder.Cylinder(48))), new Vector3(s.Size.X, s.Size.Y, s.Size.X));
            case ShapeKind.Sphere:
                return (Get("sphere", () => Raylib.GenMeshSphere(0.5f, 20, 28)), new Vector3(s.Size.X));
            case ShapeKind.Prism:
            {
                _key.Clear().Append("prism");
                foreach (var p in s.Points) _key.Append(';').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
                var points = s.Points;
                return (Get(_key.ToString(), () => Upload(MeshBuilder.Prism(points))), new Vector3(1, s.Size.Y, 1));
            }
            case ShapeKind.Arc:
            {
                var key = string.Create(CultureInfo.InvariantCulture, $"arc;{s.InnerRadius:R};{s.OuterRadius:R};{s.StartAngle:R};{s.SweepAngle:R}");
                float inner = s.InnerRadius, outer = s.OuterRadius, start = s.StartAngle, sweep = s.SweepAngle;
                return (Get(key, () => Upload(MeshBuilder.Arc(inner, outer, start, sweep))), new Vector3(1, s.Size.Y, 1));
            }
            default:
                return (Get("box", () => Upload(Box())), s.Size);
        }
    }

    private Mesh Get(string key, Func<Mesh> make)
    {
        if (_meshes.TryGetValue(key, out var m)) return m;
        m = make();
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
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
