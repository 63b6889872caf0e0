using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// The game reads keys, never typed text. Opening an X11 window makes the input method read the locale's
/// compose table, several thousand lines and four times over: a few tens of milliseconds of the start, for
/// typing alone. While the window opens an empty table is named instead, unless the player chose one; the
/// name goes again afterwards, so nothing started later inherits it.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Names the empty table until the returned scope ends; does nothing off Linux or when one is set.</summary>
    public static Scope Skipped()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return default;
        return new Scope(SetEnv(Variable, "/dev/null", 0) == 0);
    }

    public readonly struct Scope(bool set) : IDisposable
    {
        public void Dispose()
        {
            if (set) UnsetEnv(Variable);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
