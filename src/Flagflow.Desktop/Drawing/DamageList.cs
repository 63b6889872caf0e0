
namespace Flagflow.Desktop;

/// <summary>
/// The parts of the screen that must be drawn again: a few rectangles, merged as they come in. Rectangles
/// that touch become one, and past a handful all become their common box, so redrawing stays a few passes.
/// </summary>
public sealed class DamageList
{
    public const int MaxRects = 6;
    private const int MergeGap = 8;
    private readonly List<PixelRect> _rects = new(MaxRects + 1);

    public int Count => _rects.Count;
    public PixelRect this[int i] => _rects[i];
    public bool IsEmpty => _rects.Count == 0;

    public long Area
    {
        get
        {
            long a = 0;
            foreach (var r in _rects) a += r.Area;
            return a;
        }
    }

    public void Clear() => _rects.Clear();

    public void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        // Whatever the new rectangle touches is folded into it, until it touches nothing more.
        for (int i = 0; i < _rects.Count;)
        {
            if (_rects[i].Near(r, MergeGap))
            {
                r = r.Union(_rects[i]);
                _rects.RemoveAt(i);
                i = 0;
            }
            else i++;
        }
        _rects.Add(r);
        if (_rects.Count <= MaxRects) return;
        var all = _rects[0];
        foreach (var x in _rects) all = all.Union(x);
        _rects.Clear();
        _rects.Add(all);
    }
}
