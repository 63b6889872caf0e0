/*
 * Picks one of three benchmark modes from the command line: `--quick` wins over `--flow`, and
 * without either the arguments go to BenchmarkDotNet's switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Flagflow.Bench;

if (args.Contains("--quick")) QuickRun.Run(Console.Out);
else if (args.Contains("--flow"))
{
    int at = Array.IndexOf(args, "--n");
    int[] counts = at >= 0 && at + 1 < args.Length
        ? [.. args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]
        : [1000, 5000, 20000, 40000];
    string? Option(string name)
    {
        // The value is whatever argument follows the name; a name that is absent or last gives
        // null, which leaves the default in force.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
    float? Number(string name) => Option(name) is string v ? float.Parse(v, CultureInfo.InvariantCulture) : null;
    // Set before the run because scenes read these statics while being built; 4.8 truncates to 4,
    // and 1 is raised to 2.
    if (Number("--sizes") is float sizes) BenchScene.Sizes = (int)sizes;
    BenchScene.Friction = Number("--friction");
    FlowRun.Stiffness = Number("--stiffness");
    FlowRun.Run(Console.Out, counts, Option("--reference"), Number("--shear"), Number("--viscosity"), (int?)Number("--iterations"),
        Number("--bias"), (int?)Number("--seeds") ?? 1, timeOnly: args.Contains("--time-only"),
        radiusSpread: Number("--spread") ?? 0f, substeps: (int?)Number("--substeps") ?? 1);
}
else BenchmarkSwitcher.FromAssembly(typeof(BenchScene).Assembly).Run(args);
