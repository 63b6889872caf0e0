namespace Flagflow.Engine.Fluid;

/// <summary>
/// The uniform grid the balls are sorted into every step (a counting sort, stable), with one empty column each
/// side and one empty row on top so neighbour ranges never wrap, and the marks of the cells near a shape.
/// </summary>
internal sealed class BallGrid
{
    public int[] CellStart = [];
    public byte[] NearShape = [];
    public int[] NearA = [], NearB = [];
    public int W, H;
    public float MinX, MinZ, CellSize;
    /// <summary>Bounds of the balls as the step integrated them; the grid's corner is (MinX, MinZ).</summary>
    public float MaxX, MaxZ;

    /// <summary>Room for the cells of as many balls.</summary>
    public void EnsureCapacity(int balls)
    {
        int cells = Math.Max(1 << 16, 4 * balls);
        if (CellStart.Length >= cells + 1) return;
        CellStart = new int[cells + 1];
        NearShape = new byte[cells + 1]; NearA = new int[cells + 1]; NearB = new int[cells + 1];
    }

    /// <summary>
    /// Sorts the balls into grid order with cells of at least <paramref name="cellSize"/>; afterwards the start
    /// of each ball's step is its position. With one kind of ball radius and mass stay where they are.
    /// </summary>
    public unsafe void Sort(BallStore b, float cellSize, bool mixed)
    {
        int n = b.Count;
        float cs = cellSize;
        float spanX = MaxX - MinX, spanZ = MaxZ - MinZ;
        int cap = CellStart.Length - 1;
        int w, h;
        while (true)
        {
            double dw = Math.Floor(spanX / cs) + 3, dh = Math.Floor(spanZ / cs) + 2;
            if (dw * dh <= cap) { w = (int)dw; h = (int)dh; break; }
            cs *= 1.5f;
        }
        W = w; H = h; CellSize = cs;
        int cells = w * h;
        int[] start = CellStart;
        Array.Clear(start, 0, cells + 1);
        float inv = 1f / cs, mx = MinX, mz = MinZ;
        fixed (float* kin = b.Kin)
        fixed (int* cell = b.Cell, counts = start)
        {
            float* x = kin + b.Ox, z = kin + b.Oz;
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
        fixed (float* kin = b.Kin)
        fixed (int* cellP = b.Cell, group = b.Group, id = b.Id, bgroup = b.BGroup, bid = b.BId, bcell = b.BCell, st = start)
        fixed (uint* color = b.Color, bcolor = b.BColor)
        fixed (byte* still = b.Still, bstill = b.BStill)
        {
            float* px = kin + b.Ox, pz = kin + b.Oz, pvx = kin + b.Ovx, pvz = kin + b.Ovz, pr = kin + b.Or, pw = kin + b.Ow;
            float* bx = kin + b.Obx, bz = kin + b.Obz, bvx = kin + b.Obvx, bvz = kin + b.Obvz, br = kin + b.Obr, bw = kin + b.Obw;
            for (int i = n - 1; i >= 0; i--)
            {
                int c = cellP[i];
                int d = --st[c];
                bx[d] = px[i]; bz[d] = pz[i]; bvx[d] = pvx[i]; bvz[d] = pvz[i];
                if (mixed) { br[d] = pr[i]; bw[d] = pw[i]; }
                bgroup[d] = group[i]; bid[d] = id[i]; bcolor[d] = color[i]; bcell[d] = c; bstill[d] = still[i];
            }
        }
        b.SwapBuffers(mixed);
    }

    /// <summary>
    /// Marks the cells that hold a point within <paramref name="margin"/> of a placed shape's bounds: how many
    /// shapes (3 for three or more) and the first two. The bounds go through the same arithmetic and clamps as
    /// the balls in the sort, which keeps the mapping monotonic.
    /// </summary>
    public void MarkNearShapes(ShapeSet shapes, float margin)
    {
        int w = W, h = H;
        byte[] near = NearShape;
        int[] nearA = NearA, nearB = NearB;
        Array.Clear(near, 0, w * h);
        float inv = 1f / CellSize, mx = MinX, mz = MinZ;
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
}
