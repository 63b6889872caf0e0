using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// The ball fluid: position-based balls in the level plane (x, z), colliding with each other through a
/// uniform grid rebuilt every step and with circles, convex polygons and two-sided edges owned by bodies.
/// Storage is structure-of-arrays and is only grown by <see cref="AddParticle"/>, <see cref="DefineGroup"/>
/// and the shape calls, so <see cref="Step"/> never allocates. Everything runs in a fixed order on one
/// thread, so the same inputs give the same positions bit for bit.
/// </summary>
public sealed class FluidSolver
{
    /// <summary>Cohesion pulls balls that are apart by less than this fraction of their contact distance.</summary>
    public const float CohesionReach = 0.1f;

    /// <summary>
    /// Balls farther than this from the origin on either axis are dropped: floats there are coarser than a
    /// ball, and the grids stay small whatever a level or a broken body puts in.
    /// </summary>
    public const float MaxCoordinate = 1e6f;

    // Fast balls are cut into parts no longer than this fraction of their radius before they meet shapes,
    // which keeps them from skipping over a wall however thin it is.
    private const float SubStepFraction = 0.9f;

    private const int MaxSubSteps = 64;

    // A ball that moves less than StillShare of the first step of a free fall, StillSteps steps in a row,
    // comes to rest; it wakes when a step would take it WakeShare of that fall or more, so one whose support
    // goes falls at once. Without gravity nothing comes to rest.
    private const float StillShare = 0.36f;
    private const float WakeShare = 0.93f;
    private const int StillSteps = 30;

    // ---- the balls and their grid ----
    private readonly BallStore _balls = new();
    private readonly BallGrid _grid = new();

    // ---- groups ----
    private FluidGroup[] _groups = new FluidGroup[4];
    // Per group, refreshed every step for the contact passes: minus cohesion over the step, and viscosity.
    private float[] _gPull = new float[4], _gVisc = new float[4];
    // Every group has the same radius, mass, cohesion and viscosity (then radius and mass need no sorting).
    private bool _oneKind;
    private int _groupCount;
    private float _maxRadius;

    // ---- shapes and their owners ----
    private readonly ShapeSet _shapes = new();

    // ---- settings ----
    private float _killMinX = float.NegativeInfinity, _killMinZ = float.NegativeInfinity;
    private float _killMaxX = float.PositiveInfinity, _killMaxZ = float.PositiveInfinity;

    /// <summary>Creates a solver with room for <paramref name="capacity"/> balls before it grows.</summary>
    public FluidSolver(int capacity = 1024)
    {
        EnsureParticleCapacity(Math.Max(16, capacity));
    }

    /// <summary>Gravity in the plane (x, z); balls fall down the screen by default. Gravity that is no number counts as none.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    private Vector2 _gravity = new(0f, -10f);

    /// <summary>Gauss-Seidel passes over the ball contacts per step; more makes deep piles stiffer.</summary>
    public int Iterations { get; set; } = 2;

    /// <summary>Fraction of an existing overlap pushed out per pass, on positions only (no speed is gained).</summary>
    public float Stiffness { get; set; } = 0.4f;

    /// <summary>
    /// How much of a contact's correction the lower ball is spared (0 = shared by mass, 1 = the upper ball
    /// takes it all when one sits right on the other). Lets a deep pile carry its weight in one pass.
    /// </summary>
    public float StackBias { get; set; } = 0.9f;

    /// <summary>
    /// Share of a group's viscosity that also damps balls sliding past each other, from 0 to 1. At 1 (the
    /// default) a ball is slowed as much along its neighbours as towards them and piles stand in heaps like
    /// damp sand; at 0 only motion towards or apart is damped, balls slide freely past each other and a pile
    /// levels out like a liquid (a higher viscosity then settles it as fast). A value that is no number counts as 1.
    /// </summary>
    public float ShearDamping
    {
        get => _shear;
        set => _shear = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    private float _shear = 1f;

    /// <summary>Fastest a ball may go, in units per second; also bounded so one step stays within the shape grid.</summary>
    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Number of live balls.</summary>
    public int Count => _balls.Count;

    /// <summary>Number of balls the arrays hold before they grow.</summary>
    public int Capacity => _balls.Capacity;

    /// <summary>Ball positions, x. Indices change every step (balls are kept in grid order); use <see cref="Ids"/> to follow one.</summary>
    public ReadOnlySpan<float> X => _balls.Kin.AsSpan(_balls.Ox, _balls.Count);

    /// <summary>Ball positions, z.</summary>
    public ReadOnlySpan<float> Z => _balls.Kin.AsSpan(_balls.Oz, _balls.Count);

    /// <summary>Ball velocities, x: how far each ball really moved in the last step, per second (0 for a ball at rest).</summary>
    public ReadOnlySpan<float> VelocityX => _balls.MotionX.AsSpan(0, _balls.Count);

    /// <summary>Ball velocities, z.</summary>
    public ReadOnlySpan<float> VelocityZ => _balls.MotionZ.AsSpan(0, _balls.Count);

    /// <summary>Ball radii.</summary>
    public ReadOnlySpan<float> Radius => _balls.Kin.AsSpan(_balls.Or, _balls.Count);

    /// <summary>Ball colours as RGBA bytes packed with red in the lowest byte.</summary>
    public ReadOnlySpan<uint> Color => _balls.Color.AsSpan(0, _balls.Count);

    /// <summary>Group of each ball.</summary>
    public ReadOnlySpan<int> Groups => _balls.Group.AsSpan(0, _balls.Count);

    /// <summary>Stable identity of each ball, in order of creation.</summary>
    public ReadOnlySpan<int> Ids => _balls.Id.AsSpan(0, _balls.Count);

    /// <summary>Largest radius of any defined group.</summary>
    public float MaxRadius => _maxRadius;

    /// <summary>Registers a group of balls and returns its index.</summary>
    public int DefineGroup(in FluidGroup group)
    {
        CheckGroup(group);
        if (_groupCount == _groups.Length)
        {
            Array.Resize(ref _groups, _groups.Length * 2);
            Array.Resize(ref _gPull, _groups.Length);
            Array.Resize(ref _gVisc, _groups.Length);
        }
        _groups[_groupCount] = group;
        if (group.Radius > _maxRadius)
        {
            _maxRadius = group.Radius;
            _shapes.SetBallRadius(_maxRadius);
        }
        return _groupCount++;
    }

    /// <summary>Replaces the properties of a group; balls already released take the new radius and mass too.</summary>
    public void SetGroup(int index, in FluidGroup group)
    {
        BallStore b = _balls;
        if ((uint)index >= (uint)_groupCount) throw new ArgumentOutOfRangeException(nameof(index));
        CheckGroup(group);
        _groups[index] = group;
        _maxRadius = 0f;
        for (int g = 0; g < _groupCount; g++) _maxRadius = MathF.Max(_maxRadius, _groups[g].Radius);
        _shapes.SetBallRadius(_maxRadius);
        float w = group.Mass > 0f ? 1f / group.Mass : 0f;
        for (int i = 0; i < b.Count; i++)
        {
            if (b.Group[i] != index) continue;
            b.Kin[b.Or + i] = group.Radius;
            b.Kin[b.Ow + i] = w;
        }
    }

    private static void CheckGroup(in FluidGroup g)
    {
        if (!(g.Radius > 0f) || !float.IsFinite(g.Radius)) throw new ArgumentOutOfRangeException(nameof(g), "radius must be positive");
        if (!float.IsFinite(g.Mass) || !float.IsFinite(g.Cohesion) || !float.IsFinite(g.Viscosity)
            || !float.IsFinite(g.Friction) || !float.IsFinite(g.Bounciness))
            throw new ArgumentOutOfRangeException(nameof(g), "a group's properties must be numbers");
    }

    /// <summary>The properties of a group.</summary>
    public FluidGroup GetGroup(int index) => _groups[index];

    /// <summary>Adds a ball; grows the storage if needed. Returns its id.</summary>
    public int AddParticle(int group, float x, float z, float vx, float vz, uint color = 0xFFFFFFFFu)
    {
        BallStore b = _balls;
        if ((uint)group >= (uint)_groupCount) throw new ArgumentOutOfRangeException(nameof(group));
        if (b.Count == Capacity) EnsureParticleCapacity(Capacity * 2);
        ref readonly FluidGroup g = ref _groups[group];
        int i = b.Count++;
        b.Kin[b.Ox + i] = x; b.Kin[b.Oz + i] = z; b.X0[i] = x; b.Z0[i] = z; b.Kin[b.Ovx + i] = vx; b.Kin[b.Ovz + i] = vz;
        b.MotionX[i] = vx; b.MotionZ[i] = vz;
        b.Kin[b.Or + i] = g.Radius;
        b.Kin[b.Ow + i] = g.Mass > 0f ? 1f / g.Mass : 0f;
        b.Group[i] = group;
        b.Still[i] = 0;
        b.Color[i] = color;
        b.Id[i] = b.NextId;
        return b.NextId++;
    }

    /// <summary>Removes every ball.</summary>
    public void ClearParticles() => _balls.Count = 0;

    /// <summary>Balls that leave this rectangle are removed during the step (a level drops what falls out).</summary>
    public void SetKillBounds(float minX, float minZ, float maxX, float maxZ)
    {
        _killMinX = minX; _killMinZ = minZ; _killMaxX = maxX; _killMaxZ = maxZ;
    }

    // ------------------------------------------------------------------ owners and shapes

    /// <summary>Adds a body that carries shapes; it starts at the origin, unrotated, at rest.</summary>
    public int AddOwner() => _shapes.AddOwner();

    /// <summary>Number of owners.</summary>
    public int OwnerCount => _shapes.OwnerCount;

    /// <summary>Places an owner: its origin and its angle (counter-clockwise in the x-z plane, radians).</summary>
    public void SetOwnerPose(int owner, float x, float z, float angle) => _shapes.SetOwnerPose(owner, x, z, angle);

    /// <summary>The owner's motion: velocity of its centre of mass, angular velocity and that centre, so balls feel a moving surface.</summary>
    public void SetOwnerVelocity(int owner, float vx, float vz, float angularVelocity, float centerX, float centerZ) =>
        _shapes.SetOwnerVelocity(owner, vx, vz, angularVelocity, centerX, centerZ);

    /// <summary>Momentum the balls gave the owner in the last step: linear (x, z) and angular about its centre.</summary>
    public void GetOwnerImpulse(int owner, out float jx, out float jz, out float angular)
    {
        jx = _shapes.OJx[owner]; jz = _shapes.OJz[owner]; angular = _shapes.OJa[owner];
    }

    /// <summary>Adds a disc in the owner's frame.</summary>
    public int AddCircle(int owner, float centerX, float centerZ, float radius)
    {
        Span<Vector2> c = [new Vector2(centerX, centerZ)];
        return _shapes.Add(FluidShapeKind.Circle, owner, c, radius, _maxRadius);
    }

    /// <summary>Adds a convex polygon in the owner's frame (either winding; at least 3 points).</summary>
    public int AddPolygon(int owner, ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least 3 points", nameof(points));
        return _shapes.Add(FluidShapeKind.Polygon, owner, points, 0f, _maxRadius);
    }

    /// <summary>Adds a two-sided segment in the owner's frame.</summary>
    public int AddEdge(int owner, Vector2 a, Vector2 b)
    {
        Span<Vector2> p = [a, b];
        return _shapes.Add(FluidShapeKind.Edge, owner, p, 0f, _maxRadius);
    }

    /// <summary>Removes a shape; balls stop meeting it from the next step on, and its number may be given to a later shape.</summary>
    public void RemoveShape(int shape) => _shapes.Remove(shape, _maxRadius);

    /// <summary>True while a shape takes part.</summary>
    public bool IsShapeActive(int shape) => _shapes.IsActive(shape);

    /// <summary>Shapes that take part.</summary>
    public int ShapeCount => _shapes.Live;

    /// <summary>Shape slots a step walks: the live shapes and the free slots between them.</summary>
    public int ShapeSlots => _shapes.Slots;

    /// <summary>Room for shape corners held, live or free.</summary>
    internal int ShapeVertexRoom => _shapes.VertexRoom;

    // ------------------------------------------------------------------ the step

    /// <summary>Advances the balls by <paramref name="dt"/> seconds. Never allocates.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _shapes.ClearImpulses();
        _shapes.Update(MaxStepDisplacement(dt) + _maxRadius, MaxCoordinate);
        if (_balls.Count == 0) return;
        Integrate(dt);
        if (_balls.Count == 0) return;
        RefreshGroups(dt);
        _grid.Sort(_balls, 2f * _maxRadius * (1f + CohesionReach), mixed: !_oneKind);
        // Shapes first, so balls resting on a surface are already stopped when their neighbours lean on them.
        SolveShapes(dt, final: false);
        SolvePairs(dt);
        SolveShapes(dt, final: true);
        TakeMotion(dt);
    }

    // What each ball really did this step becomes its reported velocity. A ball off any moving surface (neither
    // touching one nor within one step of a free fall of one) that has barely moved for a while lies at rest: it
    // is put back where it started the step, with nothing carried into the next, until something moves it
    // clearly again. The velocity carried on otherwise is the contact solution's: overlap pushed out on
    // positions stays out of it, so a dense stream does not spread on its own pushes.
    private unsafe void TakeMotion(float dt)
    {
        BallStore b = _balls;
        int n = b.Count;
        float fall = Gravity.Length() * dt * dt, invDt = 1f / dt;
        float still2 = StillShare * fall * (StillShare * fall), wake2 = WakeShare * fall * (WakeShare * fall);
        ShapeSet shapes = _shapes;
        bool anyMoving = shapes.AnyOwnerMoving();
        fixed (float* kin = b.Kin, x0 = b.X0, z0 = b.Z0, mx = b.MotionX, mz = b.MotionZ)
        fixed (byte* still = b.Still, touched = b.Touched)
        {
            float* x = kin + b.Ox, z = kin + b.Oz, vx = kin + b.Ovx, vz = kin + b.Ovz;
            for (int i = 0; i < n; i++)
            {
                float dx = x[i] - x0[i], dz = z[i] - z0[i], d2 = dx * dx + dz * dz;
                int st = still[i];
                if (touched[i] != 0 || d2 >= (st >= StillSteps ? wake2 : still2)) st = 0;
                else if (st < StillSteps) st++;
                // Held a hair off a moving surface by its neighbours (balls that slide freely past each other can
                // be), it would lie still on the surface as it moves: it counts as riding it instead.
                if (st >= StillSteps && anyMoving && shapes.NearMovingShape(x0[i], z0[i], kin[b.Or + i] + fall)) st = 0;
                still[i] = (byte)st;
                if (st >= StillSteps)
                {
                    x[i] = x0[i]; z[i] = z0[i];
                    vx[i] = 0f; vz[i] = 0f;
                    mx[i] = 0f; mz[i] = 0f;
                    continue;
                }
                mx[i] = dx * invDt; mz[i] = dz * invDt;
            }
        }
    }

    /// <summary>Runs the portable loops even where vectors are available (tests compare the two).</summary>
    internal bool ForceScalar { get; set; }

    private float MaxStepDisplacement(float dt) => MathF.Min(MaxSpeed * dt, 0.75f * _shapes.Cell);

    private void Integrate(float dt)
    {
        float gx = Gravity.X * dt, gz = Gravity.Y * dt;
        float killMinX = MathF.Max(_killMinX, -MaxCoordinate), killMaxX = MathF.Min(_killMaxX, MaxCoordinate);
        float killMinZ = MathF.Max(_killMinZ, -MaxCoordinate), killMaxZ = MathF.Min(_killMaxZ, MaxCoordinate);
        float maxD = MaxStepDisplacement(dt);
        float maxV = maxD / dt, maxV2 = maxV * maxV;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        BallStore b = _balls;
        int n = b.Count, k = 0;
        Span<float> x = b.Seg(b.Ox), z = b.Seg(b.Oz), vx = b.Seg(b.Ovx), vz = b.Seg(b.Ovz), r = b.Seg(b.Or), iw = b.Seg(b.Ow);
        // Eight at a time while every ball stays; from the first one dropped on, the loop below moves the rest down.
        int i0 = Vector256.IsHardwareAccelerated && !ForceScalar
            ? IntegrateVector(gx, gz, maxV, maxV2, killMinX, killMinZ, killMaxX, killMaxZ, ref minX, ref minZ, ref maxX, ref maxZ) : 0;
        k = i0;
        for (int i = i0; i < n; i++)
        {
            float px = x[i], pz = z[i];
            // Out of the level, or broken by something upstream: drop it rather than poison the grid.
            if (!(px >= killMinX && px <= killMaxX && pz >= killMinZ && pz <= killMaxZ)) continue;
            float ux = vx[i] + gx, uz = vz[i] + gz;
            float v2 = ux * ux + uz * uz;
            if (v2 > maxV2)
            {
                float s = maxV / MathF.Sqrt(v2);
                ux *= s; uz *= s;
            }
            if (!float.IsFinite(ux) || !float.IsFinite(uz)) { ux = 0f; uz = 0f; }
            if (k != i)
            {
                x[k] = px; z[k] = pz;
                r[k] = r[i]; iw[k] = iw[i];
                b.Group[k] = b.Group[i]; b.Id[k] = b.Id[i]; b.Color[k] = b.Color[i]; b.Still[k] = b.Still[i];
            }
            vx[k] = ux; vz[k] = uz;
            if (px < minX) minX = px;
            if (px > maxX) maxX = px;
            if (pz < minZ) minZ = pz;
            if (pz > maxZ) maxZ = pz;
            k++;
        }
        b.Count = k;
        _grid.MinX = minX; _grid.MinZ = minZ;
        _grid.MaxX = maxX; _grid.MaxZ = maxZ;
    }

    // The integration of the first balls, eight at a time and with the same operations as the loop, up to the
    // first group of eight that has a ball to drop (or too few left). Returns how far it got.
    private unsafe int IntegrateVector(float gx, float gz, float maxV, float maxV2,
        float killMinX, float killMinZ, float killMaxX, float killMaxZ, ref float minX, ref float minZ, ref float maxX, ref float maxZ)
    {
        BallStore b = _balls;
        int n = b.Count, i = 0;
        var kMinX = Vector256.Create(killMinX); var kMaxX = Vector256.Create(killMaxX);
        var kMinZ = Vector256.Create(killMinZ); var kMaxZ = Vector256.Create(killMaxZ);
        var vgx = Vector256.Create(gx); var vgz = Vector256.Create(gz);
        var vMaxV = Vector256.Create(maxV); var vMaxV2 = Vector256.Create(maxV2);
        var lo = Vector256.Create(float.PositiveInfinity); var loZ = lo;
        var hi = Vector256.Create(float.NegativeInfinity); var hiZ = hi;
        fixed (float* kin = b.Kin)
        {
            float* x = kin + b.Ox, z = kin + b.Oz, vx = kin + b.Ovx, vz = kin + b.Ovz;
            for (; i + 8 <= n; i += 8)
            {
                var px = Vector256.Load(x + i); var pz = Vector256.Load(z + i);
                var keep = Vector256.GreaterThanOrEqual(px, kMinX) & Vector256.LessThanOrEqual(px, kMaxX)
                    & Vector256.GreaterThanOrEqual(pz, kMinZ) & Vector256.LessThanOrEqual(pz, kMaxZ);
                if (!Vector256.EqualsAll(keep.AsInt32(), Vector256<int>.AllBitsSet)) break;
                var ux = Vector256.Load(vx + i) + vgx; var uz = Vector256.Load(vz + i) + vgz;
                var v2 = ux * ux + uz * uz;
                var fast = Vector256.GreaterThan(v2, vMaxV2);
                var sc = vMaxV / Vector256.Sqrt(v2);
                ux = Vector256.ConditionalSelect(fast, ux * sc, ux);
                uz = Vector256.ConditionalSelect(fast, uz * sc, uz);
                // x - x is zero exactly when x is finite.
                var finite = Vector256.Equals(ux - ux, Vector256<float>.Zero) & Vector256.Equals(uz - uz, Vector256<float>.Zero);
                (ux & finite).Store(vx + i); (uz & finite).Store(vz + i);
                lo = Vector256.Min(lo, px); hi = Vector256.Max(hi, px);
                loZ = Vector256.Min(loZ, pz); hiZ = Vector256.Max(hiZ, pz);
            }
        }
        for (int l = 0; l < 8; l++)
        {
            minX = MathF.Min(minX, lo.GetElement(l)); maxX = MathF.Max(maxX, hi.GetElement(l));
            minZ = MathF.Min(minZ, loZ.GetElement(l)); maxZ = MathF.Max(maxZ, hiZ.GetElement(l));
        }
        return i;
    }

    // The per-group tables of the contact passes, and whether every group is the same kind of ball.
    private void RefreshGroups(float dt)
    {
        FluidGroup g0 = _groups[0];
        bool uniform = true;
        for (int g = 0; g < _groupCount; g++)
        {
            ref readonly FluidGroup gg = ref _groups[g];
            _gPull[g] = -gg.Cohesion / dt;
            _gVisc[g] = gg.Viscosity;
            if (gg.Radius != g0.Radius || gg.Mass != g0.Mass || gg.Cohesion != g0.Cohesion || gg.Viscosity != g0.Viscosity) uniform = false;
        }
        _oneKind = uniform;
    }

    // Contacts between balls, solved on velocities (sequential impulses): approaching pairs are stopped, or
    // slowed so that they just touch by the end of the step; overlap left from earlier steps is pushed out
    // on positions only, so it never turns into speed. Pairs are visited once per pass, in grid order.
    private unsafe void SolvePairs(float dt)
    {
        BallStore b = _balls;
        int n = b.Count;
        FluidGroup g0 = _groups[0];
        bool uniform = _oneKind;
        // Balls that cannot be moved by each other: nothing to do.
        if (uniform && !(g0.Mass > 0f)) return;
        UpDirection(out float ux, out float uz);
        bool vector = FluidContacts.VectorSupported && !ForceScalar;
        fixed (float* kin = b.Kin, pull = _gPull, visc = _gVisc)
        fixed (int* grp = b.Group, cell = b.Cell, start = _grid.CellStart)
        {
            var job = new ContactJob
            {
                X = kin + b.Ox,
                Z = kin + b.Oz,
                VX = kin + b.Ovx,
                VZ = kin + b.Ovz,
                R = kin + b.Or,
                W = kin + b.Ow,
                Group = grp,
                Cell = cell,
                CellStart = start,
                GroupPull = pull,
                GroupViscosity = visc,
                Count = n,
                GridWidth = _grid.W,
                UpX = ux,
                UpZ = uz,
                StackBias = StackBias,
                InvDt = 1f / dt,
                Stiffness = Stiffness,
                Shear = _shear,
                Radius = g0.Radius,
                Pull = _gPull[0],
                Viscosity = g0.Viscosity,
            };
            // The same sums the per-ball loops make, so both give the same numbers.
            float contact = g0.Radius + g0.Radius, look = contact + contact;
            job.Contact = contact; job.Look2 = look * look; job.NearGap = CohesionReach * contact;
            for (int it = 0; it < Iterations;)
            {
                // Up to three passes run together in the vector loop.
                int passes = vector ? Math.Min(3, Iterations - it) : 1;
                if (uniform)
                {
                    if (vector) FluidContacts.SolveVector<OneBallKind>(in job, passes);
                    else FluidContacts.SolveScalar<OneBallKind>(in job);
                }
                else
                {
                    if (vector) FluidContacts.SolveVector<ManyBallKinds>(in job, passes);
                    else FluidContacts.SolveScalar<ManyBallKinds>(in job);
                }
                it += passes;
            }
        }
    }

    // Unit vector against gravity (the "up" a pile stands along); none when there is no gravity.
    private void UpDirection(out float ux, out float uz)
    {
        float gx = Gravity.X, gz = Gravity.Y, gl = MathF.Sqrt(gx * gx + gz * gz);
        if (gl > 0f) { ux = -gx / gl; uz = -gz / gl; } else { ux = 0f; uz = 0f; }
    }

    // Balls against shapes. The first pass (before the ball contacts) tests where each ball is heading and
    // only changes its velocity; the final pass sweeps each ball from where it started the step to where it
    // ends, in parts shorter than its radius, and places it there.
    private unsafe void SolveShapes(float dt, bool final)
    {
        BallStore b = _balls;
        int n = b.Count;
        ShapeSet shapes = _shapes;
        float invCell = 1f / shapes.Cell;
        float[] sMinX = shapes.MinX, sMaxX = shapes.MaxX, sMinZ = shapes.MinZ, sMaxZ = shapes.MaxZ;
        float maxD = MaxStepDisplacement(dt), maxD2 = maxD * maxD;
        // Most balls are nowhere near a shape. Grid cells a shape can reach from are marked for balls that move
        // at most a radius this step, with the one or two shapes in question; a ball in such a cell that is not
        // within reach of their bounds, or in an unmarked cell, just moves. Faster balls look as usual.
        float slow = _maxRadius;
        // Shapes and grid are the same for both passes of a step.
        if (!final) _grid.MarkNearShapes(shapes, _maxRadius + 2f * slow);
        // Pointers, so the per-ball loads and stores go without range checks.
        fixed (float* kin = b.Kin, x0 = b.X0, z0 = b.Z0)
        fixed (int* items = shapes.BucketItems, bstart = shapes.BucketStart, grp = b.Group, cell = b.Cell, nearA = _grid.NearA, nearB = _grid.NearB)
        fixed (byte* near = _grid.NearShape, touched = b.Touched)
        {
            float* x = kin + b.Ox, z = kin + b.Oz, vx = kin + b.Ovx, vz = kin + b.Ovz, r = kin + b.Or, iw = kin + b.Ow;
            if (final) new Span<byte>(touched, n).Clear();
            for (int i = 0; i < n; i++)
            {
                float sx = x0[i], sz = z0[i];
                float pvx = vx[i], pvz = vz[i];
                EndOfStep(sx, sz, x[i] + pvx * dt, z[i] + pvz * dt, maxD, maxD2, out float ex, out float ez);
                float moved = MathF.Abs(ex - sx) + MathF.Abs(ez - sz);
                if (moved <= slow)
                {
                    int c = cell[i], marks = near[c];
                    // Any point of this step is within `moved` of its start, and each is tested with reach r + moved.
                    float reach = r[i] + 2f * moved;
                    if (marks == 0
                        || (marks < 3 && !shapes.WithinBounds(nearA[c], sx, sz, reach) && (marks == 1 || !shapes.WithinBounds(nearB[c], sx, sz, reach))))
                    {
                        if (final) { x[i] = ex; z[i] = ez; }
                        continue;
                    }
                }
                int bucket = ShapeSet.Bucket((int)MathF.Floor(sx * invCell), (int)MathF.Floor(sz * invCell));
                int k0 = bstart[bucket], k1 = bstart[bucket + 1];
                if (k0 == k1)
                {
                    if (final) { x[i] = ex; z[i] = ez; }
                    continue;
                }
                float dispX = ex - sx, dispZ = ez - sz;
                float ri = r[i];
                int parts = 1;
                if (final)
                {
                    float len = MathF.Sqrt(dispX * dispX + dispZ * dispZ);
                    if (len > SubStepFraction * ri) parts = Math.Min(MaxSubSteps, (int)MathF.Ceiling(len / (SubStepFraction * ri)));
                }
                float stepX = dispX / parts, stepZ = dispZ / parts;
                float px = sx, pz = sz;
                int hitShape = -1;
                float hnx = 0f, hnz = 0f;
                for (int part = 0; part < parts; part++)
                {
                    float qx = px, qz = pz;
                    px += stepX; pz += stepZ;
                    float reach = ri + MathF.Abs(stepX) + MathF.Abs(stepZ);
                    for (int k = k0; k < k1; k++)
                    {
                        int s = items[k];
                        if (px < sMinX[s] - reach || px > sMaxX[s] + reach || pz < sMinZ[s] - reach || pz > sMaxZ[s] + reach) continue;
                        float nx, nz;
                        if (!shapes.Collide(s, ri, ref px, ref pz, qx, qz, out nx, out nz)) continue;
                        hitShape = s; hnx = nx; hnz = nz;
                        // A ball against a surface that moves must keep up with it, so it never lies at rest there,
                        // whichever surface it meets last (a ball in a corner meets two).
                        int mo = shapes.Owner[s];
                        if (final && mo >= 0 && (shapes.OVx[mo] != 0f || shapes.OVz[mo] != 0f || shapes.OW[mo] != 0f)) touched[i] = 1;
                        // Slide the rest of the way along the surface instead of into it.
                        float dn = stepX * nx + stepZ * nz;
                        if (dn < 0f) { stepX -= dn * nx; stepZ -= dn * nz; }
                    }
                }
                if (final) { x[i] = px; z[i] = pz; }
                if (hitShape < 0) continue;
                int o = shapes.Owner[hitShape];
                float nvx = pvx, nvz = pvz;
                shapes.ContactResponse(hitShape, ri, px, pz, hnx, hnz, ref nvx, ref nvz, in _groups[grp[i]]);
                vx[i] = nvx; vz[i] = nvz;
                float wi = iw[i];
                if (o >= 0 && wi > 0f)
                {
                    float m = 1f / wi;
                    float jx = -(nvx - pvx) * m, jz = -(nvz - pvz) * m;
                    float cx = px - hnx * ri - shapes.OCx[o], cz = pz - hnz * ri - shapes.OCz[o];
                    shapes.OJx[o] += jx; shapes.OJz[o] += jz; shapes.OJa[o] += cx * jz - cz * jx;
                }
            }
        }
    }

    // Where ball i ends the step if nothing stops it: however hard it is squeezed, one step never takes it
    // past the shapes its cell knows of.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EndOfStep(float sx, float sz, float fx, float fz, float maxD, float maxD2, out float ex, out float ez)
    {
        ex = fx; ez = fz;
        float mx = ex - sx, mz = ez - sz, m2 = mx * mx + mz * mz;
        if (m2 > maxD2)
        {
            float k = maxD / MathF.Sqrt(m2);
            ex = sx + mx * k; ez = sz + mz * k;
        }
    }

    private void EnsureParticleCapacity(int capacity)
    {
        _balls.EnsureCapacity(capacity);
        _grid.EnsureCapacity(capacity);
    }
}
