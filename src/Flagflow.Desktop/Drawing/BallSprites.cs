using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Balls as camera-facing quads carrying a pre-shaded disc, all in one mesh rebuilt each frame and drawn with
/// one call: a sphere per ball costs over ten times as much under software GL, and feeding quads one vertex
/// call at a time spent more on the calls than on the pixels. The texture holds the body's shade in red, the
/// highlight in green and the disc in alpha, so one pass tints the body and keeps the highlight white.
/// </summary>
public sealed class BallSprites : IDisposable
{
    private const int TextureSize = 64;
    /// <summary>Balls per mesh: four vertices each must stay within 16-bit indices.</summary>
    private const int ChunkBalls = 16000;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The top byte of a ball's colour names its look (255 is plain, counted down from there): a plain ball comes
    // out exactly as it always has; the others lay their second colour over the body by the shape of their finish.
    private const string FragmentShader = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 looks[32];
        uniform float fade;
        out vec4 finalColor;

        float edge(float v, float at)
        {
            float w = max(fwidth(v), 1e-4);
            return smoothstep(at - w, at + w, v);
        }

        float speck(vec2 p)
        {
            vec2 cell = floor(p * 4.0);
            vec2 f = fract(p * 4.0);
            float h = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
            vec2 c = vec2(0.3) + 0.4 * vec2(fract(h * 7.0), fract(h * 13.0));
            return h > 0.35 ? 1.0 - edge(length(f - c), 0.18) : 0.0;
        }

        void main()
        {
            vec4 t = texture(texture0, uv);
            if (t.a < 0.01) discard;
            int code = int(floor((1.0 - tint.a) * 255.0 + 0.5));
            if (code <= 0 || code >= 32)
            {
                finalColor = vec4(mix(tint.rgb * t.r, vec3(1.0), t.g), t.a * tint.a * fade);
                return;
            }
            vec4 look = looks[code];
            int kind = int(look.w + 0.5);
            vec2 p = uv * 2.0 - 1.0;
            float d = length(p);
            vec3 body = tint.rgb;
            float shade = t.r;
            if (kind == 1) body = mix(tint.rgb, look.rgb, edge(p.x + 0.35 * p.y, 0.0));
            else if (kind == 2) body = mix(tint.rgb, look.rgb, speck(p + 1.0));
            else if (kind == 3)
            {
                // Lit from within: the core outshines the shading, the rim keeps the colour.
                body = mix(look.rgb, tint.rgb, pow(smoothstep(0.0, 1.0, d), 0.8));
                shade = mix(1.15, t.r, d * d);
            }
            else if (kind == 4) body = mix(tint.rgb, look.rgb, edge(abs(fract((p.x - p.y) * 1.1) - 0.5), 0.25));
            else if (kind == 5) body = mix(tint.rgb, look.rgb, edge(d, 0.38) * (1.0 - edge(d, 0.62)));
            finalColor = vec4(mix(body * shade, vec3(1.0), t.g), t.a * fade);
        }
        """;

    private readonly Texture2D _texture;
    private readonly Shader _shader;
    private Material _material;
    private readonly List<Mesh> _chunks = new();
    private int _capacity; // balls the chunks hold
    private readonly int _looksLoc, _fadeLoc;
    private readonly float[] _looks = new float[4 * Flagflow.Engine.Fluid.BallLooks.Capacity];
    private Flagflow.Engine.Fluid.BallLooks? _table;
    private int _tableVersion = -1;

    public unsafe BallSprites()
    {
        _texture = MakeTexture();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        _looksLoc = Raylib.GetShaderLocation(_shader, "looks");
        _fadeLoc = Raylib.GetShaderLocation(_shader, "fade");
        SetFade(1f);
    }

    /// <summary>Hands the shader the looks balls of this runtime may wear; cheap when nothing changed.</summary>
    public void UseLooks(Flagflow.Engine.Fluid.BallLooks looks)
    {
        if (ReferenceEquals(looks, _table) && looks.Version == _tableVersion) return;
        _table = looks;
        _tableVersion = looks.Version;
        Array.Clear(_looks);
        for (int i = 0; i < looks.Count; i++)
        {
            var (finish, second) = looks[i];
            _looks[4 * i] = second.R; _looks[4 * i + 1] = second.G; _looks[4 * i + 2] = second.B; _looks[4 * i + 3] = (int)finish;
        }
        Raylib.SetShaderValueV(_shader, _looksLoc, _looks, ShaderUniformDataType.Vec4, Flagflow.Engine.Fluid.BallLooks.Capacity);
    }

    private void SetFade(float fade) => Raylib.SetShaderValue(_shader, _fadeLoc, fade, ShaderUniformDataType.Float);

    /// <summary>
    /// One ball on the UI, centred on the current transform, <paramref name="size"/> pixels across: the same disc
    /// and shader as the level's balls, so a swatch shows a skin as it plays.
    /// </summary>
    public void DrawFlat(float size, uint packed, float alpha)
    {
        Rlgl.DrawRenderBatchActive();
        SetFade(alpha);
        Raylib.BeginShaderMode(_shader);
        var src = new Rectangle(0, 0, _texture.Width, _texture.Height);
        Raylib.DrawTexturePro(_texture, src, new Rectangle(-size * 0.5f, -size * 0.5f, size, size), Vector2.Zero, 0f, ColorConvert.FromPacked(packed));
        Raylib.EndShaderMode();
        SetFade(1f);
    }

    public Texture2D Texture => _texture;

    /// <summary>Draws balls lying in the plane y = <paramref name="y"/>; call inside the mirrored 3D pass.</summary>
    public unsafe void Draw(in ViewBasis view, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors, float y)
    {
        int n = Math.Min(Math.Min(xs.Length, zs.Length), Math.Min(radii.Length, colors.Length));
        if (n == 0) return;
        EnsureCapacity(n);
        var right = ViewBasis.Mirror(view.Right);
        var up = ViewBasis.Mirror(view.Up);
        var toCamera = ViewBasis.Mirror(-view.Forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int chunk = 0, start = 0; start < n; chunk++, start += ChunkBalls)
        {
            int count = Math.Min(ChunkBalls, n - start);
            var mesh = _chunks[chunk];
            var pos = mesh.VerticesAs<Vector3>();
            var col = mesh.ColorsAs<RColor>();
            for (int i = 0; i < count; i++)
            {
                int b = start + i;
                float r = radii[b];
                // Lifted towards the camera by its radius, so a ball against a wall is not cut by it.
                var c = new Vector3(-xs[b], y, zs[b]) + toCamera * r;
                var rr = right * r; var uu = up * r;
                int v = i * 4;
                pos[v] = c - rr + uu;
                pos[v + 1] = c - rr - uu;
                pos[v + 2] = c + rr - uu;
                pos[v + 3] = c + rr + uu;
                var packed = ColorConvert.FromPacked(colors[b]);
                col[v] = packed; col[v + 1] = packed; col[v + 2] = packed; col[v + 3] = packed;
            }
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, count * 4 * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, count * 4 * 4, 0);
            mesh.TriangleCount = count * 2;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
        Rlgl.EnableDepthMask();
    }

    private unsafe void EnsureCapacity(int balls)
    {
        while (_capacity < balls)
        {
            int last = _chunks.Count - 1;
            int have = last < 0 ? 0 : _chunks[last].VertexCount / 4;
            if (last >= 0 && have < ChunkBalls)
            {
                // Grow the last chunk by rebuilding it larger.
                Raylib.UnloadMesh(_chunks[last]);
                _capacity -= have;
                _chunks[last] = MakeChunk(Math.Min(ChunkBalls, Math.Max(have * 2, balls - _capacity)));
                _capacity += _chunks[last].VertexCount / 4;
                continue;
            }
            var mesh = MakeChunk(Math.Min(ChunkBalls, Math.Max(1024, balls - _capacity)));
            _chunks.Add(mesh);
            _capacity += mesh.VertexCount / 4;
        }
    }

    private static Mesh MakeChunk(int balls)
    {
        var mesh = new Mesh(balls * 4, balls * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < balls; i++)
        {
            int v = i * 4;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(0, 1); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(1, 0);
            int k = i * 6;
            ix[k] = (ushort)v; ix[k + 1] = (ushort)(v + 1); ix[k + 2] = (ushort)(v + 2);
            ix[k + 3] = (ushort)v; ix[k + 4] = (ushort)(v + 2); ix[k + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>
    /// The disc: red is the body's shade (lit from the upper left, darker towards the rim so neighbours read as
    /// separate balls), green a soft highlight, alpha the disc with about one texel of soft edge.
    /// </summary>
    private static unsafe Texture2D MakeTexture()
    {
        const int s = TextureSize;
        var img = Raylib.GenImageColor(s, s, new RColor(0, 0, 0, 0));
        var px = (RColor*)img.Data;
        for (int j = 0; j < s; j++)
            for (int i = 0; i < s; i++)
            {
                float u = (i + 0.5f) / s * 2f - 1f, v = (j + 0.5f) / s * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v);
                float cover = Math.Clamp((1f - d) * s * 0.5f, 0f, 1f);
                float lx = u + 0.35f, ly = v + 0.4f;
                float light = 1f - 0.42f * MathF.Min(1f, MathF.Sqrt(lx * lx + ly * ly) / 1.5f);
                float shade = Math.Clamp(light - 0.18f * MathF.Pow(MathF.Min(d, 1f), 6f), 0f, 1f);
                float sx = u + 0.38f, sy = v + 0.42f;
                float hl = MathF.Max(0f, 1f - MathF.Sqrt(sx * sx + sy * sy) / 0.42f);
                px[j * s + i] = new RColor((byte)(shade * 255), (byte)(hl * hl * 0.85f * 255), (byte)0, (byte)(cover * 255));
            }
        // Mipmaps made here, not by GL: on a software renderer that would compile a shader at start.
        Raylib.ImageMipmaps(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
        _chunks.Clear();
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadShader(_shader);
    }
}
