using System.Diagnostics;
using System.Globalization;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Bench;

/// <summary>
/// A fast run of the benchmark scene for scripts: one key=value line per figure. Each fluid figure is the
/// median of five runs (three for the largest scene) after a short warm-up. The Aether side runs its 600 steps in six parts with a run of
/// our fluid between each two, so both sides see the same state of a shared machine; its ratio is taken
/// against the median of those runs.
/// </summary>
public static class QuickRun
{
    private const int Runs = 5;
    private const int AetherParts = 6;

    public static void Run(TextWriter output)
    {
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            foreach (int n in new[] { 1000, 5000, 20000 })
            {
                // 20000 balls of 0.1 would need four boxes of room: that is a different scene, not a bigger one.
                if (radius > 0.05f && n > 5000) continue;
                Warm(n, radius);
                var ms = new double[n >= 20000 ? 3 : Runs];
                long alloc = 0;
                int left = 0;
                for (int run = 0; run < ms.Length; run++) ms[run] = TimeFluid(n, radius, out alloc, out left);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"engine=fluid n={n} radius={radius} ms_per_step={Median(ms):F4} alloc_bytes_per_step={alloc / BenchScene.Steps} balls_left={left}"));
            }
        }
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            const int n = 1000;
            Warm(n, radius);
            World world = BenchScene.BuildAether(n, radius);
            world.Step(BenchScene.Dt);
            var fluid = new double[AetherParts];
            double aetherMs = 0;
            for (int part = 0; part < AetherParts; part++)
            {
                var sw = Stopwatch.StartNew();
                for (int s = 0; s < BenchScene.Steps / AetherParts; s++) world.Step(BenchScene.Dt);
                aetherMs += sw.Elapsed.TotalMilliseconds;
                fluid[part] = TimeFluid(n, radius, out _, out _);
            }
            double ms = aetherMs / BenchScene.Steps, fluidMs = Median(fluid);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine=aether n={n} radius={radius} ms_per_step={ms:F4} fluid_ms_per_step={fluidMs:F4} ratio={ms / fluidMs:F1}"));
        }
    }

    // One run of the scene: milliseconds per step, with the bytes allocated and the balls left at the end.
    private static double TimeFluid(int n, float radius, out long alloc, out int left)
    {
        FluidSolver solver = BenchScene.BuildFluid(n, radius);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < BenchScene.Steps; s++) solver.Step(BenchScene.Dt);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        left = solver.Count;
        return sw.Elapsed.TotalMilliseconds / BenchScene.Steps;
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    // Runs the scene for about a second first, so the step code is in its optimised tier when timed.
    private static void Warm(int n, float radius)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 1000)
        {
            FluidSolver warm = BenchScene.BuildFluid(n, radius);
            for (int s = 0; s < 120 && sw.ElapsedMilliseconds < 1000; s++) warm.Step(BenchScene.Dt);
        }
    }
}
