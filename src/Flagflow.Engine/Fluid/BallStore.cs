namespace Flagflow.Engine.Fluid;

/// <summary>
/// The balls, structure-of-arrays: position, velocity, radius and inverse mass in one block, the start of the
/// step, group, identity, colour, grid cell, rest count and reported motion, and the back buffers the sort
/// fills. Only <see cref="EnsureCapacity"/> allocates.
/// </summary>
internal sealed class BallStore
{
    /// <summary>Spare slots after the last ball, so vector loads over a short run of neighbours stay inside the arrays.</summary>
    public const int Pad = 8;

    public int Count;
    public int NextId;
    // Position, velocity, radius and inverse mass of each ball, and the sort's back copies of them, live in one
    // block laid out against the 4 KB the processor first tells addresses apart by (see EnsureCapacity).
    public float[] Kin = [];
    private int _seg;
    public int Ox, Oz, Ovx, Ovz, Or, Ow, Obx, Obz, Obvx, Obvz, Obr, Obw;
    public float[] X0 = [], Z0 = [];
    public int[] Group = [], Id = [], Cell = [];
    public uint[] Color = [];
    // Back buffers for the counting sort; swapped with the fronts every step.
    public int[] BGroup = [], BId = [], BCell = [];
    public uint[] BColor = [];
    // Each ball's displacement over the last step, per second: its reported velocity.
    public float[] MotionX = [], MotionZ = [];
    // Steps each ball has lain still (carried through the sort), and whether its sweep met a moving shape this step.
    public byte[] Still = [], BStill = [], Touched = [];

    /// <summary>Number of balls the arrays hold before they grow.</summary>
    public int Capacity => _seg == 0 ? 0 : X0.Length - Pad;

    /// <summary>One run of the block, as long as the arrays are.</summary>
    public Span<float> Seg(int offset) => Kin.AsSpan(offset, X0.Length);

    /// <summary>After the sort filled the back buffers, they become the fronts (radius and mass only with mixed balls).</summary>
    public void SwapBuffers(bool mixed)
    {
        (Ox, Obx) = (Obx, Ox); (Oz, Obz) = (Obz, Oz); (Ovx, Obvx) = (Obvx, Ovx); (Ovz, Obvz) = (Obvz, Ovz);
        if (mixed) { (Or, Obr) = (Obr, Or); (Ow, Obw) = (Obw, Ow); }
        (Group, BGroup) = (BGroup, Group); (Id, BId) = (BId, Id); (Color, BColor) = (BColor, Color);
        (Still, BStill) = (BStill, Still);
        (Cell, BCell) = (BCell, Cell);
        int n = Count;
        Seg(Ox)[..n].CopyTo(X0);
        Seg(Oz)[..n].CopyTo(Z0);
        // The contact windows read up to eight slots past the last ball: keep them finite.
        Kin.AsSpan(Ox + n, Pad).Clear(); Kin.AsSpan(Oz + n, Pad).Clear();
        Kin.AsSpan(Ovx + n, Pad).Clear(); Kin.AsSpan(Ovz + n, Pad).Clear();
        Kin.AsSpan(Or + n, Pad).Clear(); Kin.AsSpan(Ow + n, Pad).Clear();
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= Capacity) return;
        capacity += Pad;
        // Runs of a multiple of 1024 floats plus 256, so positions and velocities start a quarter of 4 KB
        // apart and radius and inverse mass an eighth further: a store to one is never taken for a store
        // to another unless the two slots are hundreds of balls apart.
        int seg = (capacity + 128 - 256 + 1023) / 1024 * 1024 + 256;
        var kin = new float[12 * seg + 128];
        int[] from = [Ox, Oz, Ovx, Ovz, Or, Ow];
        int[] to = [0, seg, 2 * seg, 3 * seg, 4 * seg + 128, 5 * seg + 128];
        for (int k = 0; k < from.Length && _seg > 0; k++) Kin.AsSpan(from[k], X0.Length).CopyTo(kin.AsSpan(to[k]));
        Kin = kin; _seg = seg;
        Ox = to[0]; Oz = to[1]; Ovx = to[2]; Ovz = to[3]; Or = to[4]; Ow = to[5];
        Obx = 6 * seg; Obz = 7 * seg; Obvx = 8 * seg; Obvz = 9 * seg; Obr = 10 * seg + 128; Obw = 11 * seg + 128;
        Array.Resize(ref X0, capacity); Array.Resize(ref Z0, capacity);
        Array.Resize(ref Group, capacity); Array.Resize(ref Id, capacity);
        Array.Resize(ref Cell, capacity); Array.Resize(ref Color, capacity);
        Array.Resize(ref MotionX, capacity); Array.Resize(ref MotionZ, capacity);
        BGroup = new int[capacity]; BId = new int[capacity]; BCell = new int[capacity]; BColor = new uint[capacity];
        Array.Resize(ref Still, capacity); BStill = new byte[capacity]; Touched = new byte[capacity];
    }
}
