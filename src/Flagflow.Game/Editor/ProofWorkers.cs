using System.Reflection;

namespace Flagflow.Game.Editor;

/// <summary>How the editor starts the processes that play its proofs: a copy of this program, unless the run was told otherwise.</summary>
public static class ProofWorkers
{
    /// <summary>Set from the run's options; null starts this program again.</summary>
    public static ref ProofWorkerCommand? configured => ref PlayerState.Current.proofWorker;

    /// <summary>Workers side by side: enough to keep the search short, few enough to leave the game its cores.</summary>
    public static int Slices => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public static (string File, string[] Prefix) Command => configured is { } c ? (c.File, c.Prefix) : Self();

    private static (string File, string[] Prefix) Self()
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell how this program was started");
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (exe, new[] { (Assembly.GetEntryAssembly() ?? throw new InvalidOperationException("cannot tell how this program was started")).Location });
        return (exe, Array.Empty<string>());
    }
}

/// <summary>A program and its leading arguments, to which the proof-worker arguments are added.</summary>
public sealed record ProofWorkerCommand(string File, string[] Prefix);
