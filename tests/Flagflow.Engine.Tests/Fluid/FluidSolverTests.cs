/*
 * Runs FluidSolver through small scenes and checks what the balls do: they stay behind walls, come
 * to rest, push what they hit, leave through the kill bounds and level out when undamped. Other
 * tests hold the solver to repeatable numbers, to vector and scalar loops that agree, and to steps
 * that allocate nothing. A test sets up shapes and groups first, then balls, and reads the state
 * arrays after Step. Balls are matched between moments or solvers by id, because an index is only
 * a place in the arrays.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests.Fluid;

public class FluidSolverTests
{
    private const float Dt = FluidScenes.Dt;

    [Theory]
    [InlineData(0.05f, 1500)]
    [InlineData(0.1f, 400)]
    public void Balls_stay_inside_a_closed_box(float radius, int n)
    {
        FluidSolver s = FluidScenes.BoxWithBlock(n, radius);
        // Fifteen seconds at sixty steps a second, long enough for the block to fall and spread.
        for (int step = 0; step < 900; step++) s.Step(Dt);

        Assert.Equal(n, s.Count);
        for (int i = 0; i < s.Count; i++)
        {
            // A centre may come within half a radius of a wall, so a ball pressed slightly into it
            // still passes: for radius 0.05 the limit is 1.975 either side.
            Assert.InRange(s.X[i], -2f + radius * 0.5f, 2f - radius * 0.5f);
            Assert.InRange(s.Z[i], radius * 0.5f, 6f - radius * 0.5f);
        }
    }

    [Fact]
    public void A_settled_pile_stays_put_instead_of_boiling()
    {
        FluidSolver s = FluidScenes.BoxWithBlock(1500, 0.05f);
        for (int step = 0; step < 900; step++) s.Step(Dt);
        var before = new Dictionary<int, (float X, float Z)>();
        // Kept by id, so the comparison holds even if a step puts the balls in another order.
        for (int i = 0; i < s.Count; i++) before[s.Ids[i]] = (s.X[i], s.Z[i]);
        for (int step = 0; step < 6; step++) s.Step(Dt);

        // How far each ball moved in a tenth of a second: a pile at rest barely moves.
        var moved = new List<float>();
        for (int i = 0; i < s.Count; i++)
        {
            var (x0, z0) = before[s.Ids[i]];
            moved.Add(MathF.Sqrt((s.X[i] - x0) * (s.X[i] - x0) + (s.Z[i] - z0) * (s.Z[i] - z0)));
        }
        moved.Sort();
        // With 1500 balls these are the entries at 750 and 1350 of the sorted list. The fastest
        // tenth is left unbounded, so a few loose balls on the surface do not fail the test.
        Assert.True(moved[moved.Count / 2] < 0.002f, $"median move {moved[moved.Count / 2]}");
        Assert.True(moved[moved.Count * 9 / 10] < 0.03f, $"90th percentile move {moved[moved.Count * 9 / 10]}");
    }

    [Fact]
    public void A_block_dropped_into_a_box_comes_to_rest_and_every_velocity_is_the_motion_made()
    {
        FluidSolver s = FluidScenes.BoxWithBlock(1000, 0.05f, width: 10f, height: 16f);
        var at = new Dictionary<int, (float X, float Z)>();
        float worst = 0f;
        for (int step = 0; step < 1200; step++)
        {
            // Every twentieth step is checked, sixty in all. The positions must be taken before
            // Step and compared right after it, or the difference would span more than one step.
            bool look = step % 20 == 0;
            if (look) for (int i = 0; i < s.Count; i++) at[s.Ids[i]] = (s.X[i], s.Z[i]);
            s.Step(Dt);
            if (!look) continue;
            for (int i = 0; i < s.Count; i++)
            {
                var (x0, z0) = at[s.Ids[i]];
                // The errors on both axes are added and the largest over all balls is kept, so one
                // wrong ball is enough to fail.
                worst = MathF.Max(worst, MathF.Abs(s.VelocityX[i] * Dt - (s.X[i] - x0)) + MathF.Abs(s.VelocityZ[i] * Dt - (s.Z[i] - z0)));
            }
        }
        // Falling, splashing and settling alike: the velocity is the step's displacement, to float rounding.
        Assert.True(worst < 1e-5f, $"velocity and motion differ by {worst} in a step");

        // Twenty seconds on, the pile lies still: over a further second next to no ball moves or claims to.
        for (int i = 0; i < s.Count; i++) at[s.Ids[i]] = (s.X[i], s.Z[i]);
        // Sums the speeds the solver reports, while travelled below takes only start and end
        // positions. A ball that shakes and returns to its place shows up here but not there.
        double claimed = 0;
        for (int k = 0; k < 60; k++)
        {
            s.Step(Dt);
            for (int i = 0; i < s.Count; i++) claimed += MathF.Sqrt(s.VelocityX[i] * s.VelocityX[i] + s.VelocityZ[i] * s.VelocityZ[i]);
        }
        Assert.Equal(1000, s.Count);
        int moved = 0;
        double travelled = 0;
        for (int i = 0; i < s.Count; i++)
        {
            var (x0, z0) = at[s.Ids[i]];
            // Compared exactly, so the smallest change in a float counts as movement; at most ten
            // of the thousand balls may show one.
            if (s.X[i] != x0 || s.Z[i] != z0) moved++;
            travelled += MathF.Sqrt((s.X[i] - x0) * (s.X[i] - x0) + (s.Z[i] - z0) * (s.Z[i] - z0));
        }
        Assert.True(moved <= 10, $"{moved} balls still moving");
        Assert.True(travelled / s.Count < 1e-4, $"mean drift {travelled / s.Count} units a second");
        Assert.True(claimed / (60 * s.Count) < 1e-3, $"mean reported speed {claimed / (60 * s.Count)}");
    }

    /// <summary>
    /// At sixty steps a second a ball at 7 moves about 0.12 in a step and one at 35 about 0.58.
    /// Both are more than the polygon's thickness of 0.05, so looking only at where a step ends
    /// could miss the wall.
    /// </summary>
    public static TheoryData<string, float, float> ThinWalls => new()
    {
        // wall kind, ball speed towards the wall, radius
        { "edge", 7f, 0.05f },
        { "polygon", 7f, 0.05f },
        { "edge", 7f, 0.1f },
        { "edge", 35f, 0.05f },     // the speed of a long fall
        { "polygon", 35f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(ThinWalls))]
    public void A_thin_wall_stops_every_ball(string kind, float speed, float radius)
    {
        // Without gravity the balls reach the wall at the speed they were given, and nothing pulls
        // them back from it.
        var s = new FluidSolver { Gravity = Vector2.Zero };
        if (kind == "edge") s.AddEdge(-1, new Vector2(-3f, 1f), new Vector2(3f, 1f));
        else s.AddPolygon(-1, FluidScenes.Rect(-3f, 0.975f, 3f, 1.025f));
        int g = s.DefineGroup(FluidGroup.Default with { Radius = radius });
        // A stream aimed straight and slanted at the wall, released over time like an emitter does.
        for (int step = 0; step < 240; step++)
        {
            if (step < 120 && step % 2 == 0)
            {
                // Even steps below 120 release sixty balls, from x -1.5 to 1.3. The sideways speed
                // cycles through -0.3, 0 and 0.3 of the forward speed, which drifts a ball at most
                // 0.45 before the wall, well inside its ends at -3 and 3.
                float x = -1.5f + (step % 30) * 0.1f;
                s.AddParticle(g, x, -0.5f, (step % 3 - 1) * 0.3f * speed, speed);
            }
            s.Step(Dt);
        }
        // Checked first, so a ball that vanished cannot pass for one that was stopped.
        Assert.Equal(60, s.Count);
        for (int i = 0; i < s.Count; i++) Assert.True(s.Z[i] < 1f, $"ball at z {s.Z[i]} got through");
    }

    [Fact]
    public void Balls_falling_a_long_way_do_not_pass_a_thin_edge()
    {
        var s = new FluidSolver();
        s.AddEdge(-1, new Vector2(-5f, 0f), new Vector2(5f, 0f));
        int g = s.DefineGroup(FluidGroup.Default);
        // Five rows of forty, 0.1 apart, starting 40 units above the edge with no speed of their
        // own; the default gravity supplies it.
        for (int i = 0; i < 200; i++) s.AddParticle(g, -2f + (i % 40) * 0.1f, 40f + (i / 40) * 0.1f, 0f, 0f);
        for (int step = 0; step < 360; step++) s.Step(Dt);
        for (int i = 0; i < s.Count; i++) Assert.True(s.Z[i] > 0f, $"ball at z {s.Z[i]}");
    }

    [Fact]
    public void A_stream_pushes_the_owner_of_the_shape_it_hits()
    {
        var s = new FluidSolver { Gravity = Vector2.Zero };
        int owner = s.AddOwner();
        s.SetOwnerPose(owner, 2f, 0f, 0f);
        // The last two numbers repeat the position given in the pose, so the resting body has the
        // same centre in both calls.
        s.SetOwnerVelocity(owner, 0f, 0f, 0f, 2f, 0f);
        s.AddCircle(owner, 0f, 0f, 0.5f);
        int g = s.DefineGroup(FluidGroup.Default);
        float total = 0f, turn = 0f;
        // Balls are released for sixty steps only. The last needs about thirteen more to cover the
        // 1.5 units to the circle, so the remaining thirty let it arrive.
        for (int step = 0; step < 90; step++)
        {
            if (step < 60) s.AddParticle(g, 0f, 0.2f, 7f, 0f); // hits above the centre
            s.Step(Dt);
            // Read after each step and summed, so the totals cover the whole stream. A push along
            // positive x at 0.2 above the centre has a negative moment about it, which is why turn
            // must end below zero.
            s.GetOwnerImpulse(owner, out float jx, out float jz, out float ja);
            total += jx; turn += ja;
        }
        // 60 balls of 0.01 arriving at 7 units/s carry about 4.2 of momentum.
        Assert.InRange(total, 1.5f, 5f);
        Assert.True(turn < 0f, "a hit above the centre turns the body clockwise");
    }

    [Fact]
    public void A_removed_shape_no_longer_deflects()
    {
        FluidSolver Run(bool remove)
        {
            var s = new FluidSolver { Gravity = Vector2.Zero };
            int wall = s.AddEdge(-1, new Vector2(1f, -2f), new Vector2(1f, 2f));
            int g = s.DefineGroup(FluidGroup.Default);
            s.AddParticle(g, 0f, 0f, 3f, 0f);
            // One step runs with the wall in place, so removal is tested on a shape the solver has
            // already worked with, not one it never saw.
            s.Step(Dt);
            if (remove) s.RemoveShape(wall);
            // At 3 units a second the ball covers about 3 units in these steps: past 2 when the
            // way is free, while the wall stands at 1.
            for (int step = 0; step < 60; step++) s.Step(Dt);
            return s;
        }
        Assert.True(Run(remove: false).X[0] < 1f);
        Assert.True(Run(remove: true).X[0] > 2f);
    }

    [Fact]
    public void Two_runs_give_the_same_positions_bit_for_bit()
    {
        ulong Run()
        {
            FluidSolver s = FluidScenes.BoxWithBlock(800, 0.05f);
            int owner = s.AddOwner();
            s.AddPolygon(owner, FluidScenes.Rect(-0.5f, -0.05f, 0.5f, 0.05f));
            for (int step = 0; step < 300; step++)
            {
                s.SetOwnerPose(owner, 0f, 2f, step * 0.02f);
                // The turning speed is the angle added per step divided by Dt, so the velocity
                // given matches the motion of the poses. Change 0.02 in both calls together.
                s.SetOwnerVelocity(owner, 0f, 0f, 0.02f / Dt, 0f, 2f);
                s.Step(Dt);
            }
            return FluidScenes.Hash(s);
        }
        // Each call builds its own solver, so the hashes agree only if nothing carries over from
        // one run to the next.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Step_allocates_nothing()
    {
        FluidSolver s = FluidScenes.BoxWithBlock(1000, 0.05f);
        int owner = s.AddOwner();
        s.AddEdge(owner, new Vector2(-1f, 3f), new Vector2(1f, 3f));
        // Steps taken before measuring, so that anything set up on the first ones is not counted.
        for (int step = 0; step < 10; step++) s.Step(Dt);
        long bytes = ThreadAllocations.During(() =>
        {
            for (int step = 0; step < 200; step++)
            {
                // The edge is turned before every step, so the measurement covers moved shapes as
                // well as balls.
                s.SetOwnerPose(owner, 0f, 0f, step * 0.01f);
                s.Step(Dt);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_vector_and_scalar_contact_loops_agree()
    {
        // Without hardware support there is no vector loop to compare, and the test passes without
        // checking.
        if (!Vector256.IsHardwareAccelerated) return;
        FluidSolver a = FluidScenes.BoxWithBlock(300, 0.05f), b = FluidScenes.BoxWithBlock(300, 0.05f);
        b.ForceScalar = true;
        for (int step = 0; step < 30; step++) { a.Step(Dt); b.Step(Dt); }
        var za = new Dictionary<int, float>();
        for (int i = 0; i < a.Count; i++) za[a.Ids[i]] = a.Z[i];
        // Only heights are compared, within 0.01 after half a second; the theory below demands
        // exact equality over more scenes.
        for (int i = 0; i < b.Count; i++) Assert.Equal(za[b.Ids[i]], b.Z[i], 0.01f);
    }

    /// <summary>
    /// Each name selects a case in Build. The two crowded names have no case of their own and share
    /// the default one, and so would a misspelt name, without any error.
    /// </summary>
    public static TheoryData<string> ContactScenes => new() { "one kind", "two kinds", "crowded", "three passes", "five passes", "crowded, three passes", "a few, three passes", "dropped and thrown", "sliding free" };

    [Theory]
    [MemberData(nameof(ContactScenes))]
    public void The_vector_and_scalar_loops_give_the_same_numbers(string scene)
    {
        if (!FluidContacts.VectorSupported) return;
        FluidSolver Build()
        {
            switch (scene)
            {
                case "one kind":
                    return FluidScenes.BoxWithBlock(600, 0.05f);
                case "sliding free":
                {
                    // Only motion along the normal damped, half of it: the sliding part takes its own path.
                    FluidSolver s = FluidScenes.BoxWithBlock(600, 0.05f);
                    // Shear damping and viscosity are set together here; the solver is otherwise
                    // the plain block of the first case.
                    s.ShearDamping = 0.25f;
                    s.SetGroup(0, s.GetGroup(0) with { Viscosity = 0.5f });
                    return s;
                }
                case "three passes":
                {
                    // Passes run up to three at a time, each trailing the one before.
                    FluidSolver s = FluidScenes.BoxWithBlock(600, 0.05f);
                    s.Iterations = 3;
                    return s;
                }
                case "five passes":
                {
                    // Three together, then two.
                    FluidSolver s = FluidScenes.BoxWithBlock(600, 0.05f);
                    s.Iterations = 5;
                    return s;
                }
                case "dropped and thrown":
                {
                    // Balls leave through the kill bounds as they fall, every step, and a few start far too fast.
                    FluidSolver s = FluidScenes.BoxWithBlock(600, 0.05f);
                    // The lower bound at z 2 lies above the floor at 0, so falling balls are
                    // dropped before they can settle. The thrown ones alternate left and right.
                    s.SetKillBounds(-10f, 2f, 10f, 10f);
                    for (int i = 0; i < 20; i++) s.AddParticle(0, -1.5f + i * 0.15f, 3.5f, (i % 2 == 0 ? 1 : -1) * 90f, 60f);
                    return s;
                }
                case "two kinds":
                {
                    FluidSolver s = FluidScenes.BoxWithBlock(400, 0.05f);
                    int heavy = s.DefineGroup(new FluidGroup(0.08f, 0.05f, 0.05f, 0.1f, 0.2f, 0.3f));
                    // Seven full rows of twenty and one of ten, 0.18 apart, from z 1 up to 2.26.
                    for (int i = 0; i < 150; i++) s.AddParticle(heavy, -1.8f + (i % 20) * 0.18f, 1f + (i / 20) * 0.18f, 0f, 0f);
                    return s;
                }
                case "a few, three passes":
                {
                    // Fewer balls than one pass trails the next by: the passes after the first run at the end.
                    FluidSolver s = FluidScenes.BoxWithBlock(12, 0.05f);
                    s.Iterations = 3;
                    return s;
                }
                default:
                {
                    // Far more balls than the box holds, so neighbour runs are longer than one window.
                    FluidSolver s = FluidScenes.BoxWithBlock(0, 0.05f, width: 1f, height: 1f);
                    var rng = new Random(7);
                    // Asking for a block of no balls still leaves group 0 defined, which these
                    // use. At radius 0.05 they would cover about 3.1 units of area in a box of 1.
                    for (int i = 0; i < 400; i++) s.AddParticle(0, rng.NextSingle() - 0.5f, rng.NextSingle(), 0f, 0f);
                    if (scene == "crowded, three passes") s.Iterations = 3;
                    return s;
                }
            }
        }
        // Build runs twice and must give equal solvers, so its random numbers come from a
        // generator with a fixed seed created inside it.
        FluidSolver a = Build(), b = Build();
        b.ForceScalar = true;
        for (int step = 0; step < 120; step++) { a.Step(Dt); b.Step(Dt); }

        Assert.Equal(a.Count, b.Count);
        var byId = new Dictionary<int, int>();
        for (int i = 0; i < b.Count; i++) byId[b.Ids[i]] = i;
        for (int i = 0; i < a.Count; i++)
        {
            // An id missing from the scalar run throws here, so equal counts with different
            // survivors still fail.
            int j = byId[a.Ids[i]];
            // No tolerance: one differing bit in a nonzero number fails, and so does NaN, which
            // equals nothing.
            Assert.True(a.X[i] == b.X[j] && a.Z[i] == b.Z[j] && a.VelocityX[i] == b.VelocityX[j] && a.VelocityZ[i] == b.VelocityZ[j],
                $"ball {a.Ids[i]}: ({a.X[i]}, {a.Z[i]}) against ({b.X[j]}, {b.Z[j]})");
        }
    }

    [Fact]
    public void Balls_leaving_the_kill_bounds_are_dropped()
    {
        var s = new FluidSolver();
        s.SetKillBounds(-1f, -1f, 1f, 1f);
        int g = s.DefineGroup(FluidGroup.Default);
        s.AddParticle(g, 0f, 0f, 0f, 0f);
        s.AddParticle(g, 0.5f, 0.5f, 0f, 0f);
        // There is no floor, so both balls fall out past z -1 within the second; the higher one
        // has 1.5 units to go.
        for (int step = 0; step < 60; step++) s.Step(Dt);
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Without_shear_damping_a_released_column_levels_out_instead_of_standing_in_a_heap()
    {
        // A column of balls against the left wall of a flat box, released: the surface's slope after 10 s.
        static double SlopeAfterRelease(float shear, float viscosity)
        {
            const float width = 4f, r = 0.05f;
            var s = new FluidSolver(800) { ShearDamping = shear };
            // The floor's top is at z 0 and the walls' inner faces at x -2 and 2, leaving an open
            // box 4 wide.
            s.AddPolygon(-1, FluidScenes.Rect(-2.3f, -0.3f, 2.3f, 0f));
            s.AddPolygon(-1, FluidScenes.Rect(-2.3f, 0f, -2f, 8f));
            s.AddPolygon(-1, FluidScenes.Rect(2f, 0f, 2.3f, 8f));
            int g = s.DefineGroup(FluidGroup.Default with { Radius = r, Viscosity = viscosity });
            for (int i = 0; i < 800; i++)
            {
                // Nudged a little sideways, as no real column stands exactly square.
                float nudge = (i * 37 % 11 - 5) * 0.001f;
                // Sixteen balls to a row and fifty rows make a column 1.6 wide and 5 high,
                // touching the left wall. The nudge follows a fixed pattern between -0.005 and
                // 0.005, so runs repeat.
                s.AddParticle(g, -width / 2f + r * (2 * (i % 16) + 1) + nudge, r * (2 * (i / 16) + 1), 0f, 0f);
            }
            for (int step = 0; step < 600; step++) s.Step(Dt);
            // A line through the highest ball of each column of 0.2 across the middle 80 % of the box.
            var top = new float[16];
            for (int i = 0; i < s.Count; i++)
            {
                // Floor is needed because a cast rounds towards zero: x -1.7 gives -0.5, which a
                // bare cast would put in column 0, while Floor gives -1 and the ball is left out.
                int c = (int)MathF.Floor((s.X[i] + 1.6f) / 0.2f);
                // A column no ball reaches keeps height 0, the level of the floor, and still
                // counts in the fit.
                if (c >= 0 && c < top.Length) top[c] = MathF.Max(top[c], s.Z[i]);
            }
            double mx = 0, mz = 0, sxz = 0, sxx = 0;
            for (int c = 0; c < top.Length; c++) { mx += c; mz += top[c]; }
            mx /= top.Length; mz /= top.Length;
            // Sums for a least-squares line of height against column number; sxz over sxx is the
            // rise per column.
            for (int c = 0; c < top.Length; c++) { sxz += (c - mx) * (top[c] - mz); sxx += (c - mx) * (c - mx); }
            // Dividing by the column width of 0.2 turns that into rise per unit: a drop of 0.02
            // per column is a slope of 0.1, about 5.7 degrees. The sign is dropped, so the
            // direction of the slope does not matter.
            return Math.Atan(Math.Abs(sxz / sxx / 0.2)) * 180 / Math.PI;
        }

        double sand = SlopeAfterRelease(1f, FluidGroup.Default.Viscosity), liquid = SlopeAfterRelease(0f, 0.5f);
        Assert.True(liquid < 8, $"liquid surface at {liquid:F1} degrees, sand at {sand:F1}");
        // The ratio shows that the damping makes the difference: if both piles levelled out alike,
        // the first check alone would still pass.
        Assert.True(sand > 3 * liquid, $"sand {sand:F1} against liquid {liquid:F1} degrees");
    }
}
