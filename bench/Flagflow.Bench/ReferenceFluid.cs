using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;

namespace Flagflow.Bench;

/// <summary>
/// The benchmark scene built with another build of the engine (an older commit's Flagflow.Engine.dll, loaded
/// on its own beside ours), so both fluids can be timed in one process, runs taking turns.
/// </summary>
public sealed class ReferenceFluid
{
    private delegate int AddPolygonFn(int owner, ReadOnlySpan<Vector2> points);

    private readonly Type _solver, _group;

    public ReferenceFluid(string engineDll)
    {
        string path = Path.GetFullPath(engineDll);
        if (!File.Exists(path)) throw new FileNotFoundException($"no engine build at {path}", path);
        var context = new AssemblyLoadContext("reference", isCollectible: false);
        Assembly engine = context.LoadFromAssemblyPath(path);
        _solver = engine.GetType("Flagflow.Engine.Fluid.FluidSolver", throwOnError: true)!;
        _group = engine.GetType("Flagflow.Engine.Fluid.FluidGroup", throwOnError: true)!;
    }

    /// <summary>The benchmark scene of <paramref name="n"/> balls; returns its step.</summary>
    public Action<float> Build(int n, float radius)
    {
        object solver = Activator.CreateInstance(_solver, n)!;
        _solver.GetProperty("Gravity")!.SetValue(solver, new Vector2(0f, -10f));
        var addPolygon = (AddPolygonFn)Delegate.CreateDelegate(typeof(AddPolygonFn), solver, _solver.GetMethod("AddPolygon")!);
        MethodInfo addCircle = _solver.GetMethod("AddCircle")!;
        foreach (Vector2[] wall in BenchScene.Walls(n)) addPolygon(-1, wall);
        foreach ((Vector2 c, float r) in BenchScene.CirclesFor(n)) addCircle.Invoke(solver, [-1, c.X, c.Y, r]);
        foreach (Vector2[] p in BenchScene.PolygonsFor(n)) addPolygon(-1, p);
        // That build's own default ball, at the scene's radius.
        object group = _group.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        _group.GetProperty("Radius")!.SetValue(group, radius);
        int g = (int)_solver.GetMethod("DefineGroup")!.Invoke(solver, [group])!;
        MethodInfo addParticle = _solver.GetMethod("AddParticle")!;
        foreach (Vector2 p in BenchScene.Block(n, radius)) addParticle.Invoke(solver, [g, p.X, p.Y, 0f, 0f, 0xFFFFFFFFu]);
        return (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), solver, _solver.GetMethod("Step")!);
    }
}
