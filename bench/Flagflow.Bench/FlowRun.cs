using System.Diagnostics;
using System.Globalization;
using Flagflow.Engine.Fluid;

namespace Flagflow.Bench;

/// <summary>
/// How the fluid flows, settles and how fast it steps, one line per ball count: the time per step of the
/// benchmark scene (and, given another build's engine, that build's time in the same run, runs taking
/// turns, and the ratio), the dam break's surface slope at 10 s and its time until 99 % of the balls rest,
/// and the benchmark scene after 40 s: the share at rest, the mean speed, the closest two centres, the
/// balls left and the top of the pile.
/// </summary>
public static class FlowRun
{
    private const int TimedRuns = 5;

    private static float? _shear, _viscosity, _stackBias;
    private static int? _iterations;
    private static float _spread;
    private static int _substeps = 1;

    /// <summary>Replaces our fluid's <see cref="FluidSolver.Stiffness"/> in every run, when set.</summary>
    public static float? Stiffness { get; set; }

    // Our fluid with the settings asked for.
    private static FluidSolver Ours(FluidSolver s)
    {
        if (_shear is float shear) s.ShearDamping = shear;
        if (_iterations is int iterations) s.Iterations = iterations;
        if (_stackBias is float bias) s.StackBias = bias;
        if (Stiffness is float stiffness) s.Stiffness = stiffness;
        int groups = _spread > 0f ? BenchScene.Sizes : 1;
        for (int g = 0; g < groups && _viscosity is float viscosity; g++) s.SetGroup(g, s.GetGroup(g) with { Viscosity = viscosity });
        return s;
    }

    private static FluidSolver Box(int n, float radius) => Ours(BenchScene.BuildFluid(n, radius, _spread));

    // One frame of ours: one step, or that many steps of a share of it each.
    private static Action<float> Frame(FluidSolver s)
    {
        if (_substeps <= 1) return s.Step;
        int k = _substeps;
        return dt =>
        {
            for (int i = 0; i < k; i++) s.Step(dt / k);
        };
    }

    /// <summary>
    /// Runs the figures for each count. <paramref name="shear"/>, <paramref name="viscosity"/>,
    /// <paramref name="iterations"/> and <paramref name="stackBias"/>, when given, replace our fluid's defaults
    /// in every run of it (the other build always runs as it stands). With more than one of
    /// <paramref name="seeds"/> the dam break is also run with other nudges of its column, and the mean and the
    /// largest slope over all of them are printed too: a pile's slope is chaotic, and one run says little.
    /// Each column is also stood against the right wall, and that slope printed beside. <paramref name="radiusSpread"/>
    /// releases balls of <see cref="BenchScene.Sizes"/> radii instead of one, and <paramref name="substeps"/>
    /// cuts each frame into that many steps. With <paramref name="timeOnly"/> only the step times are taken.
    /// </summary>
    public static void Run(TextWriter output, int[] counts, string? referenceEngine, float? shear = null, float? viscosity = null,
        int? iterations = null, float? stackBias = null, int seeds = 1, float radius = 0.05f, bool timeOnly = false,
        float radiusSpread = 0f, int substeps = 1)
    {
        _spread = radiusSpread;
        _substeps = Math.Max(1, substeps);
        _shear = shear;
        _viscosity = viscosity;
        _iterations = iterations;
        _stackBias = stackBias;
        ReferenceFluid? reference = referenceEngine is null ? null : new ReferenceFluid(referenceEngine);
        foreach (int n in counts)
        {
            var (ms, refMs) = Time(n, radius, reference);
            string vs = reference is null ? "" : string.Create(CultureInfo.InvariantCulture, $" ref_ms_per_step={refMs:F4} ratio={refMs / ms:F2}");
            if (timeOnly)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flow n={n} ms_per_step={ms:F4}{vs}"));
                continue;
            }
            var (slope, restAt) = DamBreak(n, radius, 0);
            int runs = Math.Max(1, seeds);
            double[] slopes = new double[runs], fromRight = new double[runs];
            slopes[0] = slope;
            // The same columns stood against the right wall: a pass over the contacts always runs left to right,
            // and a fluid must level either way.
            Parallel.For(1, 2 * runs, k =>
            {
                if (k < runs) slopes[k] = DamBreak(n, radius, k, untilRest: false).Slope;
                else fromRight[k - runs] = DamBreak(n, radius, k - runs, untilRest: false, fromRight: true).Slope;
            });
            string spread = string.Create(CultureInfo.InvariantCulture, $" dam_right_deg={fromRight[0]:F2}") + (runs == 1 ? "" : string.Create(CultureInfo.InvariantCulture,
                $" dam_slope_mean={slopes.Average():F2} dam_slope_max={slopes.Max():F2} dam_right_mean={fromRight.Average():F2} dam_right_max={fromRight.Max():F2} seeds={runs}"));
            FluidSolver box = Box(n, radius);
            Action<float> frame = Frame(box);
            for (int s = 0; s < 40 * 60; s++) frame(BenchScene.Dt);
            double rest = FlowScene.RestShare(box);
            var (speed, closest) = FlowScene.Settled(box, radius);
            float top = float.NegativeInfinity;
            for (int i = 0; i < box.Count; i++) top = MathF.Max(top, box.Z[i]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"flow n={n} ms_per_step={ms:F4}{vs} dam_slope_deg={slope:F2}{spread} dam_rest_s={restAt:F2} box_rest={rest * 100:F2}% box_mean_speed={speed:F5} closest_r={closest:F3} left={box.Count}/{n} top_over_scale={top / BenchScene.Scale(n):F2}"));
        }
    }

    // Medians of timed runs of 600 steps, ours and the other build's in turn, once both have run until the
    // runtime stopped compiling (a single warm run leaves much of the step in its first, unoptimised tier when
    // the process has one core, and that tier is several times slower).
    private static (double Ms, double RefMs) Time(int n, float radius, ReferenceFluid? reference)
    {
        int runs = n >= 20000 ? 3 : TimedRuns;
        var ours = new double[runs];
        var theirs = new double[runs];
        QuickRun.WarmUntilCompiled(() =>
        {
            Action<float> step = Frame(Box(n, radius));
            for (int s = 0; s < 120; s++) step(BenchScene.Dt);
            if (reference is null) return;
            step = reference.Build(n, radius);
            for (int s = 0; s < 120; s++) step(BenchScene.Dt);
        });
        for (int r = 0; r < runs; r++)
        {
            if (reference != null) theirs[r] = TimeRun(reference.Build(n, radius));
            ours[r] = TimeRun(Frame(Box(n, radius)));
        }
        return (Median(ours), reference is null ? double.NaN : Median(theirs));
    }

    private static double TimeRun(Action<float> step)
    {
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < BenchScene.Steps; s++) step(BenchScene.Dt);
        return sw.Elapsed.TotalMilliseconds / BenchScene.Steps;
    }

    // Slope at 10 s, and seconds until 99 % lie at rest (NaN when not within a minute, or not asked for).
    private static (double Slope, double RestAt) DamBreak(int n, float radius, int seed, bool untilRest = true, bool fromRight = false)
    {
        FluidSolver dam = Ours(FlowScene.BuildDamBreak(n, radius, seed, _spread, fromRight));
        Action<float> frame = Frame(dam);
        double restAt = double.NaN, slope = double.NaN;
        for (int step = 1; step <= 60 * 60; step++)
        {
            frame(BenchScene.Dt);
            if (step == 600) slope = FlowScene.SurfaceSlope(dam, n, radius);
            if (!untilRest && step >= 600) break;
            if (double.IsNaN(restAt) && FlowScene.RestShare(dam) >= 0.99) restAt = step * BenchScene.Dt;
            if (!double.IsNaN(restAt) && step >= 600) break;
        }
        return (slope, restAt);
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }
}
