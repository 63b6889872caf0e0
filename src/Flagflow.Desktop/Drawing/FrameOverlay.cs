using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// The F3 readout: frames per second, the mean frame time, and the slowest frame's own work (without the wait
/// for the next frame), refreshed twice a second so it can be read. Formats into a fixed buffer: it allocates nothing.
/// </summary>
public sealed class FrameOverlay
{
    /// <summary>Frames the readout averages over: a second at 60 fps, at most.</summary>
    public const int Frames = 60;
    private const double RefreshSeconds = 0.5;

    private readonly FrameStats _stats;
    private readonly byte[] _line = new byte[96];
    private long _refreshedAt;
    private bool _visible;

    public FrameOverlay(FrameStats stats) { _stats = stats; }

    public bool Visible
    {
        get => _visible;
        set
        {
            if (value && !_visible) _refreshedAt = 0;
            _visible = value;
        }
    }

    /// <summary>The current line, as drawn (for tests and logs).</summary>
    public string Text => Encoding.UTF8.GetString(_line, 0, Array.IndexOf(_line, (byte)0) is var z and >= 0 ? z : _line.Length);

    /// <summary>Rewrites the line from the latest frames.</summary>
    public void Refresh()
    {
        var (mean, maxWork) = _stats.Recent(Frames);
        double fps = mean > 0 ? 1000.0 / mean : 0;
        var inv = CultureInfo.InvariantCulture;
        Span<byte> buf = _line;
        // The buffer is far longer than the line can get; the last byte stays the terminator.
        bool ok = System.Text.Unicode.Utf8.TryWrite(buf[..^1], inv, $"{fps:0} fps  {mean:0.0} ms  max {maxWork:0.0} ms", out int n);
        buf[ok ? n : 0] = 0;
    }

    public unsafe void Draw()
    {
        if (!_visible) return;
        long now = Stopwatch.GetTimestamp();
        if (_refreshedAt == 0 || Stopwatch.GetElapsedTime(_refreshedAt, now).TotalSeconds >= RefreshSeconds)
        {
            Refresh();
            _refreshedAt = now;
        }
        int size = Math.Max(10, Raylib.GetRenderHeight() / 48), pad = size / 3;
        fixed (byte* text = _line)
        {
            int width = Raylib.MeasureText((sbyte*)text, size);
            Raylib.DrawRectangle(0, 0, width + pad * 2, size + pad * 2, new Color(0, 0, 0, 160));
            Raylib.DrawText((sbyte*)text, pad, pad, size, new Color(255, 255, 255, 255));
        }
    }
}
