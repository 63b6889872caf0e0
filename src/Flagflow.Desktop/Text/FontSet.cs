using System.Numerics;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Text;
using Flagflow.Engine.UI;
using EColor = Flagflow.Engine.Color;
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
    private readonly Dictionary<(string, bool, float, float), Prepared> _prepared = new();

    /// <summary>Pixel size the glyphs are baked at; mipmaps keep smaller text smooth.</summary>
    public const int BakeSize = 72;
    public const string MainFontFile = "NotoSansCJKsc-Bold.subset.otf";
    public const string ArabicFontFile = "NotoSansArabic-Bold.subset.ttf";

    /// <param name="dataFolder">Where baked atlases are kept between starts; null bakes them every time.</param>
    public FontSet(string contentFolder, string? dataFolder = null)
    {
        var fonts = Path.Combine(contentFolder, "fonts");
        var codepoints = Codepoints.CollectCodepoints(GameTexts(contentFolder));
        // Raylib sizes a face from ascent to descent; a CJK ideograph is one em wide, so it sets the em.
        var main = FontFace.Load(Path.Combine(fonts, MainFontFile), BakeSize, codepoints, sizeFactor: 1f, dataFolder);
        if (main is not null) main = main.WithSizeFactor(EmFactor(main, codepoints));
        var arabic = FontFace.Load(Path.Combine(fonts, ArabicFontFile), BakeSize, codepoints, sizeFactor: 1f, dataFolder);
        if (main is null) Flagflow.Engine.Log.Warn($"Cannot load {MainFontFile} from {fonts}; text falls back to the built-in font.");
        if (arabic is null) Flagflow.Engine.Log.Warn($"Cannot load {ArabicFontFile} from {fonts}; Arabic text will not draw.");
        _main = main ?? FontFace.Default();
        // The Arabic face has taller line metrics: scale it so its digits match the main face's.
        _arabic = arabic is null ? _main : arabic.WithSizeFactor(_main.SizeFactor * Ratio(_main, arabic, "0123456789"));
    }

    /// <summary>Every text the terms file holds, in every language: the glyphs the atlases must bake.</summary>
    private static IEnumerable<string> GameTexts(string contentFolder)
    {
        var terms = Path.Combine(contentFolder, "localization", "terms.json");
        if (!File.Exists(terms)) return Array.Empty<string>();
        try
        {
            return new LocalizationManager(terms, new ReadOnlyLanguageStore()).AllTexts().ToList();
        }
        catch (Exception e) when (e is TermsFileException or IOException)
        {
            Flagflow.Engine.Log.Warn($"Cannot read {terms} for the font atlas: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Baked size over the width of an ideograph the atlas really holds (a missing one would measure the fallback glyph).</summary>
    private static float EmFactor(FontFace face, int[] codepoints)
    {
        int cp = Array.Find(codepoints, c => c is >= 0x4E00 and <= 0x9FFF);
        if (cp == 0) return 1.3f;
        float ideograph = face.Measure(char.ConvertFromUtf32(cp), face.Font.BaseSize);
        return ideograph > face.Font.BaseSize * 0.5f ? face.Font.BaseSize / ideograph : 1.3f;
    }

    private static float Ratio(FontFace reference, FontFace other, string sample)
    {
        float a = reference.Measure(sample, 100f), b = other.Measure(sample, 100f);
        return a > 0 && b > 0 ? a / b : 1.3f;
    }

    /// <summary>True when no shipped font could be loaded and raylib's built-in one stands in.</summary>
    public bool UsingDefaultFont => _main.IsDefault;

    /// <summary>A text made ready to draw at one size and width: its lines shaped and measured, its colours per character.</summary>
    private sealed class Prepared
    {
        public required FontFace Face;
        public required float Size;
        public required bool Rtl;
        public required (string Visual, float Width, int Start)[] Lines;
        /// <summary>The markup's colour of each character; null where the text's own colour applies, or no markup colours at all.</summary>
        public EColor?[]? Colors;
    }

    /// <summary>Draws text into a w x h box centred on the current origin.</summary>
    public void Draw(string content, bool rich, float sizePx, RColor color, float w, float h, TextAlign align, RColor? shadow)
    {
        if (string.IsNullOrEmpty(content) || sizePx < 1f || color.A == 0) return;
        var p = Prepare(content, rich, sizePx, w);
        var face = p.Face;
        float size = p.Size;
        var lines = p.Lines;
        float lineHeight = size * LineSpacing;
        float top = -lines.Length * lineHeight * 0.5f + (lineHeight - size) * 0.5f;

        for (int li = 0; li < lines.Length; li++)
        {
            var (visual, width, start) = lines[li];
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
            // Shaped Arabic loses the markup colours and keeps the text's colour.
            face.DrawLine(visual, new Vector2(x, y), size, color, p.Rtl ? null : p.Colors, start);
        }
    }

    /// <summary>Parsing, wrapping, shaping and measuring happen once per text, size and width, not every frame.</summary>
    private Prepared Prepare(string content, bool rich, float sizePx, float w)
    {
        var key = (content, rich, MathF.Round(sizePx, 1), MathF.Round(w, 0));
        if (_prepared.TryGetValue(key, out var done)) return done;
        var runs = rich ? RichText.Parse(content) : new List<RichText.Run> { new(content, null) };
        var plain = rich ? string.Concat(runs.Select(r => r.Text)) : content;
        bool rtl = ArabicShaper.ContainsRtl(plain);
        var face = rtl ? _arabic : _main;
        float size = sizePx * face.SizeFactor;
        var wrapped = LayoutFor(plain, face, size, w, rtl);
        var lines = new (string, float, int)[wrapped.Count];
        for (int i = 0; i < wrapped.Count; i++)
        {
            var text = plain.Substring(wrapped[i].Start, wrapped[i].Length);
            var visual = rtl ? Shape(text) : text;
            lines[i] = (visual, face.Measure(visual, size), wrapped[i].Start);
        }
        EColor?[]? colors = null;
        if (rich && runs.Any(r => r.Color is not null))
        {
            colors = new EColor?[plain.Length];
            int k = 0;
            foreach (var r in runs)
                for (int j = 0; j < r.Text.Length; j++) colors[k++] = r.Color;
        }
        if (_prepared.Count > 1024) _prepared.Clear();
        return _prepared[key] = new Prepared { Face = face, Size = size, Rtl = rtl, Lines = lines, Colors = colors };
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

    private static string Shape(string logical) => ArabicShaper.ToVisual(logical);

    public void Dispose()
    {
        _main.Dispose();
        if (!ReferenceEquals(_arabic, _main)) _arabic.Dispose();
    }
}
