using Flagflow.Desktop;

var parsed = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
return parsed.Options is { } options ? new DesktopHost(options).Run() : parsed.Report(Console.Out, Console.Error);
