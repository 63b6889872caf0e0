using System.Numerics;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Flagflow.Bench;

/// <summary>
/// The benchmark scene: a closed static box of 10 x 16 units, two circles and two polygons inside, gravity -10,
/// and a block of balls in the upper part. Built once for our fluid and once with balls as Aether bodies. The
/// scene is laid out for 5000 balls; for another count every length is scaled by the square root of the
/// count's share of 5000, so each count fills its box alike (and 5000 is the scene as it always was).
/// </summary>
public static class BenchScene
{
    public const float Width = 10f;
    public const float Height = 16f;
    public const float WallThickness = 0.5f;
    public const float Dt = 1f / 60f;
    public const int Steps = 600;

    public static readonly (Vector2 Center, float Radius)[] Circles =
    [
        (new Vector2(-2.2f, 4.5f), 0.8f),
        (new Vector2(2.4f, 2.8f), 0.6f),
    ];

    public static readonly Vector2[][] Polygons =
    [
        [new(-0.6f, 2.0f), new(1.0f, 2.4f), new(0.2f, 3.4f)],
        [new(2.0f, 5.0f), new(3.6f, 5.4f), new(3.4f, 5.9f), new(1.8f, 5.5f)],
    ];

    /// <summary>The ball count the layout above is drawn for.</summary>
    public const int LayoutCount = 5000;

    /// <summary>How much every length of the scene is scaled for <paramref name="n"/> balls.</summary>
    public static float Scale(int n) => MathF.Sqrt(n / (float)LayoutCount);

    /// <summary>The four walls as polygons, inside faces on x = ±Width/2, z = 0 and z = Height (scaled).</summary>
    public static Vector2[][] Walls(int n)
    {
        float k = Scale(n);
        float hw = Width * k / 2f, t = WallThickness * k, h = Height * k;
        return
        [
            Box(-hw - t, -t, hw + t, 0f),
            Box(-hw - t, h, hw + t, h + t),
            Box(-hw - t, 0f, -hw, h),
            Box(hw, 0f, hw + t, h),
        ];
    }

    /// <summary>The circles for <paramref name="n"/> balls.</summary>
    public static (Vector2 Center, float Radius)[] CirclesFor(int n)
    {
        float k = Scale(n);
        return [.. Circles.Select(c => (c.Center * k, c.Radius * k))];
    }

    /// <summary>The polygons for <paramref name="n"/> balls.</summary>
    public static Vector2[][] PolygonsFor(int n)
    {
        float k = Scale(n);
        return [.. Polygons.Select(p => p.Select(v => v * k).ToArray())];
    }

    private static Vector2[] Box(float x0, float z0, float x1, float z1) =>
        [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>
    /// Ball centres: a block in the upper part of the box, touching where there is room; a block too large for
    /// that part starts packed closer (the box is then overfull, and stays compressed).
    /// </summary>
    public static Vector2[] Block(int n, float radius)
    {
        float k = Scale(n);
        float margin = 0.2f * k;
        float top = Height * k - margin, bottom = 6.4f * k;
        float left = -Width * k / 2f + margin, right = Width * k / 2f - margin;
        float spacing = MathF.Min(2f * radius, MathF.Sqrt((right - left) * (top - bottom) / n));
        int cols = Math.Max(1, (int)((right - left) / spacing));
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int row = i / cols, col = i % cols;
            result[i] = new Vector2(left + spacing * (col + 0.5f), top - spacing * (row + 0.5f));
        }
        return result;
    }

    public static FluidSolver BuildFluid(int n, float radius, float spread = 0f)
    {
        var solver = new FluidSolver(n) { Gravity = new Vector2(0f, -10f) };
        foreach (Vector2[] wall in Walls(n)) solver.AddPolygon(-1, wall);
        foreach ((Vector2 c, float r) in CirclesFor(n)) solver.AddCircle(-1, c.X, c.Y, r);
        foreach (Vector2[] p in PolygonsFor(n)) solver.AddPolygon(-1, p);
        Vector2[] block = Block(n, radius);
        int[] groups = DefineSizes(solver, radius, spread);
        for (int i = 0; i < block.Length; i++) solver.AddParticle(groups[SizeOf(i, groups.Length)], block[i].X, block[i].Y, 0f, 0f);
        return solver;
    }

    /// <summary>Number of ball sizes (at least 2) a scene with a spread of radii uses.</summary>
    public static int Sizes
    {
        get => _sizes;
        set => _sizes = Math.Max(2, value);
    }

    private static int _sizes = 7;

    /// <summary>Friction of the scenes' balls against shapes, when set.</summary>
    public static float? Friction { get; set; }

    /// <summary>
    /// The ball groups of a scene: one of <paramref name="radius"/>, or with a <paramref name="spread"/>
    /// <see cref="Sizes"/> of them, radii evenly from (1 - spread) to (1 + spread) times it.
    /// </summary>
    public static int[] DefineSizes(FluidSolver solver, float radius, float spread)
    {
        FluidGroup g = FluidGroup.Default;
        if (Friction is float f) g = g with { Friction = f };
        if (!(spread > 0f)) return [solver.DefineGroup(g with { Radius = radius })];
        int k = Sizes;
        return [.. Enumerable.Range(0, k).Select(i => solver.DefineGroup(g with { Radius = radius * (1f - spread + 2f * spread * i / (k - 1)) }))];
    }

    /// <summary>Which of <paramref name="sizes"/> groups ball <paramref name="i"/> of a scene goes to, the same on every machine.</summary>
    public static int SizeOf(int i, int sizes)
    {
        uint h = (uint)(i + 7919) * 2246822519u;
        h ^= h >> 15;
        return (int)(h % (uint)sizes);
    }

    public static World BuildAether(int n, float radius)
    {
        var world = new World(new AVector2(0f, -10f));
        foreach (Vector2[] wall in Walls(n)) AddStaticPolygon(world, wall);
        foreach ((Vector2 c, float r) in CirclesFor(n))
        {
            Body b = world.CreateBody(new AVector2(c.X, c.Y), 0f, BodyType.Static);
            b.CreateCircle(r, 1f);
        }
        foreach (Vector2[] p in PolygonsFor(n)) AddStaticPolygon(world, p);
        FluidGroup g = FluidGroup.Default;
        float density = g.Mass / (MathF.PI * radius * radius);
        foreach (Vector2 p in Block(n, radius))
        {
            Body b = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            Fixture f = b.CreateCircle(radius, density);
            f.Friction = g.Friction;
            f.Restitution = g.Bounciness;
        }
        return world;
    }

    private static void AddStaticPolygon(World world, Vector2[] points)
    {
        var v = new Vertices(points.Length);
        foreach (Vector2 p in points) v.Add(new AVector2(p.X, p.Y));
        Body b = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        b.CreatePolygon(v, 1f);
    }
}
