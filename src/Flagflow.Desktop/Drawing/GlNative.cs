using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// The two GL calls raylib does not pass on: which renderer we are on, and waiting until GL has done all it
/// was asked (for measurements only). Both are harmless no-ops where GL cannot be found.
/// </summary>
public static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01, GlVersion = 0x1F02;
    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    /// <summary>The GL renderer's name, e.g. "llvmpipe (LLVM 19.1.7, 256 bits)"; empty without a current context.</summary>
    public static string Renderer() => GetString(GlRenderer);

    public static string Version() => GetString(GlVersion);

    private static string GetString(uint name)
    {
        if (GetStringFn == null) return "";
        var s = GetStringFn(name);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }
}
