using System.Numerics;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Tweening;
using static Flagflow.Engine.Tests.Physics.PhysicsScene;

namespace Flagflow.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Fact]
    public void A_body_without_gravity_reads_exactly_zero_at_rest_and_again_once_a_push_has_died_away()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // A flag standing just clear of a border, as levels place them.
        var flag = Place(rt, "Flag", 0f, 0f);
        // The flag's right face is at 0.25 and the border's left face at 0.3. A solver that
        // reacted across that gap of 0.05 would show up as a tiny velocity in the exact
        // comparisons below.
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 2f);
        Box(flag, 0.5f, 0.5f);
        Box(Place(rt, "Border", 0.6f, 0f), 0.6f, 2f);

        for (int i = 0; i < 600; i++)
        {
            t.Host.Step();
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
        Assert.Equal(Vector3.Zero, flag.Transform.Position);

        rb.Velocity = new Vector3(-1f, 0f, 0.5f);
        t.Host.Step();
        Assert.NotEqual(Vector3.Zero, rb.Velocity);
        // Damping only scales the speed down, so reading exactly zero within 1200 steps takes a
        // cut-off for slow bodies.
        Assert.True(t.Host.RunUntil(() => rb.Velocity == Vector3.Zero, 1200));
        var stopped = flag.Transform.Position;
        Assert.True(stopped.X < -0.1f && stopped.Z > 0.05f, $"the push moved it to {stopped}");
        t.Host.Run(300);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // The comparison is exact, so even a slow creep over the 300 further steps would fail.
        Assert.Equal(stopped, flag.Transform.Position);
    }

    [Fact]
    public void A_body_falls_down_the_screen_onto_a_floor_and_comes_to_read_exactly_zero()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var ball = Place(rt, "Ball", 0f, 2f);
        var rb = Body(ball, BodyKind.Dynamic);
        ball.AddComponent<CircleCollider>().Radius = 0.25f;
        Box(Place(rt, "Floor", 0f, -0.5f), 6f, 1f);

        t.Host.Run(10);
        Assert.True(rb.Velocity.Z < -1f, $"falling at {rb.Velocity}");
        Assert.True(t.Host.RunUntil(() => rb.Velocity == Vector3.Zero, 600));
        // The floor is 1 deep around z -0.5, so its top is at 0 and the ball of radius 0.25 should
        // rest near 0.25. The range allows 0.05 either way.
        Assert.InRange(ball.Transform.Position.Z, 0.2f, 0.3f);
        Assert.Equal(0f, ball.Transform.Position.Y);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_body_falls_with_its_share_of_gravity(float scale)
    {
        using var t = new TestRuntime();
        var ball = Place(t.Runtime, "Ball", 0f, 0f);
        Body(ball, BodyKind.Dynamic, gravityScale: scale);
        ball.AddComponent<CircleCollider>().Radius = 0.25f;
        float g = PhysicsWorld.Of(t.Runtime).Gravity.Length();
        t.Host.RunSeconds(0.5f);
        // A free fall of half a second: g t^2 / 2, give or take the steps' rounding.
        Assert.Equal(-scale * g * 0.125f, ball.Transform.Position.Z, scale * g * 0.125f * 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_moved_by_a_tween_pushes_a_dynamic_one(bool turn)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // A slider that moves right, or a paddle that turns a quarter round about its end.
        var device = Place(rt, "Device", 0f, 0f);
        var drb = Body(device, BodyKind.Kinematic);
        drb.CollisionDetection = CollisionDetection.ContinuousSpeculative;
        var blade = Place(rt, "Blade", turn ? 1f : 0f, 0f, parent: device.Transform);
        Box(blade, turn ? 2f : 1f, turn ? 0.2f : 1f);
        // The crate starts clear of the device. The slider's face is at 0.5 and the crate's at
        // 0.8; the paddle's lower edge is at z -0.1 and the crate's top at -0.3.
        var crate = Place(rt, "Crate", turn ? 1.5f : 1.0f, turn ? -0.5f : 0f);
        var crb = Body(crate, BodyKind.Dynamic, gravityScale: 0f, damping: 1f);
        Box(crate, 0.4f, 0.4f);

        // Long enough for the crate to fall asleep: the device must still wake and push it.
        t.Host.Run(60);
        Assert.True(crb.IsSleeping);
        Assert.Equal(Vector3.Zero, crb.Velocity);
        var start = crate.Transform.Position;
        if (turn) device.Transform.TweenYaw(90f, 0.5f);
        else device.Transform.TweenPositionX(2f, 0.5f);
        t.Host.Run(40);

        var moved = crate.Transform.Position - start;
        // The slider ends at x 2 with its face at 2.5, so a crate of half width 0.2 must be at
        // about 2.7 or beyond; 2.65 leaves 0.05 for contact overlap.
        if (turn) Assert.True(moved.Z < -0.3f, $"the paddle turning +z towards +x sweeps down: moved {moved}");
        else Assert.True(start.X + moved.X > 2.65f, $"pushed ahead of the slider: moved {moved}");
        Assert.Equal(turn ? 90f : 0f, device.Transform.Yaw, 3);
        Assert.Equal(turn ? 0f : 2f, device.Transform.Position.X, 5);
    }

    [Fact]
    public void A_kinematic_body_moved_or_turned_by_its_transform_moves_at_that_speed_and_hands_it_on()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var slider = Place(rt, "Slider", 0f, 0f);
        var srb = Body(slider, BodyKind.Kinematic);
        Box(slider, 0.4f, 1f);
        var crate = Place(rt, "Crate", 0.5f, 0f);
        var crb = Body(crate, BodyKind.Dynamic, gravityScale: 0f);
        Box(crate, 0.4f, 0.4f);

        // Two units a second, set straight on the transform each frame as a drag would.
        const float speed = 2f;
        for (int frame = 1; frame <= 30; frame++)
        {
            slider.Transform.Position = new Vector3(speed * frame / 60f, 0f, 0f);
            t.Host.Step();
            if (frame > 2) Assert.Equal(speed, srb.Velocity.X, 3);
        }
        // The crate left ahead of the slider at its speed; with no damping it keeps it once the slider stops.
        t.Host.Run(30);
        Assert.InRange(crb.Velocity.X, 0.9f * speed, 1.5f * speed);

        // Turned the same way, half a turn a second, it spins at that rate.
        const float rate = 180f;
        for (int frame = 1; frame <= 30; frame++)
        {
            slider.Transform.Rotation = Euler.FromYaw(rate * frame / 60f);
            t.Host.Step();
            if (frame > 2) Assert.Equal(rate, srb.AngularVelocity, 1);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(60f)]
    public void A_body_thrown_at_a_thin_wall_stops_at_it_at_any_speed(float speed)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // At 60 units a second a step carries the crate well past the whole wall.
        var crate = Place(rt, "Crate", 0.5f, 0f);
        var rb = Body(crate, BodyKind.Dynamic, gravityScale: 0f);
        Box(crate, 0.3f, 0.3f);
        Box(Place(rt, "Wall", 3f, 0f), 0.05f, 4f);
        t.Host.Step();
        rb.Velocity = new Vector3(speed, 0f, 0f);

        t.Host.Run(speed > 10f ? 30 : 240);
        // The wall's near face is at 2.975 and the crate's half width is 0.15, so it should stop
        // near 2.825. The lower bound proves that it got there, the upper one that it did not
        // pass.
        Assert.InRange(crate.Transform.Position.X, 2.5f, 2.85f);
    }

    [Fact]
    public void A_body_sliding_along_a_wall_steps_without_allocating()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // A flag knocked along a border: it keeps touching the border, slowly, for many steps.
        var flag = Place(rt, "Flag", 0f, 0.26f);
        // Gravity stays on to press the flag against the border, whose top is at 0 and so 0.01
        // below the flag at the start. With no friction on either side, the push along x lasts.
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 1f);
        Box(flag, 0.5f, 0.5f).Friction = 0f;
        Box(Place(rt, "Border", 0f, -0.5f), 40f, 1f).Friction = 0f;
        t.Host.Step();
        rb.Velocity = new Vector3(1.5f, 0f, 0f);
        // These steps run before the measurement, so that the one-time costs of a first contact
        // are not counted.
        t.Host.Run(30);

        long bytes = Support.ThreadAllocations.During(() => t.Host.Run(120));
        Assert.Equal(0, bytes);
        // A sleeping or stopped body could pass the allocation check without doing any work, so
        // the test also proves that the flag is still awake and sliding.
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.X > 1f, $"still sliding: {rb.Velocity}");
    }
}

