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

    // Our fluid with the settings asked for.
    private static FluidSolver Ours(FluidSolver s)
    {
        if (_shear is float shear) s.ShearDamping = shear;
        if (_iterations is int iterations) s.Iterations = iterations;
        if (_stackBias is float bias) s.StackBias = bias;
        if (_viscosity is float viscosity) s.SetGroup(0, s.GetGroup(0) with { Viscosity = viscosity });
        return s;
    }

    /// <summary>
    /// Runs the figures for each count. <paramref name="shear"/>, <paramref name="viscosity"/>,
    /// <paramref name="iterations"/> and <paramref name="stackBias"/>, when given, replace our fluid's defaults
    /// in every run of it (the other build always runs as it stands). With more than one of
    /// <paramref name="seeds"/> the dam break is also run with other nudges of its column, and the mean and the
    /// largest slope over all of them are printed too: a pile's slope is chaotic, and one run says little.
    /// With <paramref name="timeOnly"/> only the step times are taken.
    /// </summary>
    public static void Run(TextWriter output, int[] counts, string? referenceEngine, float? shear = null, float? viscosity = null,
        int? iterations = null, float? stackBias = null, int seeds = 1, float radius = 0.05f, bool timeOnly = false)
    {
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
            double[] slopes = new double[Math.Max(1, seeds)];
            slopes[0] = slope;
            Parallel.For(1, slopes.Length, seed => slopes[seed] = DamBreak(n, radius, seed, untilRest: false).Slope);
            string spread = slopes.Length == 1 ? "" : string.Create(CultureInfo.InvariantCulture,
                $" dam_slope_mean={slopes.Average():F2} dam_slope_max={slopes.Max():F2} seeds={slopes.Length}");
            FluidSolver box = Ours(BenchScene.BuildFluid(n, radius));
            for (int s = 0; s < 40 * 60; s++) box.Step(BenchScene.Dt);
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
            Action<float> step = Ours(BenchScene.BuildFluid(n, radius)).Step;
            for (int s = 0; s < 120; s++) step(BenchScene.Dt);
            if (reference is null) return;
            step = reference.Build(n, radius);
            for (int s = 0; s < 120; s++) step(BenchScene.Dt);
        });
        for (int r = 0; r < runs; r++)
        {
            if (reference != null) theirs[r] = TimeRun(reference.Build(n, radius));
            ours[r] = TimeRun(Ours(BenchScene.BuildFluid(n, radius)).Step);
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
    private static (double Slope, double RestAt) DamBreak(int n, float radius, int seed, bool untilRest = true)
    {
        FluidSolver dam = Ours(FlowScene.BuildDamBreak(n, radius, seed));
        double restAt = double.NaN, slope = double.NaN;
        for (int step = 1; step <= 60 * 60; step++)
        {
            dam.Step(BenchScene.Dt);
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
