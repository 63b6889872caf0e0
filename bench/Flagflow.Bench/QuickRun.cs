using System.Diagnostics;
using System.Globalization;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Bench;

/// <summary>
/// A fast run of the benchmark scene for scripts: one key=value line per figure. Each case runs once after a
/// short warm-up, so the figures are rougher than the full BenchmarkDotNet run.
/// </summary>
public static class QuickRun
{
    public static void Run(TextWriter output)
    {
        var fluidMs = new Dictionary<(int, float), double>();
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            foreach (int n in new[] { 1000, 5000, 20000 })
            {
                // 20000 balls of 0.1 would need four boxes of room: that is a different scene, not a bigger one.
                if (radius > 0.05f && n > 5000) continue;
                Warm(n, radius);
                FluidSolver solver = BenchScene.BuildFluid(n, radius);
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int s = 0; s < BenchScene.Steps; s++) solver.Step(BenchScene.Dt);
                sw.Stop();
                long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                double ms = sw.Elapsed.TotalMilliseconds / BenchScene.Steps;
                fluidMs[(n, radius)] = ms;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"engine=fluid n={n} radius={radius} ms_per_step={ms:F4} alloc_bytes_per_step={alloc / BenchScene.Steps} balls_left={solver.Count}"));
            }
        }
        foreach (float radius in new[] { 0.05f, 0.1f })
        {
            const int n = 1000;
            World world = BenchScene.BuildAether(n, radius);
            world.Step(BenchScene.Dt);
            var sw = Stopwatch.StartNew();
            for (int s = 0; s < BenchScene.Steps; s++) world.Step(BenchScene.Dt);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds / BenchScene.Steps;
            double ratio = ms / fluidMs[(n, radius)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine=aether n={n} radius={radius} ms_per_step={ms:F4} ratio={ratio:F1}"));
        }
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
