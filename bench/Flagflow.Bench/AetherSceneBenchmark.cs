using BenchmarkDotNet.Attributes;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Bench;

/// <summary>
/// The same scene with every ball an Aether circle body, against our fluid as the baseline: the Ratio column
/// is how many times longer Aether takes. Divide the mean by 600 for the time per step.
/// </summary>
[MemoryDiagnoser]
public class AetherSceneBenchmark
{
    private World _world = null!;
    private FluidSolver _solver = null!;

    [Params(1000)]
    public int N { get; set; }

    [Params(0.05f, 0.1f)]
    public float Radius { get; set; }

    [IterationSetup(Target = nameof(Aether600))]
    public void SetupAether() => _world = BenchScene.BuildAether(N, Radius);

    [IterationSetup(Target = nameof(Fluid600))]
    public void SetupFluid() => _solver = BenchScene.BuildFluid(N, Radius);

    [Benchmark(Baseline = true, OperationsPerInvoke = BenchScene.Steps)]
    public void Fluid600()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _solver.Step(BenchScene.Dt);
    }

    [Benchmark(OperationsPerInvoke = BenchScene.Steps)]
    public void Aether600()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _world.Step(BenchScene.Dt);
    }
}
