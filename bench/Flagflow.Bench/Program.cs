/*
 * With --quick, prints its own timings to the console; otherwise BenchmarkDotNet's switcher gets
 * the arguments.
 */
using BenchmarkDotNet.Running;
using Flagflow.Bench;

if (args.Contains("--quick")) QuickRun.Run(Console.Out);
else BenchmarkSwitcher.FromAssembly(typeof(BenchScene).Assembly).Run(args);
