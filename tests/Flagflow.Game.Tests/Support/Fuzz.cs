namespace Flagflow.Game.Tests.Support;

/// <summary>Generated-input runs: a fixed seed so CI repeats itself, more cases on demand (FLAGFLOW_FUZZ_ITER, FLAGFLOW_FUZZ_SEED).</summary>
public static class Fuzz
{
    public const string Seed = "0N0XIzNsQ0O2";

    public static int Iterations(int ci) =>
        int.TryParse(Environment.GetEnvironmentVariable("FLAGFLOW_FUZZ_ITER"), out var n) && n > 0 ? n : ci;

    public static string SeedOrFixed => Environment.GetEnvironmentVariable("FLAGFLOW_FUZZ_SEED") is { Length: > 0 } s ? s : Seed;
}
