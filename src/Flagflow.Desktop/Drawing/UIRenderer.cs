using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Raylib_cs;
using EImage = Flagflow.Engine.UI.Image;
using EText = Flagflow.Engine.UI.Text;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Draws the engine's UI draw list over the scene: each graphic in its own transform (centre, rotation about
/// the screen's z, mirrored x) so every kind honours them the same way.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteAtlas _sprites;
    private readonly HashSet<SceneObject> _outlined = new();

    public UIRenderer(FontSet fonts, SpriteAtlas sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    /// <summary>Draws the UI over the scene; with a letterbox, inside its box and clipped to it.</summary>
    public void Draw(Runtime rt, Letterbox? box = null)
    {
        var screen = rt.Screen;
        float scale = screen.Height / screen.CanvasHeight;
        _outlined.Clear();
        Rectangle? clip = null;
        foreach (var item in UIDrawList.Build(rt))
        {
            if (item.Alpha <= 0.002f) continue;
            var wanted = ClipFor(item.Graphic.Object, screen, scale);
            if (!SameClip(wanted, clip))
            {
                if (wanted is { } r)
                {
                    if (box is not null) box.Clip(r.X, r.Y, r.Width, r.Height);
                    else Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                }
                else EndClip(box);
                clip = wanted;
            }
            var centre = UIDrawList.CanvasToScreen(screen, item.Center);
            float w = item.Size.X * scale, h = item.Size.Y * scale;
            // Most of the map lies outside the window at any time: what cannot reach a pixel is not drawn.
            if (!Visible(centre, w, h, item.RotationDegrees, clip, screen, scale)) continue;
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            // Canvas angles turn counter-clockwise with y up; the screen's y points down.
            if (item.RotationDegrees != 0f) Rlgl.Rotatef(-item.RotationDegrees, 0, 0, 1);
            if (item.MirrorX) Rlgl.Scalef(-1, 1, 1);
            DrawItem(item, w, h, scale);
            var outline = item.Graphic.Object.GetComponent<Outline>();
            if (outline is { Enabled: true } && _outlined.Add(item.Graphic.Object)) DrawOutline(item, outline, w, h, scale);
            Rlgl.PopMatrix();
        }
        if (clip is not null) EndClip(box);
    }

    /// <summary>Back to no clipping but the letterbox's own.</summary>
    private static void EndClip(Letterbox? box)
    {
        if (box is null) Raylib.EndScissorMode();
        else box.Clip(0, 0, box.Box.Width, box.Box.Height);
    }

    /// <summary>
    /// Whether an item's box (with room for outlines, shadows and text spilling a little past it) meets the
    /// window and the clip. A turned item is taken as the circle round its box.
    /// </summary>
    private static bool Visible(Vector2 centre, float w, float h, float rotation, Rectangle? clip, ScreenInfo screen, float scale)
    {
        float margin = 24f * scale + 2f;
        float hx = w * 0.5f + margin, hy = h * 0.5f + margin;
        if (rotation != 0f) hx = hy = MathF.Sqrt(w * w + h * h) * 0.5f + margin;
        float x0 = 0, y0 = 0, x1 = screen.Width, y1 = screen.Height;
        if (clip is { } c) { x0 = c.X; y0 = c.Y; x1 = c.X + c.Width; y1 = c.Y + c.Height; }
        return centre.X + hx >= x0 && centre.X - hx <= x1 && centre.Y + hy >= y0 && centre.Y - hy <= y1;
    }

    /// <summary>Compares two optional rectangles without boxing either.</summary>
    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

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

    public void Dispose() { }
}
