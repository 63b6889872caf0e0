namespace Flagflow.Engine.Fluid;

/// <summary>
/// Everything one pass over the ball contacts reads: the pinned ball arrays in grid order (each at least
/// eight slots longer than <see cref="Count"/>, the spare slots finite), the grid and the per-step constants.
/// </summary>
internal unsafe struct ContactJob
{
    public float* X, Z, VX, VZ, R, W;
    public int* Group, Cell, CellStart;

    /// <summary>Per group: minus its cohesion over the step, and its viscosity.</summary>
    public float* GroupPull, GroupViscosity;

    public int Count, GridWidth;

    /// <summary>Unit vector against gravity, zero without gravity.</summary>
    public float UpX, UpZ;

    public float StackBias, InvDt, Stiffness;

    /// <summary>Share of the viscosity that also damps balls sliding past each other.</summary>
    public float Shear;

    /// <summary>With one kind of ball these replace the per-ball loads.</summary>
    public float Radius, Pull, Viscosity;

    /// <summary>With one kind of ball: contact distance, the square of the distance pairs are looked at within, and the gap cohesion reaches.</summary>
    public float Contact, Look2, NearGap;
}
