using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;

namespace Flagflow.Bench;

/// <summary>
/// The benchmark scene stepped through the physics world, with its walls, circles and polygons as scene
/// colliders under a particle collider, against the same scene in the bare solver (the baseline): the ratio
/// is what the coupling costs. "Moving" turns one circle on a kinematic body and makes one polygon a light
/// dynamic body the balls push. Divide the mean by 600 for the time per step.
/// </summary>
[MemoryDiagnoser]
public class CoupledSceneBenchmark
{
    private FluidSolver _solver = null!;
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private Transform _turning = null!;
    private string _folder = "";

    [Params(1000, 5000)]
    public int N { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _solver = BenchScene.BuildFluid(N, 0.05f);
        _folder = Path.Combine(Path.GetTempPath(), "flagflow-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { DataFolder = _folder, RandomSeed = 1 });
        _world = PhysicsWorld.Of(_runtime);
        _turning = Build(_runtime, N, Moving);
        int g = FluidSystem.Of(_runtime).Solver.DefineGroup(FluidGroup.Default with { Radius = 0.05f });
        foreach (Vector2 p in BenchScene.Block(N, 0.05f)) FluidSystem.Of(_runtime).Solver.AddParticle(g, p.X, p.Y, 0f, 0f);
        _world.FixedStep(BenchScene.Dt);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = BenchScene.Steps)]
    public void SolverAlone()
    {
        for (int s = 0; s < BenchScene.Steps; s++) _solver.Step(BenchScene.Dt);
    }

    [Benchmark(OperationsPerInvoke = BenchScene.Steps)]
    public void ThroughPhysicsWorld()
    {
        for (int s = 0; s < BenchScene.Steps; s++)
        {
            if (Moving) _turning.Rotation = Euler.FromYaw(s * 0.5f);
            _world.FixedStep(BenchScene.Dt);
        }
    }

    /// <summary>The scene as objects; returns the transform that turns when <paramref name="moving"/>.</summary>
    private static Transform Build(Runtime rt, int n, bool moving)
    {
        var level = new SceneObject(rt, "Level");
        level.AddComponent<ParticleCollider>();
        foreach (Vector2[] wall in BenchScene.Walls(n))
        {
            var min = Vector2.Min(wall[0], wall[2]);
            var max = Vector2.Max(wall[0], wall[2]);
            var box = new SceneObject(rt, "Wall", level.Transform).AddComponent<BoxCollider>();
            box.Size = max - min;
            box.Center = (min + max) * 0.5f;
        }
        Transform turning = level.Transform;
        for (int i = 0; i < BenchScene.Circles.Length; i++)
        {
            var (c, r) = BenchScene.CirclesFor(n)[i];
            var go = new SceneObject(rt, "Circle", level.Transform);
            go.Transform.Position = new Vector3(c.X, 0f, c.Y);
            go.AddComponent<CircleCollider>().Radius = r;
            if (moving && i == 0)
            {
                go.AddComponent<Rigidbody>().Kind = BodyKind.Kinematic;
                go.GetComponent<CircleCollider>()!.Center = new Vector2(0.2f, 0f);
                turning = go.Transform;
            }
        }
        for (int i = 0; i < BenchScene.Polygons.Length; i++)
        {
            var go = new SceneObject(rt, "Polygon", level.Transform);
            go.AddComponent<PolygonCollider>().Points = BenchScene.PolygonsFor(n)[i];
            if (moving && i == 1)
            {
                var rb = go.AddComponent<Rigidbody>();
                rb.GravityScale = 0f;
                rb.LinearDamping = 2f;
                rb.Mass = 2f;
                go.AddComponent<ParticleBodyLink>();
            }
        }
        return turning;
    }
}
