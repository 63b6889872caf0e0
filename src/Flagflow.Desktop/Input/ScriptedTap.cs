using System.Globalization;

namespace Flagflow.Desktop;

/// <summary>A tap that a screenshot run plays: pressed at a window pixel on a frame (counted from 1), released on the next.</summary>
public readonly record struct ScriptedTap(float X, float Y, int Frame)
{
    public static bool TryParse(string text, out ScriptedTap tap)
    {
        tap = default;
        var at = text.Split('@');
        if (at.Length != 2) return false;
        var xy = at[0].Split(',');
        if (xy.Length != 2) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(xy[0], NumberStyles.Float, inv, out var x) || !float.TryParse(xy[1], NumberStyles.Float, inv, out var y)) return false;
        if (!int.TryParse(at[1], NumberStyles.None, inv, out var frame) || frame < 1 || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        tap = new ScriptedTap(x, y, frame);
        return true;
    }
}
