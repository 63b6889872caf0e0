using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// One Gauss-Seidel pass over the ball contacts, in grid order. Ball i meets its own-row run (the rest of
/// its cell and the cell to the right) and then its upper run (the three cells above), each run in windows of
/// eight neighbours that all see ball i as it was when the window began; ball i takes the window's sum
/// before the next one. The AVX2 loop and the portable loop compute every lane with the same operations in
/// the same order, so they give the same numbers on any machine.
/// </summary>
/// <remarks>
/// Each contact stops approach (or lets the gap close by the end of the step), pulls a little when the
/// balls are within reach, damps their relative motion (sliding past each other only by the share
/// <see cref="FluidSolver.ShearDamping"/> keeps) and pushes an overlap apart on positions only.
/// Where the own-row run of ball k and the upper run of ball k-1 fit in eight lanes and cannot touch each
/// other's balls, the AVX2 loop does both in one window: the upper run comes after the own-row run of
/// ball k-1 and before the own-row run of ball k+1 either way, so the order of effects is unchanged.
/// </remarks>
internal static unsafe class FluidContacts
{
    private const float Tiny2 = 1e-12f;
    private const float Tiny = 1e-6f;

    /// <summary>True where the AVX2 loop can run.</summary>
    public static bool VectorSupported => Avx2.IsSupported && Fma.IsSupported;

    // ------------------------------------------------------------------ portable

    /// <summary>The reference pass, one lane at a time.</summary>
    public static void SolveScalar<TMix>(in ContactJob job) where TMix : struct, IBallMix
    {
        int n = job.Count, w = job.GridWidth;
        float* x = job.X, z = job.Z, vx = job.VX, vz = job.VZ;
        int* cell = job.Cell, start = job.CellStart;
        float* sums = stackalloc float[32];
        for (int i = 0; i < n; i++)
        {
            int c = cell[i];
            int a0 = i + 1, a1 = start[c + 2], b0 = start[c + w - 1], b1 = start[c + w + 2];
            int la = a1 - a0, lb = b1 - b0;
            float ri, wi, pull, visc;
            BallConstants<TMix>(in job, i, out ri, out wi, out pull, out visc);
            float svx = vx[i], svz = vz[i], sx = x[i], sz = z[i];
            if (la <= 8 && a1 >= 8)
            {
                if (la > 0) ScalarWindow<TMix>(in job, a1 - 8, 8 - la, 8, ri, wi, pull, visc, ref svx, ref svz, ref sx, ref sz, sums);
            }
            else
            {
                for (int m = 0; m < la; m += 8)
                    ScalarWindow<TMix>(in job, a0 + m, 0, Math.Min(8, la - m), ri, wi, pull, visc, ref svx, ref svz, ref sx, ref sz, sums);
            }
            for (int m = 0; m < lb; m += 8)
                ScalarWindow<TMix>(in job, b0 + m, 0, Math.Min(8, lb - m), ri, wi, pull, visc, ref svx, ref svz, ref sx, ref sz, sums);
            vx[i] = svx; vz[i] = svz; x[i] = sx; z[i] = sz;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BallConstants<TMix>(in ContactJob job, int i, out float ri, out float wi, out float pull, out float visc)
        where TMix : struct, IBallMix
    {
        if (TMix.Mixed)
        {
            int g = job.Group[i];
            ri = job.R[i]; wi = job.W[i]; pull = job.GroupPull[g]; visc = job.GroupViscosity[g];
        }
        else
        {
            ri = job.Radius; wi = 1f; pull = job.Pull; visc = job.Viscosity;
        }
    }

    // Lanes [from, to) of the eight starting at slot j; the others take no part.
    private static void ScalarWindow<TMix>(in ContactJob job, int j, int from, int to, float ri, float wi, float pull, float visc,
        ref float svx, ref float svz, ref float sx, ref float sz, float* sums) where TMix : struct, IBallMix
    {
        float* x = job.X, z = job.Z, vx = job.VX, vz = job.VZ;
        float gux = job.UpX, guz = job.UpZ, bias = job.StackBias, invDt = job.InvDt, push = job.Stiffness;
        new Span<float>(sums, 32).Clear();
        for (int l = from; l < to; l++)
        {
            int k = j + l;
            float ex = x[k] - sx, ez = z[k] - sz;
            float d2 = MathF.FusedMultiplyAdd(ex, ex, ez * ez);
            float rs = TMix.Mixed ? job.R[k] + ri : job.Radius + job.Radius;
            float look = rs + rs;
            bool act = d2 < look * look;
            if (d2 < Tiny2) { ex = Tiny; ez = 0f; }
            float d = MathF.Sqrt(float.MaxNative(d2, Tiny2));
            float upd = MathF.FusedMultiplyAdd(ex, gux, ez * guz);
            float a = MathF.FusedMultiplyAdd(-bias, float.MaxNative(0f, upd), d);
            float b = MathF.FusedMultiplyAdd(-bias, float.MaxNative(0f, 0f - upd), d);
            if (TMix.Mixed) { a *= wi; b *= job.W[k]; }
            float s = a + b;
            act &= s > 0f;
            float invd = 1f / d, invS = 1f / s;
            float fi = act ? a * invS : 0f, fj = act ? b * invS : 0f;
            float gap = d - rs;
            float rvx = vx[k] - svx, rvz = vz[k] - svz;
            float dot = MathF.FusedMultiplyAdd(rvx, ex, rvz * ez);
            float posGap = float.MaxNative(0f, gap);
            bool near = gap < FluidSolver.CohesionReach * rs;
            float kv = near ? visc : 0f;
            float dvn = MathF.FusedMultiplyAdd(-dot, invd, 0f - posGap * invDt);
            if (dvn < 0f) dvn = near ? float.MaxNative(dvn, pull * posGap) : 0f;
            dvn = MathF.FusedMultiplyAdd(-dvn, kv, dvn);
            float nx = ex * invd, nz = ez * invd;
            // Damping of the sliding part (kt) and of the rest of the motion along the normal (kn).
            float kt = kv * job.Shear, kn = kv - kt;
            float dn = MathF.FusedMultiplyAdd(-(kn * dot), invd, dvn);
            float dvx = MathF.FusedMultiplyAdd(nx, dn, -(rvx * kt));
            float dvz = MathF.FusedMultiplyAdd(nz, dn, -(rvz * kt));
            float sep = float.MaxNative(0f, 0f - gap) * push;
            float px = nx * sep, pz = nz * sep;
            vx[k] = MathF.FusedMultiplyAdd(dvx, fj, vx[k]);
            vz[k] = MathF.FusedMultiplyAdd(dvz, fj, vz[k]);
            x[k] = MathF.FusedMultiplyAdd(px, fj, x[k]);
            z[k] = MathF.FusedMultiplyAdd(pz, fj, z[k]);
            sums[l] = dvx * fi; sums[8 + l] = dvz * fi; sums[16 + l] = px * fi; sums[24 + l] = pz * fi;
        }
        svx -= Tree(sums); svz -= Tree(sums + 8); sx -= Tree(sums + 16); sz -= Tree(sums + 24);
    }

    // The order the AVX2 horizontal adds sum eight lanes in.
    private static float Tree(float* c) => ((c[0] + c[1]) + (c[2] + c[3])) + ((c[4] + c[5]) + (c[6] + c[7]));

    // ------------------------------------------------------------------ AVX2

    // Where one pass stands: the next ball K, and ball K-1 after its own-row run, with its upper run still
    // to do and, with more than one kind of ball, the constants that run needs.
    private struct Pass
    {
        public int K, UpperStart, UpperLength;
        public Vector128<float> Prev;
        public float R, W, Pull, Visc;
    }

    /// <summary>
    /// The same passes eight lanes at a time; needs <see cref="VectorSupported"/>. With <paramref name="passes"/>
    /// of 2 or 3 each further pass trails the one before it through the balls, far enough behind that neither
    /// touches what the other has not finished with, so the numbers are those of the passes in a row while the
    /// processor works on all of them at once.
    /// </summary>
    public static void SolveVector<TMix>(in ContactJob job, int passes) where TMix : struct, IBallMix
    {
        int n = job.Count, w = job.GridWidth;
        int* cell = job.Cell, start = job.CellStart;
        Pass lead = default, trail = default, last = default;
        trail.K = passes >= 2 ? 0 : n + 1;
        last.K = passes >= 3 ? 0 : n + 1;
        while (lead.K <= n)
        {
            Advance<TMix>(in job, ref lead);
            // Everything a trailing pass reaches at its next ball lies well below where the pass ahead works.
            int tk = trail.K;
            if (tk < n && start[cell[tk] + w + 2] + 24 <= lead.K) Advance<TMix>(in job, ref trail);
            int lk = last.K;
            if (lk < n && start[cell[lk] + w + 2] + 24 <= trail.K) Advance<TMix>(in job, ref last);
        }
        while (trail.K <= n)
        {
            Advance<TMix>(in job, ref trail);
            int lk = last.K;
            if (lk < n && start[cell[lk] + w + 2] + 24 <= trail.K) Advance<TMix>(in job, ref last);
        }
        while (last.K <= n) Advance<TMix>(in job, ref last);
    }

    // One iteration of a pass: the upper run of ball k-1 and the own-row run of ball k, then on to k+1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Advance<TMix>(in ContactJob job, ref Pass p) where TMix : struct, IBallMix
    {
        int k = p.K, n = job.Count, w = job.GridWidth;
        int* start = job.CellStart;
        int ck = 0, a1 = 0;
        if (k < n) { ck = job.Cell[k]; a1 = start[ck + 2]; }
        int la = a1 - k - 1;
        BallConstants<TMix>(in job, k < n ? k : 0, out float kr, out float kw, out float kPull, out float kVisc);
        Vector128<float> sK;
        if (k == 0 || k == n || la + p.UpperLength > 8 || a1 < 8 || p.UpperStart < a1)
        {
            sK = VectorApart<TMix>(in job, k, a1, la, p.UpperStart, p.UpperLength, p.Prev, p.R, p.W, p.Pull, p.Visc, kr, kw, kPull, kVisc);
            if (k == n) { p.K = n + 1; return; }
        }
        else
        {
            sK = Shared<TMix>(in job, k, a1, la, p.Prev, p.UpperStart, p.UpperLength, p.R, p.W, p.Pull, p.Visc, kr, kw, kPull, kVisc);
        }
        p.Prev = sK;
        if (TMix.Mixed) { p.R = kr; p.W = kw; p.Pull = kPull; p.Visc = kVisc; }
        int b0 = start[ck + w - 1];
        p.UpperStart = b0;
        p.UpperLength = start[ck + w + 2] - b0;
        p.K = k + 1;
    }

    // One window for both runs: the own-row run of ball k right-aligned in the top lanes, the upper run of
    // ball k-1 in the bottom ones. Stores ball k-1 and returns ball k after its own-row run.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Shared<TMix>(in ContactJob job, int k, int a1, int la, Vector128<float> sP, int pB, int plb,
        float pr, float pw, float pPull, float pVisc, float kr, float kw, float kPull, float kVisc) where TMix : struct, IBallMix
    {
        float* x = job.X, z = job.Z, vx = job.VX, vz = job.VZ;
        var zero = Vector256<float>.Zero;
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        Vector128<float> sK = Vector128.Create(vx[k], vz[k], x[k], z[k]);
        int pA = a1 - 8;
        var mA = Vector256.GreaterThan(lane, Vector256.Create(7 - la)).AsSingle();
        var live = mA | Vector256.GreaterThan(Vector256.Create(plb), lane).AsSingle();
        // Both centres side by side: ball k-1 in the low half, ball k in the high half, so one permute per
        // component puts each lane's centre under it.
        var both = Vector256.Create(sP, sK);
        var pick = mA.AsInt32() & Vector256.Create(4);
        var bx = Avx2.PermuteVar8x32(both, pick + Vector256.Create(2));
        var bz = Avx2.PermuteVar8x32(both, pick + Vector256.Create(3));
        var ex = Avx.BlendVariable(Avx.LoadVector256(x + pB), Avx.LoadVector256(x + pA), mA) - bx;
        var ez = Avx.BlendVariable(Avx.LoadVector256(z + pB), Avx.LoadVector256(z + pA), mA) - bz;
        var d2 = Fma.MultiplyAdd(ex, ex, ez * ez);
        Vector256<float> rs, look2, nearGap;
        if (TMix.Mixed)
        {
            rs = Avx.BlendVariable(Avx.LoadVector256(job.R + pB), Avx.LoadVector256(job.R + pA), mA)
                + Avx.BlendVariable(Vector256.Create(pr), Vector256.Create(kr), mA);
            var look = rs + rs;
            look2 = look * look;
            nearGap = Vector256.Create(FluidSolver.CohesionReach) * rs;
        }
        else
        {
            rs = Vector256.Create(job.Contact);
            look2 = Vector256.Create(job.Look2);
            nearGap = Vector256.Create(job.NearGap);
        }
        var act = live & Vector256.LessThan(d2, look2);
        var same = Vector256.LessThan(d2, Vector256.Create(Tiny2));
        ex = Avx.BlendVariable(ex, Vector256.Create(Tiny), same);
        ez = Vector256.AndNot(ez, same);
        var d = Vector256.Sqrt(Vector256.MaxNative(d2, Vector256.Create(Tiny2)));
        var upd = Fma.MultiplyAdd(ex, Vector256.Create(job.UpX), ez * Vector256.Create(job.UpZ));
        var bias = Vector256.Create(job.StackBias);
        var a = Fma.MultiplyAddNegated(bias, Vector256.MaxNative(zero, upd), d);
        var b = Fma.MultiplyAddNegated(bias, Vector256.MaxNative(zero, zero - upd), d);
        if (TMix.Mixed)
        {
            a *= Avx.BlendVariable(Vector256.Create(pw), Vector256.Create(kw), mA);
            b *= Avx.BlendVariable(Avx.LoadVector256(job.W + pB), Avx.LoadVector256(job.W + pA), mA);
        }
        var s = a + b;
        act &= Vector256.GreaterThan(s, zero);
        var invd = Vector256<float>.One / d;
        var invS = Vector256<float>.One / s;
        var fi = act & (a * invS);
        var fj = act & (b * invS);
        var gap = d - rs;
        var bvx = Avx2.PermuteVar8x32(both, pick);
        var bvz = Avx2.PermuteVar8x32(both, pick + Vector256.Create(1));
        var rvx = Avx.BlendVariable(Avx.LoadVector256(vx + pB), Avx.LoadVector256(vx + pA), mA) - bvx;
        var rvz = Avx.BlendVariable(Avx.LoadVector256(vz + pB), Avx.LoadVector256(vz + pA), mA) - bvz;
        var dot = Fma.MultiplyAdd(rvx, ex, rvz * ez);
        var posGap = Vector256.MaxNative(zero, gap);
        var near = Vector256.LessThan(gap, nearGap);
        Vector256<float> kv, pull;
        if (TMix.Mixed)
        {
            kv = near & Avx.BlendVariable(Vector256.Create(pVisc), Vector256.Create(kVisc), mA);
            pull = Avx.BlendVariable(Vector256.Create(pPull), Vector256.Create(kPull), mA);
        }
        else
        {
            kv = near & Vector256.Create(job.Viscosity);
            pull = Vector256.Create(job.Pull);
        }
        var dvn = Fma.MultiplyAddNegated(dot, invd, zero - posGap * Vector256.Create(job.InvDt));
        // Separating faster than needed: keep only the pull of balls within reach.
        dvn = Avx.BlendVariable(dvn, near & Vector256.MaxNative(dvn, pull * posGap), dvn);
        dvn = Fma.MultiplyAddNegated(dvn, kv, dvn);
        var nx = ex * invd;
        var nz = ez * invd;
        var kt = kv * Vector256.Create(job.Shear);
        var kn = kv - kt;
        var dn = Fma.MultiplyAddNegated(kn * dot, invd, dvn);
        var dvx = Fma.MultiplySubtract(nx, dn, rvx * kt);
        var dvz = Fma.MultiplySubtract(nz, dn, rvz * kt);
        var sep = Vector256.MaxNative(zero, zero - gap) * Vector256.Create(job.Stiffness);
        var px = nx * sep;
        var pz = nz * sep;
        // Two stores per array, each lane from its own run; the unused lanes get themselves back.
        var fjA = fj & mA;
        var fjB = Vector256.AndNot(fj, mA);
        Avx.Store(vx + pB, Fma.MultiplyAdd(dvx, fjB, Avx.LoadVector256(vx + pB)));
        Avx.Store(vx + pA, Fma.MultiplyAdd(dvx, fjA, Avx.LoadVector256(vx + pA)));
        Avx.Store(vz + pB, Fma.MultiplyAdd(dvz, fjB, Avx.LoadVector256(vz + pB)));
        Avx.Store(vz + pA, Fma.MultiplyAdd(dvz, fjA, Avx.LoadVector256(vz + pA)));
        Avx.Store(x + pB, Fma.MultiplyAdd(px, fjB, Avx.LoadVector256(x + pB)));
        Avx.Store(x + pA, Fma.MultiplyAdd(px, fjA, Avx.LoadVector256(x + pA)));
        Avx.Store(z + pB, Fma.MultiplyAdd(pz, fjB, Avx.LoadVector256(z + pB)));
        Avx.Store(z + pA, Fma.MultiplyAdd(pz, fjA, Avx.LoadVector256(z + pA)));
        var fiA = fi & mA;
        var fiB = Vector256.AndNot(fi, mA);
        sK -= Sum4(dvx * fiA, dvz * fiA, px * fiA, pz * fiA);
        sP -= Sum4(dvx * fiB, dvz * fiB, px * fiB, pz * fiB);
        vx[k - 1] = sP.GetElement(0); vz[k - 1] = sP.GetElement(1);
        x[k - 1] = sP.GetElement(2); z[k - 1] = sP.GetElement(3);
        return sK;
    }

    // Iteration k when the two runs cannot share a window: the upper run of ball k-1 in windows of eight from
    // its start, and the own-row run of ball k, right-aligned in one window when it fits, else in windows from
    // its start. When the runs cannot touch each other's balls their windows take turns, so the processor can
    // work on both; otherwise the upper run goes first. Returns ball k after its own-row run.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector128<float> VectorApart<TMix>(in ContactJob job, int k, int a1, int la, int pb0, int plb, Vector128<float> sPrev,
        float pr, float pw, float pPull, float pVisc, float kr, float kw, float kPull, float kVisc) where TMix : struct, IBallMix
    {
        float* x = job.X, z = job.Z, vx = job.VX, vz = job.VZ, r = job.R, iw = job.W;
        var kUpX = Vector256.Create(job.UpX);
        var kUpZ = Vector256.Create(job.UpZ);
        var kBias = Vector256.Create(job.StackBias);
        var kInvDt = Vector256.Create(job.InvDt);
        var kPush = Vector256.Create(job.Stiffness);
        var kShear = Vector256.Create(job.Shear);
        var kReach = Vector256.Create(FluidSolver.CohesionReach);
        float rsU = job.Radius + job.Radius, lookU = rsU + rsU;
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        bool hasU = k > 0, hasO = k < job.Count;
        // Upper run of ball k-1 ("u") and own-row run of ball k ("o"): next slot, lanes left, first lane.
        Vector128<float> su = sPrev, so = default;
        int ju = pb0, lu = hasU ? plb : 0;
        int jo = k + 1, lo = hasO ? la : 0, fo = 0;
        if (la <= 8 && a1 >= 8) { jo = a1 - 8; fo = 8 - la; }
        // The own-row windows reach at most seven slots past a1.
        bool together = hasU && hasO && pb0 >= a1 + 8;
        if (hasO && (together || !hasU)) so = Vector128.Create(vx[k], vz[k], x[k], z[k]);
        bool uStored = !hasU, turnU = true;
        while (true)
        {
            if (lu <= 0 && !uStored)
            {
                vx[k - 1] = su.GetElement(0); vz[k - 1] = su.GetElement(1);
                x[k - 1] = su.GetElement(2); z[k - 1] = su.GetElement(3);
                uStored = true;
                if (!together && hasO) so = Vector128.Create(vx[k], vz[k], x[k], z[k]);
            }
            if (lu <= 0 && lo <= 0) return so;
            bool useU = lu > 0 && (!together || lo <= 0 || turnU);
            turnU = !turnU;
            Vector128<float> st = useU ? su : so;
            float ri = useU ? pr : kr, wi = useU ? pw : kw, pullI = useU ? pPull : kPull, viscI = useU ? pVisc : kVisc;
            if (!TMix.Mixed) { pullI = job.Pull; viscI = job.Viscosity; }
            int j = useU ? ju : jo, from = useU ? 0 : fo, left = useU ? lu : lo;
            int to = Math.Min(8, from + left);
            left -= to - from;
            var live = (Vector256.GreaterThan(Vector256.Create(to), lane) & Vector256.GreaterThan(lane, Vector256.Create(from - 1))).AsSingle();
            var ex = Avx.LoadVector256(x + j) - Vector256.Create(st.GetElement(2));
            var ez = Avx.LoadVector256(z + j) - Vector256.Create(st.GetElement(3));
            var d2 = Fma.MultiplyAdd(ex, ex, ez * ez);
            Vector256<float> rs, look2, nearGap;
            if (TMix.Mixed)
            {
                rs = Avx.LoadVector256(r + j) + Vector256.Create(ri);
                var look = rs + rs;
                look2 = look * look;
                nearGap = kReach * rs;
            }
            else
            {
                rs = Vector256.Create(rsU);
                look2 = Vector256.Create(lookU * lookU);
                nearGap = Vector256.Create(FluidSolver.CohesionReach * rsU);
            }
            var act = live & Vector256.LessThan(d2, look2);
            var same = Vector256.LessThan(d2, Vector256.Create(Tiny2));
            ex = Avx.BlendVariable(ex, Vector256.Create(Tiny), same);
            ez = Vector256.AndNot(ez, same);
            var d = Vector256.Sqrt(Vector256.MaxNative(d2, Vector256.Create(Tiny2)));
            var upd = Fma.MultiplyAdd(ex, kUpX, ez * kUpZ);
            var a = Fma.MultiplyAddNegated(kBias, Vector256.MaxNative(zero, upd), d);
            var b = Fma.MultiplyAddNegated(kBias, Vector256.MaxNative(zero, zero - upd), d);
            if (TMix.Mixed)
            {
                a *= Vector256.Create(wi);
                b *= Avx.LoadVector256(iw + j);
            }
            var s = a + b;
            act &= Vector256.GreaterThan(s, zero);
            var invd = one / d;
            var invS = one / s;
            var fi = act & (a * invS);
            var fj = act & (b * invS);
            var gap = d - rs;
            var rvx = Avx.LoadVector256(vx + j) - Vector256.Create(st.GetElement(0));
            var rvz = Avx.LoadVector256(vz + j) - Vector256.Create(st.GetElement(1));
            var dot = Fma.MultiplyAdd(rvx, ex, rvz * ez);
            var posGap = Vector256.MaxNative(zero, gap);
            var near = Vector256.LessThan(gap, nearGap);
            var kv = near & Vector256.Create(viscI);
            var dvn = Fma.MultiplyAddNegated(dot, invd, zero - posGap * kInvDt);
            dvn = Avx.BlendVariable(dvn, near & Vector256.MaxNative(dvn, Vector256.Create(pullI) * posGap), dvn);
            dvn = Fma.MultiplyAddNegated(dvn, kv, dvn);
            var nx = ex * invd;
            var nz = ez * invd;
            var kt = kv * kShear;
            var kn = kv - kt;
            var dn = Fma.MultiplyAddNegated(kn * dot, invd, dvn);
            var dvx = Fma.MultiplySubtract(nx, dn, rvx * kt);
            var dvz = Fma.MultiplySubtract(nz, dn, rvz * kt);
            var sep = Vector256.MaxNative(zero, zero - gap) * kPush;
            var px = nx * sep;
            var pz = nz * sep;
            Avx.Store(vx + j, Fma.MultiplyAdd(dvx, fj, Avx.LoadVector256(vx + j)));
            Avx.Store(vz + j, Fma.MultiplyAdd(dvz, fj, Avx.LoadVector256(vz + j)));
            Avx.Store(x + j, Fma.MultiplyAdd(px, fj, Avx.LoadVector256(x + j)));
            Avx.Store(z + j, Fma.MultiplyAdd(pz, fj, Avx.LoadVector256(z + j)));
            st -= Sum4(dvx * fi, dvz * fi, px * fi, pz * fi);
            if (useU) { su = st; ju = j + 8; lu = left; }
            else { so = st; jo = j + 8; lo = left; fo = 0; }
        }
    }

    // The lane sums of four vectors at once, each as ((0+1)+(2+3))+((4+5)+(6+7)).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Sum4(Vector256<float> a, Vector256<float> b, Vector256<float> c, Vector256<float> d)
    {
        Vector256<float> h = Avx.HorizontalAdd(Avx.HorizontalAdd(a, b), Avx.HorizontalAdd(c, d));
        return h.GetLower() + h.GetUpper();
    }
}
