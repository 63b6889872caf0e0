using BenchmarkDotNet.Attributes;
using Flagflow.Engine.Fluid;

namespace Flagflow.Bench;

/// <summary>600 steps of the benchmark scene with our fluid; divide the mean by 600 for the time per step.</summary>
[MemoryDiagnoser]
public class FluidSceneBenchmark
{
    private FluidSolver _solver = null!;

    [Params(1000, 5000, 20000, 40000)]
    public int N { get; set; }

    [Params(0.05f)]
    public float Radius { get; set; }

    [IterationSetup]
    public void Setup() => _solver = BenchScene.BuildFluid(N, Radius);

    [Benchmark(OperationsPerInvoke = BenchScene.Steps)]
    public void Step600()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _solver.Step(BenchScene.Dt);
    }
}
