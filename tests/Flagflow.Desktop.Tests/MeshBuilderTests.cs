using System.Numerics;

namespace Flagflow.Desktop.Tests;

public class MeshBuilderTests
{
    /// <summary>Sum of the triangles' areas as seen from above: a triangulation that misses or doubles a part shows here.</summary>
    private static float TopArea(MeshBuilder b)
    {
        float area = 0;
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var p = b.Positions[b.Indices[i]]; var q = b.Positions[b.Indices[i + 1]]; var r = b.Positions[b.Indices[i + 2]];
            if (p.Y < 0.49f || q.Y < 0.49f || r.Y < 0.49f || b.Normals[b.Indices[i]].Y < 0.9f) continue;
            area += MathF.Abs((q.X - p.X) * (r.Z - p.Z) - (r.X - p.X) * (q.Z - p.Z)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Each side triangle's normal, taken at its centroid, leads out of the solid: a little along it is outside
    /// the footprint, a little against it is inside.
    /// </summary>
    private static void AssertWallsFaceOut(MeshBuilder b, Func<Vector2, bool> inside)
    {
        int walls = 0;
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var n = b.Normals[b.Indices[i]] + b.Normals[b.Indices[i + 1]] + b.Normals[b.Indices[i + 2]];
            if (MathF.Abs(n.Y) > 0.5f) continue;
            var c = (b.Positions[b.Indices[i]] + b.Positions[b.Indices[i + 1]] + b.Positions[b.Indices[i + 2]]) / 3f;
            var flat = new Vector2(c.X, c.Z);
            var dir = Vector2.Normalize(new Vector2(n.X, n.Z)) * 0.02f;
            Assert.False(inside(flat + dir), $"wall normal {n} at {flat} points into the shape");
            Assert.True(inside(flat - dir), $"wall normal {n} at {flat} has the shape in front of it");
            walls++;
        }
        Assert.True(walls > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_prism_is_covered_exactly_once_in_either_winding(bool clockwise)
    {
        // An L shape: area 3, concave at (1, 1).
        var pts = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        if (clockwise) pts.Reverse();
        var b = MeshBuilder.Prism(pts.ToArray());
        Assert.Equal(3f, TopArea(b), 3);
        AssertWallsFaceOut(b, p => p.X > 0 && p.Y > 0 && p.X < 2 && p.Y < 2 && !(p.X > 1 && p.Y > 1));
    }

    [Theory]
    [InlineData(0.8f, 1.2f, 0f, 90f)]
    [InlineData(0.8f, 1.2f, 45f, -120f)]
    [InlineData(0f, 1f, 0f, 360f)]
    public void An_arc_covers_its_ring_sector_with_walls_facing_out(float inner, float outer, float start, float sweep)
    {
        var b = MeshBuilder.Arc(inner, outer, start, sweep);
        float expected = MathF.PI * (outer * outer - inner * inner) * MathF.Abs(sweep) / 360f;
        Assert.Equal(expected, TopArea(b), 1);
        AssertWallsFaceOut(b, p =>
        {
            float r = p.Length();
            if (r <= inner || r >= outer) return false;
            // Angle from +z towards +x, measured from the start in the sweep's sense.
            float a = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
            float along = ((a - start) * MathF.Sign(sweep) % 360f + 360f) % 360f;
            return MathF.Abs(sweep) >= 360f || along < MathF.Abs(sweep);
        });
    }

    [Fact]
    public void Arc_angles_follow_yaw_zero_is_plus_z_and_positive_turns_towards_plus_x()
    {
        var b = MeshBuilder.Arc(0.9f, 1f, 0f, 10f);
        Assert.All(b.Positions, p => Assert.True(p.X >= -1e-4f && p.Z > 0.8f, $"{p} is outside the first 10 degrees from +z towards +x"));
    }
}
