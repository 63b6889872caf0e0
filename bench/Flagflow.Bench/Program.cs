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
    int refAt = Array.IndexOf(args, "--reference");
    FlowRun.Run(Console.Out, counts, refAt >= 0 && refAt + 1 < args.Length ? args[refAt + 1] : null);
}
else BenchmarkSwitcher.FromAssembly(typeof(BenchScene).Assembly).Run(args);
