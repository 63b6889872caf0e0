using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// On Windows the game is a windowed program with no console of its own, so what it prints (--help, --version,
/// why it cannot start) would go nowhere when it is run from one: it borrows the console it was started from.
/// Output sent to a file or a pipe is left as it is.
/// </summary>
public static partial class ParentConsole
{
    private const int AttachParentProcess = -1, StdOutput = -11, StdError = -12;

    /// <summary>Call before anything touches <see cref="Console"/>: it picks its handles on first use.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (IsSet(GetStdHandle(StdOutput)) && IsSet(GetStdHandle(StdError))) return;
        AttachConsole(AttachParentProcess);
    }

    private static bool IsSet(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
