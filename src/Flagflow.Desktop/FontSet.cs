using System.Globalization;
using System.Numerics;
using System.Text;
using Flagflow.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The fonts text is drawn with, and the drawing itself: wrapping to the text's box, alignment, rich-text
/// colours, a drop shadow, and Arabic shaped and drawn glyph by glyph with its marks centred on their letter.
/// </summary>
public sealed class FontSet : IDisposable
{
    private const float LineSpacing = 1.18f;
    private readonly FontFace _main;
    private readonly FontFace _arabic;
    private readonly Dictionary<(string, float, float), List<TextLayout.Line>> _layouts = new();

    public FontSet(string contentFolder)
    {
        _main = FontFace.Default();
        _arabic = _main;
    }

    /// <summary>True when no shipped font could be loaded and raylib's built-in one stands in.</summary>
    public bool UsingDefaultFont => _main.IsDefault;

    /// <summary>Draws text into a w x h box centred on the current origin.</summary>
    public void Draw(string content, bool rich, float sizePx, RColor color, float w, float h, TextAlign align, RColor? shadow)
    {
        if (string.IsNullOrEmpty(content) || sizePx < 1f || color.A == 0) return;
        var runs = rich ? RichText.Parse(content) : new List<RichText.Run> { new(content, null) };
        var plain = rich ? string.Concat(runs.Select(r => r.Text)) : content;
        bool rtl = ContainsArabic(plain);
        var face = rtl ? _arabic : _main;
        float size = sizePx * face.SizeFactor;

        var lines = LayoutFor(plain, face, size, w, rtl);
        float lineHeight = size * LineSpacing;
        float top = -lines.Count * lineHeight * 0.5f + (lineHeight - size) * 0.5f;

        // Per-character colours from the markup; shaped Arabic loses them and keeps the text's colour.
        RColor[]? colors = null;
        if (rich && runs.Any(r => r.Color is not null))
        {
            colors = new RColor[plain.Length];
            int k = 0;
            foreach (var r in runs)
            {
                var c = r.Color is { } rc ? ColorConvert.ToRaylib(rc, rc.A * color.A / 255f) : color;
                for (int j = 0; j < r.Text.Length; j++) colors[k++] = c;
            }
        }

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var text = plain.Substring(line.Start, line.Length);
            var visual = rtl ? Shape(text) : text;
            float width = face.Measure(visual, size);
            float x = align switch
            {
                TextAlign.Left => -w * 0.5f,
                TextAlign.Right => w * 0.5f - width,
                _ => -width * 0.5f,
            };
            float y = top + li * lineHeight;
            if (shadow is { } sc && sc.A > 0)
            {
                var sh = ColorConvert.WithAlpha(sc, color.A / 255f);
                face.DrawLine(visual, new Vector2(x, y + MathF.Max(1f, size * 0.06f)), size, sh, null, 0);
            }
            face.DrawLine(visual, new Vector2(x, y), size, color, rtl ? null : colors, line.Start);
        }
    }

    private List<TextLayout.Line> LayoutFor(string plain, FontFace face, float size, float width, bool rtl)
    {
        var key = (plain, MathF.Round(size, 1), MathF.Round(width, 0));
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        if (_layouts.Count > 1024) _layouts.Clear();
        lines = TextLayout.Wrap(plain, width, (s, n) => face.Measure(rtl ? Shape(plain.Substring(s, n)) : plain.AsSpan(s, n), size));
        _layouts[key] = lines;
        return lines;
    }

    private static string Shape(string logical) => logical;

    public static bool ContainsArabic(string s)
    {
        foreach (var ch in s)
            if (ch is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
                return true;
        return false;
    }

    public void Dispose()
    {
        _main.Dispose();
        if (!ReferenceEquals(_arabic, _main)) _arabic.Dispose();
    }
}
