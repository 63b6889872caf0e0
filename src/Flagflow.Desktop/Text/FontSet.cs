using System.Numerics;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Text;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;
using EColor = Flagflow.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The fonts text is drawn with, and the drawing itself: wrapping to the text's box, shrinking to fit it,
/// alignment, rich-text colours, a drop shadow, and Arabic shaped and drawn glyph by glyph with its marks
/// centred on their letter. It also measures text for widgets that grow with it.
/// </summary>
public sealed class FontSet : IDisposable, ITextMeasurer
{
    private const float LineSpacing = 1.18f;
    private readonly FontFace _main;
    private readonly (float Top, float Bottom) _mainInk;
    // By the text (a table keyed by a value type makes the runtime build its comparer by reflection as the game
    // starts, out of precompiling's reach), each with its few layouts: sizes and boxes.
    private readonly Dictionary<string, List<Laid>> _blocks = new(StringComparer.Ordinal);
    private int _laidCount;

    /// <summary>What a layout depends on, with sizes rounded so a text drawn at one size every frame finds it again.</summary>
    private readonly record struct BlockKey(string Content, bool Rich, float Size, float Min, float Width, float Height);

    /// <summary>A text's layout for one size and box.</summary>
    private sealed class Laid(BlockKey key, Block block)
    {
        public BlockKey Key { get; } = key;
        public Block Block { get; } = block;

        // Field by field: a record's own equality asks the runtime for each field type's default comparer,
        // which it makes by reflection, out of precompiling's reach.
        public bool Is(in BlockKey k) =>
            Key.Rich == k.Rich && Key.Size.Equals(k.Size) && Key.Min.Equals(k.Min) && Key.Width.Equals(k.Width) && Key.Height.Equals(k.Height);
    }

    /// <summary>Pixel size the glyphs are baked at; mipmaps keep smaller text smooth.</summary>
    public const int BakeSize = 72;
    public const string MainFontFile = "NotoSansCJKsc-Bold.subset.otf";
    public const string ArabicFontFile = "NotoSansArabic-Bold.subset.ttf";

    /// <summary>The lower-case letters of any text drawn are at least this tall on screen, room allowing.</summary>
    public const float ReadableLowerCasePx = 9f;

    /// <summary>
    /// The drawn size whose lower-case letters are <see cref="ReadableLowerCasePx"/> tall in the main face. A
    /// text meant to be smaller on screen (a small window, a small label) is drawn at this size where its box
    /// has the room, so a handheld screen stays readable; where it has not, it shrinks as its own rule allows.
    /// </summary>
    public float ReadableSizePx { get; }

    /// <summary>
    /// A text laid out in its box, made once per text, size and box rather than every frame: the face and size
    /// it is drawn at, its lines shaped and measured, its markup colours by character, and whether it fits.
    /// </summary>
    public sealed record Block(FontFace Face, bool Rtl, float Size, (string Visual, float Width, int Start)[] Lines,
        float LineAdvance, float InkTop, float Height, float Width, bool Fits, EColor?[]? Colors);

    /// <summary>
    /// What loading the fonts needs from files: the game's texts, their code points, the main atlas (the one the
    /// build shipped, one baked on an earlier start, or else baked here and kept) and whether the Arabic one is at
    /// hand too (its pixels are read when it is first needed, so a game that shows no Arabic does not hold them).
    /// No GL, so it is made while the window opens.
    /// </summary>
    public sealed record Source(string ContentFolder, string? CacheFolder, List<string> Texts, int[] Codepoints, FontFace.Baked? Main, bool ArabicBaked)
    {
        /// <summary>Where the build put the atlases it baked for this build.</summary>
        public string ShippedFolder => BakeCache.ShippedFolder(ContentFolder);
    }

    /// <param name="cacheFolder">Where atlases baked here are kept between starts; null bakes them every time.</param>
    public static Source Prepare(string contentFolder, string? cacheFolder)
    {
        var fonts = Path.Combine(contentFolder, "fonts");
        var shipped = BakeCache.ShippedFolder(contentFolder);
        var texts = GameTexts(contentFolder).ToList();
        var codepoints = Codepoints.CollectCodepoints(texts);
        var mainPath = Path.Combine(fonts, MainFontFile);
        var main = FontFace.ReadBaked(mainPath, BakeSize, codepoints, shipped, cacheFolder) ?? FontFace.BakeAndKeep(mainPath, BakeSize, codepoints, cacheFolder);
        var arabicPath = Path.Combine(fonts, ArabicFontFile);
        bool arabic = FontFace.IsBaked(arabicPath, BakeSize, codepoints, shipped, cacheFolder);
        // Where no atlas was shipped the Arabic one is baked here too, off the window's thread, and kept for its first use.
        if (!arabic && cacheFolder is not null && FontFace.BakeAndKeep(arabicPath, BakeSize, codepoints, cacheFolder) is { } made)
        {
            made.Free();
            arabic = FontFace.IsBaked(arabicPath, BakeSize, codepoints, shipped, cacheFolder);
        }
        return new Source(contentFolder, cacheFolder, texts, codepoints, main, arabic);
    }

    /// <summary>
    /// Bakes the atlases of the fonts in <paramref name="contentFolder"/> for the texts there into
    /// <paramref name="folder"/>, under the key of the build <paramref name="buildKey"/> names: what the build ships.
    /// </summary>
    public static void BakeInto(string folder, string contentFolder, string buildKey)
    {
        var fonts = Path.Combine(contentFolder, "fonts");
        var codepoints = Codepoints.CollectCodepoints(GameTexts(contentFolder).ToList());
        foreach (var file in new[] { MainFontFile, ArabicFontFile })
            if (!FontFace.BakeInto(folder, buildKey, Path.Combine(fonts, file), BakeSize, codepoints))
                throw new IOException($"Cannot bake the font {Path.Combine(fonts, file)}.");
    }

    public FontSet(string contentFolder, string? cacheFolder = null) : this(Prepare(contentFolder, cacheFolder)) { }

    public FontSet(Source source)
    {
        var fonts = Path.Combine(source.ContentFolder, "fonts");
        var (texts, codepoints, cacheFolder) = (source.Texts, source.Codepoints, source.CacheFolder);
        // Raylib sizes a face from ascent to descent; a CJK ideograph is one em wide, so it sets the em.
        var main = FontFace.Load(Path.Combine(fonts, MainFontFile), BakeSize, codepoints, sizeFactor: 1f, cacheFolder, source.Main, source.ShippedFolder);
        if (main is not null) main = main.WithSizeFactor(EmFactor(main, codepoints));
        if (main is null) Flagflow.Engine.Log.Warn($"Cannot load {MainFontFile} from {fonts}; text falls back to the built-in font.");
        _main = main ?? FontFace.Default();
        _mainInk = _main.LetterInk(Codepoints.CollectCodepoints(texts.Where(t => !ArabicShaper.ContainsRtl(t))));
        var (xTop, xBottom) = _main.LetterInk([(int)'x']);
        float xHeight = (xBottom - xTop) * _main.SizeFactor;
        ReadableSizePx = MathF.Ceiling(ReadableLowerCasePx / (xHeight is > 0.3f and < 1f ? xHeight : 0.56f));
        // The Arabic face is handed to GL when the first Arabic text needs it, unless it must be baked: that
        // is done now rather than in the middle of play.
        _arabic = new(() => LoadArabic(fonts, texts, codepoints, cacheFolder, source.ShippedFolder), LazyThreadSafetyMode.None);
        if (!source.ArabicBaked) _ = _arabic.Value;
    }

    /// <summary>The face Arabic texts are drawn with and its letter band, loaded on first use.</summary>
    private readonly Lazy<(FontFace Face, (float Top, float Bottom) Ink)> _arabic;

    private (FontFace, (float, float)) LoadArabic(string fonts, List<string> texts, int[] codepoints, string? cacheFolder, string shippedFolder)
    {
        var arabic = FontFace.Load(Path.Combine(fonts, ArabicFontFile), BakeSize, codepoints, sizeFactor: 1f, cacheFolder, shippedFolder: shippedFolder);
        if (arabic is null)
        {
            Flagflow.Engine.Log.Warn($"Cannot load {ArabicFontFile} from {fonts}; Arabic text will not draw.");
            return (_main, _mainInk);
        }
        // The Arabic face has taller line metrics: scale it so its digits match the main face's.
        var face = arabic.WithSizeFactor(_main.SizeFactor * Ratio(_main, arabic, "0123456789"));
        // Its letter band from the letters it will really draw: Arabic texts go to it, the rest to the main face.
        var rtlTexts = texts.Where(ArabicShaper.ContainsRtl).Select(ArabicShaper.ToVisual);
        var codes = Codepoints.CollectCodepoints(rtlTexts);
        // In order: the ones past ASCII are the last.
        int from = 0;
        while (from < codes.Length && codes[from] <= 127) from++;
        return (face, face.LetterInk(codes.AsSpan(from)));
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

    /// <summary>
    /// Lays text out in a w x h box: at <paramref name="sizePx"/> when it fits, else shrunk as far as needed
    /// down to <paramref name="minPx"/>. Sizes are before each face's own size factor.
    /// </summary>
    public Block Layout(string content, bool rich, float sizePx, float minPx, float w, float h)
    {
        var key = new BlockKey(content, rich, MathF.Round(sizePx, 1), MathF.Round(minPx, 1), MathF.Round(w, 0), MathF.Round(h, 0));
        if (_blocks.TryGetValue(content, out var laid))
            for (int i = 0; i < laid.Count; i++)
                if (laid[i].Is(key)) return laid[i].Block;
        if (_laidCount > 2048) { _blocks.Clear(); _laidCount = 0; laid = null; }
        var block = Build(content, rich, sizePx, minPx, w, h);
        if (laid is null) _blocks[content] = laid = new List<Laid>(2);
        laid.Add(new Laid(key, block));
        _laidCount++;
        return block;
    }

    /// <summary>The layout itself, apart from the lookup: its closures would otherwise be made on every hit too.</summary>
    private Block Build(string content, bool rich, float sizePx, float minPx, float w, float h)
    {
        var runs = rich ? RichText.Parse(content) : null;
        var plain = runs is null ? content : RichText.Join(runs);
        bool rtl = ArabicShaper.ContainsRtl(plain);
        var (face, ink) = rtl ? _arabic.Value : (_main, _mainInk);
        float factor = face.SizeFactor;
        float Width(float s, int start, int length) => face.Measure(rtl ? Shape(plain.Substring(start, length)) : plain.AsSpan(start, length), s * factor);
        float Advance(float s) => s * factor * LineSpacing;
        float BlockHeight(float s, int lines) => (lines - 1) * Advance(s) + (ink.Bottom - ink.Top) * s * factor;

        var fit = TextFit.Fit(plain, sizePx, minPx, w, h,
            s => TextLayout.Wrap(plain, w, (a, n) => Width(s, a, n)),
            (s, line) => Width(s, line.Start, line.Length),
            BlockHeight);
        float size = fit.Size * factor;
        var lines = new (string, float, int)[fit.Lines.Count];
        float widest = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            var text = plain.Substring(fit.Lines[i].Start, fit.Lines[i].Length);
            var visual = rtl ? Shape(text) : text;
            float width = face.Measure(visual, size);
            lines[i] = (visual, width, fit.Lines[i].Start);
            widest = MathF.Max(widest, width);
        }
        // Shaped Arabic loses the markup colours and keeps the text's colour.
        EColor?[]? colors = null;
        if (runs is not null && !rtl && runs.Any(r => r.Color is not null))
        {
            colors = new EColor?[plain.Length];
            int k = 0;
            foreach (var r in runs)
                for (int j = 0; j < r.Text.Length; j++) colors[k++] = r.Color;
        }
        return new Block(face, rtl, size, lines, Advance(fit.Size), ink.Top * size,
            BlockHeight(fit.Size, Math.Max(1, fit.Lines.Count)), widest, fit.Fits, colors);
    }

    /// <summary>The room a text takes at its size (1 canvas unit = 1 pixel), wrapped at a width: for boxes that grow with it.</summary>
    public TextExtent Measure(string content, bool richText, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(content) || fontSize <= 0f) return new TextExtent(0f, 0f, 0);
        var b = Layout(content, richText, fontSize, fontSize, maxWidth, float.MaxValue);
        return new TextExtent(b.Width, b.Height, b.Lines.Length);
    }

    /// <summary>
    /// The layout a text is drawn with: at its size, or at <see cref="ReadableSizePx"/> where that is larger, and
    /// shrunk as far as its box needs down to <paramref name="minPx"/>. A box with the room never draws below
    /// the readable size; one without it still fits rather than overflows.
    /// </summary>
    public Block ReadableLayout(string content, bool rich, float sizePx, float minPx, float w, float h) =>
        Layout(content, rich, MathF.Max(sizePx, ReadableSizePx), minPx, w, h);

    /// <summary>Draws text into a w x h box centred on the current origin, readable where it has the room (<see cref="ReadableLayout"/>).</summary>
    public void Draw(string content, bool rich, float sizePx, float minPx, RColor color, float w, float h, TextAlign align, RColor? shadow)
    {
        if (string.IsNullOrEmpty(content) || sizePx < 1f || color.A == 0) return;
        var block = ReadableLayout(content, rich, sizePx, minPx, w, h);
        var face = block.Face;
        float size = block.Size;
        // Centred on the letters' ink, not on the face's nominal line box.
        float top = -block.Height * 0.5f - block.InkTop;
        for (int li = 0; li < block.Lines.Length; li++)
        {
            var (visual, width, start) = block.Lines[li];
            float x = align switch
            {
                TextAlign.Left => -w * 0.5f,
                TextAlign.Right => w * 0.5f - width,
                _ => -width * 0.5f,
            };
            float y = top + li * block.LineAdvance;
            if (shadow is { } sc && sc.A > 0)
            {
                var sh = ColorConvert.WithAlpha(sc, color.A / 255f);
                face.DrawLine(visual, new Vector2(x, y + MathF.Max(1f, size * 0.06f)), size, sh, null, 0);
            }
            face.DrawLine(visual, new Vector2(x, y), size, color, block.Colors, start);
        }
    }

    private static string Shape(string logical) => ArabicShaper.ToVisual(logical);

    public void Dispose()
    {
        _main.Dispose();
        if (_arabic.IsValueCreated && !ReferenceEquals(_arabic.Value.Face, _main)) _arabic.Value.Face.Dispose();
    }
}
