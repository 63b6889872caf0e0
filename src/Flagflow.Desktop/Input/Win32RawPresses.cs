using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// Left-button presses as Windows sends them to the game's window, one message each: the window's procedure
/// is replaced by one that counts them and hands every message on to the procedure it replaced. The messages
/// come only for presses on the window's client area, so each one counts. Nothing is allocated per message
/// or per frame. <see cref="Dispose"/> puts the old procedure back, before the window closes.
/// </summary>
public sealed unsafe partial class Win32RawPresses : IRawPresses
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonDblClk = 0x0203;

    // The procedure is a plain function, so what it needs is static: there is one game window.
    private static nint _window;
    private static nint _previous;
    private static int _presses;

    private Win32RawPresses() { }

    public static Win32RawPresses? TryOpen(nint window)
    {
        if (window == 0 || _window != 0 || !Environment.Is64BitProcess) return null;
        try
        {
            delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint> procedure = &Procedure;
            _presses = 0;
            nint previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)procedure);
            if (previous == 0) return null;
            _previous = previous;
            _window = window;
            return new Win32RawPresses();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public int Read(bool overWindow, bool focused)
    {
        int presses = _presses;
        _presses = 0;
        return presses;
    }

    public void Dispose()
    {
        if (_window == 0) return;
        delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint> procedure = &Procedure;
        // Only ours is taken out: a procedure set over it since still hands messages on through ours.
        if (GetWindowLongPtrW(_window, GwlpWndProc) != (nint)procedure) return;
        _ = SetWindowLongPtrW(_window, GwlpWndProc, _previous);
        _window = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        // A double click's second press comes as its own message in place of a press.
        if (message is WmLButtonDown or WmLButtonDblClk) _presses++;
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
