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

    // Spare slots after the last ball, so vector loads over a short run of neighbours stay inside the arrays.
    private const int Pad = 8;

    // ---- particles (structure of arrays) ----
    private int _count;
    private int _nextId;
    // Position, velocity, radius and inverse mass of each ball, and the sort's back copies of them, live in one
    // block laid out against the 4 KB the processor first tells addresses apart by (see EnsureParticleCapacity).
    private float[] _kin = [];
    private int _seg;
    private int _ox, _oz, _ovx, _ovz, _or, _ow, _obx, _obz, _obvx, _obvz, _obr, _obw;
    private float[] _x0 = [], _z0 = [];
    private int[] _group = [], _id = [], _cell = [];
    private uint[] _color = [];
    // Back buffers for the counting sort; swapped with the fronts every step.
    private int[] _bgroup = [], _bid = [], _bcell = [];
    private uint[] _bcolor = [];

    // ---- particle grid ----
    private int[] _cellStart = [];
    private byte[] _nearShape = [];
    // Each ball's displacement over the last step, per second: its reported velocity.
    private float[] _motionX = [], _motionZ = [];
    // Steps each ball has lain still (carried through the sort), and whether its sweep met a moving shape this step.
    private byte[] _still = [], _bstill = [], _touched = [];

    private int[] _nearA = [], _nearB = [];
    private int _gridW, _gridH;
    private float _gridMinX, _gridMinZ, _gridCell;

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

    /// <summary>Fastest a ball may go, in units per second; also bounded so one step stays within the shape grid.</summary>
    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Number of live balls.</summary>
    public int Count => _count;

    /// <summary>Number of balls the arrays hold before they grow.</summary>
    public int Capacity => _seg == 0 ? 0 : _x0.Length - Pad;

    /// <summary>Ball positions, x. Indices change every step (balls are kept in grid order); use <see cref="Ids"/> to follow one.</summary>
    public ReadOnlySpan<float> X => _kin.AsSpan(_ox, _count);

    /// <summary>Ball positions, z.</summary>
    public ReadOnlySpan<float> Z => _kin.AsSpan(_oz, _count);

    /// <summary>Ball velocities, x: how far each ball really moved in the last step, per second (0 for a ball at rest).</summary>
    public ReadOnlySpan<float> VelocityX => _motionX.AsSpan(0, _count);

    /// <summary>Ball velocities, z.</summary>
    public ReadOnlySpan<float> VelocityZ => _motionZ.AsSpan(0, _count);

    /// <summary>Ball radii.</summary>
    public ReadOnlySpan<float> Radius => _kin.AsSpan(_or, _count);

    /// <summary>Ball colours as RGBA bytes packed with red in the lowest byte.</summary>
    public ReadOnlySpan<uint> Color => _color.AsSpan(0, _count);

    /// <summary>Group of each ball.</summary>
    public ReadOnlySpan<int> Groups => _group.AsSpan(0, _count);

    /// <summary>Stable identity of each ball, in order of creation.</summary>
    public ReadOnlySpan<int> Ids => _id.AsSpan(0, _count);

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
        if ((uint)index >= (uint)_groupCount) throw new ArgumentOutOfRangeException(nameof(index));
        CheckGroup(group);
        _groups[index] = group;
        _maxRadius = 0f;
        for (int g = 0; g < _groupCount; g++) _maxRadius = MathF.Max(_maxRadius, _groups[g].Radius);
        _shapes.SetBallRadius(_maxRadius);
        float w = group.Mass > 0f ? 1f / group.Mass : 0f;
        for (int i = 0; i < _count; i++)
        {
            if (_group[i] != index) continue;
            _kin[_or + i] = group.Radius;
            _kin[_ow + i] = w;
        }
    }

    private static void CheckGroup(in FluidGroup g)
    {
        if (!(g.Radius > 0f) || !float.IsFinite(g.Radius)) throw new ArgumentOutOfRangeException(nameof(g), "radius must be positive");
        if (!float.IsFinite(g.Mass) || !float.IsFinite(g.Cohesion) || !float.IsFinite(g.Viscosity) || !float.IsFinite(g.Friction) || !float.IsFinite(g.Bounciness))
            throw new ArgumentOutOfRangeException(nameof(g), "a group's properties must be numbers");
    }

    /// <summary>The properties of a group.</summary>
    public FluidGroup GetGroup(int index) => _groups[index];

    /// <summary>Adds a ball; grows the storage if needed. Returns its id.</summary>
    public int AddParticle(int group, float x, float z, float vx, float vz, uint color = 0xFFFFFFFFu)
    {
        if ((uint)group >= (uint)_groupCount) throw new ArgumentOutOfRangeException(nameof(group));
        if (_count == Capacity) EnsureParticleCapacity(Capacity * 2);
        ref readonly FluidGroup g = ref _groups[group];
        int i = _count++;
        _kin[_ox + i] = x; _kin[_oz + i] = z; _x0[i] = x; _z0[i] = z; _kin[_ovx + i] = vx; _kin[_ovz + i] = vz;
        _motionX[i] = vx; _motionZ[i] = vz;
        _kin[_or + i] = g.Radius;
        _kin[_ow + i] = g.Mass > 0f ? 1f / g.Mass : 0f;
        _group[i] = group;
        _still[i] = 0;
        _color[i] = color;
        _id[i] = _nextId;
        return _nextId++;
    }

    /// <summary>Removes every ball.</summary>
    public void ClearParticles() => _count = 0;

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
        if (_count == 0) return;
        Integrate(dt);
        if (_count == 0) return;
        RefreshGroups(dt);
        SortIntoGrid();
        // Shapes first, so balls resting on a surface are already stopped when their neighbours lean on them.
        SolveShapes(dt, final: false);
        SolvePairs(dt);
        SolveShapes(dt, final: true);
        TakeMotion(dt);
    }

    // What each ball really did this step becomes its reported velocity. A ball off any moving surface that
    // has barely moved for a while lies at rest: it is put back where it started the step, with nothing carried
    // into the next, until something moves it clearly again. The velocity carried on otherwise is the contact
    // solution's: overlap pushed out on positions stays out of it, so a dense stream does not spread on its
    // own pushes.
    private unsafe void TakeMotion(float dt)
    {
        int n = _count;
        float fall = Gravity.Length() * dt * dt, invDt = 1f / dt;
        float still2 = StillShare * fall * (StillShare * fall), wake2 = WakeShare * fall * (WakeShare * fall);
        fixed (float* kin = _kin, x0 = _x0, z0 = _z0, mx = _motionX, mz = _motionZ)
        fixed (byte* still = _still, touched = _touched)
        {
            float* x = kin + _ox, z = kin + _oz, vx = kin + _ovx, vz = kin + _ovz;
            for (int i = 0; i < n; i++)
            {
                float dx = x[i] - x0[i], dz = z[i] - z0[i], d2 = dx * dx + dz * dz;
                int st = still[i];
                if (touched[i] != 0 || d2 >= (st >= StillSteps ? wake2 : still2)) st = 0;
                else if (st < StillSteps) st++;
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
        int n = _count, k = 0;
        Span<float> x = Seg(_ox), z = Seg(_oz), vx = Seg(_ovx), vz = Seg(_ovz), r = Seg(_or), iw = Seg(_ow);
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
                _group[k] = _group[i]; _id[k] = _id[i]; _color[k] = _color[i]; _still[k] = _still[i];
            }
            vx[k] = ux; vz[k] = uz;
            if (px < minX) minX = px;
            if (px > maxX) maxX = px;
            if (pz < minZ) minZ = pz;
            if (pz > maxZ) maxZ = pz;
            k++;
        }
        _count = k;
        _gridMinX = minX; _gridMinZ = minZ;
        _boundsMaxX = maxX; _boundsMaxZ = maxZ;
    }

    private float _boundsMaxX, _boundsMaxZ;

    // The integration of the first balls, eight at a time and with the same operations as the loop, up to the
    // first group of eight that has a ball to drop (or too few left). Returns how far it got.
    private unsafe int IntegrateVector(float gx, float gz, float maxV, float maxV2, float killMinX, float killMinZ, float killMaxX, float killMaxZ,
        ref float minX, ref float minZ, ref float maxX, ref float maxZ)
    {
        int n = _count, i = 0;
        var kMinX = Vector256.Create(killMinX); var kMaxX = Vector256.Create(killMaxX);
        var kMinZ = Vector256.Create(killMinZ); var kMaxZ = Vector256.Create(killMaxZ);
        var vgx = Vector256.Create(gx); var vgz = Vector256.Create(gz);
        var vMaxV = Vector256.Create(maxV); var vMaxV2 = Vector256.Create(maxV2);
        var lo = Vector256.Create(float.PositiveInfinity); var loZ = lo;
        var hi = Vector256.Create(float.NegativeInfinity); var hiZ = hi;
        fixed (float* kin = _kin)
        {
            float* x = kin + _ox, z = kin + _oz, vx = kin + _ovx, vz = kin + _ovz;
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

    // Counting sort of the balls into grid order; afterwards the start of each ball's step is its position.
    private unsafe void SortIntoGrid()
    {
        int n = _count;
        float cs = 2f * _maxRadius * (1f + CohesionReach);
        float spanX = _boundsMaxX - _gridMinX, spanZ = _boundsMaxZ - _gridMinZ;
        int cap = _cellStart.Length - 1;
        int w, h;
        while (true)
        {
            // One empty column each side and one empty row on top, so neighbour ranges never wrap.
            double dw = Math.Floor(spanX / cs) + 3, dh = Math.Floor(spanZ / cs) + 2;
            if (dw * dh <= cap) { w = (int)dw; h = (int)dh; break; }
            cs *= 1.5f;
        }
        _gridW = w; _gridH = h; _gridCell = cs;
        int cells = w * h;
        int[] start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        float inv = 1f / cs, mx = _gridMinX, mz = _gridMinZ;
        fixed (float* kin = _kin)
        fixed (int* cell = _cell, counts = start)
        {
            float* x = kin + _ox, z = kin + _oz;
            for (int i = 0; i < n; i++)
            {
                int cx = (int)((x[i] - mx) * inv) + 1;
                int cz = (int)((z[i] - mz) * inv);
                if (cx > w - 2) cx = w - 2;
                if (cz > h - 2) cz = h - 2;
                int c = cz * w + cx;
                cell[i] = c;
                counts[c]++;
            }
            // Inclusive prefix sums, then filling backwards leaves each entry at its cell's start (stable).
            int sum = 0;
            for (int c = 0; c < cells; c++) { sum += counts[c]; counts[c] = sum; }
            counts[cells] = n;
        }
        // With one kind of ball every radius and mass is the same, so those stay where they are.
        bool mixed = !_oneKind;
        fixed (float* kin = _kin)
        fixed (int* cellP = _cell, group = _group, id = _id, bgroup = _bgroup, bid = _bid, bcell = _bcell, st = start)
        fixed (uint* color = _color, bcolor = _bcolor)
        fixed (byte* still = _still, bstill = _bstill)
        {
            float* px = kin + _ox, pz = kin + _oz, pvx = kin + _ovx, pvz = kin + _ovz, pr = kin + _or, pw = kin + _ow;
            float* bx = kin + _obx, bz = kin + _obz, bvx = kin + _obvx, bvz = kin + _obvz, br = kin + _obr, bw = kin + _obw;
            for (int i = n - 1; i >= 0; i--)
            {
                int c = cellP[i];
                int d = --st[c];
                bx[d] = px[i]; bz[d] = pz[i]; bvx[d] = pvx[i]; bvz[d] = pvz[i];
                if (mixed) { br[d] = pr[i]; bw[d] = pw[i]; }
                bgroup[d] = group[i]; bid[d] = id[i]; bcolor[d] = color[i]; bcell[d] = c; bstill[d] = still[i];
            }
        }
        (_ox, _obx) = (_obx, _ox); (_oz, _obz) = (_obz, _oz); (_ovx, _obvx) = (_obvx, _ovx); (_ovz, _obvz) = (_obvz, _ovz);
        if (mixed) { (_or, _obr) = (_obr, _or); (_ow, _obw) = (_obw, _ow); }
        (_group, _bgroup) = (_bgroup, _group); (_id, _bid) = (_bid, _id); (_color, _bcolor) = (_bcolor, _color);
        (_still, _bstill) = (_bstill, _still);
        (_cell, _bcell) = (_bcell, _cell);
        Seg(_ox)[..n].CopyTo(_x0);
        Seg(_oz)[..n].CopyTo(_z0);
        // The contact windows read up to eight slots past the last ball: keep them finite.
        _kin.AsSpan(_ox + n, Pad).Clear(); _kin.AsSpan(_oz + n, Pad).Clear();
        _kin.AsSpan(_ovx + n, Pad).Clear(); _kin.AsSpan(_ovz + n, Pad).Clear();
        _kin.AsSpan(_or + n, Pad).Clear(); _kin.AsSpan(_ow + n, Pad).Clear();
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
        int n = _count;
        FluidGroup g0 = _groups[0];
        bool uniform = _oneKind;
        // Balls that cannot be moved by each other: nothing to do.
        if (uniform && !(g0.Mass > 0f)) return;
        UpDirection(out float ux, out float uz);
        bool vector = FluidContacts.VectorSupported && !ForceScalar;
        fixed (float* kin = _kin, pull = _gPull, visc = _gVisc)
        fixed (int* grp = _group, cell = _cell, start = _cellStart)
        {
            var job = new ContactJob
            {
                X = kin + _ox, Z = kin + _oz, VX = kin + _ovx, VZ = kin + _ovz, R = kin + _or, W = kin + _ow,
                Group = grp, Cell = cell, CellStart = start, GroupPull = pull, GroupViscosity = visc,
                Count = n, GridWidth = _gridW, UpX = ux, UpZ = uz,
                StackBias = StackBias, InvDt = 1f / dt, Stiffness = Stiffness,
                Radius = g0.Radius, Pull = _gPull[0], Viscosity = g0.Viscosity,
            };
            // The same sums the per-ball loops make, so both give the same numbers.
            float contact = g0.Radius + g0.Radius, look = contact + contact;
            job.Contact = contact; job.Look2 = look * look; job.NearGap = CohesionReach * contact;
            for (int it = 0; it < Iterations; it += vector ? 2 : 1)
            {
                bool twice = it + 1 < Iterations;
                if (uniform)
                {
                    if (vector) FluidContacts.SolveVector<OneBallKind>(in job, twice);
                    else FluidContacts.SolveScalar<OneBallKind>(in job);
                }
                else
                {
                    if (vector) FluidContacts.SolveVector<ManyBallKinds>(in job, twice);
                    else FluidContacts.SolveScalar<ManyBallKinds>(in job);
                }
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
        int n = _count;
        ShapeSet shapes = _shapes;
        float invCell = 1f / shapes.Cell;
        float[] sMinX = shapes.MinX, sMaxX = shapes.MaxX, sMinZ = shapes.MinZ, sMaxZ = shapes.MaxZ;
        float maxD = MaxStepDisplacement(dt), maxD2 = maxD * maxD;
        // Most balls are nowhere near a shape. Grid cells a shape can reach from are marked for balls that move
        // at most a radius this step, with the one or two shapes in question; a ball in such a cell that is not
        // within reach of their bounds, or in an unmarked cell, just moves. Faster balls look as usual.
        float slow = _maxRadius;
        // Shapes and grid are the same for both passes of a step.
        if (!final) MarkCellsNearShapes(_maxRadius + 2f * slow);
        // Pointers, so the per-ball loads and stores go without range checks.
        fixed (float* kin = _kin, x0 = _x0, z0 = _z0)
        fixed (int* items = shapes.BucketItems, bstart = shapes.BucketStart, grp = _group, cell = _cell, nearA = _nearA, nearB = _nearB)
        fixed (byte* near = _nearShape, touched = _touched)
        {
            float* x = kin + _ox, z = kin + _oz, vx = kin + _ovx, vz = kin + _ovz, r = kin + _or, iw = kin + _ow;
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
                int b = ShapeSet.Bucket((int)MathF.Floor(sx * invCell), (int)MathF.Floor(sz * invCell));
                int k0 = bstart[b], k1 = bstart[b + 1];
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
                        // Slide the rest of the way along the surface instead of into it.
                        float dn = stepX * nx + stepZ * nz;
                        if (dn < 0f) { stepX -= dn * nx; stepZ -= dn * nz; }
                    }
                }
                if (final) { x[i] = px; z[i] = pz; }
                if (hitShape < 0) continue;
                int o = shapes.Owner[hitShape];
                // A ball against a surface that moves must keep up with it, so it never lies at rest there.
                if (final && o >= 0 && (shapes.OVx[o] != 0f || shapes.OVz[o] != 0f || shapes.OW[o] != 0f)) touched[i] = 1;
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

    // Marks the particle-grid cells that hold a point within margin of an active shape's bounds: how many
    // shapes (3 for three or more) and the first two. The bounds go through the same arithmetic and clamps as
    // the balls in the sort, which keeps the mapping monotonic.
    private void MarkCellsNearShapes(float margin)
    {
        int w = _gridW, h = _gridH;
        byte[] near = _nearShape;
        int[] nearA = _nearA, nearB = _nearB;
        Array.Clear(near, 0, w * h);
        float inv = 1f / _gridCell, mx = _gridMinX, mz = _gridMinZ;
        ShapeSet shapes = _shapes;
        for (int s = 0; s < shapes.Slots; s++)
        {
            if (!shapes.Placed[s]) continue;
            int cx0 = CellIndex((shapes.MinX[s] - margin - mx) * inv, 1, w - 2), cx1 = CellIndex((shapes.MaxX[s] + margin - mx) * inv, 1, w - 2);
            int cz0 = CellIndex((shapes.MinZ[s] - margin - mz) * inv, 0, h - 2), cz1 = CellIndex((shapes.MaxZ[s] + margin - mz) * inv, 0, h - 2);
            for (int cz = cz0; cz <= cz1; cz++)
            {
                for (int c = cz * w + cx0, end = cz * w + cx1; c <= end; c++)
                {
                    switch (near[c])
                    {
                        case 0: nearA[c] = s; near[c] = 1; break;
                        case 1: nearB[c] = s; near[c] = 2; break;
                        case 2: near[c] = 3; break;
                    }
                }
            }
        }
    }

    // Column (first = 1) or row (first = 0) of a scaled offset, clamped like the sort clamps the balls.
    private static int CellIndex(float t, int first, int last)
    {
        float f = MathF.Floor(MathF.Min(MathF.Max(t, 0f), last + 1f)) + first;
        return (int)MathF.Min(f, last);
    }

    // ------------------------------------------------------------------ storage

    // One run of the block, as long as the arrays are.
    private Span<float> Seg(int offset) => _kin.AsSpan(offset, _x0.Length);

    private void EnsureParticleCapacity(int capacity)
    {
        if (capacity <= Capacity) return;
        capacity += Pad;
        // Runs of a multiple of 1024 floats plus 256, so positions and velocities start a quarter of 4 KB
        // apart and radius and inverse mass an eighth further: a store to one is never taken for a store
        // to another unless the two slots are hundreds of balls apart.
        int seg = (capacity + 128 - 256 + 1023) / 1024 * 1024 + 256;
        var kin = new float[12 * seg + 128];
        int[] from = [_ox, _oz, _ovx, _ovz, _or, _ow];
        int[] to = [0, seg, 2 * seg, 3 * seg, 4 * seg + 128, 5 * seg + 128];
        for (int k = 0; k < from.Length && _seg > 0; k++) _kin.AsSpan(from[k], _x0.Length).CopyTo(kin.AsSpan(to[k]));
        _kin = kin; _seg = seg;
        _ox = to[0]; _oz = to[1]; _ovx = to[2]; _ovz = to[3]; _or = to[4]; _ow = to[5];
        _obx = 6 * seg; _obz = 7 * seg; _obvx = 8 * seg; _obvz = 9 * seg; _obr = 10 * seg + 128; _obw = 11 * seg + 128;
        Array.Resize(ref _x0, capacity); Array.Resize(ref _z0, capacity);
        Array.Resize(ref _group, capacity); Array.Resize(ref _id, capacity);
        Array.Resize(ref _cell, capacity); Array.Resize(ref _color, capacity);
        Array.Resize(ref _motionX, capacity); Array.Resize(ref _motionZ, capacity);
        _bgroup = new int[capacity]; _bid = new int[capacity]; _bcell = new int[capacity]; _bcolor = new uint[capacity];
        Array.Resize(ref _still, capacity); _bstill = new byte[capacity]; _touched = new byte[capacity];
        int cells = Math.Max(1 << 16, 4 * capacity);
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
            _nearShape = new byte[cells + 1]; _nearA = new int[cells + 1]; _nearB = new int[cells + 1];
        }
    }
}
