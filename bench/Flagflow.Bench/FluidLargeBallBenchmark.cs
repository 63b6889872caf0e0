using BenchmarkDotNet.Attributes;
using Flagflow.Engine.Fluid;

namespace Flagflow.Bench;

/// <summary>The scene with balls of 0.1 (packed closer than they touch, as the layout is drawn for the smaller ball).</summary>
[MemoryDiagnoser]
public class FluidLargeBallBenchmark
{
    private FluidSolver _solver = null!;

    [Params(1000, 5000)]
    public int N { get; set; }

    [IterationSetup]
    public void Setup() => _solver = BenchScene.BuildFluid(N, 0.1f);

    [Benchmark(OperationsPerInvoke = BenchScene.Steps)]
    public void Step600()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _solver.Step(BenchScene.Dt);
    }
}
