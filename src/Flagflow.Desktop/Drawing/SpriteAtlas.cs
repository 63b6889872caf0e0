using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The game's icons, drawn once with primitives into textures and scaled down with mipmaps. Icons are white,
/// so the image colour tints them, except the coin and the star, which keep their gold under a white tint.
/// An unknown name draws a soft dot and is logged once.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private const int S = 256;
    private const float C = S / 2f;
    private static readonly RColor W = new(255, 255, 255, 255);
    // Textures keep the render targets' row order (bottom row first) whether drawn here or loaded from the cache.
    private readonly Dictionary<string, Texture2D> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<RenderTexture2D> _targets = new();
    private readonly List<Texture2D> _loaded = new();
    private readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);

    public static readonly string[] Names =
    {
        "coin", "star", "lock", "flag", "gear", "music", "sound", "vibration", "calendar", "tasks", "shop", "home",
        "replay", "next", "play", "ad", "back", "close", "check", "pause", "hint", "ball", "dot", "slash", "fullscreen", "wait",
    };

    /// <param name="cacheFolder">Where baked icons are kept between starts; null draws them every time.</param>
    /// <param name="size">Texture side the icons are kept at: the full 256, or less where memory is short.</param>
    public unsafe SpriteAtlas(string? cacheFolder = null, int size = S)
    {
        size = Math.Clamp(size, 16, S);
        var path = cacheFolder is null ? null : BakeCache.PathFor(cacheFolder, size == S ? "icons" : $"icons-{size}");
        string key = $"{BakeCache.BuildKey};{size};{string.Join(',', Names)}";
        if (path is null || !Load(path, key))
        {
            foreach (var name in Names)
            {
                var rt = Render(name);
                if (size == S)
                {
                    _targets.Add(rt);
                    _sprites[name] = rt.Texture;
                    continue;
                }
                // Drawn at full size and scaled down, so the smaller icons keep their smooth edges.
                var image = Raylib.LoadImageFromTexture(rt.Texture);
                Raylib.UnloadRenderTexture(rt);
                Raylib.ImageResize(ref image, size, size);
                Raylib.ImageMipmaps(ref image);
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _loaded.Add(tex);
                _sprites[name] = tex;
            }
            if (path is not null) BakeCache.Save(path, key, Write);
        }
        _sprites["settings"] = _sprites["gear"];
        _sprites["restart"] = _sprites["replay"];
    }

    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>True when this atlas came from the cache rather than being drawn.</summary>
    public bool FromCache { get; private set; }

    private unsafe bool Load(string path, string key)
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
        return true;
    }

    private void Write(BinaryWriter writer)
    {
        foreach (var name in Names) BakeCache.WriteTexture(writer, _sprites[name]);
    }

    /// <summary>Draws the sprite fitted into a w x h box centred on the current origin.</summary>
    public void Draw(string? name, float w, float h, RColor tint)
    {
        if (name is null || !_sprites.TryGetValue(name, out var tex))
        {
            if (name is not null && _warned.Add(name)) Flagflow.Engine.Log.Warn($"No sprite named '{name}'; drawing a dot.");
            tex = _sprites["dot"];
        }
        float side = MathF.Min(w, h);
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
        Raylib.ImageDraw(ref icon, sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(size * 0.2f, size * 0.2f, size * 0.6f, size * 0.6f), W);
        Raylib.UnloadImage(sprite);
        return icon;
    }

    private static RenderTexture2D Render(string name)
    {
        var rt = Raylib.LoadRenderTexture(S, S);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(255, 255, 255, 0));
        Paint(name);
        Raylib.EndTextureMode();
        Raylib.GenTextureMipmaps(ref rt.Texture);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        return rt;
    }

    private static void Paint(string name)
    {
        switch (name)
        {
            case "coin":
                Circle(C, C, 118, new RColor(214, 140, 22, 255));
                Circle(C, C, 104, new RColor(250, 186, 44, 255));
                Ring(C, C, 80, 90, 0, 360, new RColor(222, 150, 28, 255));
                Star(C, C, 62, 27, new RColor(255, 226, 120, 255));
                break;
            case "star":
                Star(C, C + 8, 124, 56, new RColor(232, 156, 20, 255));
                Star(C, C + 8, 100, 46, new RColor(255, 204, 60, 255));
                Star(C - 12, C - 6, 40, 18, new RColor(255, 232, 150, 255));
                break;
            case "lock":
                Ring(C, 104, 48, 74, 180, 360, W);
                Rect(C - 74, 100, 28, 16);
                Rect(C + 46, 100, 28, 16);
                Rounded(C - 96, 112, 192, 128, 0.3f);
                Erase(() => { Circle(C, 164, 18, W); Rect(C - 8, 168, 16, 40); });
                break;
            case "flag":
                Rounded(56, 28, 20, 212, 1f);
                Raylib.DrawTriangle(new Vector2(76, 36), new Vector2(76, 148), new Vector2(216, 92), W);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(C, C, 0);
                    Rlgl.Rotatef(i * 45f, 0, 0, 1);
                    Rounded(-22, -118, 44, 60, 0.4f);
                    Rlgl.PopMatrix();
                }
                Circle(C, C, 86, W);
                Erase(() => Circle(C, C, 38, W));
                break;
            case "music":
                Circle(84, 188, 34, W);
                Circle(188, 164, 34, W);
                Rect(100, 56, 18, 134);
                Rect(204, 32, 18, 134);
                Raylib.DrawTriangleStrip(new[] { new Vector2(100, 56), new Vector2(100, 92), new Vector2(222, 32), new Vector2(222, 68) }, 4, W);
                break;
            case "sound":
                Rounded(34, 96, 56, 64, 0.2f);
                Raylib.DrawTriangleStrip(new[] { new Vector2(70, 96), new Vector2(70, 160), new Vector2(140, 44), new Vector2(140, 212) }, 4, W);
                Ring(150, C, 34, 52, -50, 50, W);
                Ring(150, C, 72, 90, -55, 55, W);
                break;
            case "vibration":
                Rounded(84, 36, 88, 184, 0.25f);
                Erase(() => Rounded(98, 56, 60, 140, 0.15f));
                Zigzag(52); Zigzag(204);
                break;
            case "calendar":
                Rounded(36, 52, 184, 172, 0.15f);
                Erase(() =>
                {
                    Rect(52, 108, 152, 100);
                });
                for (int r = 0; r < 3; r++) for (int c = 0; c < 4; c++) Rounded(60 + c * 36, 116 + r * 30, 28, 22, 0.3f);
                Rounded(72, 30, 20, 48, 1f);
                Rounded(164, 30, 20, 48, 1f);
                break;
            case "tasks":
                for (int r = 0; r < 3; r++)
                {
                    float y = 52 + r * 62;
                    Rounded(36, y, 46, 46, 0.3f);
                    Rounded(104, y + 12, 116, 22, 1f);
                }
                Erase(() => Check(59, 75, 13, 7));
                break;
            case "shop":
                Ring(C, 104, 42, 60, 180, 360, W);
                Rect(C - 60, 100, 18, 12);
                Rect(C + 42, 100, 18, 12);
                Rounded(40, 96, 176, 136, 0.22f);
                Erase(() => { Circle(92, 136, 9, W); Circle(164, 136, 9, W); });
                break;
            case "home":
                Raylib.DrawTriangle(new Vector2(C, 26), new Vector2(16, 128), new Vector2(240, 128), W);
                Rect(52, 118, 152, 112);
                Rect(170, 40, 26, 70);
                Erase(() => Rounded(106, 156, 44, 74, 0.3f));
                break;
            case "replay":
                Ring(C, C, 68, 96, -60, 220, W);
                {
                    // Arrow head at the ring's open end, pointing along the turn.
                    float a = -60f * MathF.PI / 180f;
                    var tip = new Vector2(C + MathF.Cos(a) * 82, C + MathF.Sin(a) * 82);
                    Raylib.DrawTriangle(tip + new Vector2(-52, -8), tip + new Vector2(44, -44), tip + new Vector2(18, 58), W);
                }
                break;
            case "next":
                Rounded(30, 104, 140, 48, 1f);
                Raylib.DrawTriangle(new Vector2(132, 44), new Vector2(132, 212), new Vector2(232, 128), W);
                break;
            case "back":
                Rounded(86, 104, 140, 48, 1f);
                Raylib.DrawTriangle(new Vector2(124, 44), new Vector2(24, 128), new Vector2(124, 212), W);
                break;
            case "play":
                RoundedTriangle(new Vector2(74, 40), new Vector2(74, 216), new Vector2(224, 128), 18);
                break;
            case "pause":
                Rounded(60, 40, 50, 176, 0.35f);
                Rounded(146, 40, 50, 176, 0.35f);
                break;
            case "close":
                Bar(new Vector2(56, 56), new Vector2(200, 200), 40);
                Bar(new Vector2(200, 56), new Vector2(56, 200), 40);
                break;
            case "wait":
                Ring(C, C, 86, 112, 0, 360, W);
                Bar(new Vector2(C, C), new Vector2(C, 70), 24);
                Bar(new Vector2(C, C), new Vector2(C + 48, C + 20), 24);
                break;
            case "slash":
                Bar(new Vector2(40, 40), new Vector2(216, 216), 30);
                break;
            case "fullscreen":
                // Four corners pointing outwards.
                foreach (var (x, y, dx, dy) in new[] { (40, 40, 1, 1), (216, 40, -1, 1), (40, 216, 1, -1), (216, 216, -1, -1) })
                {
                    Bar(new Vector2(x, y), new Vector2(x + dx * 70, y), 30);
                    Bar(new Vector2(x, y), new Vector2(x, y + dy * 70), 30);
                }
                break;
            case "check":
                Check(C, 150, 66, 40);
                break;
            case "ad":
                Rounded(20, 52, 216, 152, 0.28f);
                Erase(() => RoundedTriangle(new Vector2(104, 88), new Vector2(104, 168), new Vector2(170, 128), 8));
                break;
            case "hint":
                Circle(C, 100, 72, W);
                Rounded(C - 40, 140, 80, 56, 0.3f);
                Rounded(C - 34, 204, 68, 18, 1f);
                Rounded(C - 24, 228, 48, 16, 1f);
                break;
            case "ball":
                Circle(C, C, 110, W);
                break;
            default:
                Circle(C, C, 64, W);
                break;
        }
    }

    private static void Circle(float x, float y, float r, RColor c) => Raylib.DrawCircleV(new Vector2(x, y), r, c);
    private static void Rect(float x, float y, float w, float h) => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), W);
    private static void Rounded(float x, float y, float w, float h, float roundness) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 16, W);
    private static void Ring(float x, float y, float inner, float outer, float from, float to, RColor c) =>
        Raylib.DrawRing(new Vector2(x, y), inner, outer, from, to, 64, c);

    private static void Bar(Vector2 a, Vector2 b, float thick)
    {
        Raylib.DrawLineEx(a, b, thick, W);
        Circle(a.X, a.Y, thick / 2, W);
        Circle(b.X, b.Y, thick / 2, W);
    }

    private static void Check(float x, float y, float size, float thick)
    {
        var a = new Vector2(x - size, y - size * 0.1f);
        var m = new Vector2(x - size * 0.35f, y + size * 0.55f);
        var b = new Vector2(x + size, y - size);
        Bar(a, m, thick);
        Bar(m, b, thick);
    }

    private static void Zigzag(float x)
    {
        var pts = new[] { new Vector2(x, 70), new Vector2(x - 16, 100), new Vector2(x + 16, 128), new Vector2(x - 16, 156), new Vector2(x, 186) };
        for (int i = 0; i + 1 < pts.Length; i++) Bar(pts[i], pts[i + 1], 12);
    }

    private static void RoundedTriangle(Vector2 a, Vector2 b, Vector2 c, float r)
    {
        Raylib.DrawTriangle(a, b, c, W);
        Bar(a, b, r * 2); Bar(b, c, r * 2); Bar(c, a, r * 2);
    }

    private static void Star(float x, float y, float outer, float inner, RColor col)
    {
        var pts = new Vector2[12];
        pts[0] = new Vector2(x, y);
        for (int i = 0; i <= 10; i++)
        {
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i + 1] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        Raylib.DrawTriangleFan(pts, pts.Length, col);
    }

    private const int GlZero = 0, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Whatever <paramref name="draw"/> covers becomes transparent: cut-outs in a white icon stay see-through when tinted.</summary>
    private static void Erase(Action draw)
    {
        Rlgl.SetBlendFactors(GlZero, GlOneMinusSrcAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        draw();
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var rt in _targets) Raylib.UnloadRenderTexture(rt);
        foreach (var t in _loaded) Raylib.UnloadTexture(t);
        _targets.Clear();
        _loaded.Clear();
        _sprites.Clear();
    }
}
