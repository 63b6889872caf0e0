using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Balls as camera-facing quads carrying a pre-shaded disc, all in one batch: a sphere mesh per ball costs
/// about twenty times as much under software GL. A second batch lays a white highlight over the tinted bodies.
/// </summary>
public sealed class BallSprites : IDisposable
{
    private const int Size = 64;
    private readonly Texture2D _body;
    private readonly Texture2D _shine;

    public BallSprites()
    {
        _body = MakeTexture((u, v, d) =>
        {
            // Lit from the upper left; darker towards the rim so neighbours read as separate balls.
            float lx = u + 0.35f, ly = v + 0.4f;
            float light = 1f - 0.42f * MathF.Min(1f, MathF.Sqrt(lx * lx + ly * ly) / 1.5f);
            float rim = MathF.Pow(d, 6f);
            float shade = Math.Clamp(light - 0.18f * rim, 0f, 1f);
            return (shade, shade, shade);
        });
        _shine = MakeTexture((u, v, _) =>
        {
            float sx = u + 0.38f, sy = v + 0.42f;
            float s = MathF.Max(0f, 1f - MathF.Sqrt(sx * sx + sy * sy) / 0.42f);
            return (1f, 1f, s * s * 0.85f);
        }, alphaFromBlue: true);
    }

    public Texture2D Body => _body;

    /// <summary>Draws balls lying in the plane y = <paramref name="y"/>; call inside the mirrored 3D pass.</summary>
    public void Draw(in ViewBasis view, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors, float y)
    {
        int n = Math.Min(Math.Min(xs.Length, zs.Length), Math.Min(radii.Length, colors.Length));
        if (n == 0) return;
        var right = ViewBasis.Mirror(view.Right);
        var up = ViewBasis.Mirror(view.Up);
        var toCamera = ViewBasis.Mirror(-view.Forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Pass(_body, xs, zs, radii, colors, y, right, up, toCamera, tint: true, n);
        Pass(_shine, xs, zs, radii, colors, y, right, up, toCamera, tint: false, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Pass(Texture2D tex, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors,
        float y, Vector3 right, Vector3 up, Vector3 toCamera, bool tint, int n)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            float r = radii[i];
            // Lifted towards the camera by its radius, so a ball against a wall is not cut by it.
            var c = new Vector3(-xs[i], y, zs[i]) + toCamera * r;
            var rr = right * r; var uu = up * r;
            Rlgl.CheckRenderBatchLimit(4);
            var col = tint ? ColorConvert.FromPacked(colors[i]) : new RColor((byte)255, (byte)255, (byte)255, (byte)(colors[i] >> 24));
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Normal3f(toCamera.X, toCamera.Y, toCamera.Z);
            Corner(c - rr + uu, 0, 0);
            Corner(c - rr - uu, 0, 1);
            Corner(c + rr - uu, 1, 1);
            Corner(c + rr + uu, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// A disc texture from a shading function of (u, v) in -1..1 and the distance from the centre; with
    /// <paramref name="alphaFromBlue"/> the third value is the opacity of a white texel instead.
    /// </summary>
    private static unsafe Texture2D MakeTexture(Func<float, float, float, (float, float, float)> shade, bool alphaFromBlue = false)
    {
        var img = Raylib.GenImageColor(Size, Size, new RColor(0, 0, 0, 0));
        var px = (RColor*)img.Data;
        for (int j = 0; j < Size; j++)
        for (int i = 0; i < Size; i++)
        {
            float u = (i + 0.5f) / Size * 2f - 1f, v = (j + 0.5f) / Size * 2f - 1f;
            float d = MathF.Sqrt(u * u + v * v);
            // About one texel of soft edge keeps the disc smooth at any size.
            float cover = Math.Clamp((1f - d) * Size * 0.5f, 0f, 1f);
            var (r, g, b) = shade(u, v, MathF.Min(d, 1f));
            float a = alphaFromBlue ? b * cover : cover;
            if (alphaFromBlue) b = 1f;
            px[j * Size + i] = new RColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)(a * 255));
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_body);
        Raylib.UnloadTexture(_shine);
    }
}
