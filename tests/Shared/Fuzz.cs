using CsCheck;

namespace Flagflow.TestSupport;

/// <summary>
/// Generated-input runs that repeat exactly: CsCheck's generators driven by one fixed seed, so CI sees the same
/// cases every time; FLAGFLOW_FUZZ_ITER asks for more cases and FLAGFLOW_FUZZ_SEED for other ones.
/// </summary>
internal static class Fuzz
{
    public const ulong Seed = 20261224;

    public static int Iterations(int ci) =>
        int.TryParse(Environment.GetEnvironmentVariable("FLAGFLOW_FUZZ_ITER"), out var n) && n > 0 ? n : ci;

    public static ulong SeedOrFixed =>
        ulong.TryParse(Environment.GetEnvironmentVariable("FLAGFLOW_FUZZ_SEED"), out var s) ? s : Seed;

    /// <summary>Runs <paramref name="check"/> on <paramref name="ci"/> generated cases (or as many as asked for); a failure names its case.</summary>
    public static void Run<T>(Gen<T> gen, Action<T> check, int ci, Func<T, string>? describe = null)
    {
        var pcg = new PCG(1, SeedOrFixed);
        int iterations = Iterations(ci);
        for (int i = 0; i < iterations; i++)
        {
            var value = gen.Generate(pcg, null!, out _);
            try { check(value); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i} of seed {SeedOrFixed} failed: {(describe is null ? value : describe(value))}\n{e}");
            }
        }
    }
}
