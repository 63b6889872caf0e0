using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Balls on the board as one point sprite each, all in one draw: the fluid's own arrays (x, z, radius, colour) go
/// to GL as they are, and the vertex shader places and sizes each point. The disc is worked out in the fragment
/// shader (the body's shade, a soft highlight, the rim) rather than read from a texture: under software GL the
/// filtered texture read was half the cost of a ball, and four vertices a ball the other half. A GPU whose
/// points cannot be as large as a ball gets the same shader on camera-facing quads in one mesh. The UI's swatches
/// still draw the disc from its texture (<see cref="DrawFlat"/>), where one ball costs nothing.
/// </summary>
public sealed class BallSprites : IDisposable
{
    private const int TextureSize = 64;
    /// <summary>Balls per mesh: four vertices each must stay within 16-bit indices.</summary>
    private const int ChunkBalls = 16000;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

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
    // DISC stands for how a shader gets the disc at uv: shade in r, highlight in g, coverage in a.
    private const string FragmentTemplate = """
        #version 330
        DECLARE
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

        // The disc the texture holds (see MakeTexture), worked out where the pixel falls. Its rim is a soft edge
        // about two pixels wide, centred just outside the radius, as the filtered texture drew it.
        vec4 disc(vec2 uv)
        {
            vec2 p = uv * 2.0 - 1.0;
            float d = length(p);
            float radiusPx = 0.5 / max(length(vec2(dFdx(uv.x), dFdy(uv.x))), 1e-4);
            float cover = clamp(0.45 + 0.55 * (1.0 - d) * radiusPx, 0.0, 1.0);
            float light = 1.0 - 0.42 * min(1.0, length(p + vec2(0.35, 0.4)) / 1.5);
            float r = min(d, 1.0), r2 = r * r;
            float shade = clamp(light - 0.18 * r2 * r2 * r2, 0.0, 1.0);
            float hl = max(0.0, 1.0 - length(p + vec2(0.38, 0.42)) / 0.42);
            return vec4(shade, hl * hl * 0.85, 0.0, cover);
        }

        void main()
        {
            UV
            vec4 t = DISC;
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

    /// <summary>The UI's swatch: the disc read from the texture.</summary>
    private static readonly string FlatFragment = FragmentTemplate
        .Replace("DECLARE", "in vec2 uv;", StringComparison.Ordinal).Replace("UV", "", StringComparison.Ordinal)
        .Replace("DISC", "texture(texture0, uv)", StringComparison.Ordinal);

    /// <summary>Board balls on quads: the disc worked out at the interpolated uv.</summary>
    private static readonly string QuadFragment = FragmentTemplate
        .Replace("DECLARE", "in vec2 uv;", StringComparison.Ordinal).Replace("UV", "", StringComparison.Ordinal)
        .Replace("DISC", "disc(uv)", StringComparison.Ordinal);

    /// <summary>Board balls as points: GL hands the place within the point, top left at 0.</summary>
    private static readonly string PointFragment = FragmentTemplate
        .Replace("DECLARE", "", StringComparison.Ordinal).Replace("UV", "vec2 uv = gl_PointCoord;", StringComparison.Ordinal)
        .Replace("DISC", "disc(uv)", StringComparison.Ordinal);

    // One point a ball, from the fluid's arrays as they are: mirrored for the GL camera, lifted towards it by the
    // radius (so a ball against a wall is not cut by it), and as many pixels across as a quad of its diameter.
    private const string PointVertex = """
        #version 330
        layout(location = 0) in float ballX;
        layout(location = 1) in float ballZ;
        layout(location = 2) in float ballRadius;
        layout(location = 3) in vec4 ballColor;
        uniform mat4 mvp;
        uniform vec3 toCamera;
        uniform float plane;
        uniform float pixelsPerUnit;
        out vec4 tint;
        void main()
        {
            vec3 c = vec3(-ballX, plane, ballZ) + toCamera * ballRadius;
            gl_Position = mvp * vec4(c, 1.0);
            gl_PointSize = 2.0 * ballRadius * pixelsPerUnit / gl_Position.w;
            tint = ballColor;
        }
        """;

    private readonly Texture2D _texture;
    private readonly Shader _shader;
    private Material _material;
    private readonly List<Mesh> _chunks = new();
    private int _capacity; // balls the chunks hold
    private readonly int _looksLoc, _fadeLoc;
    private readonly Shader _quadShader, _pointShader;
    private readonly int _quadLooksLoc, _pointLooksLoc, _pointMvpLoc, _pointCameraLoc, _pointPlaneLoc, _pointScaleLoc, _pointFadeLoc;
    private readonly float _largestPoint;
    // The points' buffers: one array of the fluid's each, as GL reads them.
    private uint _pointArray, _xBuffer, _zBuffer, _radiusBuffer, _colorBuffer;
    private int _pointCapacity;
    private readonly float[] _looks = new float[4 * Flagflow.Engine.Fluid.BallLooks.Capacity];
    private Flagflow.Engine.Fluid.BallLooks? _table;
    private int _tableVersion = -1;

    /// <param name="pointsAllowed">False draws on quads even where points would do (to compare the two).</param>
    public unsafe BallSprites(bool pointsAllowed = true)
    {
        _texture = MakeTexture();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FlatFragment);
        _looksLoc = Raylib.GetShaderLocation(_shader, "looks");
        _fadeLoc = Raylib.GetShaderLocation(_shader, "fade");
        SetFade(1f);
        _quadShader = Raylib.LoadShaderFromMemory(VertexShader, QuadFragment);
        _quadLooksLoc = Raylib.GetShaderLocation(_quadShader, "looks");
        Raylib.SetShaderValue(_quadShader, Raylib.GetShaderLocation(_quadShader, "fade"), 1f, ShaderUniformDataType.Float);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _quadShader;
        _pointShader = Raylib.LoadShaderFromMemory(PointVertex, PointFragment);
        _pointLooksLoc = Raylib.GetShaderLocation(_pointShader, "looks");
        _pointMvpLoc = Raylib.GetShaderLocation(_pointShader, "mvp");
        _pointCameraLoc = Raylib.GetShaderLocation(_pointShader, "toCamera");
        _pointPlaneLoc = Raylib.GetShaderLocation(_pointShader, "plane");
        _pointScaleLoc = Raylib.GetShaderLocation(_pointShader, "pixelsPerUnit");
        _pointFadeLoc = Raylib.GetShaderLocation(_pointShader, "fade");
        _largestPoint = pointsAllowed ? GlNative.LargestPointSize() : 0f;
    }

    /// <summary>True when balls go to GL as points; false where the quads stand in (or before the first draw).</summary>
    public bool DrawsPoints { get; private set; }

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
        Raylib.SetShaderValueV(_quadShader, _quadLooksLoc, _looks, ShaderUniformDataType.Vec4, Flagflow.Engine.Fluid.BallLooks.Capacity);
        Raylib.SetShaderValueV(_pointShader, _pointLooksLoc, _looks, ShaderUniformDataType.Vec4, Flagflow.Engine.Fluid.BallLooks.Capacity);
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
    public void Draw(in ViewBasis view, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors, float y)
    {
        int n = Math.Min(Math.Min(xs.Length, zs.Length), Math.Min(radii.Length, colors.Length));
        if (n == 0) return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        // GL_PROGRAM_POINT_SIZE sizes follow the projection's vertical scale over the viewport's height.
        float pixelsPerUnit = projection.M22 * GlNative.ViewportHeight() * 0.5f;
        DrawsPoints = PointsFit(view, radii[..n], y, pixelsPerUnit);
        if (DrawsPoints) DrawPoints(view, xs[..n], zs[..n], radii[..n], colors[..n], y, projection, pixelsPerUnit);
        else DrawQuads(view, xs, zs, radii, colors, y, n);
    }

    /// <summary>
    /// Whether the largest ball, seen where the view's centre meets the plane, stays well inside the largest point
    /// GL draws (every desktop GPU takes 64 pixels or more; a ball is 7 at 540x960 and 30 on a 4K screen).
    /// </summary>
    private bool PointsFit(in ViewBasis view, ReadOnlySpan<float> radii, float y, float pixelsPerUnit)
    {
        if (_largestPoint <= 0f || pixelsPerUnit <= 0f) return false;
        float down = -view.Forward.Y;
        if (down < 0.2f) return false; // looking along the board, not onto it
        float depth = MathF.Max((view.Position.Y - y) / down, view.Near);
        float largest = 0f;
        foreach (var r in radii) largest = MathF.Max(largest, r);
        return 2f * (2f * largest * pixelsPerUnit / depth) <= _largestPoint;
    }

    private unsafe void DrawPoints(in ViewBasis view, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors, float y, Matrix4x4 projection, float pixelsPerUnit)
    {
        int n = xs.Length;
        EnsurePointCapacity(n);
        Rlgl.EnableVertexArray(_pointArray);
        fixed (float* p = xs) Rlgl.UpdateVertexBuffer(_xBuffer, p, n * sizeof(float), 0);
        fixed (float* p = zs) Rlgl.UpdateVertexBuffer(_zBuffer, p, n * sizeof(float), 0);
        fixed (float* p = radii) Rlgl.UpdateVertexBuffer(_radiusBuffer, p, n * sizeof(float), 0);
        fixed (uint* p = colors) Rlgl.UpdateVertexBuffer(_colorBuffer, p, n * sizeof(uint), 0);
        Rlgl.EnableShader(_pointShader.Id);
        // As DrawMesh builds it for a mesh at the origin.
        Rlgl.SetUniformMatrix(_pointMvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), projection));
        Raylib.SetShaderValue(_pointShader, _pointCameraLoc, ViewBasis.Mirror(-view.Forward), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_pointShader, _pointPlaneLoc, y, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_pointShader, _pointScaleLoc, pixelsPerUnit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_pointShader, _pointFadeLoc, 1f, ShaderUniformDataType.Float);
        Rlgl.DisableDepthMask();
        GlNative.DrawPoints(n);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private unsafe void EnsurePointCapacity(int balls)
    {
        if (_pointCapacity >= balls) return;
        UnloadPoints();
        _pointCapacity = Math.Max(1024, Math.Max(balls, _pointCapacity * 2));
        _pointArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_pointArray);
        _xBuffer = Attribute(0, 1, GlFloat, false);
        _zBuffer = Attribute(1, 1, GlFloat, false);
        _radiusBuffer = Attribute(2, 1, GlFloat, false);
        // The packed colour's bytes are r, g, b, then the look in alpha, as the quads' vertex colours had them.
        _colorBuffer = Attribute(3, 4, GlUnsignedByte, true);
        Rlgl.DisableVertexArray();

        uint Attribute(uint index, int size, int type, bool normalized)
        {
            uint id = Rlgl.LoadVertexBuffer(null, _pointCapacity * 4, true);
            Rlgl.SetVertexAttribute(index, size, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute(index);
            return id;
        }
    }

    private void UnloadPoints()
    {
        if (_pointArray == 0) return;
        Rlgl.UnloadVertexArray(_pointArray);
        foreach (var id in new[] { _xBuffer, _zBuffer, _radiusBuffer, _colorBuffer }) Rlgl.UnloadVertexBuffer(id);
        _pointArray = 0;
    }

    /// <summary>The stand-in for GPUs whose points are too small: the same disc on quads, four vertices a ball.</summary>
    private unsafe void DrawQuads(in ViewBasis view, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<float> radii, ReadOnlySpan<uint> colors, float y, int n)
    {
        EnsureCapacity(n);
        var right = ViewBasis.Mirror(view.Right);
        var up = ViewBasis.Mirror(view.Up);
        var toCamera = ViewBasis.Mirror(-view.Forward);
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
        UnloadPoints();
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_quadShader);
        Raylib.UnloadShader(_pointShader);
    }
}
