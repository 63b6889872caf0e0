using System.Runtime.InteropServices;

namespace Flagflow.Desktop;

/// <summary>
/// Left-button presses from a counter of them that only ever goes up: each read gives how far it went since
/// the last one. The counter is the whole session's, every window's, so a rise is counted only while the
/// game's window has the focus and the cursor is over it. On macOS the counter is the window server's count
/// of left mouse-down events; where that function is missing, <see cref="TryOpen"/> gives null.
/// </summary>
public sealed unsafe class MacPressCounter : IRawPresses
{
    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const int CombinedSessionState = 0;
    private const uint LeftMouseDown = 1;
    private static delegate* unmanaged<int, uint, uint> _counterForEventType;

    private readonly Func<uint> _counter;
    private uint _last;

    /// <param name="counter">Reads the counter; presses made before this are not counted.</param>
    public MacPressCounter(Func<uint> counter)
    {
        _counter = counter;
        _last = counter();
    }

    public static MacPressCounter? TryOpen()
    {
        if (!NativeLibrary.TryLoad(CoreGraphics, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "CGEventSourceCounterForEventType", out var function)) return null;
        _counterForEventType = (delegate* unmanaged<int, uint, uint>)function;
        return new MacPressCounter(LeftMouseDowns);
    }

    private static uint LeftMouseDowns() => _counterForEventType(CombinedSessionState, LeftMouseDown);

    public int Read(bool overWindow, bool focused)
    {
        uint now = _counter();
        // Unsigned, so the counter going round past its top is still a rise; a fall (a reset) counts nothing.
        int rise = unchecked((int)(now - _last));
        _last = now;
        return overWindow && focused && rise > 0 ? rise : 0;
    }

    public void Dispose() { }
}
