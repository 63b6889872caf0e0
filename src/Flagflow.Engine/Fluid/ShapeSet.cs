using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// What balls meet: circles, convex polygons and two-sided edges, each in the frame of an owner (a body that
/// lends its pose and motion and takes the balls' push), and a hashed grid that finds the shapes near a
/// point. A removed shape's slot is handed out again, lowest first, and its corners' room with it; free
/// slots at the end are dropped and the corners compacted when most of their room is dead, so a level
/// loaded again and again keeps the set the size of one level. Storage is structure-of-arrays, grown only by
/// the add calls, so nothing here allocates during a step.
/// </summary>
internal sealed class ShapeSet
{
    /// <summary>Hashed buckets of the grid: a fixed table keeps a step free of allocation whatever the level size.</summary>
    public const int Buckets = 4096;

    // Below this approach speed a ball settles instead of bouncing, so piles come to rest.
    private const float RestSpeed = 0.5f;

    // A shape wider than this many cells on an axis meets every bucket anyway: it goes into each once.
    private const int WideSpan = 64;

    // ---- owners ----
    public int OwnerCount;
    public float[] OPx = [], OPz = [], OCos = [], OSin = [], OVx = [], OVz = [], OW = [], OCx = [], OCz = [];
    public float[] OJx = [], OJz = [], OJa = [];

    // ---- shapes, by slot ----
    /// <summary>Slots in use or free below the last used one; loops over shapes run to here.</summary>
    public int Slots;
    public int Live;
    public FluidShapeKind[] Kind = [];
    public int[] Owner = [], VStart = [], VCount = [];
    private int[] _vRoom = [], _cellBound = [];
    public bool[] Active = [];
    /// <summary>Active and in the grid: its bounds are finite and within reach of where balls can be.</summary>
    public bool[] Placed = [];
    public float[] Radius = [];
    public float[] MinX = [], MinZ = [], MaxX = [], MaxZ = [];

    // ---- corners: local vertices and face normals, and world copies refreshed when something moved ----
    private int _vertexCount;
    private float[] _lvx = [], _lvz = [], _lnx = [], _lnz = [];
    public float[] Wvx = [], Wvz = [], Wnx = [], Wnz = [];

    // ---- grid ----
    public readonly int[] BucketStart = new int[Buckets + 1];
    public int[] BucketItems = [];
    public float Cell = 1f;
    private bool _dirty = true;
    private float _margin = float.NaN;

    public ShapeSet()
    {
        EnsureOwnerCapacity(8);
        EnsureShapeCapacity(8, 32);
    }

    /// <summary>Vertex room held by the corner arrays, live or dead (tests watch it stay bounded).</summary>
    public int VertexRoom => _vertexCount;

    // ------------------------------------------------------------------ owners

    public int AddOwner()
    {
        if (OwnerCount == OPx.Length) EnsureOwnerCapacity(OPx.Length * 2);
        int o = OwnerCount++;
        // Poses start as not-a-pose so the first one always counts as a change.
        OPx[o] = float.NaN;
        SetOwnerPose(o, 0f, 0f, 0f);
        SetOwnerVelocity(o, 0f, 0f, 0f, 0f, 0f);
        return o;
    }

    public void SetOwnerPose(int owner, float x, float z, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        if (OPx[owner] == x && OPz[owner] == z && OCos[owner] == cos && OSin[owner] == sin) return;
        OPx[owner] = x; OPz[owner] = z;
        OCos[owner] = cos; OSin[owner] = sin;
        _dirty = true;
    }

    public void SetOwnerVelocity(int owner, float vx, float vz, float angularVelocity, float centerX, float centerZ)
    {
        // Motion that is no number is taken as none, so a broken body cannot poison the balls that touch it.
        if (!(float.IsFinite(vx) && float.IsFinite(vz) && float.IsFinite(angularVelocity) && float.IsFinite(centerX) && float.IsFinite(centerZ)))
            vx = vz = angularVelocity = centerX = centerZ = 0f;
        OVx[owner] = vx; OVz[owner] = vz; OW[owner] = angularVelocity; OCx[owner] = centerX; OCz[owner] = centerZ;
    }

    /// <summary>True when some owner moves: then balls near its shapes may not lie at rest.</summary>
    public bool AnyOwnerMoving()
    {
        for (int o = 0; o < OwnerCount; o++)
            if (OVx[o] != 0f || OVz[o] != 0f || OW[o] != 0f) return true;
        return false;
    }

    public void ClearImpulses()
    {
        Array.Clear(OJx, 0, OwnerCount);
        Array.Clear(OJz, 0, OwnerCount);
        Array.Clear(OJa, 0, OwnerCount);
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>Adds a shape in its owner's frame (-1: the world's) and returns its slot.</summary>
    public int Add(FluidShapeKind kind, int owner, ReadOnlySpan<Vector2> points, float radius, float maxRadius)
    {
        if (owner < -1 || owner >= OwnerCount) throw new ArgumentOutOfRangeException(nameof(owner));
        bool reverse = false;
        if (kind == FluidShapeKind.Polygon)
        {
            float area = 0f;
            for (int i = 0; i < points.Length; i++)
            {
                Vector2 a = points[i], b = points[(i + 1) % points.Length];
                area += a.X * b.Y - b.X * a.Y;
            }
            reverse = area < 0f;
        }
        int faces = kind == FluidShapeKind.Polygon ? points.Length : kind == FluidShapeKind.Edge ? 1 : 0;
        // Sides are checked before anything is stored, so a refused shape leaves the set as it was. A shape
        // whose corners are no numbers is kept but never placed in the grid.
        for (int i = 0; i < faces; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            float ex = b.X - a.X, ez = b.Y - a.Y;
            if (ex * ex + ez * ez == 0f) throw new ArgumentException("shape has a zero-length side", nameof(points));
        }

        int s = 0;
        while (s < Slots && Active[s]) s++;
        if (s == Slots) { EnsureShapeCapacity(Slots + 1, 0); _vRoom[s] = 0; Slots++; }
        int v0 = VStart[s];
        if (_vRoom[s] < points.Length)
        {
            CompactIfMostlyDead(points.Length);
            EnsureShapeCapacity(0, _vertexCount + points.Length);
            v0 = _vertexCount;
            _vertexCount += points.Length;
            _vRoom[s] = points.Length;
        }
        Kind[s] = kind; Owner[s] = owner; Active[s] = true; Radius[s] = radius;
        VStart[s] = v0; VCount[s] = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[reverse ? points.Length - 1 - i : i];
            _lvx[v0 + i] = p.X; _lvz[v0 + i] = p.Y;
            _lnx[v0 + i] = 0f; _lnz[v0 + i] = 0f;
        }
        for (int i = 0; i < faces; i++)
        {
            int j = (i + 1) % points.Length;
            float ex = _lvx[v0 + j] - _lvx[v0 + i], ez = _lvz[v0 + j] - _lvz[v0 + i];
            float len = MathF.Sqrt(ex * ex + ez * ez);
            // Outward normal of a counter-clockwise side.
            _lnx[v0 + i] = ez / len; _lnz[v0 + i] = -ex / len;
        }
        Live++;
        RecomputeCellCapacity(maxRadius);
        return s;
    }

    public void Remove(int s, float maxRadius)
    {
        if ((uint)s >= (uint)Slots || !Active[s]) return;
        Active[s] = false;
        Placed[s] = false;
        Live--;
        // Free slots at the end are given up, and with them their corners' room.
        while (Slots > 0 && !Active[Slots - 1])
        {
            Slots--;
            if (VStart[Slots] + _vRoom[Slots] == _vertexCount) _vertexCount = VStart[Slots];
            _vRoom[Slots] = 0;
        }
        RecomputeCellCapacity(maxRadius);
    }

    public bool IsActive(int s) => (uint)s < (uint)Slots && Active[s];

    // Packs the corners of the slots down when more than half of the room is dead, before more is taken.
    private void CompactIfMostlyDead(int wanted)
    {
        int used = 0;
        for (int s = 0; s < Slots; s++) used += _vRoom[s];
        if (_vertexCount - used <= used + wanted) return;
        int to = 0;
        // Slots are visited in the order of their corners, so each block only ever moves down.
        for (int visited = 0; visited < Slots; visited++)
        {
            int next = -1;
            for (int s = 0; s < Slots; s++)
                if (_vRoom[s] > 0 && VStart[s] >= to && (next < 0 || VStart[s] < VStart[next])) next = s;
            if (next < 0) break;
            int from = VStart[next], n = _vRoom[next];
            if (from != to)
            {
                Array.Copy(_lvx, from, _lvx, to, n); Array.Copy(_lvz, from, _lvz, to, n);
                Array.Copy(_lnx, from, _lnx, to, n); Array.Copy(_lnz, from, _lnz, to, n);
                VStart[next] = to;
            }
            to += n;
        }
        _vertexCount = to;
        _dirty = true;
    }

    /// <summary>The shape cell follows the largest ball: four radii, at least one unit.</summary>
    public void SetBallRadius(float maxRadius)
    {
        Cell = MathF.Max(1f, 4f * maxRadius);
        RecomputeCellCapacity(maxRadius);
    }

    // Bound on the (bucket, shape) pairs the grid can need, whatever the shapes' poses.
    private void RecomputeCellCapacity(float maxRadius)
    {
        _dirty = true;
        int total = 0;
        for (int s = 0; s < Slots; s++)
        {
            int v0 = VStart[s], n = VCount[s];
            float cx = 0f, cz = 0f;
            for (int i = 0; i < n; i++) { cx += _lvx[v0 + i]; cz += _lvz[v0 + i]; }
            cx /= n; cz /= n;
            float rb = Radius[s];
            for (int i = 0; i < n; i++)
            {
                float dx = _lvx[v0 + i] - cx, dz = _lvz[v0 + i] - cz;
                rb = MathF.Max(rb, MathF.Sqrt(dx * dx + dz * dz) + Radius[s]);
            }
            // The grid's margin is about a radius plus a step, well within one cell more each side.
            double perAxis = Math.Floor(2.0 * (rb + Cell) / Cell) + 3;
            double cells = perAxis * perAxis;
            // A wide shape, or one whose size is no number, goes into every bucket once at most.
            _cellBound[s] = cells < Buckets ? (int)cells : Buckets;
            if (Active[s]) total += _cellBound[s];
        }
        if (BucketItems.Length < total) BucketItems = new int[Math.Max(total, BucketItems.Length * 2)];
    }

    // ------------------------------------------------------------------ the grid

    /// <summary>
    /// Refreshes the world copies and the grid after a shape or an owner moved. A shape's bounds are widened
    /// by <paramref name="margin"/>; shapes beyond <paramref name="reach"/> of the origin (where no ball can
    /// be) or with bounds that are no number stay out of the grid.
    /// </summary>
    public void Update(float margin, float reach)
    {
        if (!_dirty && margin == _margin) return;
        _dirty = false;
        _margin = margin;
        float inv = 1f / Cell;
        int[] bstart = BucketStart;
        Array.Clear(bstart);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int sum = 0;
                for (int b = 0; b < Buckets; b++) { sum += bstart[b]; bstart[b] = sum; }
                bstart[Buckets] = sum;
            }
            for (int s = Slots - 1; s >= 0; s--)
            {
                if (!Active[s]) continue;
                if (pass == 0) Placed[s] = Transform(s) && MinX[s] - margin <= reach && MaxX[s] + margin >= -reach
                    && MinZ[s] - margin <= reach && MaxZ[s] + margin >= -reach;
                if (!Placed[s]) continue;
                // Clamped to where balls can be, the cell numbers stay small whatever the shape's size.
                float limit = reach + margin + Cell;
                double x0 = Math.Floor(Math.Max(MinX[s] - margin, -limit) * inv), x1 = Math.Floor(Math.Min(MaxX[s] + margin, limit) * inv);
                double z0 = Math.Floor(Math.Max(MinZ[s] - margin, -limit) * inv), z1 = Math.Floor(Math.Min(MaxZ[s] + margin, limit) * inv);
                if (x1 - x0 >= WideSpan || z1 - z0 >= WideSpan)
                {
                    for (int b = 0; b < Buckets; b++)
                    {
                        if (pass == 0) bstart[b]++;
                        else BucketItems[--bstart[b]] = s;
                    }
                    continue;
                }
                int cx0 = (int)x0, cx1 = (int)x1, cz0 = (int)z0, cz1 = (int)z1;
                for (int cz = cz0; cz <= cz1; cz++)
                {
                    for (int cx = cx0; cx <= cx1; cx++)
                    {
                        int b = Bucket(cx, cz);
                        if (pass == 0) bstart[b]++;
                        else BucketItems[--bstart[b]] = s;
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (Buckets - 1));

    // World copies and bounds of one shape; false when its bounds are no number.
    private bool Transform(int s)
    {
        int o = Owner[s];
        float px = 0f, pz = 0f, cos = 1f, sin = 0f;
        if (o >= 0) { px = OPx[o]; pz = OPz[o]; cos = OCos[o]; sin = OSin[o]; }
        int v0 = VStart[s], n = VCount[s];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        bool finite = true;
        for (int i = v0; i < v0 + n; i++)
        {
            float lx = _lvx[i], lz = _lvz[i];
            float wx = px + cos * lx - sin * lz, wz = pz + sin * lx + cos * lz;
            Wvx[i] = wx; Wvz[i] = wz;
            Wnx[i] = cos * _lnx[i] - sin * _lnz[i];
            Wnz[i] = sin * _lnx[i] + cos * _lnz[i];
            finite &= float.IsFinite(wx) && float.IsFinite(wz) && float.IsFinite(Wnx[i]) && float.IsFinite(Wnz[i]);
            minX = MathF.Min(minX, wx); maxX = MathF.Max(maxX, wx);
            minZ = MathF.Min(minZ, wz); maxZ = MathF.Max(maxZ, wz);
        }
        float rad = Radius[s];
        MinX[s] = minX - rad; MaxX[s] = maxX + rad; MinZ[s] = minZ - rad; MaxZ[s] = maxZ + rad;
        return finite && float.IsFinite(MinX[s]) && float.IsFinite(MaxX[s]) && float.IsFinite(MinZ[s]) && float.IsFinite(MaxZ[s]);
    }

    // ------------------------------------------------------------------ a ball against one shape

    /// <summary>Whether a point is within reach of a shape's bounds, as the sweep tests it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool WithinBounds(int s, float px, float pz, float reach) =>
        !(px < MinX[s] - reach || px > MaxX[s] + reach || pz < MinZ[s] - reach || pz > MaxZ[s] + reach);

    /// <summary>Whether a ball of radius <paramref name="reach"/> at (px, pz) would touch a shape whose owner moves.</summary>
    public bool NearMovingShape(float px, float pz, float reach)
    {
        float inv = 1f / Cell;
        int bucket = Bucket((int)MathF.Floor(px * inv), (int)MathF.Floor(pz * inv));
        for (int k = BucketStart[bucket]; k < BucketStart[bucket + 1]; k++)
        {
            int s = BucketItems[k], o = Owner[s];
            if (o < 0 || (OVx[o] == 0f && OVz[o] == 0f && OW[o] == 0f) || !WithinBounds(s, px, pz, reach)) continue;
            // Pushed out on copies: this only asks.
            float qx = px, qz = pz;
            if (Collide(s, reach, ref qx, ref qz, px, pz, out _, out _)) return true;
        }
        return false;
    }

    /// <summary>Bounce and friction against the surface velocity at the contact.</summary>
    public void ContactResponse(int s, float ri, float px, float pz, float nx, float nz,
        ref float vx, ref float vz, in FluidGroup g)
    {
        float ux = 0f, uz = 0f;
        int o = Owner[s];
        if (o >= 0)
        {
            float cx = px - nx * ri - OCx[o], cz = pz - nz * ri - OCz[o];
            ux = OVx[o] - OW[o] * cz; uz = OVz[o] + OW[o] * cx;
        }
        float rx = vx - ux, rz = vz - uz;
        float vnIn = rx * nx + rz * nz;
        if (vnIn >= 0f) return;
        float tx = rx - vnIn * nx, tz = rz - vnIn * nz;
        float vnOut = vnIn < -RestSpeed ? -g.Bounciness * vnIn : 0f;
        float dvn = vnOut - vnIn;
        float tl = MathF.Sqrt(tx * tx + tz * tz);
        if (tl > 0f)
        {
            float keep = MathF.Max(0f, 1f - g.Friction * dvn / tl);
            tx *= keep; tz *= keep;
        }
        float nvx = ux + tx + vnOut * nx, nvz = uz + tz + vnOut * nz;
        // A surface moving beyond what floats hold gives no number: the ball then keeps its own motion.
        if (float.IsFinite(nvx) && float.IsFinite(nvz)) { vx = nvx; vz = nvz; }
    }

    /// <summary>Pushes a ball out of shape <paramref name="s"/>; true with the surface normal when it touched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Collide(int s, float r, ref float px, ref float pz, float qx, float qz, out float nx, out float nz) => Kind[s] switch
    {
        FluidShapeKind.Circle => CollideCircle(s, r, ref px, ref pz, qx, qz, out nx, out nz),
        FluidShapeKind.Polygon => CollidePolygon(s, r, ref px, ref pz, out nx, out nz),
        _ => CollideEdge(s, r, ref px, ref pz, qx, qz, out nx, out nz),
    };

    private bool CollideCircle(int s, float r, ref float px, ref float pz, float qx, float qz, out float nx, out float nz)
    {
        int v = VStart[s];
        float cx = Wvx[v], cz = Wvz[v];
        float rr = Radius[s] + r;
        float dx = px - cx, dz = pz - cz;
        float d2 = dx * dx + dz * dz;
        if (d2 >= rr * rr) { nx = 0f; nz = 0f; return false; }
        float d = MathF.Sqrt(d2);
        if (d > 1e-7f) { nx = dx / d; nz = dz / d; }
        else
        {
            float ddx = qx - cx, ddz = qz - cz, dd = MathF.Sqrt(ddx * ddx + ddz * ddz);
            if (dd > 1e-7f) { nx = ddx / dd; nz = ddz / dd; } else { nx = 0f; nz = 1f; }
        }
        px = cx + nx * rr; pz = cz + nz * rr;
        return true;
    }

    private bool CollidePolygon(int s, float r, ref float px, ref float pz, out float nx, out float nz)
    {
        int v0 = VStart[s], n = VCount[s];
        float best = float.NegativeInfinity;
        int face = 0;
        for (int i = 0; i < n; i++)
        {
            int v = v0 + i;
            float sep = Wnx[v] * (px - Wvx[v]) + Wnz[v] * (pz - Wvz[v]);
            if (sep >= r) { nx = 0f; nz = 0f; return false; }
            if (sep > best) { best = sep; face = i; }
        }
        int fa = v0 + face, fb = v0 + (face + 1) % n;
        if (best <= 0f)
        {
            // Centre inside: out through the nearest side.
            nx = Wnx[fa]; nz = Wnz[fa];
            px += nx * (r - best); pz += nz * (r - best);
            return true;
        }
        float ax = Wvx[fa], az = Wvz[fa], ex = Wvx[fb] - ax, ez = Wvz[fb] - az;
        float t = ((px - ax) * ex + (pz - az) * ez) / (ex * ex + ez * ez);
        if (t >= 0f && t <= 1f)
        {
            nx = Wnx[fa]; nz = Wnz[fa];
            px += nx * (r - best); pz += nz * (r - best);
            return true;
        }
        // Beyond the side: the nearest point is a corner, which is rounded by the ball.
        int cv = t < 0f ? fa : fb;
        float dx = px - Wvx[cv], dz = pz - Wvz[cv];
        float d2 = dx * dx + dz * dz;
        if (d2 >= r * r) { nx = 0f; nz = 0f; return false; }
        float d = MathF.Sqrt(d2);
        if (d > 1e-7f) { nx = dx / d; nz = dz / d; } else { nx = Wnx[fa]; nz = Wnz[fa]; }
        px = Wvx[cv] + nx * r; pz = Wvz[cv] + nz * r;
        return true;
    }

    private bool CollideEdge(int s, float r, ref float px, ref float pz, float qx, float qz, out float nx, out float nz)
    {
        int v = VStart[s];
        float ax = Wvx[v], az = Wvz[v], bx = Wvx[v + 1], bz = Wvz[v + 1];
        float enx = Wnx[v], enz = Wnz[v];
        float ex = bx - ax, ez = bz - az;
        float l2 = ex * ex + ez * ez;
        float sp = enx * (px - ax) + enz * (pz - az);
        float sq = enx * (qx - ax) + enz * (qz - az);
        float side = sq >= 0f ? 1f : -1f;
        if ((sq >= 0f) != (sp >= 0f))
        {
            // Crossed the line this part: if it was within the segment, put the ball back on its own side.
            float u = sq / (sq - sp);
            float cx = qx + u * (px - qx), cz = qz + u * (pz - qz);
            float tc = ((cx - ax) * ex + (cz - az) * ez) / l2;
            if (tc >= 0f && tc <= 1f)
            {
                nx = enx * side; nz = enz * side;
                px += nx * (r - sp * side); pz += nz * (r - sp * side);
                return true;
            }
        }
        float t = ((px - ax) * ex + (pz - az) * ez) / l2;
        if (t > 0f && t < 1f)
        {
            float dist = sp * side;
            if (MathF.Abs(sp) >= r) { nx = 0f; nz = 0f; return false; }
            nx = enx * side; nz = enz * side;
            px += nx * (r - dist); pz += nz * (r - dist);
            return true;
        }
        float tc2 = t <= 0f ? 0f : 1f;
        float kx = ax + ex * tc2, kz = az + ez * tc2;
        float dx = px - kx, dz = pz - kz;
        float d2 = dx * dx + dz * dz;
        if (d2 >= r * r) { nx = 0f; nz = 0f; return false; }
        float d = MathF.Sqrt(d2);
        if (d > 1e-7f) { nx = dx / d; nz = dz / d; } else { nx = enx * side; nz = enz * side; }
        px = kx + nx * r; pz = kz + nz * r;
        return true;
    }

    // ------------------------------------------------------------------ storage

    private void EnsureOwnerCapacity(int capacity)
    {
        if (capacity <= OPx.Length) return;
        Array.Resize(ref OPx, capacity); Array.Resize(ref OPz, capacity);
        Array.Resize(ref OCos, capacity); Array.Resize(ref OSin, capacity);
        Array.Resize(ref OVx, capacity); Array.Resize(ref OVz, capacity); Array.Resize(ref OW, capacity);
        Array.Resize(ref OCx, capacity); Array.Resize(ref OCz, capacity);
        Array.Resize(ref OJx, capacity); Array.Resize(ref OJz, capacity); Array.Resize(ref OJa, capacity);
    }

    private void EnsureShapeCapacity(int shapes, int vertices)
    {
        if (shapes > Kind.Length)
        {
            int c = Math.Max(shapes, Kind.Length * 2);
            Array.Resize(ref Kind, c); Array.Resize(ref Owner, c); Array.Resize(ref VStart, c);
            Array.Resize(ref VCount, c); Array.Resize(ref _vRoom, c); Array.Resize(ref _cellBound, c);
            Array.Resize(ref Active, c); Array.Resize(ref Placed, c);
            Array.Resize(ref Radius, c);
            Array.Resize(ref MinX, c); Array.Resize(ref MinZ, c); Array.Resize(ref MaxX, c); Array.Resize(ref MaxZ, c);
        }
        if (vertices > _lvx.Length)
        {
            int c = Math.Max(vertices, _lvx.Length * 2);
            Array.Resize(ref _lvx, c); Array.Resize(ref _lvz, c); Array.Resize(ref _lnx, c); Array.Resize(ref _lnz, c);
            Array.Resize(ref Wvx, c); Array.Resize(ref Wvz, c); Array.Resize(ref Wnx, c); Array.Resize(ref Wnz, c);
        }
    }
}
