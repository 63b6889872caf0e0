using System.Numerics;
using Flagflow.Engine.Fluid;

namespace Flagflow.Engine.Tests.Fluid;

/// <summary>
/// The fluid's numbers, pinned: fixed scenes stepped for a few seconds must end on exactly these positions and
/// velocities, bit for bit. The levels' proofs are made on these numbers, so work on the solver's speed has to
/// keep them; a change to the model itself changes them on purpose, and then these hashes are taken anew from
/// the solver as it was before the speed work touched it.
/// </summary>
public sealed class FluidNumbersTests
{
    private const float Dt = FluidScenes.Dt;

    public static TheoryData<string, ulong> Scenes => new()
    {
        { "default", 18209185628504241018UL },
        { "no shear damping", 8383574671463627917UL },
        { "two kinds", 13210107316462577215UL },
        { "three passes", 2403415559909950907UL },
        { "liquid", 3536018349111347891UL },
        { "crowded and moving", 13423995142769239265UL },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Fixed_scenes_end_on_the_same_numbers_bit_for_bit(string scene, ulong expected)
    {
        // Both the vector and the portable loops must land on the pinned numbers.
        Assert.Equal(expected, Run(scene, scalar: true));
        if (FluidContacts.VectorSupported) Assert.Equal(expected, Run(scene, scalar: false));
    }

    private static ulong Run(string scene, bool scalar)
    {
        FluidSolver s;
        int owner = -1, steps = 360;
        switch (scene)
        {
            case "default":
                s = FluidScenes.BoxWithBlock(2500, 0.05f);
                break;
            case "no shear damping":
                s = FluidScenes.BoxWithBlock(2500, 0.05f);
                s.ShearDamping = 0f;
                s.SetGroup(0, s.GetGroup(0) with { Viscosity = 0.5f });
                break;
            case "two kinds":
                s = FluidScenes.BoxWithBlock(1200, 0.05f);
                int heavy = s.DefineGroup(new FluidGroup(0.08f, 0.05f, 0.05f, 0.1f, 0.2f, 0.3f));
                for (int i = 0; i < 300; i++) s.AddParticle(heavy, -1.8f + (i % 20) * 0.18f, 1f + (i / 20) * 0.18f, 0f, 0f);
                break;
            case "three passes":
                s = FluidScenes.BoxWithBlock(1500, 0.05f);
                s.Iterations = 3;
                break;
            case "liquid":
                // Sliding undamped, three passes and more of each correction on the upper ball.
                s = FluidScenes.BoxWithBlock(2500, 0.05f);
                s.ShearDamping = 0f;
                s.Iterations = 3;
                s.StackBias = 0.95f;
                s.SetGroup(0, s.GetGroup(0) with { Viscosity = 0.5f });
                break;
            default:
                // Overfull, a paddle turning through it, balls thrown in fast and dropped through the kill bounds.
                s = FluidScenes.BoxWithBlock(0, 0.05f, width: 2f, height: 2f);
                var rng = new Random(11);
                for (int i = 0; i < 1500; i++) s.AddParticle(0, 1.8f * rng.NextSingle() - 0.9f, 1.8f * rng.NextSingle() + 0.1f, 0f, 0f);
                for (int i = 0; i < 20; i++) s.AddParticle(0, -0.8f + i * 0.08f, 1.5f, (i % 2 == 0 ? 1 : -1) * 90f, 60f);
                s.SetKillBounds(-0.9f, -1f, 0.9f, 3f);
                owner = s.AddOwner();
                s.AddPolygon(owner, FluidScenes.Rect(-0.4f, -0.04f, 0.4f, 0.04f));
                steps = 240;
                break;
        }
        s.ForceScalar = scalar;
        for (int step = 0; step < steps; step++)
        {
            if (owner >= 0)
            {
                s.SetOwnerPose(owner, 0f, 0.8f, step * 0.03f);
                s.SetOwnerVelocity(owner, 0f, 0f, 0.03f / Dt, 0f, 0.8f);
            }
            s.Step(Dt);
        }
        return Hash(s);
    }

    // Every ball's id, position and reported velocity, in order of id.
    private static ulong Hash(FluidSolver s)
    {
        var byId = new (int Id, Vector4 State)[s.Count];
        for (int i = 0; i < s.Count; i++) byId[i] = (s.Ids[i], new Vector4(s.X[i], s.Z[i], s.VelocityX[i], s.VelocityZ[i]));
        Array.Sort(byId, (a, b) => a.Id.CompareTo(b.Id));
        ulong h = 14695981039346656037UL;
        foreach (var (id, v) in byId)
        {
            h = (h ^ (uint)id) * 1099511628211UL;
            foreach (float f in new[] { v.X, v.Y, v.Z, v.W }) h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return (h ^ (uint)s.Count) * 1099511628211UL;
    }
}
