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
    /// <summary>How far a chord may stray from the true arc, in pixels: well under the feathered edge.</summary>
    private const float ArcTolerance = 0.2f;
    private const int MaxSteps = 24;
    // Outward normals of the four corner arcs for each step count, worked out once: the trigonometry was a
    // large part of drawing the UI. All of them up front: a panel growing in from nothing passes through
    // every count, and making one on the frame it is first needed would be that frame's garbage.
    private static readonly Vector2[][] Normals = AllNormals();

    // A loop: the LINQ form over numbers is compiled as the game starts.
    private static Vector2[][] AllNormals()
    {
        var all = new Vector2[MaxSteps + 1][];
        for (int i = 0; i < all.Length; i++) all[i] = MakeNormals(i);
        return all;
    }

    /// <summary>Fills a w x h rectangle with corner radius r; the colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Fill(float w, float h, float r, RColor top, RColor bottom)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0)) return;
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        var normals = NormalsFor(r + Feather);
        int n = normals.Length, perCorner = n / 4;
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        float half = Feather * 0.5f, outer = r + half;
        // Below the feather's half width the inner edge would sit behind the corner centre: the corner's
        // points would run backwards and their fan slivers overlap the sides, laying the colour twice along
        // lines from the centre to each corner. Pinned at the centre they collapse to nothing instead.
        float inner = MathF.Max(r - half, 0f);
        bool flat = ColorConvert.Same(top, bottom);
        Begin();
        // The inside as a fan from the centre, two outline steps per quad (rlgl splits it along the centre).
        var centreColour = Shade(0f, h, top, bottom, flat);
        for (int i = 0; i < n; i += 2)
        {
            var p0 = Point(i, n, perCorner, hx, hy, normals, inner);
            var p1 = Point(i + 1, n, perCorner, hx, hy, normals, inner);
            var p2 = Point(i + 2, n, perCorner, hx, hy, normals, inner);
            Rlgl.CheckRenderBatchLimit(4);
            Vert(Vector2.Zero, centreColour);
            Vert(p2, Shade(p2.Y, h, top, bottom, flat));
            Vert(p1, Shade(p1.Y, h, top, bottom, flat));
            Vert(p0, Shade(p0.Y, h, top, bottom, flat));
        }
        // Then the feather: a one-pixel strip out to transparent.
        for (int i = 0; i < n; i++)
        {
            var a0 = Point(i, n, perCorner, hx, hy, normals, inner);
            var a1 = Point(i + 1, n, perCorner, hx, hy, normals, inner);
            var b0 = Point(i, n, perCorner, hx, hy, normals, outer);
            var b1 = Point(i + 1, n, perCorner, hx, hy, normals, outer);
            Strip(a0, a1, b0, b1, h, top, bottom, flat, 1f, 0f);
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
        var normals = NormalsFor(r + d1 + Feather);
        int n = normals.Length, perCorner = n / 4;
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        float half = Feather * 0.5f;
        float inner = MathF.Max(r + d0, 0f), outer = r + d1;
        Begin();
        for (int i = 0; i < n; i++)
        {
            // Offsets behind the corner centre would turn the corner inside out (see Fill).
            Vector2 P(int k, float d) => Point(k, n, perCorner, hx, hy, normals, MathF.Max(d, 0f));
            Strip(P(i, inner - half), P(i + 1, inner - half), P(i, inner + half), P(i + 1, inner + half), h, color, color, true, 0f, 1f);
            Strip(P(i, inner + half), P(i + 1, inner + half), P(i, outer - half), P(i + 1, outer - half), h, color, color, true, 1f, 1f);
            Strip(P(i, outer - half), P(i + 1, outer - half), P(i, outer + half), P(i + 1, outer + half), h, color, color, true, 1f, 0f);
        }
        End();
    }

    /// <summary>A soft shadow under a rounded rectangle: a band fading out over <paramref name="blur"/> pixels.</summary>
    public static void SoftShadow(float w, float h, float r, float blur, RColor color)
    {
        if (color.A == 0) return;
        Fill(w, h, r, color, color);
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        var normals = NormalsFor(r + blur);
        int n = normals.Length, perCorner = n / 4;
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        Begin();
        for (int i = 0; i < n; i++)
        {
            Vector2 P(int k, float d) => Point(k, n, perCorner, hx, hy, normals, d);
            Strip(P(i, r), P(i + 1, r), P(i, r + blur), P(i + 1, r + blur), h, color, color, true, 1f, 0f);
        }
        End();
    }

    /// <summary>
    /// The outline point <paramref name="k"/> (wrapping round) at distance <paramref name="d"/> from its corner's
    /// centre. Corners go clockwise on screen from the top left; the point at offset e from the rectangle's edge
    /// is at d = r + e for every e, so fills, rings and fringes share one outline.
    /// </summary>
    private static Vector2 Point(int k, int n, int perCorner, float hx, float hy, Vector2[] normals, float d)
    {
        if (k >= n) k -= n;
        int corner = k / perCorner;
        // Screen y grows downwards: corners in order top-left, top-right, bottom-right, bottom-left.
        var centre = corner switch
        {
            0 => new Vector2(-hx, -hy),
            1 => new Vector2(hx, -hy),
            2 => new Vector2(hx, hy),
            _ => new Vector2(-hx, hy),
        };
        return centre + normals[k] * d;
    }

    /// <summary>Normals for a corner arc of this radius: as few steps as keep every chord within the tolerance.</summary>
    private static Vector2[] NormalsFor(float largestRadius)
    {
        float rad = MathF.Max(largestRadius, 1f);
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - ArcTolerance / rad));
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / MathF.Max(step, 1e-3f)), 2, MaxSteps);
        return Normals[steps];
    }

    /// <summary>Four corners of steps + 1 normals each: always an even count, so the fan's quads cover the outline exactly.</summary>
    private static Vector2[] MakeNormals(int steps)
    {
        var list = new Vector2[4 * (steps + 1)];
        for (int k = 0; k < 4; k++)
        {
            float a0 = MathF.PI + k * MathF.PI * 0.5f;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + s * (MathF.PI * 0.5f) / steps;
                list[k * (steps + 1) + s] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return list;
    }

    private static void Strip(Vector2 in0, Vector2 in1, Vector2 out0, Vector2 out1, float h, RColor top, RColor bottom, bool flat, float innerAlpha, float outerAlpha)
    {
        var ci0 = ColorConvert.WithAlpha(Shade(in0.Y, h, top, bottom, flat), innerAlpha);
        var ci1 = flat ? ci0 : ColorConvert.WithAlpha(Shade(in1.Y, h, top, bottom, flat), innerAlpha);
        var co0 = ColorConvert.WithAlpha(Shade(out0.Y, h, top, bottom, flat), outerAlpha);
        var co1 = flat ? co0 : ColorConvert.WithAlpha(Shade(out1.Y, h, top, bottom, flat), outerAlpha);
        Rlgl.CheckRenderBatchLimit(4);
        Vert(in0, ci0); Vert(out0, co0); Vert(out1, co1); Vert(in1, ci1);
    }

    private static RColor Shade(float y, float h, RColor top, RColor bottom, bool flat) =>
        flat ? top : ColorConvert.Lerp(top, bottom, Math.Clamp((y + h * 0.5f) / h, 0f, 1f));

    private static void Begin()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // The white texel in the middle of the default texture; every vertex keeps it.
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vert(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
