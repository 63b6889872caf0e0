using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Bench;

/// <summary>The same scene with every ball an Aether circle body: the reference our fluid is compared with.</summary>
[MemoryDiagnoser]
public class AetherSceneBenchmark
{
    private World _world = null!;

    [Params(1000)]
    public int N { get; set; }

    [Params(0.05f, 0.1f)]
    public float Radius { get; set; }

    [IterationSetup]
    public void Setup() => _world = BenchScene.BuildAether(N, Radius);

    [Benchmark(OperationsPerInvoke = BenchScene.Steps)]
    public void Step600()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _world.Step(BenchScene.Dt);
    }
}
