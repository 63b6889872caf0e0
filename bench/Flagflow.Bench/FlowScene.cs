using System.Numerics;
using Flagflow.Engine.Fluid;

namespace Flagflow.Bench;

/// <summary>
/// The dam-break scene and the figures of how a pile spreads and settles: a flat closed box scaled like the
/// benchmark scene, with a column of balls standing packed against its left wall when released.
/// </summary>
public static class FlowScene
{
    /// <summary>Share of the box's width the column stands on.</summary>
    public const float ColumnShare = 0.4f;

    /// <summary>
    /// The column of <paramref name="n"/> balls against the left wall, or with <paramref name="fromRight"/> its mirror
    /// image against the right one; with a <paramref name="spread"/>, of several radii (see <see cref="BenchScene.DefineSizes"/>).
    /// </summary>
    public static FluidSolver BuildDamBreak(int n, float radius, int seed = 0, float spread = 0f, bool fromRight = false)
    {
        var solver = new FluidSolver(n) { Gravity = new Vector2(0f, -10f) };
        foreach (Vector2[] wall in BenchScene.Walls(n)) solver.AddPolygon(-1, wall);
        int[] groups = BenchScene.DefineSizes(solver, radius, spread);
        float k = BenchScene.Scale(n);
        float left = -BenchScene.Width * k / 2f;
        float spacing = 2f * radius;
        int cols = Math.Max(1, (int)(ColumnShare * BenchScene.Width * k / spacing));
        for (int i = 0; i < n; i++)
        {
            int row = i / cols, col = i % cols;
            // A square stack that is exact stands on its own, frictionless or not: each ball is nudged
            // sideways by up to a twentieth of its radius (the same nudges every run of a seed) so the column falls.
            float nudge = 0.1f * radius * (Nudge(i + seed * 1000003) - 0.5f);
            float x = left + spacing * (col + 0.5f) + nudge;
            solver.AddParticle(groups[BenchScene.SizeOf(i, groups.Length)], fromRight ? -x : x, spacing * (row + 0.5f), 0f, 0f);
        }
        return solver;
    }

    // A number in [0, 1) from the ball's index, the same on every machine.
    private static float Nudge(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65536f;
    }

    /// <summary>
    /// The angle of the surface in degrees: a line fitted to the highest ball in each column (four radii wide)
    /// of the middle 80 % of the box.
    /// </summary>
    public static double SurfaceSlope(FluidSolver s, int n, float radius)
    {
        float k = BenchScene.Scale(n);
        float w = BenchScene.Width * k, x0 = -0.4f * w, x1 = 0.4f * w, colW = 4f * radius;
        int cols = Math.Max(2, (int)((x1 - x0) / colW));
        var top = new float[cols];
        Array.Fill(top, float.NegativeInfinity);
        for (int i = 0; i < s.Count; i++)
        {
            float x = s.X[i];
            if (x < x0 || x >= x1) continue;
            int c = Math.Min(cols - 1, (int)((x - x0) / colW));
            top[c] = MathF.Max(top[c], s.Z[i]);
        }
        double sx = 0, sz = 0, sxx = 0, sxz = 0;
        int m = 0;
        for (int c = 0; c < cols; c++)
        {
            // An empty column is floor: its top is the floor itself.
            double z = float.IsNegativeInfinity(top[c]) ? 0 : top[c];
            double x = x0 + colW * (c + 0.5);
            sx += x; sz += z; sxx += x * x; sxz += x * z; m++;
        }
        double slope = (m * sxz - sx * sz) / (m * sxx - sx * sx);
        return Math.Atan(Math.Abs(slope)) * 180 / Math.PI;
    }

    /// <summary>Share of the balls lying at rest (no reported velocity).</summary>
    public static double RestShare(FluidSolver s)
    {
        int rest = 0;
        for (int i = 0; i < s.Count; i++) if (s.VelocityX[i] == 0f && s.VelocityZ[i] == 0f) rest++;
        return s.Count == 0 ? 1 : rest / (double)s.Count;
    }

    /// <summary>Mean speed, and the closest two centres come as a share of the radius.</summary>
    public static (double MeanSpeed, double ClosestPair) Settled(FluidSolver s, float radius)
    {
        double speed = 0;
        for (int i = 0; i < s.Count; i++) speed += MathF.Sqrt(s.VelocityX[i] * s.VelocityX[i] + s.VelocityZ[i] * s.VelocityZ[i]);
        // Closest pair by a grid of cells one diameter wide.
        var cells = new Dictionary<(int, int), List<int>>();
        float cs = 2f * radius;
        for (int i = 0; i < s.Count; i++)
        {
            var key = ((int)MathF.Floor(s.X[i] / cs), (int)MathF.Floor(s.Z[i] / cs));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(i);
        }
        float best = float.PositiveInfinity;
        foreach (var ((cx, cz), list) in cells)
        {
            foreach (int i in list)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((cx + dx, cz + dz), out var other)) continue;
                        foreach (int j in other)
                        {
                            if (j <= i) continue;
                            float ex = s.X[j] - s.X[i], ez = s.Z[j] - s.Z[i];
                            best = MathF.Min(best, MathF.Sqrt(ex * ex + ez * ez));
                        }
                    }
                }
            }
        }
        return (s.Count == 0 ? 0 : speed / s.Count, best / radius);
    }
}
