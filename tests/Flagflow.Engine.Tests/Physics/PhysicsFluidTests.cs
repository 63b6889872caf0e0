/*
 * Runs the particle fluid against the physics world and checks emission, containment, pushes on
 * bodies, allocation and repeatability. Every scene gets a fresh TestRuntime, so solver settings,
 * gravity and balls do not carry over between runs. The PhysicsScene helpers lay out colliders and
 * return emitters switched off; setting Enabled starts the stream. ParticleCollider makes the
 * colliders of an object and its children solid to balls, and ParticleBodyLink passes the balls'
 * push on to the body. Tests then step the host and read positions, colours and counts from
 * FluidSystem. Expected counts rest on sixty steps a second.
 */
using System.Numerics;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Tests.Support;
using Flagflow.Engine.Tweening;
using static Flagflow.Engine.Tests.Physics.PhysicsScene;

namespace Flagflow.Engine.Tests.Physics;

public class PhysicsFluidTests
{
    [Fact]
    public void A_stream_of_looks_colours_the_balls_by_order_of_emission_and_a_plain_look_packs_as_its_colour()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var fluid = FluidSystem.Of(rt);
        var looks = BallLooks.Of(rt);
        var red = new Color(1f, 0f, 0f);
        // Look code 0 means plain, so packing a colour with it must give the same bits as packing
        // the colour alone.
        Assert.Equal(FluidSystem.Pack(red), BallLooks.Pack(red, 0));
        int striped = looks.CodeOf(BallFinish.Striped, Color.White);
        // Asking again for the same finish and colour must return the code already given, not a
        // new one.
        Assert.Equal(striped, looks.CodeOf(BallFinish.Striped, Color.White));
        Assert.Equal(0, looks.CodeOf(BallFinish.Plain, Color.White));
        uint a = BallLooks.Pack(red, striped), b = BallLooks.Pack(new Color(0f, 0f, 1f), 0);
        Assert.Equal((striped, 0), (BallLooks.CodeIn(a), BallLooks.CodeIn(b)));

        var e = Emitter(rt, 0f, 0f, 90f, 12, red);
        var look = e.GetComponent<ParticleRenderer>()!;
        // The stream repeats its looks in runs of StreamRun balls: twelve balls in runs of three
        // take a, b, a, b. A run matches one nozzle row, so each row should carry a single look.
        look.Stream = new[] { a, b };
        look.StreamRun = 3;
        e.Enabled = true;
        t.Host.Run(30);
        Assert.Equal(12, fluid.Count);
        // Rows of three leave one after another: the row furthest along came first.
        var rows = Enumerable.Range(0, 12).OrderByDescending(i => fluid.X[i]).Select(i => fluid.Colors[i]).Chunk(3).ToArray();
        // Single throws when a row holds two looks, so this also proves that no run straddles two
        // rows.
        Assert.Equal(new[] { a, b, a, b }, rows.Select(r => r.Distinct().Single()));
    }

    [Fact]
    public void An_emitter_releases_its_count_steadily_along_its_forward_in_its_colour_then_stops()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var fluid = FluidSystem.Of(rt);
        var red = new Color(1f, 0f, 0f);
        var e = Emitter(rt, 0f, 0f, 90f, 120, red);
        var other = Emitter(rt, 0f, 5f, 0f, 30, new Color(0f, 0f, 1f));
        t.Host.Run(10);
        // Neither emitter has been enabled yet, so ten steps must leave the fluid empty.
        Assert.Equal(0, fluid.Count);

        e.Enabled = true;
        t.Host.Step();
        // 7 units a second through a nozzle three balls of 0.1 wide: 70 rows of 3 a second.
        int first = fluid.Count;
        // A step releases 70 / 60, or about 1.2 rows, so one or two whole rows of three are out
        // after the first.
        Assert.InRange(first, 3, 6);
        t.Host.Run(9);
        // Ten steps make about 11.7 rows, or 35 balls; the range allows for where whole rows fall.
        Assert.InRange(fluid.Count, 30, 39);
        for (int i = 0; i < fluid.Count; i++)
        {
            Assert.Equal(FluidSystem.Pack(red), fluid.Colors[i]);
            Assert.True(fluid.X[i] > 0f && MathF.Abs(fluid.Z[i]) < 0.2f, "yaw 90 sends them along +x");
        }

        rt.Clock.TimeScale = 0f;
        // With time stopped, neither the count nor a ball's position may change. The count is used
        // again below, as the number of balls released while the emitter was still red.
        int frozen = fluid.Count;
        var x0 = fluid.X[0];
        t.Host.Run(10);
        Assert.Equal(frozen, fluid.Count);
        Assert.Equal(x0, fluid.X[0]);
        rt.Clock.TimeScale = 1f;

        // A new colour applies only to balls released from now on. The second emitter is blue, so
        // the balls still red at the end must be just those counted while time stood still.
        e.GetComponent<ParticleRenderer>()!.ParticleColor = Color.White;
        other.Enabled = true;
        t.Host.Run(60);
        // Sixty steps would be enough for about 210 balls, so the emitter has to stop at its count
        // of 120. The other adds 30, which makes 150.
        Assert.Equal(120, e.Emitted);
        Assert.False(e.IsEmitting);
        Assert.Equal(150, fluid.Count);
        int stillRed = 0;
        for (int i = 0; i < fluid.Count; i++) if (fluid.Colors[i] == FluidSystem.Pack(red)) stillRed++;
        Assert.Equal(frozen, stillRed);

        // Balls outlive their emitters but not their scene.
        SceneObject.Destroy(e.Object);
        SceneObject.Destroy(other.Object);
        t.Host.Step();
        Assert.Equal(150, fluid.Count);
        rt.Scenes.Register("Next", _ => { });
        rt.Scenes.Load("Next");
        // Loading the next scene empties the fluid at once, with no step in between.
        Assert.Equal(0, fluid.Count);
    }

    /// <summary>
    /// The same square container built three ways: four wall boxes, one closed edge line, or the
    /// boxes as children of a turned kinematic body.
    /// </summary>
    public enum Container { Boxes, EdgeLoop, TurnedBody }

    [Theory]
    [InlineData(Container.Boxes)]
    [InlineData(Container.EdgeLoop)]
    [InlineData(Container.TurnedBody)]
    public void Balls_stay_inside_a_closed_box_of_colliders(Container kind)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // Walls are centred on the lines at plus and minus half, so their inner faces lie at 1.45.
        // The check below uses 1.5, and so fails once a ball's centre reaches the middle of a
        // wall.
        const float half = 1.5f, thick = 0.1f;
        // The box in its own frame; the turned one is a kinematic body at 30 degrees with its walls as children.
        var frame = Place(rt, "Box", 0f, 0f, kind == Container.TurnedBody ? 30f : 0f);
        if (kind == Container.EdgeLoop)
        {
            var edge = frame.AddComponent<EdgeCollider>();
            edge.Points = new[] { new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half) };
            // Loop joins the last point back to the first, so four points give four sides; without
            // it the left side would be open.
            edge.Loop = true;
        }
        else
        {
            if (kind == Container.TurnedBody) Body(frame, BodyKind.Kinematic);
            // Each tuple is centre x, centre z, width and depth in the frame's own space: the
            // first is the bottom wall at z -1.5, 3 wide and 0.1 thick.
            foreach (var (x, z, w, d) in new[] { (0f, -half, 2 * half, thick), (0f, half, 2 * half, thick), (-half, 0f, thick, 2 * half), (half, 0f, thick, 2 * half) })
                Box(Place(rt, "Wall", x, z, parent: frame.Transform), w, d);
        }
        // One component on the frame is enough for all the walls, which are its children in the
        // box cases.
        frame.AddComponent<ParticleCollider>();
        var e = Emitter(rt, 0f, 0f, 45f, 600);
        // The emitter keeps its local pose under the frame, so it starts at the box's centre and
        // turns with it.
        e.Object.Transform.SetParent(frame.Transform, worldPositionStays: false);
        e.Enabled = true;
        var fluid = FluidSystem.Of(rt);

        for (int step = 0; step < 900; step++)
        {
            t.Host.Step();
            // Positions are checked on every thirtieth step, thirty times in all, the last being
            // step 899.
            if (step % 30 != 29) continue;
            for (int i = 0; i < fluid.Count; i++)
            {
                // Taking each ball into the frame's space lets the same upright bounds serve the
                // box turned by 30 degrees.
                var local = frame.Transform.InverseTransformPoint(new Vector3(fluid.X[i], 0f, fluid.Z[i]));
                Assert.True(MathF.Abs(local.X) < half && MathF.Abs(local.Z) < half, $"ball at {local} outside the box at step {step}");
            }
        }
        // A ball that vanished would pass the bounds check unseen, so the full count is required
        // too.
        Assert.Equal(600, fluid.Count);
    }

    /// <summary>
    /// Three walls 8 units long: a box 0.05 thick, an edge with no thickness, and a polygon 0.06
    /// thick turned by 30 degrees.
    /// </summary>
    public enum ThinWall { Box, Edge, TurnedPolygon }

    /// <summary>The solver as the engine makes it, and as the levels play it: balls that slide freely, three passes.</summary>
    public enum Settings { Defaults, Liquid }

    /// <summary>
    /// Leaves the solver untouched for Defaults. It is called before the emitter is made, so a
    /// whole run keeps one set of settings.
    /// </summary>
    private static void Apply(Runtime rt, Settings settings)
    {
        if (settings == Settings.Defaults) return;
        var solver = FluidSystem.Of(rt).Solver;
        solver.ShearDamping = 0f;
        solver.Iterations = 3;
        solver.StackBias = 0.95f;
    }

    [Theory]
    [InlineData(ThinWall.Box, Settings.Defaults)]
    [InlineData(ThinWall.Edge, Settings.Defaults)]
    [InlineData(ThinWall.TurnedPolygon, Settings.Defaults)]
    [InlineData(ThinWall.Box, Settings.Liquid)]
    [InlineData(ThinWall.Edge, Settings.Liquid)]
    [InlineData(ThinWall.TurnedPolygon, Settings.Liquid)]
    public void A_thin_wall_stops_balls_at_emission_speed(ThinWall kind, Settings settings)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        Apply(rt, settings);
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        // The wall is the plane through the origin with normal n; balls come from the negative side.
        float yaw = kind == ThinWall.TurnedPolygon ? 30f : 0f;
        var wall = Place(rt, "Wall", 0f, 0f, yaw);
        wall.AddComponent<ParticleCollider>();
        switch (kind)
        {
            case ThinWall.Box: Box(wall, 0.05f, 8f); break;
            case ThinWall.Edge: wall.AddComponent<EdgeCollider>().Points = new[] { new Vector2(0f, -4f), new Vector2(0f, 4f) }; break;
            default:
                wall.AddComponent<PolygonCollider>().Points = new[] { new Vector2(-0.03f, -4f), new Vector2(0.03f, -4f), new Vector2(0.03f, 4f), new Vector2(-0.03f, 4f) };
                break;
        }
        // Yaw turns +z towards +x, so the wall's local +x becomes (cos, -sin): at 30 degrees n is
        // (0.87, -0.5). The vector along is then (0.5, 0.87), the wall's own long direction.
        var n = new Vector2(MathF.Cos(yaw * Euler.Deg2Rad), -MathF.Sin(yaw * Euler.Deg2Rad));
        var along = new Vector2(-n.Y, n.X);
        // Starts 1.2 units behind the wall and faces along n, so the stream meets even the turned
        // wall head on.
        var e = Emitter(rt, -1.2f * n.X, -1.2f * n.Y, 90f + yaw, 400);
        e.Enabled = true;
        var fluid = FluidSystem.Of(rt);

        // Balls that slide freely run along the wall and out past its ends, where they may cross its line: a ball
        // got through only where its centre crossed the line within the wall's 8 units.
        var last = new Dictionary<int, Vector2>();
        for (int step = 0; step < 240; step++)
        {
            t.Host.Step();
            for (int i = 0; i < fluid.Count; i++)
            {
                var p = new Vector2(fluid.X[i], fluid.Z[i]);
                float side = Vector2.Dot(p, n);
                // Balls are followed by id, so comparing with the previous step does not rest on a
                // ball keeping its index.
                int id = fluid.Solver.Ids[i];
                if (side >= 0f)
                {
                    // A ball must have been seen on the near side before it may show up on the far
                    // one; a first sighting beyond the line counts as a leak.
                    Assert.True(last.TryGetValue(id, out var q), $"a ball came out on the far side at step {step}");
                    float from = Vector2.Dot(q, n);
                    // Only the step in which a ball changes sides matters; one that went round the
                    // end earlier and is still beyond the line is skipped.
                    if (from < 0f)
                    {
                        // Finds where the straight path from q to p meets the wall's line. With
                        // from -0.3 and side 0.1 the fraction is -0.3 / -0.4 = 0.75. The distance
                        // along the wall is measured from its middle, so beyond 4 means past an
                        // end.
                        float crossing = Vector2.Dot(Vector2.Lerp(q, p, from / (from - side)), along);
                        Assert.True(MathF.Abs(crossing) > 4f, $"a ball got through at step {step}, {crossing} along the wall");
                    }
                }
                last[id] = p;
            }
        }
        Assert.Equal(400, fluid.Count);
    }

    /// <summary>
    /// Both cases give the flag a ParticleCollider, so the balls are turned aside either way; only
    /// the link may let their push move the body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stream_pushes_a_light_body_only_through_its_body_link(bool linked)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var flag = Place(rt, "Flag", 1f, 0f);
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.2f);
        Box(flag, 0.6f, 0.6f);
        flag.AddComponent<ParticleCollider>();
        if (linked) flag.AddComponent<ParticleBodyLink>();
        var emitter = Emitter(rt, -1f, 0f, 90f, 300);
        // Flags wait long enough to fall asleep before the balls come.
        t.Host.Run(60);
        // Confirms that the body really sleeps, so the linked case also proves that the stream can
        // wake it.
        Assert.True(rb.IsSleeping);
        emitter.Enabled = true;
        var fluid = FluidSystem.Of(rt);

        bool entered = false;
        for (int step = 0; step < 60; step++)
        {
            t.Host.Step();
            // Exact zero on every step: without a link not even a trace of the push may reach the
            // body.
            if (!linked) Assert.Equal(Vector3.Zero, rb.Velocity);
            // Collects over all steps, since a ball that passed through would be gone by the end.
            // The 0.3 is half the flag's side, and the square follows the flag as it moves.
            entered |= Inside(fluid, flag.Transform.Position, 0.3f) > 0;
        }
        Assert.False(entered, "the body deflects the balls either way");
        if (linked)
        {
            Assert.True(rb.Velocity.X > 0.05f, $"pushed along the stream: {rb.Velocity}");
            Assert.True(flag.Transform.Position.X > 1.01f);
        }
        else Assert.Equal(1f, flag.Transform.Position.X);
    }

    /// <summary>Where a light body ends after a stream hits it, given how many links point at it.</summary>
    private static Vector3 PushedBody(int links)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var flag = Place(rt, "Flag", 1f, 0f);
        Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.2f);
        Box(flag, 0.6f, 0.6f);
        flag.AddComponent<ParticleCollider>();
        // A second link on a child of the same body, as a piece whose parts each carry one.
        var part = Place(rt, "Part", 0f, 0f, parent: flag.Transform);
        // The child exists whatever the link count, so the runs with one and two links differ only
        // in the second link.
        if (links >= 1) flag.AddComponent<ParticleBodyLink>();
        if (links >= 2) part.AddComponent<ParticleBodyLink>();
        Emitter(rt, -1f, 0f, 90f, 300).Enabled = true;
        t.Host.Run(90);
        return flag.Transform.Position;
    }

    [Fact]
    public void A_stream_hitting_a_body_off_its_centre_turns_it()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var flag = Place(rt, "Flag", 1f, 0f);
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.2f);
        // The box reaches 0.6 above its centre, so a stream at z 0.4 hits it well off centre but
        // still on its face.
        Box(flag, 0.3f, 1.2f);
        flag.AddComponent<ParticleCollider>();
        flag.AddComponent<ParticleBodyLink>();
        // Along +x into the upper half of a tall body: its top is pushed on, so it turns +z towards +x.
        Emitter(rt, -1f, 0.4f, 90f, 300).Enabled = true;
        t.Host.Run(90);
        Assert.True(rb.AngularVelocity > 20f, $"turning at {rb.AngularVelocity} degrees a second");
    }

    [Fact]
    public void A_body_with_two_links_takes_the_stream_once_not_twice()
    {
        var once = PushedBody(1);
        Assert.True(once.X > 1.01f, $"the stream pushed it to {once}");
        // Compared exactly, not within a tolerance: the second link must change nothing, and two
        // equal scenes must come out the same to the last bit.
        Assert.Equal(once, PushedBody(2));
    }

    /// <summary>
    /// Runs a lifted and a tilted floor under both solver settings, and looks for balls that lie
    /// still while the floor moves into them.
    /// </summary>
    [Theory]
    [InlineData(false, Settings.Defaults)]
    [InlineData(true, Settings.Defaults)]
    [InlineData(false, Settings.Liquid)]
    [InlineData(true, Settings.Liquid)]
    public void Balls_on_a_slowly_moving_floor_ride_on_it_instead_of_coming_to_rest_inside_it(bool turn, Settings settings)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        Apply(rt, settings);
        // A bowl whose floor is a kinematic body, lifted or tilted slower than any ball may move and still lie at rest.
        var floor = Place(rt, "Floor", 0f, 0f);
        Body(floor, BodyKind.Kinematic);
        // The floor's top is 0.2 above its centre, and its ends at plus and minus 1 meet the inner
        // faces of the side walls.
        Box(floor, 2f, 0.4f);
        floor.AddComponent<ParticleCollider>();
        Wall(rt, "Left", -1.1f, 1f, 0.2f, 3f);
        Wall(rt, "Right", 1.1f, 1f, 0.2f, 3f);
        Emitter(rt, 0f, 1.5f, 180f, 120, speed: 2f).Enabled = true;
        var fluid = FluidSystem.Of(rt);
        // Four seconds let all 120 balls come out and settle, so the count is fixed before the
        // arrays below are sized by it.
        t.Host.RunSeconds(4f);
        Assert.Equal(120, fluid.Count);

        // Over ten seconds this is 0.3 degrees or 0.02 units a second. One second passes
        // unmeasured and 480 steps take eight more, so the floor is still moving at every measured
        // step.
        if (turn) floor.Transform.TweenYaw(3f, 10f).SetEase(Ease.Linear);
        else floor.Transform.TweenPositionZ(0.2f, 10f).SetEase(Ease.Linear);
        t.Host.RunSeconds(1f);
        var beforeX = new float[fluid.Count];
        var beforeZ = new float[fluid.Count];
        int onFloor = 0, stood = 0;
        float deepest = 0f;
        for (int step = 0; step < 480; step++)
        {
            fluid.X.CopyTo(beforeX);
            fluid.Z.CopyTo(beforeZ);
            t.Host.Step();
            for (int i = 0; i < fluid.Count; i++)
            {
                // The balls lying on the floor, the ones in its corners by the walls too, measured in the floor's frame.
                var local = floor.Transform.InverseTransformPoint(new Vector3(fluid.X[i], 0f, fluid.Z[i]));
                // The space between the ball's underside and the floor's top: 0 is touching and
                // below 0 is sunk in. A ball of radius 0.05 with its centre at 0.25 gives 0.
                float gap = local.Z - fluid.Radius[i] - 0.2f;
                // Skips balls resting on other balls and those beyond the floor's ends.
                if (gap > 0.0005f || MathF.Abs(local.X) > 1f) continue;
                onFloor++;
                deepest = MathF.Min(deepest, gap);
                // Exact equality is meant: a ball carried along moves at least a little in each
                // step, while a resting one keeps the same bits.
                if (fluid.X[i] == beforeX[i] && fluid.Z[i] == beforeZ[i]) stood++;
            }
        }
        // Counts one for each ball in each step, and guards the checks below, which would pass
        // emptily if no ball touched the floor.
        Assert.True(onFloor > 1000, $"only {onFloor} ball steps on the floor");
        // Each step the floor carries them along: none stands still and sinks in until it wakes.
        Assert.Equal(0, stood);
        Assert.True(deepest > -0.001f, $"a ball sank {-deepest} into the moving floor");
    }

    /// <summary>
    /// The first two cases turn 3 degrees in ten seconds and are still turning when the test ends
    /// after 3.5. The last two reach 180 degrees from either side within the first half second and
    /// must then read as standing.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 10f, false)]
    [InlineData(180f, 183f, 10f, false)]
    [InlineData(90f, 180f, 0.3f, true)]
    [InlineData(210f, 180f, 0.25f, true)]
    public void A_kinematic_body_tells_the_fluid_the_turn_it_is_given_on_every_step(float from, float to, float seconds, bool standsAfter)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // Slower than the physics library's sleep tolerance, which would put the body to sleep and zero its velocity
        // every half second; or turned to a half turn, where the transform says +pi and the body may say -pi.
        var piece = Place(rt, "Piece", 0f, 0f, from);
        var rb = Body(piece, BodyKind.Kinematic);
        Box(piece, 2f, 0.4f);
        piece.AddComponent<ParticleCollider>();
        piece.Transform.TweenYaw(to, seconds).SetEase(Ease.Linear);
        t.Host.RunSeconds(0.5f);
        int wrong = 0;
        for (int step = 0; step < 180; step++)
        {
            t.Host.Step();
            // Reads the motion from the body itself. Any nonzero part counts as moving, so a slow
            // turn rounded to zero in even one step is caught.
            rb.Body!.GetMotion(out float vx, out float vz, out float turn, out _, out _);
            bool still = vx == 0f && vz == 0f && turn == 0f;
            if (still != standsAfter) wrong++;
        }
        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flag_hit_by_the_stream_lets_it_through_and_stays_still_once_its_fluid_parts_are_removed(bool byDisabling)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var flag = Place(rt, "Flag", 1f, 0f);
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.5f);
        Box(flag, 0.6f, 0.6f);
        var pc = flag.AddComponent<ParticleCollider>();
        var link = flag.AddComponent<ParticleBodyLink>();
        Emitter(rt, -1f, 0f, 90f, 600).Enabled = true;
        var fluid = FluidSystem.Of(rt);

        // The link is still on here, so the first nonzero velocity marks the moment the balls
        // reach the flag.
        Assert.True(t.Host.RunUntil(() => rb.Velocity != Vector3.Zero, 120), "the stream reaches the flag");
        // What the flag does on a hit: its fluid parts go at once and its body is stopped.
        if (byDisabling) { pc.Enabled = false; link.Enabled = false; }
        else { SceneObject.Destroy(pc); SceneObject.Destroy(link); }
        // The hit has already set the body moving and damping would only slow it, so both speeds
        // are cleared. Any velocity seen later must then come from the balls.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = 0f;
        var at = flag.Transform.Position;

        // Taken before any further step: no ball is inside yet, so those found later must have
        // entered after the removal.
        Assert.Equal(0, Inside(fluid, at, 0.3f));
        int through = 0;
        for (int step = 0; step < 90; step++)
        {
            t.Host.Step();
            Assert.Equal(Vector3.Zero, rb.Velocity);
            // The balls lying against its face walk straight in.
            if (step == 1) Assert.True(Inside(fluid, at, 0.3f) > 0, "balls enter where the flag stands at once");
            // Starts from zero each step, so the value left after the loop is the count at the
            // last step only. The line at 0.4 lies past the flag's far face at 0.3.
            through = 0;
            for (int i = 0; i < fluid.Count; i++) if (fluid.X[i] > at.X + 0.4f) through++;
        }
        Assert.True(through > 100, $"the stream flows on through: {through}");
        Assert.Equal(at, flag.Transform.Position);
    }

    /// <summary>Balls whose centre lies in the square of half size <paramref name="half"/> around a point.</summary>
    private static int Inside(FluidSystem fluid, Vector3 centre, float half)
    {
        // The bounds are strict and follow the world axes, so a centre exactly on the border is
        // not counted and the body's turn plays no part.
        int n = 0;
        for (int i = 0; i < fluid.Count; i++)
            if (MathF.Abs(fluid.X[i] - centre.X) < half && MathF.Abs(fluid.Z[i] - centre.Z) < half) n++;
        return n;
    }

    /// <summary>
    /// The values are 2^31, one more than an int can hold, one near the top of the float range, and
    /// two that are not finite.
    /// </summary>
    [Theory]
    [InlineData(2147483648f)]
    [InlineData(3e38f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Colliders_placed_or_sized_by_any_float_leave_the_balls_running(float v)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // Ordinary walls hold the balls, so any ball lost or thrown out is down to the extreme
        // colliders added next.
        Wall(rt, "Floor", 0f, -3f, 8f, 0.3f);
        Wall(rt, "Left", -4f, 0f, 0.3f, 6f);
        Wall(rt, "Right", 4f, 0f, 0.3f, 6f);
        // Out where the value puts them, or nowhere: a box, a linked flag, and a wall as wide as the value.
        var far = Place(rt, "Far", v, v);
        Box(far, 1f, 1f);
        far.AddComponent<ParticleCollider>();
        var flag = Place(rt, "FarFlag", v, 1f);
        Body(flag, BodyKind.Dynamic, gravityScale: 0f);
        Box(flag, 0.5f, 0.5f);
        flag.AddComponent<ParticleCollider>();
        flag.AddComponent<ParticleBodyLink>();
        var wide = Place(rt, "Wide", 0f, -5f);
        Box(wide, v, 0.2f);
        wide.AddComponent<ParticleCollider>();
        Emitter(rt, 0f, 2f, 180f, 200).Enabled = true;

        t.Host.Run(180);

        // The stream is out and lies in the box, every ball a number.
        var fluid = FluidSystem.Of(rt);
        Assert.Equal(200, fluid.Count);
        // Any comparison with NaN is false, so this also fails for a ball whose position is no
        // longer a number.
        for (int i = 0; i < fluid.Count; i++)
            Assert.True(fluid.Z[i] > -3f && MathF.Abs(fluid.X[i]) < 4f, $"ball at ({fluid.X[i]}, {fluid.Z[i]})");
    }

    [Fact]
    public void A_running_level_steps_without_allocating()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // Devices whose trigger volumes overlap their neighbours, a drag surface, a linked flag and a stream.
        for (int i = 0; i < 4; i++)
        {
            // Devices stand 0.9 apart and their triggers reach 0.6 from the centre, while the next
            // solid box begins at 0.4, so neighbours stay in contact throughout.
            var d = Place(rt, "Device", i * 0.9f, 0f);
            Body(d, BodyKind.Kinematic);
            Box(d, 1f, 1f);
            Box(Place(rt, "Triggers", 0f, 0f, parent: d.Transform), 1.2f, 1.2f, trigger: true);
            d.AddComponent<ParticleCollider>();
        }
        Box(Place(rt, "DragSurface", 0f, 0f), 30f, 30f, trigger: true);
        var flag = Place(rt, "Flag", 2f, -2f);
        Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.3f);
        Box(flag, 0.5f, 0.5f);
        flag.AddComponent<ParticleCollider>();
        flag.AddComponent<ParticleBodyLink>();
        Emitter(rt, 2f, 2f, 180f, 2000).Enabled = true;
        var world = PhysicsWorld.Of(rt);
        // Steps taken beforehand, so that what is allocated while the scene starts up is not
        // charged to the measured part.
        t.Host.Run(60);

        long bytes = ThreadAllocations.During(() =>
        {
            // Steps the physics world directly, leaving the rest of the host's frame out of the
            // measurement.
            for (int i = 0; i < 120; i++) world.FixedStep(Runtime.FixedDelta);
        });
        Assert.Equal(0, bytes);
        // About 210 balls are out after the first 60 steps, so passing 500 shows that the emitter
        // went on releasing during the measured ones.
        Assert.True(FluidSystem.Of(rt).Count > 500, $"balls in play: {FluidSystem.Of(rt).Count}");
    }

    [Fact]
    public void A_whole_scene_runs_the_same_twice()
    {
        // Both runs build the same scene from the same seed. The ball count and the flag's motion
        // are checked as well, since two scenes where nothing happened would also match.
        var (first, balls, flagMoved) = RunScene();
        var (second, _, _) = RunScene();
        Assert.True(balls > 500, $"balls in play: {balls}");
        Assert.True(flagMoved, "the stream reached the flag");
        Assert.Equal(first, second);
    }

    private static (ulong Hash, int Balls, bool FlagMoved) RunScene()
    {
        using var t = new TestRuntime(seed: 7);
        var rt = t.Runtime;
        Wall(rt, "Floor", 0f, -4f, 8f, 0.2f);
        Wall(rt, "Left", -4f, 0f, 0.2f, 8f);
        Wall(rt, "Right", 4f, 0f, 0.2f, 8f);
        var device = Place(rt, "Device", -1f, 0f);
        Body(device, BodyKind.Kinematic).CollisionDetection = CollisionDetection.ContinuousSpeculative;
        device.AddComponent<ParticleCollider>();
        var arc = Place(rt, "Arc", 0f, 0f, parent: device.Transform).AddComponent<EdgeCollider>();
        arc.Points = EdgeCollider.Arc(Vector2.Zero, 1f, 200f, 140f, 12);
        Place(rt, "Hub", 0f, 0f, parent: device.Transform).AddComponent<CircleCollider>().Radius = 0.3f;
        // The turn lasts about 36 frames and the emitters start at frames 10 and 16, so balls are
        // released while the device is still moving.
        device.Transform.TweenYaw(40f, 0.6f);
        var flag = Place(rt, "Flag", 1.5f, -3f);
        var rb = Body(flag, BodyKind.Dynamic, gravityScale: 0f, damping: 0.5f, mass: 0.3f);
        Box(flag, 0.5f, 0.5f);
        flag.AddComponent<ParticleCollider>();
        flag.AddComponent<ParticleBodyLink>();
        var a = Emitter(rt, -1.2f, 3f, 170f, 400, new Color(0.77f, 0.33f, 0.52f));
        var b = Emitter(rt, 1.5f, 3f, 185f, 400, new Color(0.2f, 0.6f, 0.9f));
        bool moved = false;
        for (int frame = 0; frame < 420; frame++)
        {
            if (frame == 10) a.Enabled = true;
            if (frame == 16) b.Enabled = true;
            t.Host.Step();
            // Remembers any motion during the run, since damping may have brought the flag back to
            // rest by the last frame.
            moved |= rb.Velocity != Vector3.Zero;
        }
        var fluid = FluidSystem.Of(rt);
        ulong h = BallHash(fluid);
        var p = flag.Transform.Position;
        // Mixes in the raw bits of the flag's pose rather than rounded values, so a difference in
        // the last bit of x, z or yaw changes the hash.
        h = (h ^ BitConverter.SingleToUInt32Bits(p.X)) * 1099511628211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(p.Z)) * 1099511628211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(flag.Transform.Yaw)) * 1099511628211UL;
        return (h, fluid.Count, moved);
    }
}
