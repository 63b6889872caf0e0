using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Raylib_cs;
using EImage = Flagflow.Engine.UI.Image;
using EText = Flagflow.Engine.UI.Text;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Draws the engine's UI draw list over the scene: each graphic in its own transform (centre, rotation about
/// the screen's z, mirrored x) so every kind honours them the same way.
/// <para>
/// Retained, the UI is kept in a texture of its own and each frame only the places where a graphic changed,
/// came or went are drawn again, then the texture is laid over the scene. A software renderer pays for every
/// pixel it fills, and most of the UI stands still from one frame to the next.
/// </para>
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteAtlas _sprites;
    private readonly BallSprites? _balls;
    // Sized for a screen with its panels up, so a panel coming up does not grow them on its first frame.
    private readonly HashSet<SceneObject> _outlined = new(64);
    private readonly bool _retained;
    private List<Entry> _entries = new(512), _previous = new(512);
    private readonly DamageList _damage = new();
    private RenderTexture2D _layer;
    private bool _layerValid;
    /// <summary>How many of the list's first graphics the layer holds, as they were last drawn.</summary>
    private int _inLayer;
    private bool[] _rows = Array.Empty<bool>();
    private ScreenInfo _screen = null!;
    private float _scale = 1f;
    private readonly Shader _flat;
    private bool _flatOn;

    /// <summary>
    /// What the draw item does not say about a graphic's pixels: its colours and what its kind draws. Two
    /// entries with equal items and looks give the same pixels.
    /// </summary>
    private readonly record struct Look(
        Flagflow.Engine.Color Color, Flagflow.Engine.Color Tint, int Kind, float A, float B, Flagflow.Engine.Color? Extra, string? Text,
        bool Outlined, Flagflow.Engine.Color OutlineColor, float OutlineWidth);

    /// <summary>
    /// One graphic of this frame that reaches a pixel: where it may draw (its clip), the box it may touch, and
    /// the outline to draw with it (an object's outline goes round it once, with its first graphic).
    /// </summary>
    private readonly record struct Entry(UIDrawItem Item, PixelRect Clip, PixelRect Bounds, Look Look, Outline? Outline);

    /// <param name="balls">What draws the level's balls, for the balls shown on the UI; without it they are plain discs.</param>
    public UIRenderer(FontSet fonts, SpriteAtlas sprites, bool retained = false, BallSprites? balls = null)
    {
        _fonts = fonts;
        _sprites = sprites;
        _balls = balls;
        _retained = retained;
        // The window library's own vertex shader, so the inputs and the matrix are the ones it feeds.
        _flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
    }

    /// <summary>Draws the UI over the scene; with a letterbox, inside its box and clipped to it.</summary>
    public void Draw(Runtime rt, Letterbox? box = null)
    {
        var screen = rt.Screen;
        var whole = new PixelRect(0, 0, Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        if (_balls is not null && rt.FindSystem<Flagflow.Engine.Fluid.BallLooks>() is { } looks) _balls.UseLooks(looks);
        if (!ReferenceEquals(rt.Scenes.Active, _textsLaidOutFor) || (screen.Width, screen.Height) != _textsLaidOutAt) LayOutTexts(rt, screen);
        Collect(rt, screen, whole);
        if (_retained) DrawRetained(whole, box);
        else DrawEntries(0, _entries.Count, whole, toLayer: false, box);
    }

    private Scene? _textsLaidOutFor;
    private (int Width, int Height) _textsLaidOutAt;

    /// <summary>
    /// With a new scene, lays out every text it holds, shown or not, at the size it is drawn: the panels that come
    /// up later (the result, the reward) then find their layouts made and draw their first frame without garbage.
    /// Again when the screen changes size (the window's first frame may differ from the size the game began
    /// with, and a player may resize it): the sizes are the screen's.
    /// </summary>
    private void LayOutTexts(Runtime rt, ScreenInfo screen)
    {
        _textsLaidOutFor = rt.Scenes.Active;
        _textsLaidOutAt = (screen.Width, screen.Height);
        float scale = screen.Height / screen.CanvasHeight;
        foreach (var text in rt.AllComponents<EText>())
        {
            if (text.Height <= 0f || text.FontSize * scale < 1f) continue;
            if (!string.IsNullOrEmpty(text.Content))
                _fonts.Layout(text.Content, text.RichText, text.FontSize * scale, text.SmallestFontSize * scale, text.Width * scale, text.Height * scale);
            if (!string.IsNullOrEmpty(text.Upcoming))
                _fonts.Layout(text.Upcoming, text.RichText, text.FontSize * scale, text.SmallestFontSize * scale, text.Width * scale, text.Height * scale);
        }
    }

    /// <summary>
    /// The layer holds the first <see cref="_inLayer"/> graphics of the list. While it holds all of them it is
    /// mended where something changed. When most of the screen changes at once (a panel fading in over the
    /// map), the layer keeps what lies under the first changed graphic and the rest is drawn over it each
    /// frame, until the changes are small again and the rest joins the layer.
    /// </summary>
    private void DrawRetained(PixelRect whole, Letterbox? box)
    {
        int first = Compare(whole, out bool most);
        if (_layerValid && _inLayer == _previous.Count && !most)
        {
            // Everything is in the layer: mend it where this frame differs.
            if (!_damage.IsEmpty) Redraw(_damage, 0, _entries.Count, clear: true, box);
            _inLayer = _entries.Count;
        }
        else if (_layerValid && _inLayer < _previous.Count && first >= _inLayer)
        {
            // What lies under the first change is in the layer already. What still stands still joins it, and
            // once the changes are small all of it does: nothing drawn over the layer was ever drawn into it.
            int upTo = most ? first : _entries.Count;
            if (upTo > _inLayer) Redraw(null, _inLayer, upTo, clear: false, box);
            _inLayer = upTo;
        }
        else
        {
            // Made anew from what lies under the first change; with nothing under it, all is drawn straight.
            _inLayer = first;
            _layerValid = false;
            if (first > 0) Redraw(null, 0, first, clear: true, box);
        }
        if (_layerValid) Composite(whole);
        int live = _layerValid ? _inLayer : 0;
        if (live < _entries.Count) DrawEntries(live, _entries.Count, whole, toLayer: false, box);
        (_previous, _entries) = (_entries, _previous);
    }

    /// <summary>This frame's graphics that can reach a pixel, in drawing order, with their clips and bounds.</summary>
    private void Collect(Runtime rt, ScreenInfo screen, PixelRect whole)
    {
        float scale = screen.Height / screen.CanvasHeight;
        (_screen, _scale) = (screen, scale);
        _entries.Clear();
        _outlined.Clear();
        foreach (var item in UIDrawList.Build(rt))
        {
            if (item.Alpha <= 0.002f) continue;
            var clip = ClipFor(item.Graphic.Object, screen, scale);
            var area = clip is { } c ? PixelRect.Around(c.X, c.Y, c.X + c.Width, c.Y + c.Height).Intersect(whole) : whole;
            var centre = UIDrawList.CanvasToScreen(screen, item.Center);
            float w = item.Size.X * scale, h = item.Size.Y * scale;
            // Most of the map lies outside the window at any time: what cannot reach a pixel is not drawn.
            var bounds = Reach(centre, w, h, item.RotationDegrees, scale).Intersect(area);
            if (bounds.IsEmpty) continue;
            var outline = item.Graphic.Object.GetComponent<Outline>();
            if (outline is not { Enabled: true }) outline = null;
            var drawn = outline is not null && _outlined.Add(item.Graphic.Object) ? outline : null;
            _entries.Add(new Entry(item, area, bounds, LookOf(item.Graphic, outline), drawn));
        }
    }

    /// <summary>
    /// The pixels an item may touch (with room for outlines, shadows and text spilling a little past its box).
    /// A turned item is taken as the circle round its box.
    /// </summary>
    private static PixelRect Reach(Vector2 centre, float w, float h, float rotation, float scale)
    {
        float margin = 24f * scale + 2f;
        float hx = w * 0.5f + margin, hy = h * 0.5f + margin;
        if (rotation != 0f) hx = hy = MathF.Sqrt(w * w + h * h) * 0.5f + margin;
        return PixelRect.Around(centre.X - hx, centre.Y - hy, centre.X + hx, centre.Y + hy);
    }

    private static Look LookOf(Graphic g, Outline? outline)
    {
        int kind = 0;
        float a = 0f, b = 0f;
        Flagflow.Engine.Color? extra = null;
        string? text = null;
        switch (g)
        {
            case EImage img:
                kind = 1 + (int)img.Shape;
                a = img.CornerRadius;
                extra = img.GradientBottom;
                text = img.Sprite;
                break;
            case EText t:
                kind = 100 + (int)t.Align * 2 + (t.RichText ? 1 : 0);
                a = t.FontSize;
                b = t.SmallestFontSize;
                extra = t.ShadowColor;
                text = t.Content;
                break;
            case BallImage ball:
                kind = 300;
                extra = Flagflow.Engine.Fluid.FluidSystem.Unpack(ball.Ball);
                break;
            case Slider slider:
                kind = 200;
                a = slider.Value;
                extra = slider.FillColor;
                break;
        }
        return new Look(g.Color, g.Tint, kind, a, b, extra, text, outline is not null, outline?.Color ?? default, outline?.Width ?? 0f);
    }

    /// <summary>
    /// How this frame differs from the last: the damage (wherever a graphic changed, came or went, before and
    /// after) and the index of the first graphic that differs (the count when none does). <paramref name="most"/>
    /// tells that the damage is most of the screen, where one pass over all of it costs less than several.
    /// </summary>
    private int Compare(PixelRect whole, out bool most)
    {
        _damage.Clear();
        if (_layer.Id == 0 || _layer.Texture.Width != whole.Width || _layer.Texture.Height != whole.Height)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = ColorOnlyTarget(whole.Width, whole.Height);
            _layerValid = false;
            _previous.Clear();
        }
        int first = -1;
        int n = Math.Max(_entries.Count, _previous.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < _entries.Count && i < _previous.Count && _entries[i] == _previous[i]) continue;
            if (first < 0) first = i;
            if (i < _previous.Count) _damage.Add(_previous[i].Bounds);
            if (i < _entries.Count) _damage.Add(_entries[i].Bounds);
        }
        most = _damage.Area > whole.Area * 7 / 10;
        if (most)
        {
            _damage.Clear();
            _damage.Add(whole);
        }
        return first < 0 ? _entries.Count : Math.Min(first, _entries.Count);
    }

    /// <summary>
    /// Draws graphics <paramref name="from"/>..<paramref name="to"/> into the layer: only within the damage when
    /// given (each part cleared first), else over the whole layer (cleared first when <paramref name="clear"/>).
    /// </summary>
    private void Redraw(DamageList? damage, int from, int to, bool clear, Letterbox? box)
    {
        if (box is not null) Letterbox.Suspend();
        Raylib.BeginTextureMode(_layer);
        // The layer keeps its colour premultiplied by coverage, so laying it over the scene equals drawing there.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var whole = new PixelRect(0, 0, _layer.Texture.Width, _layer.Texture.Height);
        int parts = damage?.Count ?? 1;
        for (int i = 0; i < parts; i++)
        {
            var r = damage is null ? whole : damage[i];
            Raylib.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
            if (clear) Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            DrawEntries(from, to, r, toLayer: true, null);
        }
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _layerValid = true;
        box?.Apply();
    }

    /// <summary>
    /// A render target with a colour texture only: the UI tests no depth, and a software renderer keeps every
    /// buffer in memory (a depth buffer the size of the window is two megabytes at the default size).
    /// </summary>
    private static unsafe RenderTexture2D ColorOnlyTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(w, h);
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, format, 1), Width = w, Height = h, Format = format, Mipmaps = 1 };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int RowBand = 16;

    /// <summary>Lays the layer over the scene, only across the rows where some graphic is.</summary>
    private void Composite(PixelRect whole)
    {
        int bands = (whole.Height + RowBand - 1) / RowBand;
        if (_rows.Length < bands) _rows = new bool[bands];
        Array.Clear(_rows, 0, bands);
        for (int i = 0; i < _inLayer; i++)
        {
            var e = _entries[i];
            for (int b = Math.Max(0, e.Bounds.Y0 / RowBand); b < bands && b * RowBand < e.Bounds.Y1; b++) _rows[b] = true;
        }
        var tex = _layer.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int b = 0; b < bands;)
        {
            if (!_rows[b]) { b++; continue; }
            int first = b;
            while (b < bands && _rows[b]) b++;
            int y0 = first * RowBand, y1 = Math.Min(whole.Height, b * RowBand);
            // Render textures hold their rows bottom up.
            var src = new Rectangle(0, tex.Height - y1, tex.Width, -(y1 - y0));
            Raylib.DrawTexturePro(tex, src, new Rectangle(0, y0, tex.Width, y1 - y0), Vector2.Zero, 0f, RColor.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws every entry that reaches <paramref name="area"/>, each cut off at its clip and at the area: into the
    /// layer in its own pixels, or into the window (through the letterbox when there is one).
    /// </summary>
    private void DrawEntries(int from, int to, PixelRect area, bool toLayer, Letterbox? box)
    {
        PixelRect? scissor = null;
        _flatOn = false;
        for (int i = from; i < to; i++)
        {
            var e = _entries[i];
            if (e.Bounds.Intersect(area).IsEmpty) continue;
            var wanted = e.Clip.Intersect(area);
            if (scissor != wanted)
            {
                SetScissor(wanted, toLayer, box);
                scissor = wanted;
            }
            var item = e.Item;
            var centre = UIDrawList.CanvasToScreen(_screen, item.Center);
            float w = item.Size.X * _scale, h = item.Size.Y * _scale;
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            // Canvas angles turn counter-clockwise with y up; the screen's y points down.
            if (item.RotationDegrees != 0f) Rlgl.Rotatef(-item.RotationDegrees, 0, 0, 1);
            if (item.MirrorX) Rlgl.Scalef(-1, 1, 1);
            if (item.Graphic is BallImage ball && _balls is not null)
            {
                // The ball shader is its own batch: back to the default one after it, as UseFlat expects.
                UseFlat(false);
                _balls.DrawFlat(MathF.Min(w, h), ball.Ball, item.Alpha);
            }
            else
            {
                UseFlat(item.Graphic is not (EText or EImage { Shape: ImageShape.Sprite }));
                DrawItem(item, w, h, _scale);
            }
            if (e.Outline is { } outline)
            {
                UseFlat(true);
                DrawOutline(item, outline, w, h, _scale);
            }
            Rlgl.PopMatrix();
        }
        UseFlat(false);
        if (!toLayer) EndClip(box);
    }

    /// <summary>
    /// Shapes are drawn with a shader that takes the vertex colour as it is: the default one would sample its
    /// white texel for every pixel, a third of what a filled pixel costs a software renderer. Text and icons
    /// need their textures. The batch breaks at every switch, as it does at every texture change already.
    /// </summary>
    private unsafe void UseFlat(bool on)
    {
        if (on == _flatOn) return;
        _flatOn = on;
        if (on) Rlgl.SetShader(_flat.Id, _flat.Locs);
        else Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static void SetScissor(PixelRect r, bool toLayer, Letterbox? box)
    {
        if (!toLayer && box is not null) box.Clip(r.X0, r.Y0, r.Width, r.Height);
        else Raylib.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.Width), Math.Max(0, r.Height));
    }

    /// <summary>Back to no clipping but the letterbox's own.</summary>
    private static void EndClip(Letterbox? box)
    {
        if (box is null) Raylib.EndScissorMode();
        else box.Clip(0, 0, box.Box.Width, box.Box.Height);
    }

    /// <summary>
    /// A scroll view's graphic is its viewport: what scrolls inside it is cut off at its edges. The nearest
    /// scroll view above the object decides; the viewport's own graphic is not clipped.
    /// </summary>
    private static Rectangle? ClipFor(SceneObject go, ScreenInfo screen, float scale)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<ScrollView>() is not { Enabled: true }) continue;
            if (t.Object.GetComponent<Graphic>() is not { } viewport) continue;
            var s = t.WorldScale;
            var centre = UIDrawList.CanvasToScreen(screen, new Vector2(t.Position.X, t.Position.Y));
            float w = viewport.Width * MathF.Abs(s.X) * scale, h = viewport.Height * MathF.Abs(s.Y) * scale;
            float x0 = MathF.Max(0f, MathF.Floor(centre.X - w * 0.5f)), y0 = MathF.Max(0f, MathF.Floor(centre.Y - h * 0.5f));
            float x1 = MathF.Min(screen.Width, MathF.Ceiling(centre.X + w * 0.5f)), y1 = MathF.Min(screen.Height, MathF.Ceiling(centre.Y + h * 0.5f));
            return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        return null;
    }

    private void DrawItem(in UIDrawItem item, float w, float h, float scale)
    {
        var g = item.Graphic;
        var tinted = new Flagflow.Engine.Color(g.Color.R * g.Tint.R, g.Color.G * g.Tint.G, g.Color.B * g.Tint.B, g.Color.A);
        var color = ColorConvert.ToRaylib(tinted, item.Alpha);
        switch (g)
        {
            case EImage img:
            {
                var bottom = color;
                if (img.GradientBottom is { } gb)
                {
                    // Item alpha already holds the top colour's alpha; the bottom keeps its own over the same fade.
                    float fade = g.Color.A > 0 ? item.Alpha / g.Color.A : item.Alpha;
                    bottom = ColorConvert.ToRaylib(gb, gb.A * fade);
                }
                switch (img.Shape)
                {
                    case ImageShape.Rect: UIShapes.Fill(w, h, 0f, color, bottom); break;
                    case ImageShape.Rounded: UIShapes.Fill(w, h, img.CornerRadius * scale, color, bottom); break;
                    case ImageShape.Circle: UIShapes.Fill(w, h, MathF.Min(w, h) * 0.5f, color, bottom); break;
                    case ImageShape.Sprite: _sprites.Draw(img.Sprite, w, h, color); break;
                }
                break;
            }
            case EText text:
            {
                var shadow = text.ShadowColor is { } sc ? ColorConvert.ToRaylib(sc) : (RColor?)null;
                // Text grows and shrinks with its transform, like every other graphic. It is laid out at its own
                // size and the drawing scaled: a text that pulses or pops in then needs one layout, not one per size.
                float own = text.Height > 0f ? item.Size.Y / text.Height : 1f;
                if (own <= 0.01f) break;
                bool scaled = MathF.Abs(own - 1f) > 1e-4f;
                if (scaled) { Rlgl.PushMatrix(); Rlgl.Scalef(own, own, 1f); }
                _fonts.Draw(text.Content, text.RichText, text.FontSize * scale, text.SmallestFontSize * scale, color, w / own, h / own, text.Align, shadow);
                if (scaled) Rlgl.PopMatrix();
                break;
            }
            case Slider slider:
            {
                float r = h * 0.5f;
                UIShapes.Fill(w, h, r, color, color);
                float fw = w * slider.Value;
                if (fw > 0.5f)
                {
                    var fill = ColorConvert.ToRaylib(slider.FillColor, slider.FillColor.A * (g.Color.A > 0 ? item.Alpha / g.Color.A : item.Alpha));
                    // The fill grows from the left edge; below the end caps' width it shrinks in height instead of squashing.
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(-w * 0.5f + fw * 0.5f, 0, 0);
                    UIShapes.Fill(MathF.Max(fw, 1f), h, MathF.Min(r, fw * 0.5f), fill, fill);
                    Rlgl.PopMatrix();
                }
                break;
            }
            case BallImage ball:
            {
                var c = Flagflow.Engine.Fluid.FluidSystem.Unpack(ball.Ball);
                var disc = ColorConvert.ToRaylib(new Flagflow.Engine.Color(c.R, c.G, c.B, 1f), item.Alpha);
                UIShapes.Fill(w, h, MathF.Min(w, h) * 0.5f, disc, disc);
                break;
            }
            default:
                UIShapes.Fill(w, h, 0f, color, color);
                break;
        }
    }

    private static void DrawOutline(in UIDrawItem item, Outline outline, float w, float h, float scale)
    {
        float radius = item.Graphic switch
        {
            EImage { Shape: ImageShape.Rounded } img => img.CornerRadius * scale,
            EImage { Shape: ImageShape.Circle } => MathF.Min(w, h) * 0.5f,
            Slider => h * 0.5f,
            _ => 0f,
        };
        float alpha = item.Graphic.Color.A > 0 ? item.Alpha / item.Graphic.Color.A : item.Alpha;
        var color = ColorConvert.ToRaylib(outline.Color, outline.Color.A * alpha);
        float gap = 2f * scale;
        UIShapes.Band(w, h, radius, gap, gap + MathF.Max(1f, outline.Width * scale), color);
    }

    public void Dispose()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        Raylib.UnloadShader(_flat);
    }
}
