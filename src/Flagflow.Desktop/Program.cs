/*
 * Parses the arguments, then either builds and runs the host inside StartupGuard's callback or
 * reports.
 */
using Flagflow.Desktop;

var parsed = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
return parsed.Options is { } options ? StartupGuard.Run(options, () => new DesktopHost(options).Run(), Console.Error) : parsed.Report(Console.Out, Console.Error);
