using Flagflow.Desktop;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Play;

// The editor's proofs run in copies of the game started with this flag: no window, lines on the output.
if (args.Length > 0 && args[0] == ProofWorker.Flag)
{
    var protocol = Console.Out;
    Console.SetOut(Console.Error);
    return ProofWorker.Run(args[1..], protocol);
}

ParentConsole.Attach();
var parsed = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable, PlayerDataFolder.KnownFolder);
if (parsed.Options is not { } options) return parsed.Report(Console.Out, Console.Error);

// From here on, what the game says on the console and every log line also go to the log file.
using var log = LogFile.Open(options.LogDir);
var stderr = log?.Echo(Console.Error) ?? Console.Error;
if (log is not null)
{
    var console = Flagflow.Engine.Log.Sink;
    Flagflow.Engine.Log.Sink = line => { console(line); log.Write(line); };
    log.Write($"[info] Flagflow {Flagflow.Game.GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
}
CrashReport.Install(log, Console.Error);
return CrashReport.Run(() => StartupGuard.Run(options, () => new DesktopHost(options).Run(), stderr), log, Console.Error,
    (title, message) => StartupErrorWindow.Show(options, title, message));
