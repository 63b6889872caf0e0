using System.Numerics;
using Flagflow.Engine.Fluid;

namespace Flagflow.Engine.Tests.Fluid;

public class ShapeSetTests
{
    private const float Dt = FluidScenes.Dt;

    [Fact]
    public void Removed_shapes_give_their_slots_and_corner_room_back()
    {
        var s = new FluidSolver { Gravity = Vector2.Zero };
        int g = s.DefineGroup(FluidGroup.Default);
        int owner = s.AddOwner();
        s.AddPolygon(-1, FluidScenes.Rect(-5f, -5f, 5f, -4f));
        int lateWall = -1, kept = 1;
        for (int round = 0; round < 200; round++)
        {
            // A level's worth of shapes of changing sizes, then all but the floor go again.
            var made = new List<int>();
            for (int k = 0; k < 6; k++)
            {
                int corners = 3 + (round + k) % 9;
                var pts = new Vector2[corners];
                for (int c = 0; c < corners; c++)
                    pts[c] = new Vector2(k + 0.4f * MathF.Cos(c * MathF.Tau / corners), 0.4f * MathF.Sin(c * MathF.Tau / corners));
                made.Add(s.AddPolygon(owner, pts));
                made.Add(s.AddEdge(owner, new Vector2(k, 1f), new Vector2(k + 0.5f, 1f)));
            }
            // A wall that stays from half-way: its corners sit above room that dies and get packed down later.
            if (round == 100) { lateWall = s.AddPolygon(-1, Ring(16, 3.6f, 0f, 0.5f)); kept = 2; }
            Assert.Equal(12 + kept, s.ShapeCount);
            Assert.Equal(12 + kept, s.ShapeSlots);
            s.Step(Dt);
            // Removed out of order, so free slots open up between live ones first.
            for (int k = made.Count - 1; k >= 0; k -= 2) s.RemoveShape(made[k]);
            for (int k = 0; k < made.Count; k += 2) s.RemoveShape(made[k]);
            Assert.Equal(kept, s.ShapeCount);
            // Only the slots below a live one stay on, free for the next round.
            Assert.Equal(round < 100 ? 1 : 14, s.ShapeSlots);
        }
        // Fourteen slots of at most sixteen corners, dead room at most as much again before it is packed.
        Assert.InRange(s.ShapeVertexRoom, 20, 2 * 14 * 16 + 16);

        // The packed-down wall still stops a ball thrown at it.
        Assert.True(s.IsShapeActive(lateWall));
        s.AddParticle(g, 2f, 0f, 3f, 0f);
        for (int step = 0; step < 60; step++) s.Step(Dt);
        Assert.True(s.X[0] < 3.1f, $"ball at x = {s.X[0]}");
    }

    private static Vector2[] Ring(int corners, float x, float z, float radius) =>
        [.. Enumerable.Range(0, corners).Select(c => new Vector2(x + radius * MathF.Cos(c * MathF.Tau / corners), z + radius * MathF.Sin(c * MathF.Tau / corners)))];

    [Fact]
    public void A_reused_slot_is_the_new_shape_and_not_the_old_one()
    {
        var s = new FluidSolver { Gravity = Vector2.Zero };
        int g = s.DefineGroup(FluidGroup.Default);
        int keep = s.AddEdge(-1, new Vector2(-3f, -2f), new Vector2(-3f, 2f));
        int old = s.AddEdge(-1, new Vector2(1f, -2f), new Vector2(1f, 2f));
        s.Step(Dt);
        s.RemoveShape(old);
        // A smaller shape takes the slot: only its own corners count.
        int wall = s.AddCircle(-1, 2f, 0f, 0.3f);
        Assert.Equal(old, wall);
        Assert.True(s.IsShapeActive(keep) && s.IsShapeActive(wall));
        s.AddParticle(g, 0f, 0f, 3f, 0f);
        s.AddParticle(g, 0f, 1.5f, 3f, 0f);
        for (int step = 0; step < 60; step++) s.Step(Dt);
        var byId = Enumerable.Range(0, s.Count).ToDictionary(i => s.Ids[i], i => s.X[i]);
        Assert.True(byId[0] < 1.7f, $"the circle stops the ball in its path: x = {byId[0]}");
        Assert.True(byId[1] > 2.5f, $"the removed edge stops nothing: x = {byId[1]}");
    }

    public static TheoryData<float> Hostile => new()
    {
        2147483648f, -2147483648f, 1e20f, 3e38f, -3e38f, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Any_float_in_shapes_owners_or_balls_neither_hangs_nor_breaks_the_rest(float v)
    {
        FluidSolver s = FluidScenes.BoxWithBlock(300, 0.05f);
        int g = s.Groups[0];
        // Shapes out where the value puts them (or nowhere), one reaching into the box, one on a body placed
        // there every other step, and balls thrown in with the value as place or speed.
        int far = s.AddOwner();
        s.AddPolygon(-1, [new(v, 1f), new(v, 2f), new(2f * v, 1.5f)]);
        s.AddPolygon(-1, FluidScenes.Rect(v, v, 2f * v, 2f * v));
        s.AddEdge(-1, new Vector2(v, 0.5f), new Vector2(2f * v, 0.5f));
        s.AddEdge(-1, new Vector2(0f, 0.5f), new Vector2(v, 0.5f));
        s.AddCircle(far, v, v, 1f);
        s.AddCircle(far, 0f, 0f, MathF.Abs(v));
        s.SetOwnerPose(far, v, v, 0f);
        int moving = s.AddOwner();
        s.AddEdge(moving, new Vector2(-0.2f, 0f), new Vector2(0.2f, 0f));
        s.AddParticle(g, v, 1f, 0f, 0f);
        s.AddParticle(g, 1f, 1f, v, v);
        s.AddParticle(g, v, v, v, v);
        for (int step = 0; step < 120; step++)
        {
            s.SetOwnerPose(moving, step % 2 == 0 ? v : 1f, 2f, step % 3 == 0 ? v : 0f);
            s.SetOwnerVelocity(moving, v, v, v, v, v);
            s.Step(Dt);
        }

        // Every ball left is a number and inside the box, and the block is still there.
        Assert.InRange(s.Count, 295, 303);
        for (int i = 0; i < s.Count; i++)
        {
            Assert.True(float.IsFinite(s.X[i]) && float.IsFinite(s.Z[i]), $"ball {s.Ids[i]} at ({s.X[i]}, {s.Z[i]})");
            Assert.True(float.IsFinite(s.VelocityX[i]) && float.IsFinite(s.VelocityZ[i]));
            Assert.InRange(s.X[i], -2.1f, 2.1f);
            Assert.InRange(s.Z[i], -0.1f, 6.1f);
        }
    }
}
