using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The game's icons, painted once from shapes on the CPU (or read as a published game's build baked them) and
/// scaled down with mipmaps. Icons are white,
/// so the image colour tints them, except the coin and the star, which keep their gold under a white tint.
/// An unknown name draws a soft dot and is logged once.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private const int S = 256;
    private const float C = S / 2f;
    // Textures keep a render target's row order (bottom row first), as the icons were first drawn into them.
    private readonly Dictionary<string, Texture2D> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Texture2D> _loaded = new();
    private readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The order is also the layout of the cache, since Write and Load both walk this array. "dot",
    /// "gear" and "replay" must stay, as the fallback and the aliases look them up, and TestPattern
    /// shows the first 20 ("coin" to "pause").
    /// </summary>
    public static readonly string[] Names =
    {
        "coin", "star", "lock", "flag", "gear", "music", "sound", "vibration", "calendar", "tasks", "shop", "home",
        "replay", "next", "play", "ad", "back", "close", "check", "pause", "hint", "ball", "dot", "slash", "fullscreen", "wait",
    };

    /// <param name="cacheFolder">Where icons baked on an earlier start are kept; null paints them every time.</param>
    /// <param name="size">Texture side the icons are kept at: the full 256, or less where memory is short.</param>
    /// <param name="shippedFolder">Where the build put the icons it baked for this very build (looked at first).</param>
    public SpriteAtlas(string? cacheFolder = null, int size = S, string? shippedFolder = null)
    {
        size = Math.Clamp(size, 16, S);
        string key = KeyFor(BakeCache.BuildKey, size);
        if (shippedFolder is not null && Load(BakeCache.PathFor(shippedFolder, FileName(size)), key)) return;
        var path = cacheFolder is null ? null : BakeCache.PathFor(cacheFolder, FileName(size));
        if (path is not null && Load(path, key)) return;
        var images = PaintAll(size);
        try
        {
            if (path is not null) BakeCache.Save(path, key, w => { foreach (var image in images) BakeCache.WriteImage(w, image); });
            for (int i = 0; i < Names.Length; i++)
            {
                var tex = Raylib.LoadTextureFromImage(images[i]);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _loaded.Add(tex);
                _sprites[Names[i]] = tex;
            }
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
        Alias();
    }

    private void Alias()
    {
        _sprites["settings"] = _sprites["gear"];
        _sprites["restart"] = _sprites["replay"];
    }

    public static string FileName(int size) => size == S ? "icons" : $"icons-{size}";

    /// <summary>What a baked set of icons must match: the build that paints them, their size and the names in order.</summary>
    public static string KeyFor(string buildKey, int size) => $"{buildKey};{size};{string.Join(',', Names)}";

    /// <summary>
    /// Paints the icons at <paramref name="size"/> and writes them where the game looks for them, under the key
    /// of the build <paramref name="buildKey"/> names. No window is needed: the build does this for what it ships.
    /// </summary>
    public static void Bake(string folder, string buildKey, int size)
    {
        var images = PaintAll(size);
        try { BakeCache.Save(BakeCache.PathFor(folder, FileName(size)), KeyFor(buildKey, size), w => { foreach (var image in images) BakeCache.WriteImage(w, image); }); }
        finally { foreach (var image in images) Raylib.UnloadImage(image); }
    }

    /// <summary>Every icon painted on the CPU (one per core at a time), with its mipmaps, in the order of <see cref="Names"/>.</summary>
    private static unsafe Image[] PaintAll(int size)
    {
        var canvases = new IconCanvas[Names.Length];
        Parallel.For(0, Names.Length, i =>
        {
            var canvas = new IconCanvas(size);
            Paint(canvas, Names[i]);
            canvases[i] = canvas;
        });
        var images = new Image[Names.Length];
        for (int i = 0; i < images.Length; i++)
        {
            // The image library's own memory, as its mipmap step reallocates it.
            var image = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 0));
            canvases[i].CopyTo(new Span<byte>(image.Data, size * size * 4));
            Raylib.ImageMipmaps(ref image);
            images[i] = image;
        }
        return images;
    }

    /// <summary>Icons are drawn at most a few hundred pixels across; a software renderer keeps them at half size.</summary>
    public static int SizeFor(GraphicsQuality quality) => quality == GraphicsQuality.Low ? S / 2 : S;

    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>True when this atlas was read from a bake (shipped or cached) rather than painted.</summary>
    public bool FromCache { get; private set; }

    private bool Load(string path, string key)
    {
        using var reader = BakeCache.Open(path, key);
        if (reader is null) return false;
        var textures = new List<(string, Texture2D)>();
        try
        {
            foreach (var name in Names)
            {
                var tex = BakeCache.ReadTexture(reader);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                textures.Add((name, tex));
            }
        }
        catch (IOException)
        {
            foreach (var (_, t) in textures) Raylib.UnloadTexture(t);
            return false;
        }
        foreach (var (name, t) in textures) { _sprites[name] = t; _loaded.Add(t); }
        FromCache = true;
        Alias();
        return true;
    }

    /// <summary>Draws the sprite fitted into a w x h box centred on the current origin.</summary>
    public void Draw(string? name, float w, float h, RColor tint)
    {
        if (name is null || !_sprites.TryGetValue(name, out var tex))
        {
            // Add returns false for a name already in the set, which keeps a sprite drawn every
            // frame from filling the log. A null name gets the dot without a warning.
            if (name is not null && _warned.Add(name)) Flagflow.Engine.Log.Warn($"No sprite named '{name}'; drawing a dot.");
            tex = _sprites["dot"];
        }
        // Icons are square, so the shorter side decides: a 100 x 60 box gives a 60 x 60 icon in
        // its middle.
        float side = MathF.Min(w, h);
        // The negative height turns the picture over, since the texture's first row is its bottom
        // one.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(-side / 2, -side / 2, side, side), Vector2.Zero, 0f, tint);
    }

    /// <summary>A 64 px window icon: the sprite in white on a disc of <paramref name="background"/>.</summary>
    public unsafe Image IconImage(string name, RColor background)
    {
        const int size = 64;
        var icon = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref icon, size / 2, size / 2, size / 2 - 1, background);
        var sprite = Raylib.LoadImageFromTexture(_sprites[name]);
        Raylib.ImageFlipVertical(ref sprite); // render textures come back upside down
        Raylib.ImageDraw(ref icon, sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(size * 0.2f, size * 0.2f, size * 0.6f, size * 0.6f), new RColor(255, 255, 255, 255));
        Raylib.UnloadImage(sprite);
        return icon;
    }

    private static void Paint(IconCanvas k, string name)
    {
        switch (name)
        {
            case "coin":
                Circle(k, C, C, 118, Rgba.FromBytes(214, 140, 22));
                Circle(k, C, C, 104, Rgba.FromBytes(250, 186, 44));
                Ring(k, C, C, 80, 90, 0, 360, Rgba.FromBytes(222, 150, 28));
                Star(k, C, C, 62, 27, Rgba.FromBytes(255, 226, 120));
                break;
            case "star":
                Star(k, C, C + 8, 124, 56, Rgba.FromBytes(232, 156, 20));
                Star(k, C, C + 8, 100, 46, Rgba.FromBytes(255, 204, 60));
                Star(k, C - 12, C - 6, 40, 18, Rgba.FromBytes(255, 232, 150));
                break;
            case "lock":
                Ring(k, C, 104, 48, 74, 180, 360, W);
                Rect(k, C - 74, 100, 28, 16);
                Rect(k, C + 46, 100, 28, 16);
                Rounded(k, C - 96, 112, 192, 128, 0.3f);
                Erase(k, () => { Circle(k, C, 164, 18, W); Rect(k, C - 8, 168, 16, 40); });
                break;
            case "flag":
                Rounded(k, 56, 28, 20, 212, 1f);
                k.Polygon(new[] { new Vector2(76, 36), new Vector2(76, 148), new Vector2(216, 92) }, W);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    k.Turn(C, C, i * 45f);
                    Rounded(k, C - 22, C - 118, 44, 60, 0.4f);
                    k.ResetTurn();
                }
                Circle(k, C, C, 86, W);
                Erase(k, () => Circle(k, C, C, 38, W));
                break;
            case "music":
                Circle(k, 84, 188, 34, W);
                Circle(k, 188, 164, 34, W);
                Rect(k, 100, 56, 18, 134);
                Rect(k, 204, 32, 18, 134);
                k.Polygon(new[] { new Vector2(100, 56), new Vector2(100, 92), new Vector2(222, 68), new Vector2(222, 32) }, W);
                break;
            case "sound":
                Rounded(k, 34, 96, 56, 64, 0.2f);
                k.Polygon(new[] { new Vector2(70, 96), new Vector2(70, 160), new Vector2(140, 212), new Vector2(140, 44) }, W);
                Ring(k, 150, C, 34, 52, -50, 50, W);
                Ring(k, 150, C, 72, 90, -55, 55, W);
                break;
            case "vibration":
                Rounded(k, 84, 36, 88, 184, 0.25f);
                Erase(k, () => Rounded(k, 98, 56, 60, 140, 0.15f));
                Zigzag(k, 52); Zigzag(k, 204);
                break;
            case "calendar":
                Rounded(k, 36, 52, 184, 172, 0.15f);
                Erase(k, () =>
                {
                    Rect(k, 52, 108, 152, 100);
                });
                for (int r = 0; r < 3; r++) for (int c = 0; c < 4; c++) Rounded(k, 60 + c * 36, 116 + r * 30, 28, 22, 0.3f);
                Rounded(k, 72, 30, 20, 48, 1f);
                Rounded(k, 164, 30, 20, 48, 1f);
                break;
            case "tasks":
                for (int r = 0; r < 3; r++)
                {
                    float y = 52 + r * 62;
                    Rounded(k, 36, y, 46, 46, 0.3f);
                    Rounded(k, 104, y + 12, 116, 22, 1f);
                }
                Erase(k, () => Check(k, 59, 75, 13, 7));
                break;
            case "shop":
                Ring(k, C, 104, 42, 60, 180, 360, W);
                Rect(k, C - 60, 100, 18, 12);
                Rect(k, C + 42, 100, 18, 12);
                Rounded(k, 40, 96, 176, 136, 0.22f);
                Erase(k, () => { Circle(k, 92, 136, 9, W); Circle(k, 164, 136, 9, W); });
                break;
            case "home":
                k.Polygon(new[] { new Vector2(C, 26), new Vector2(16, 128), new Vector2(240, 128) }, W);
                Rect(k, 52, 118, 152, 112);
                Rect(k, 170, 40, 26, 70);
                Erase(k, () => Rounded(k, 106, 156, 44, 74, 0.3f));
                break;
            case "replay":
                Ring(k, C, C, 68, 96, -60, 220, W);
                {
                    // Arrow head at the ring's open end, pointing along the turn.
                    float a = -60f * MathF.PI / 180f;
                    var tip = new Vector2(C + MathF.Cos(a) * 82, C + MathF.Sin(a) * 82);
                    k.Polygon(new[] { tip + new Vector2(-52, -8), tip + new Vector2(44, -44), tip + new Vector2(18, 58) }, W);
                }
                break;
            case "next":
                Rounded(k, 30, 104, 140, 48, 1f);
                k.Polygon(new[] { new Vector2(132, 44), new Vector2(132, 212), new Vector2(232, 128) }, W);
                break;
            case "back":
                Rounded(k, 86, 104, 140, 48, 1f);
                k.Polygon(new[] { new Vector2(124, 44), new Vector2(24, 128), new Vector2(124, 212) }, W);
                break;
            case "play":
                RoundedTriangle(k, new Vector2(74, 40), new Vector2(74, 216), new Vector2(224, 128), 18);
                break;
            case "pause":
                Rounded(k, 60, 40, 50, 176, 0.35f);
                Rounded(k, 146, 40, 50, 176, 0.35f);
                break;
            case "close":
                Bar(k, new Vector2(56, 56), new Vector2(200, 200), 40);
                Bar(k, new Vector2(200, 56), new Vector2(56, 200), 40);
                break;
            case "wait":
                Ring(k, C, C, 86, 112, 0, 360, W);
                Bar(k, new Vector2(C, C), new Vector2(C, 70), 24);
                Bar(k, new Vector2(C, C), new Vector2(C + 48, C + 20), 24);
                break;
            case "slash":
                Bar(k, new Vector2(40, 40), new Vector2(216, 216), 30);
                break;
            case "fullscreen":
                // Four corners pointing outwards.
                foreach (var (x, y, dx, dy) in new[] { (40, 40, 1, 1), (216, 40, -1, 1), (40, 216, 1, -1), (216, 216, -1, -1) })
                {
                    Bar(k, new Vector2(x, y), new Vector2(x + dx * 70, y), 30);
                    Bar(k, new Vector2(x, y), new Vector2(x, y + dy * 70), 30);
                }
                break;
            case "check":
                Check(k, C, 150, 66, 40);
                break;
            case "ad":
                Rounded(k, 20, 52, 216, 152, 0.28f);
                Erase(k, () => RoundedTriangle(k, new Vector2(104, 88), new Vector2(104, 168), new Vector2(170, 128), 8));
                break;
            case "hint":
                Circle(k, C, 100, 72, W);
                Rounded(k, C - 40, 140, 80, 56, 0.3f);
                Rounded(k, C - 34, 204, 68, 18, 1f);
                Rounded(k, C - 24, 228, 48, 16, 1f);
                break;
            case "ball":
                Circle(k, C, C, 110, W);
                break;
            default:
                Circle(k, C, C, 64, W);
                break;
        }
    }


    private static readonly Rgba W = new(1f, 1f, 1f, 1f);

    private static void Circle(IconCanvas k, float x, float y, float r, Rgba c) => k.Circle(x, y, r, c);
    private static void Rect(IconCanvas k, float x, float y, float w, float h) => k.Box(x, y, w, h, 0f, W);
    private static void Rounded(IconCanvas k, float x, float y, float w, float h, float roundness) => k.Box(x, y, w, h, roundness, W);
    private static void Ring(IconCanvas k, float x, float y, float inner, float outer, float from, float to, Rgba c) =>
        k.Ring(x, y, inner, outer, from, to, c);
    private static void Bar(IconCanvas k, Vector2 a, Vector2 b, float thick) => k.Bar(a, b, thick, W);

    private static void Check(IconCanvas k, float x, float y, float size, float thick)
    {
        var a = new Vector2(x - size, y - size * 0.1f);
        var m = new Vector2(x - size * 0.35f, y + size * 0.55f);
        var b = new Vector2(x + size, y - size);
        Bar(k, a, m, thick);
        Bar(k, m, b, thick);
    }

    private static void Zigzag(IconCanvas k, float x)
    {
        var pts = new[] { new Vector2(x, 70), new Vector2(x - 16, 100), new Vector2(x + 16, 128), new Vector2(x - 16, 156), new Vector2(x, 186) };
        for (int i = 0; i + 1 < pts.Length; i++) Bar(k, pts[i], pts[i + 1], 12);
    }

    private static void RoundedTriangle(IconCanvas k, Vector2 a, Vector2 b, Vector2 c, float r)
    {
        k.Polygon(new[] { a, b, c }, W);
        Bar(k, a, b, r * 2); Bar(k, b, c, r * 2); Bar(k, c, a, r * 2);
    }

    private static void Star(IconCanvas k, float x, float y, float outer, float inner, Rgba col)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        k.Polygon(pts, col);
    }

    /// <summary>Whatever <paramref name="draw"/> covers becomes transparent: cut-outs in a white icon stay see-through when tinted.</summary>
    private static void Erase(IconCanvas k, Action draw)
    {
        k.Erasing = true;
        draw();
        k.Erasing = false;
    }

    public void Dispose()
    {
        foreach (var t in _loaded) Raylib.UnloadTexture(t);
        _loaded.Clear();
        _sprites.Clear();
    }
}
