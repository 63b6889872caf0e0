namespace Flagflow.Engine;

/// <summary>Diagnostic log lines; nothing in the game depends on them. Tests may capture them.</summary>
public static class Log
{
    private static readonly object Gate = new();
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        lock (Gate) Sink($"[{level}] {message}");
    }
}
