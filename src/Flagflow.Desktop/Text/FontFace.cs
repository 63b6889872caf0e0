using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>One loaded font with its glyph advances cached, drawn one code point at a time.</summary>
public sealed class FontFace : IDisposable
{
    private readonly Dictionary<int, (float Advance, float OffsetX, float Width, bool Mark)> _glyphs = new();
    private readonly bool _owned;

    private FontFace(Font font, bool owned, bool isDefault, float sizeFactor)
    {
        Font = font;
        _owned = owned;
        IsDefault = isDefault;
        SizeFactor = sizeFactor;
    }

    public Font Font { get; }
    public bool IsDefault { get; }
    /// <summary>Raylib sizes a font from ascent to descent; this brings each face to the same visual size.</summary>
    public float SizeFactor { get; }
    /// <summary>The built-in font spaces its pixel glyphs apart; outline fonts carry their own spacing.</summary>
    private float Spacing(float size) => IsDefault ? size / 10f : 0f;

    /// <summary>Far above the shipped subsets (tens of kilobytes); a bigger file is not one of the game's fonts.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>The same loaded font drawn at a different size factor (shares the atlas; only one of the two disposes it).</summary>
    public FontFace WithSizeFactor(float factor) => new(Font, _owned, IsDefault, factor) { _ownMemory = _ownMemory };

    public static FontFace Default() => new(Raylib.GetFontDefault(), owned: false, isDefault: true, sizeFactor: 0.9f);

    /// <summary>
    /// Loads a TTF/OTF with every code point given baked in: the atlas the build shipped, else one baked on an
    /// earlier start, else baked now (and kept). Null when the file cannot be read as a font.
    /// </summary>
    /// <param name="cacheFolder">Where an atlas baked here is kept between starts; null bakes every time.</param>
    /// <param name="baked">The atlas already read or baked by <see cref="ReadBaked"/> or <see cref="Bake"/>, if it was.</param>
    /// <param name="shippedFolder">Where the build put the atlases it baked for this very build.</param>
    public static unsafe FontFace? Load(string path, int bakeSize, int[] codepoints, float sizeFactor, string? cacheFolder = null, Baked? baked = null,
        string? shippedFolder = null)
    {
        baked ??= ReadBaked(path, bakeSize, codepoints, shippedFolder, cacheFolder) ?? BakeAndKeep(path, bakeSize, codepoints, cacheFolder);
        if (baked is null) return null;
        var font = baked.Font;
        try
        {
            var pixels = baked.Pixels;
            // A GL that will not read the one-channel atlas as white-with-alpha is given both channels.
            if (pixels.Format == PixelFormat.UncompressedGrayscale && !GlNative.CanSwizzle) pixels = WithWhite(pixels);
            font.Texture = BakeCache.Upload(pixels);
            if (font.Texture.Format == PixelFormat.UncompressedGrayscale && !GlNative.WhiteWithRedAsAlpha(font.Texture.Id))
            {
                Raylib.UnloadTexture(font.Texture);
                throw new EndOfStreamException();
            }
        }
        catch (EndOfStreamException)
        {
            NativeMemory.Free(font.Glyphs);
            NativeMemory.Free(font.Recs);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true, isDefault: false, sizeFactor) { _ownMemory = true };
    }

    /// <summary>An atlas read back or baked, its pixels not yet handed to GL.</summary>
    public sealed class Baked
    {
        internal Baked(Font font, Image pixels) { Font = font; Pixels = pixels; }
        internal Font Font { get; }
        internal Image Pixels { get; }

        /// <summary>Frees what was never handed to GL (an atlas baked only to be written).</summary>
        internal unsafe void Free()
        {
            NativeMemory.Free(Font.Glyphs);
            NativeMemory.Free(Font.Recs);
            NativeMemory.Free(Pixels.Data);
        }
    }

    /// <summary>
    /// The baked atlas for this font and these code points, shipped or kept from an earlier start, or null when
    /// none matches. Touches no GL, so it may run on another thread while the window opens.
    /// </summary>
    public static Baked? ReadBaked(string path, int bakeSize, int[] codepoints, string? shippedFolder, string? cacheFolder)
    {
        if (CacheKey(path, bakeSize, codepoints) is not { } key) return null;
        Baked? baked = null;
        if (shippedFolder is not null) baked = ReadBakedFile(CachePath(path, shippedFolder), key);
        if (baked is null && cacheFolder is not null) baked = ReadBakedFile(CachePath(path, cacheFolder), key);
        return baked;
    }

    /// <summary>Whether a baked atlas for this font and these code points is at hand, shipped or kept (only keys are read).</summary>
    public static bool IsBaked(string path, int bakeSize, int[] codepoints, string? shippedFolder, string? cacheFolder)
    {
        if (CacheKey(path, bakeSize, codepoints) is not { } key) return false;
        foreach (var folder in new[] { shippedFolder, cacheFolder })
        {
            if (folder is null) continue;
            using var reader = BakeCache.Open(CachePath(path, folder), key);
            if (reader is not null) return true;
        }
        return false;
    }

    /// <summary>Bakes the atlas and keeps it in <paramref name="folder"/> (when given); no GL.</summary>
    public static Baked? BakeAndKeep(string path, int bakeSize, int[] codepoints, string? folder)
    {
        var baked = Bake(path, bakeSize, codepoints);
        if (baked is not null && folder is not null && CacheKey(path, bakeSize, codepoints) is { } key)
            BakeCache.Save(CachePath(path, folder), key, w => WriteBaked(w, baked));
        return baked;
    }

    /// <summary>Bakes the atlas into <paramref name="folder"/> under the key of the build <paramref name="buildKey"/> names: what the build ships.</summary>
    public static bool BakeInto(string folder, string buildKey, string path, int bakeSize, int[] codepoints)
    {
        var baked = Bake(path, bakeSize, codepoints);
        if (baked is null || CacheKey(path, bakeSize, codepoints, buildKey) is not { } key) return false;
        try { BakeCache.Save(CachePath(path, folder), key, w => WriteBaked(w, baked)); }
        finally { baked.Free(); }
        return true;
    }

    /// <summary>
    /// Rasterises every code point into one atlas with its mipmaps, as the window library would when loading the
    /// font, but on the CPU alone: any thread may do it, with or without a window, and it comes out the same each
    /// time. The per-glyph pictures the library keeps beside the atlas are not kept. Null when it is no font.
    /// </summary>
    public static unsafe Baked? Bake(string path, int bakeSize, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        // The whole file is read: a pipe would block the start, a link to a device never end.
        if (Flagflow.Engine.Storage.StoredFile.ProblemForOpening(path, MaxFileBytes) is { } problem)
        {
            Flagflow.Engine.Log.Warn($"{path}: {problem}.");
            return null;
        }
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        const int padding = 4; // the library's own padding between glyphs
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, bakeSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        int count = codepoints.Length;
        Rectangle* libRecs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &libRecs, count, bakeSize, padding, 0);
        try
        {
            if (atlas.Data is null || libRecs is null) return null;
            // The library's atlas is grey and alpha with the grey always white: only the alpha is kept, a byte a
            // texel (half the memory, in the file and in GL, which is told to read it as white with that alpha).
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                int texels = atlas.Width * atlas.Height;
                var alpha = (byte*)Raylib.MemAlloc((uint)texels);
                var from = (byte*)atlas.Data;
                for (int i = 0; i < texels; i++) alpha[i] = from[i * 2 + 1];
                Raylib.MemFree(atlas.Data);
                atlas.Data = alpha;
                atlas.Format = PixelFormat.UncompressedGrayscale;
            }
            Raylib.ImageMipmaps(ref atlas);
            // Copied into memory of our own: what frees it later need not be the library's allocator.
            var ownGlyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
            var ownRecs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
            for (int i = 0; i < count; i++)
            {
                ownGlyphs[i] = new GlyphInfo { Value = glyphs[i].Value, OffsetX = glyphs[i].OffsetX, OffsetY = glyphs[i].OffsetY, AdvanceX = glyphs[i].AdvanceX };
                ownRecs[i] = libRecs[i];
            }
            int total = MipmapBytes(atlas);
            var pixels = (byte*)NativeMemory.Alloc((nuint)total);
            Buffer.MemoryCopy(atlas.Data, pixels, total, total);
            var font = new Font { BaseSize = bakeSize, GlyphCount = count, GlyphPadding = padding, Glyphs = ownGlyphs, Recs = ownRecs };
            return new Baked(font, new Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = atlas.Format });
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, count);
            if (libRecs is not null) Raylib.MemFree(libRecs);
            Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>A one-channel atlas as grey-and-alpha, the grey white: for a GL that cannot map its channels.</summary>
    private static unsafe Image WithWhite(Image alpha)
    {
        int total = MipmapBytes(alpha);
        var both = (byte*)NativeMemory.Alloc((nuint)total * 2);
        var from = (byte*)alpha.Data;
        for (int i = 0; i < total; i++) { both[i * 2] = 255; both[i * 2 + 1] = from[i]; }
        NativeMemory.Free(alpha.Data);
        return alpha with { Data = both, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static int MipmapBytes(Image image)
    {
        int total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += Raylib.GetPixelDataSize(w, h, image.Format);
        return total;
    }

    private static string CachePath(string path, string folder) => BakeCache.PathFor(folder, "font-" + Path.GetFileNameWithoutExtension(path));

    /// <summary>Set when the glyph tables were allocated here (from the cache) rather than by raylib.</summary>
    private bool _ownMemory;

    /// <summary>
    /// What an atlas must match: the build, the font file's bytes (not its date, which an unpacked archive
    /// need not keep), the size and the code points (a changed term file bakes anew). Null when the file cannot be read.
    /// </summary>
    private static string? CacheKey(string path, int bakeSize, int[] codepoints, string? buildKey = null)
    {
        if (!File.Exists(path) || Flagflow.Engine.Storage.StoredFile.ProblemForOpening(path, MaxFileBytes) is not null) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // FNV-1a, over the file and over the code points.
        ulong file = 14695981039346656037;
        foreach (byte b in bytes) file = (file ^ b) * 1099511628211;
        uint hash = 2166136261;
        foreach (int cp in codepoints) hash = (hash ^ (uint)cp) * 16777619;
        return string.Create(CultureInfo.InvariantCulture, $"{buildKey ?? BakeCache.BuildKey};{bytes.Length};{file:x16};{bakeSize};{codepoints.Length};{hash:x8}");
    }

    private static unsafe void WriteBaked(BinaryWriter w, Baked baked)
    {
        var font = baked.Font;
        w.Write(font.BaseSize);
        w.Write(font.GlyphCount);
        w.Write(font.GlyphPadding);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
            w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
        }
        BakeCache.WriteImage(w, baked.Pixels);
    }

    private static unsafe Baked? ReadBakedFile(string cache, string key)
    {
        using var r = BakeCache.Open(cache, key);
        if (r is null) return null;
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        try
        {
            int baseSize = r.ReadInt32(), count = r.ReadInt32(), padding = r.ReadInt32();
            if (baseSize <= 0 || count <= 0 || count > 1 << 20) return null;
            glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
            recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(Rectangle));
            for (int i = 0; i < count; i++)
            {
                glyphs[i].Value = r.ReadInt32(); glyphs[i].OffsetX = r.ReadInt32(); glyphs[i].OffsetY = r.ReadInt32(); glyphs[i].AdvanceX = r.ReadInt32();
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            var pixels = BakeCache.ReadImage(r);
            return new Baked(new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Glyphs = glyphs, Recs = recs }, pixels);
        }
        catch (IOException)
        {
            NativeMemory.Free(glyphs);
            NativeMemory.Free(recs);
            return null;
        }
    }

    private unsafe (float Advance, float OffsetX, float Width, bool Mark) Glyph(int cp)
    {
        if (_glyphs.TryGetValue(cp, out var g)) return g;
        int index = Raylib.GetGlyphIndex(Font, cp);
        var info = Font.Glyphs[index];
        var rec = Font.Recs[index];
        bool mark = CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
        float advance = info.AdvanceX == 0 && !mark ? rec.Width : info.AdvanceX;
        g = (mark ? 0f : advance, info.OffsetX, rec.Width, mark);
        _glyphs[cp] = g;
        return g;
    }

    /// <summary>
    /// The code point drawn for a character: every kind of space (a number format's no-break space among
    /// them) as a plain space, and -1 for format marks, which draw nothing rather than a missing-glyph box.
    /// </summary>
    private static int Drawn(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.SpaceSeparator => ' ',
        UnicodeCategory.Format => -1,
        _ => rune.Value,
    };

    /// <summary>
    /// Where letters and digits put ink, as fractions of the size below the top of the line: the top of the
    /// tallest and the bottom of the deepest among <paramref name="codepoints"/> that the atlas holds. Text is
    /// centred on this band, since the faces put very different room above and below their letters.
    /// </summary>
    public unsafe (float Top, float Bottom) LetterInk(ReadOnlySpan<int> codepoints)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (int cp in codepoints)
        {
            if (!Rune.IsValid(cp)) continue;
            if (Rune.GetUnicodeCategory(new Rune(cp)) is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber)) continue;
            int index = Raylib.GetGlyphIndex(Font, cp);
            if (Font.Glyphs[index].Value != cp || Font.Recs[index].Height <= 0) continue;
            top = MathF.Min(top, Font.Glyphs[index].OffsetY);
            bottom = MathF.Max(bottom, Font.Glyphs[index].OffsetY + Font.Recs[index].Height);
        }
        if (top > bottom) return (0f, 1f);
        return (top / Font.BaseSize, bottom / Font.BaseSize);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize, x = 0f, spacing = Spacing(size);
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = Drawn(rune);
            if (cp < 0) continue;
            var g = Glyph(cp);
            if (g.Mark) continue;
            x += g.Advance * scale + spacing;
            count++;
        }
        return count == 0 ? 0f : x - spacing;
    }

    public float Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Draws one line with its top left at <paramref name="origin"/>; marks sit centred over the glyph before them.</summary>
    /// <param name="colors">Markup colours by character (null entries and a null array take <paramref name="color"/>), faded with its alpha.</param>
    public void DrawLine(string text, Vector2 origin, float size, RColor color, Flagflow.Engine.Color?[]? colors, int colorOffset)
    {
        float scale = size / Font.BaseSize, spacing = Spacing(size);
        float x = origin.X;
        float prevX = x, prevAdvance = 0f;
        int i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = colors is not null && colors[Math.Min(colorOffset + i, colors.Length - 1)] is { } rc
                ? ColorConvert.ToRaylib(rc, rc.A * color.A / 255f) : color;
            i += rune.Utf16SequenceLength;
            int cp = Drawn(rune);
            if (cp < 0) continue;
            var g = Glyph(cp);
            if (g.Mark)
            {
                float centre = prevX + prevAdvance * 0.5f;
                Raylib.DrawTextCodepoint(Font, cp, new Vector2(centre - (g.OffsetX + g.Width * 0.5f) * scale, origin.Y), size, c);
                continue;
            }
            if (cp != ' ') Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, origin.Y), size, c);
            prevX = x;
            prevAdvance = g.Advance * scale;
            x += prevAdvance + spacing;
        }
    }

    public void Dispose()
    {
        if (!_owned) return;
        if (!_ownMemory) { Raylib.UnloadFont(Font); return; }
        unsafe
        {
            Raylib.UnloadTexture(Font.Texture);
            NativeMemory.Free(Font.Glyphs);
            NativeMemory.Free(Font.Recs);
        }
    }
}
