using Flagflow.Engine.Fluid;

namespace Flagflow.Engine.Tests.Fluid;

/// <summary>
/// A block of 5000 balls dropped into a 10 x 16 box round an obstacle, left for 40 s and then watched for
/// one more second: settled once, each property of a pile at rest checked on its own.
/// </summary>
public class SettledPile
{
    public const int Balls = 5000;
    public const float BallRadius = 0.05f, Width = 10f, Height = 16f;

    public SettledPile() : this(_ => { })
    {
    }

    protected SettledPile(Action<FluidSolver> settings)
    {
        Solver = FluidScenes.BoxWithBlock(Balls, BallRadius, Width, Height);
        settings(Solver);
        for (int step = 0; step < 40 * 60; step++) Solver.Step(FluidScenes.Dt);
        RestShare = 0;
        for (int i = 0; i < Solver.Count; i++) if (Solver.VelocityX[i] == 0f && Solver.VelocityZ[i] == 0f) RestShare++;
        RestShare /= Solver.Count;
        var at = new Dictionary<int, (float X, float Z)>();
        for (int i = 0; i < Solver.Count; i++) at[Solver.Ids[i]] = (Solver.X[i], Solver.Z[i]);
        for (int step = 0; step < 60; step++) Solver.Step(FluidScenes.Dt);
        double travelled = 0;
        for (int i = 0; i < Solver.Count; i++)
        {
            var (x0, z0) = at[Solver.Ids[i]];
            travelled += MathF.Sqrt((Solver.X[i] - x0) * (Solver.X[i] - x0) + (Solver.Z[i] - z0) * (Solver.Z[i] - z0));
        }
        MeanCreep = travelled / Solver.Count;
    }

    public FluidSolver Solver { get; }

    /// <summary>Share of the balls reporting no velocity at 40 s.</summary>
    public double RestShare { get; }

    /// <summary>Mean distance a ball travelled over the second after, in units per second.</summary>
    public double MeanCreep { get; }
}

/// <summary>
/// The same pile as balls that slide freely past each other (only motion along a contact damped, and
/// strongly), carried by three passes and a stiffer stack: the setting that spreads a heap like a liquid
/// must still come to rest.
/// </summary>
public sealed class SettledLiquidPile() : SettledPile(s =>
{
    s.ShearDamping = 0f;
    s.Iterations = 3;
    s.StackBias = 0.95f;
    s.SetGroup(0, s.GetGroup(0) with { Viscosity = 0.5f });
});

public class SettledPileTests(SettledPile pile) : SettledPileChecks(pile), IClassFixture<SettledPile>;

public class SettledLiquidPileTests(SettledLiquidPile pile) : SettledPileChecks(pile), IClassFixture<SettledLiquidPile>;

public abstract class SettledPileChecks(SettledPile pile)
{
    private readonly FluidSolver _s = pile.Solver;

    [Fact]
    public void Nearly_every_ball_is_at_rest_by_forty_seconds() =>
        Assert.True(pile.RestShare >= 0.99, $"{pile.RestShare:P2} at rest");

    [Fact]
    public void The_pile_creeps_at_most_a_thousandth_of_a_unit_a_second() =>
        Assert.True(pile.MeanCreep <= 1e-3, $"mean creep {pile.MeanCreep} units a second");

    [Fact]
    public void No_two_centres_are_closer_than_one_radius()
    {
        // Sorted along x, each ball needs only the ones less than a radius further along.
        int n = _s.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => _s.X[a].CompareTo(_s.X[b]));
        float r = SettledPile.BallRadius, closest = float.PositiveInfinity;
        for (int a = 0; a < n; a++)
        {
            int i = order[a];
            for (int b = a + 1; b < n && _s.X[order[b]] - _s.X[i] < r; b++)
            {
                int j = order[b];
                float dx = _s.X[j] - _s.X[i], dz = _s.Z[j] - _s.Z[i];
                closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        Assert.True(closest >= r, $"two centres {closest / r:F3} radii apart");
    }

    [Fact]
    public void No_ball_escapes_or_sinks_into_a_wall_or_the_obstacle()
    {
        Assert.Equal(SettledPile.Balls, _s.Count);
        float r = SettledPile.BallRadius, hw = SettledPile.Width / 2f;
        // The obstacle FluidScenes places: a disc of 0.4 at (0.3, 0.3 of the height).
        float cx = 0.3f, cz = SettledPile.Height * 0.3f, reach = 0.4f + 0.5f * r;
        for (int i = 0; i < _s.Count; i++)
        {
            Assert.InRange(_s.X[i], -hw + 0.5f * r, hw - 0.5f * r);
            Assert.InRange(_s.Z[i], 0.5f * r, SettledPile.Height - 0.5f * r);
            float dx = _s.X[i] - cx, dz = _s.Z[i] - cz;
            Assert.True(dx * dx + dz * dz >= reach * reach, $"ball at ({_s.X[i]}, {_s.Z[i]}) inside the obstacle");
        }
    }
}
