using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// The GL calls raylib does not pass on: which renderer we are on, waiting until GL has done all it was asked
/// (for measurements only), the stencil, a texture's channel mapping and drawing points. All are harmless no-ops where GL
/// cannot be found.
/// </summary>
public static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01, GlVersion = 0x1F02;
    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    private const uint GlStencilTest = 0x0B90, GlStencilBufferBit = 0x0400, GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02;
    private const uint GlFramebuffer = 0x8D40, GlStencil = 0x1802, GlStencilSize = 0x2217, GlDrawFramebufferBinding = 0x8CA6;
    private static readonly delegate* unmanaged<uint, void> EnableFn = (delegate* unmanaged<uint, void>)Export("glEnable");
    private static readonly delegate* unmanaged<uint, void> DisableFn = (delegate* unmanaged<uint, void>)Export("glDisable");
    private static readonly delegate* unmanaged<uint, void> ClearFn = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<int, void> ClearStencilFn = (delegate* unmanaged<int, void>)Export("glClearStencil");
    private static readonly delegate* unmanaged<uint, int, uint, void> StencilFuncFn = (delegate* unmanaged<uint, int, uint, void>)Export("glStencilFunc");
    private static readonly delegate* unmanaged<uint, uint, uint, void> StencilOpFn = (delegate* unmanaged<uint, uint, uint, void>)Export("glStencilOp");
    private static readonly delegate* unmanaged<uint, void> StencilMaskFn = (delegate* unmanaged<uint, void>)Export("glStencilMask");
    private const uint GlStencilBits = 0x0D57;
    private static readonly delegate* unmanaged<uint> GetErrorFn = (delegate* unmanaged<uint>)Export("glGetError");
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegervFn = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");

    private const uint GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;
    private static readonly delegate* unmanaged<uint, uint, void> BindTextureFn = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, uint, int*, void> TexParameterivFn = (delegate* unmanaged<uint, uint, int*, void>)Export("glTexParameteriv");

    /// <summary>True when <see cref="WhiteWithRedAsAlpha"/> can be asked of GL.</summary>
    public static bool CanSwizzle => BindTextureFn != null && TexParameterivFn != null && GetErrorFn != null;

    /// <summary>
    /// Has GL read a one-channel texture as white with that channel as its alpha (a font atlas at a byte a texel
    /// instead of two); false, and the texture unchanged, where GL would not.
    /// </summary>
    public static bool WhiteWithRedAsAlpha(uint texture)
    {
        if (!CanSwizzle) return false;
        int* mask = stackalloc int[] { (int)GlOne, (int)GlOne, (int)GlOne, (int)GlRed };
        for (int i = 0; i < 16 && GetErrorFn() != 0; i++) { }
        BindTextureFn(GlTexture2D, texture);
        TexParameterivFn(GlTexture2D, GlTextureSwizzleRgba, mask);
        bool ok = GetErrorFn() == 0;
        BindTextureFn(GlTexture2D, 0);
        return ok;
    }

    /// <summary>Stencil bits of the window's framebuffer (0 when unknown); asks GL once a context is current.</summary>
    public static int WindowStencilBits()
    {
        if (GetIntegervFn == null) return 0;
        int bound = -1;
        GetIntegervFn(GlDrawFramebufferBinding, &bound);
        if (bound != 0) return 0;
        // A 3.0 entry point: it has to be asked for through the context, not taken from the library.
        var query = (delegate* unmanaged<uint, uint, uint, int*, void>)ProcAddress("glGetFramebufferAttachmentParameteriv");
        if (query == null) return 0;
        int bits = 0;
        if (GetErrorFn != null) GetErrorFn();
        query(GlFramebuffer, GlStencil, GlStencilSize, &bits);
        // Some drivers refuse that query on the window's own framebuffer but still answer the old one.
        if (GetErrorFn != null && GetErrorFn() != 0)
        {
            bits = 0;
            GetIntegervFn(GlStencilBits, &bits);
            if (GetErrorFn() != 0) bits = 0;
        }
        return bits;
    }

    /// <summary>True when the stencil calls below can be made.</summary>
    public static bool HasStencilCalls => EnableFn != null && DisableFn != null && ClearFn != null && ClearStencilFn != null
        && StencilFuncFn != null && StencilOpFn != null && StencilMaskFn != null;

    /// <summary>
    /// From here on each pixel takes the first fragment drawn on it and refuses the rest (until
    /// <see cref="EndOncePerPixel"/>): overlapping see-through shapes then darken it once.
    /// </summary>
    public static void BeginOncePerPixel()
    {
        StencilMaskFn(0xFF);
        ClearStencilFn(0);
        ClearFn(GlStencilBufferBit);
        EnableFn(GlStencilTest);
        StencilFuncFn(GlEqual, 0, 0xFF);
        StencilOpFn(GlKeep, GlKeep, GlIncr);
    }

    public static void EndOncePerPixel() => DisableFn(GlStencilTest);

    private static nint ProcAddress(string name)
    {
        if (Library == 0) return 0;
        foreach (var loader in OperatingSystem.IsWindows() ? new[] { "wglGetProcAddress" } : new[] { "glXGetProcAddressARB", "glXGetProcAddress" })
        {
            if (!NativeLibrary.TryGetExport(Library, loader, out var f)) continue;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var r = ((delegate* unmanaged<byte*, nint>)f)(p);
                if (r != 0) return r;
            }
        }
        return 0;
    }

    private const uint GlPoints = 0x0000, GlProgramPointSize = 0x8642, GlViewport = 0x0BA2, GlPointSizeRange = 0x0B12;
    private static readonly delegate* unmanaged<uint, int, int, void> DrawArraysFn = (delegate* unmanaged<uint, int, int, void>)Export("glDrawArrays");
    private static readonly delegate* unmanaged<uint, float*, void> GetFloatvFn = (delegate* unmanaged<uint, float*, void>)Export("glGetFloatv");

    /// <summary>The height of the viewport GL draws into now, in pixels (0 when unknown).</summary>
    public static int ViewportHeight()
    {
        if (GetIntegervFn == null) return 0;
        int* v = stackalloc int[4];
        GetIntegervFn(GlViewport, v);
        return v[3];
    }

    /// <summary>The largest point GL draws, in pixels (0 when it cannot draw points at all).</summary>
    public static float LargestPointSize()
    {
        if (GetFloatvFn == null || DrawArraysFn == null || EnableFn == null || DisableFn == null) return 0f;
        float* range = stackalloc float[2];
        range[1] = 0f;
        GetFloatvFn(GlPointSizeRange, range);
        return range[1];
    }

    /// <summary>Draws the first <paramref name="count"/> vertices of the bound vertex array as points sized by their shader.</summary>
    public static void DrawPoints(int count)
    {
        EnableFn(GlProgramPointSize);
        DrawArraysFn(GlPoints, 0, count);
        DisableFn(GlProgramPointSize);
    }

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
