/*
 * Builds a closed box holding a block of resting balls, and reduces a solver's state to one
 * number. Tests take the solver from the box builder, add shapes or balls, step it, and may then
 * hash it to compare two runs.
 */
using System.Numerics;
using Flagflow.Engine.Fluid;

namespace Flagflow.Engine.Tests.Fluid;

/// <summary>Small scenes the fluid tests share.</summary>
internal static class FluidScenes
{
    public const float Dt = 1f / 60f;

    /// <summary>A closed box [-w/2, w/2] x [0, h] of thick walls, with a block of balls in its upper half.</summary>
    public static FluidSolver BoxWithBlock(int n, float radius, float width = 4f, float height = 6f)
    {
        var s = new FluidSolver(n);
        float hw = width / 2f, t = 0.3f;
        s.AddPolygon(-1, Rect(-hw - t, -t, hw + t, 0f));
        s.AddPolygon(-1, Rect(-hw - t, height, hw + t, height + t));
        s.AddPolygon(-1, Rect(-hw - t, 0f, -hw, height));
        s.AddPolygon(-1, Rect(hw, 0f, hw + t, height));
        s.AddCircle(-1, 0.3f, height * 0.3f, 0.4f);
        int g = s.DefineGroup(FluidGroup.Default with { Radius = radius });
        float spacing = 2f * radius;
        // At radius 0.1 the spacing is 0.2, so a box 4 wide holds about 19 balls a row, filled
        // from the top down. With n at 0 the loop adds none, but group 0 is still defined for
        // callers to use.
        int cols = (int)((width - 0.2f) / spacing);
        for (int i = 0; i < n; i++)
        {
            int row = i / cols, col = i % cols;
            s.AddParticle(g, -hw + 0.1f + spacing * (col + 0.5f), height - 0.1f - spacing * (row + 0.5f), 0f, 0f);
        }
        return s;
    }

    public static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>Order-independent fingerprint of every ball's id and exact position bits.</summary>
    public static ulong Hash(FluidSolver s)
    {
        ulong h = 14695981039346656037UL;
        var byId = new (int Id, float X, float Z)[s.Count];
        for (int i = 0; i < s.Count; i++) byId[i] = (s.Ids[i], s.X[i], s.Z[i]);
        // Sorting by id makes the folding order independent of the solver's array order.
        Array.Sort(byId, (a, b) => a.Id.CompareTo(b.Id));
        foreach (var (id, x, z) in byId)
        {
            h = (h ^ (uint)id) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(z)) * 1099511628211UL;
        }
        return h;
    }
}
