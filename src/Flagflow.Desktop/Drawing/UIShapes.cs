using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Filled and stroked rounded rectangles centred on the origin of the current transform, in pixels, with a
/// one-pixel feathered edge (GL here has no multisampling to lean on) and an optional vertical gradient.
/// A rectangle is a rounded one of radius 0; a circle one whose radius is half its side.
/// </summary>
public static class UIShapes
{
    private const float Feather = 1f;
    [ThreadStatic] private static List<(Vector2 Centre, Vector2 Normal)>? _outline;

    /// <summary>Fills a w x h rectangle with corner radius r; the colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Fill(float w, float h, float r, RColor top, RColor bottom)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0)) return;
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        var outline = Outline(w, h, r, r + Feather);
        int n = outline.Count;
        Begin();
        float half = Feather * 0.5f;
        // Below the feather's half width the inner edge would sit behind the corner centre: the corner's
        // points would run backwards and their fan slivers overlap the sides, laying the colour twice along
        // lines from the centre to each corner. Pinned at the centre they collapse to nothing instead.
        float inner = MathF.Max(r - half, 0f);
        for (int i = 0; i < n; i++)
        {
            var (c0, n0) = outline[i];
            var (c1, n1) = outline[(i + 1) % n];
            var p0 = c0 + n0 * inner; var p1 = c1 + n1 * inner;
            var q0 = c0 + n0 * (r + half); var q1 = c1 + n1 * (r + half);
            // Fan from the centre, then the feather strip out to transparent.
            Vert(Vector2.Zero, Shade(0f, h, top, bottom));
            Vert(p1, Shade(p1.Y, h, top, bottom));
            Vert(p0, Shade(p0.Y, h, top, bottom));
            Strip(p0, p1, q0, q1, h, top, bottom, innerAlpha: 1f, outerAlpha: 0f);
        }
        End();
    }

    /// <summary>A ring hugging the outside of a w x h rounded rectangle, <paramref name="width"/> pixels thick.</summary>
    public static void Stroke(float w, float h, float r, float width, RColor color) => Band(w, h, r, 0f, width, color);

    /// <summary>The band between offsets d0 and d1 (pixels, positive outwards) from a rounded rectangle's edge.</summary>
    public static void Band(float w, float h, float r, float d0, float d1, RColor color)
    {
        if (w <= 0 || h <= 0 || d1 <= d0 || color.A == 0) return;
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        var outline = Outline(w, h, r, r + d1 + Feather);
        int n = outline.Count;
        float half = Feather * 0.5f;
        float inner = MathF.Max(r + d0, 0f), outer = r + d1;
        Begin();
        for (int i = 0; i < n; i++)
        {
            var (c0, n0) = outline[i];
            var (c1, n1) = outline[(i + 1) % n];
            // Offsets behind the corner centre would turn the corner inside out (see Fill).
            Vector2 P(Vector2 c, Vector2 nn, float d) => c + nn * MathF.Max(d, 0f);
            var a0 = P(c0, n0, inner - half); var a1 = P(c1, n1, inner - half);
            var b0 = P(c0, n0, inner + half); var b1 = P(c1, n1, inner + half);
            var e0 = P(c0, n0, outer - half); var e1 = P(c1, n1, outer - half);
            var f0 = P(c0, n0, outer + half); var f1 = P(c1, n1, outer + half);
            Strip(a0, a1, b0, b1, h, color, color, 0f, 1f);
            Strip(b0, b1, e0, e1, h, color, color, 1f, 1f);
            Strip(e0, e1, f0, f1, h, color, color, 1f, 0f);
        }
        End();
    }

    /// <summary>A soft shadow under a rounded rectangle: a band fading out over <paramref name="blur"/> pixels.</summary>
    public static void SoftShadow(float w, float h, float r, float blur, RColor color)
    {
        if (color.A == 0) return;
        Fill(w, h, r, color, color);
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        var outline = Outline(w, h, r, r + blur);
        int n = outline.Count;
        Begin();
        for (int i = 0; i < n; i++)
        {
            var (c0, n0) = outline[i];
            var (c1, n1) = outline[(i + 1) % n];
            Strip(c0 + n0 * r, c1 + n1 * r, c0 + n0 * (r + blur), c1 + n1 * (r + blur), h, color, color, 1f, 0f);
        }
        End();
    }

    private static void Strip(Vector2 in0, Vector2 in1, Vector2 out0, Vector2 out1, float h, RColor top, RColor bottom, float innerAlpha, float outerAlpha)
    {
        var ci0 = ColorConvert.WithAlpha(Shade(in0.Y, h, top, bottom), innerAlpha);
        var ci1 = ColorConvert.WithAlpha(Shade(in1.Y, h, top, bottom), innerAlpha);
        var co0 = ColorConvert.WithAlpha(Shade(out0.Y, h, top, bottom), outerAlpha);
        var co1 = ColorConvert.WithAlpha(Shade(out1.Y, h, top, bottom), outerAlpha);
        Rlgl.CheckRenderBatchLimit(6);
        Vert(in0, ci0); Vert(out0, co0); Vert(out1, co1);
        Vert(in0, ci0); Vert(out1, co1); Vert(in1, ci1);
    }

    private static RColor Shade(float y, float h, RColor top, RColor bottom)
    {
        if (top.Equals(bottom)) return top;
        return ColorConvert.Lerp(top, bottom, Math.Clamp((y + h * 0.5f) / h, 0f, 1f));
    }

    /// <summary>
    /// Corner centres with outward normals, clockwise on screen from the top left: the point at offset d from
    /// the rectangle's edge is centre + normal * (r + d) for every d, so fills, rings and fringes share it.
    /// </summary>
    private static List<(Vector2, Vector2)> Outline(float w, float h, float r, float largestRadius)
    {
        var list = _outline ??= new List<(Vector2, Vector2)>(128);
        list.Clear();
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(largestRadius, 1f)) * 2.2f), 2, 24);
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        // Screen y grows downwards: corners in order top-left, top-right, bottom-right, bottom-left.
        Span<Vector2> centres = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        for (int k = 0; k < 4; k++)
        {
            float a0 = MathF.PI + k * MathF.PI * 0.5f;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + s * (MathF.PI * 0.5f) / steps;
                list.Add((centres[k], new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        }
        return list;
    }

    private static void Begin()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vert(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
