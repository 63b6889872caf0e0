using Flagflow.Desktop;
using Flagflow.Game.LevelCheck;

// The editor's proofs run in copies of the game started with this flag: no window, lines on the output.
if (args.Length > 0 && args[0] == ProofWorker.Flag)
{
    var protocol = Console.Out;
    Console.SetOut(Console.Error);
    return ProofWorker.Run(args[1..], protocol);
}

var parsed = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
return parsed.Options is { } options ? StartupGuard.Run(options, () => new DesktopHost(options).Run(), Console.Error) : parsed.Report(Console.Out, Console.Error);
