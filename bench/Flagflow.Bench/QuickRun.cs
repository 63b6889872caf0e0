using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Bench;

/// <summary>
/// A fast run of the benchmark scene for scripts: one key=value line per figure. Each fluid figure is the
/// median of five runs (three for the two largest scenes) after a warm-up that lasts until the runtime has
/// stopped compiling, so what is timed is the code at its final tier on any number of cores. The Aether
/// side runs its 600 steps in six parts with a run of our fluid between each two, so both sides see the
/// same state of a shared machine; its ratio is taken against the median of those runs.
/// </summary>
public static class QuickRun
{
    private const int Runs = 5;
    private const int AetherParts = 6;

    public static void Run(TextWriter output)
    {
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            foreach (int n in new[] { 1000, 5000, 20000, 40000 })
            {
                // The larger ball checks the per-radius path, not how the step scales: two sizes are enough.
                if (radius > 0.05f && n > 5000) continue;
                Warm(n, radius);
                var ms = new double[n >= 20000 ? 3 : Runs];
                int left = 0;
                for (int run = 0; run < ms.Length; run++) ms[run] = TimeFluid(n, radius, out left);
                long alloc = AllocFluid(n, radius);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"engine=fluid n={n} radius={radius} ms_per_step={Median(ms):F4} alloc_bytes_per_step={alloc / (double)BenchScene.Steps:0.##} balls_left={left}"));
            }
        }
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            const int n = 1000;
            Warm(n, radius);
            WarmUntilCompiled(() =>
            {
                World w = BenchScene.BuildAether(n, radius);
                for (int s = 0; s < 30; s++) w.Step(BenchScene.Dt);
            });
            World world = BenchScene.BuildAether(n, radius);
            world.Step(BenchScene.Dt);
            var fluid = new double[AetherParts];
            double aetherMs = 0;
            for (int part = 0; part < AetherParts; part++)
            {
                var sw = Stopwatch.StartNew();
                for (int s = 0; s < BenchScene.Steps / AetherParts; s++) world.Step(BenchScene.Dt);
                aetherMs += sw.Elapsed.TotalMilliseconds;
                fluid[part] = TimeFluid(n, radius, out _);
            }
            double ms = aetherMs / BenchScene.Steps, fluidMs = Median(fluid);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine=aether n={n} radius={radius} ms_per_step={ms:F4} fluid_ms_per_step={fluidMs:F4} ratio={ms / fluidMs:F1}"));
        }
    }

    // One run of the scene: milliseconds per step, with the balls left at the end.
    private static double TimeFluid(int n, float radius, out int left)
    {
        FluidSolver solver = BenchScene.BuildFluid(n, radius);
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < BenchScene.Steps; s++) solver.Step(BenchScene.Dt);
        sw.Stop();
        left = solver.Count;
        return sw.Elapsed.TotalMilliseconds / BenchScene.Steps;
    }

    // Bytes one more run allocates, counted on this thread only from a full collection (one falling inside
    // the run would show up as bytes of its own): a figure of the step itself.
    private static long AllocFluid(int n, float radius)
    {
        FluidSolver solver = BenchScene.BuildFluid(n, radius);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < BenchScene.Steps; s++) solver.Step(BenchScene.Dt);
        return GC.GetAllocatedBytesForCurrentThread() - alloc0;
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    private static void Warm(int n, float radius) => WarmUntilCompiled(() =>
    {
        FluidSolver warm = BenchScene.BuildFluid(n, radius);
        for (int s = 0; s < 120; s++) warm.Step(BenchScene.Dt);
    });

    // Runs the code until the runtime has compiled nothing new for a while (two seconds, or two runs if
    // those are longer: the runtime waits ten times longer before re-compiling on a single core), or for a
    // minute at most, so the code is at its final tier when timed.
    internal static void WarmUntilCompiled(Action run)
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        double longest = 0;
        while (total.Elapsed.TotalSeconds < 60)
        {
            var one = Stopwatch.StartNew();
            run();
            longest = Math.Max(longest, one.Elapsed.TotalSeconds);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            else if (quiet.Elapsed.TotalSeconds >= Math.Max(2.0, 2 * longest)) return;
        }
    }
}
