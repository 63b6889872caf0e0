using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game;
using Flagflow.Game.Frontend;
using Flagflow.Game.Play;
using Raylib_cs;
using Color = Raylib_cs.Color;
using ECamera = Flagflow.Engine.Rendering.Camera;

namespace Flagflow.Desktop;

/// <summary>
/// Draws the 3D part of a frame through the engine's main camera: the shapes lying in the floor, the soft
/// shadows of everything standing on it, the standing shapes, the fluid's balls, then confetti (the game's effect). It only reads
/// what the engine holds.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    /// <summary>Height of the plane the balls roll on.</summary>
    public const float BallPlaneY = 0f;
    /// <summary>The key light in engine coordinates: from above and the upper left of the screen, as UI light usually falls.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, -0.55f));
    /// <summary>The floor shadows fall on: the level's plane.</summary>
    public const float FloorY = 0f;
    private static readonly Color ShadowColor = new(60, 45, 30, 56);

    private readonly GraphicsQuality _quality;
    private readonly bool _directShadows;
    private readonly Shader _shader;
    private readonly int _locLight, _locView, _locEmphasis, _locFlat, _locFloor;
    /// <summary>Draws in mirrored space (see <see cref="ViewBasis.Mirror"/>).</summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    // Model matrices are kept transposed, as raylib multiplies column vectors and System.Numerics composes row vectors.
    private readonly List<(ShapeRenderer Shape, Mesh Mesh, Matrix4x4 World)> _floor = new();
    private readonly List<(ShapeRenderer Shape, Mesh Mesh, Matrix4x4 World)> _raised = new();
    private RenderTexture2D _shadowMask;
    private Material _material;
    private readonly MeshCache _meshes = new();
    private readonly BallSprites _balls;

    public Renderer3D(GraphicsQuality quality = GraphicsQuality.High, bool ballQuads = false)
    {
        _balls = new BallSprites(pointsAllowed: !ballQuads);
        _quality = quality;
        // The stencil needs the window to have one; without it the mask's shadow stays.
        _directShadows = quality == GraphicsQuality.Low && GlNative.HasStencilCalls && GlNative.WindowStencilBits() > 0;
        _shader = quality == GraphicsQuality.High
            ? Raylib.LoadShaderFromMemory(ShadingShader.Vertex, ShadingShader.Fragment)
            : Raylib.LoadShaderFromMemory(ShadingShader.VertexLit, ShadingShader.VertexLitFragment);
        _locLight = Raylib.GetShaderLocation(_shader, "lightDir");
        _locView = Raylib.GetShaderLocation(_shader, "viewPos");
        _locEmphasis = Raylib.GetShaderLocation(_shader, "emphasis");
        _locFlat = Raylib.GetShaderLocation(_shader, "flatShade");
        _locFloor = Raylib.GetShaderLocation(_shader, "floorY");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        BindConfettiCalls();
    }

    /// <summary>
    /// The runtime binds a native call on its first use and allocates as it does. Only the confetti uses some of
    /// these, and it first draws on the frame of a win: one empty, invisible quad through the same calls binds
    /// them now, so that frame allocates nothing.
    /// </summary>
    private static void BindConfettiCalls()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(0, 0, 0, 0);
        for (int i = 0; i < 4; i++) V(Vector3.Zero);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        // Bound too, then off again: outside 3D mode the window draws without a depth test (the UI's
        // graphics lie in one plane, and a test would drop the later of two).
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthTest();
    }

    public MeshCache Meshes => _meshes;
    /// <summary>How shadows are drawn: "mask" (soft, rendered apart and laid over) or "direct" (stencilled onto the floor).</summary>
    public string ShadowKind => _directShadows ? "direct" : "mask";
    public BallSprites Balls => _balls;

    /// <summary>
    /// Clears to the camera's background and draws the scene into a width x height area; with no camera only
    /// clears. With a letterbox the area is its box, which the shadow pass hands back when it is done.
    /// </summary>
    public void Draw(Runtime rt, int width, int height, Letterbox? box = null)
    {
        var camera = ECamera.Main;
        if (camera is null) { Raylib.ClearBackground(new Color(20, 24, 32, 255)); return; }
        var view = new ViewBasis(camera, width, height);
        var glCamera = view.ToGlCamera();
        Rlgl.SetClipPlanes(Math.Max(1e-3f, view.Near), Math.Max(view.Near + 1e-2f, view.Far));
        SortShapes(rt, new ViewVolume(view));
        SetSceneUniforms(view);
        bool shadows = !_directShadows && RenderShadowMask(glCamera, width, height, box);
        float aspect = width / (float)Math.Max(1, height);

        Raylib.ClearBackground(ColorConvert.ToRaylib(camera.Background, 1f));
        Letterbox.Begin3D(glCamera, aspect);
        DrawShapes(_floor);
        if (_directShadows) DrawShadowsDirectly();
        Raylib.EndMode3D();
        if (shadows)
        {
            // The mask is half the window: scaled up with filtering, its edges come out soft.
            var tex = _shadowMask.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, ShadowColor);
        }
        Letterbox.Begin3D(glCamera, aspect);
        DrawShapes(_raised);
        DrawBalls(rt, view);
        DrawConfetti(rt, view);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Shapes lying in the floor are drawn under the shadows; everything standing above it casts one. What the
    /// camera cannot see, and whose shadow it cannot see either, is left out (the drifting clouds spend most of
    /// their time off the board).
    /// </summary>
    private void SortShapes(Runtime rt, in ViewVolume volume)
    {
        _floor.Clear();
        _raised.Clear();
        foreach (var shape in rt.AllComponents<ShapeRenderer>())
        {
            if (!shape.IsActiveAndEnabled) continue;
            var (mesh, meshScale, meshRadius) = _meshes.For(shape);
            var t = shape.Transform;
            var world = Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateTranslation(shape.Offset)
                * Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            float top = world.M42 + MathF.Abs(world.M22) * 0.5f + MathF.Abs(world.M12) * 0.5f + MathF.Abs(world.M32) * 0.5f;
            bool raised = top > FloorY + 0.02f;
            var centre = world.Translation;
            float radius = meshRadius * MaxAxis(world);
            if (!volume.Sees(centre, radius) && !(raised && volume.Sees(ShadowCentre(centre), radius * 1.5f))) continue;
            var entry = (shape, mesh, Matrix4x4.Transpose(world * Mirror));
            (raised ? _raised : _floor).Add(entry);
        }
    }

    /// <summary>The longest of a transform's three axes: how much it can stretch a bounding sphere.</summary>
    private static float MaxAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>Where a point's shadow lands on the floor, slid along the light as the shadow pass does.</summary>
    private static Vector3 ShadowCentre(Vector3 p)
    {
        float above = MathF.Max(p.Y - FloorY, 0f);
        var moved = p + LightDirection * (above / MathF.Max(-LightDirection.Y, 0.05f));
        return new Vector3(moved.X, FloorY, moved.Z);
    }

    private unsafe void SetSceneUniforms(in ViewBasis view)
    {
        var light = ViewBasis.Mirror(LightDirection);
        var eye = ViewBasis.Mirror(view.Position);
        float floor = FloorY + 0.002f;
        Raylib.SetShaderValue(_shader, _locLight, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locView, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFloor, &floor, ShaderUniformDataType.Float);
    }

    private unsafe bool RenderShadowMask(Camera3D glCamera, int width, int height, Letterbox? box)
    {
        if (_raised.Count == 0) return false;
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        if (_shadowMask.Id == 0 || _shadowMask.Texture.Width != w || _shadowMask.Texture.Height != h)
        {
            if (_shadowMask.Id != 0) Raylib.UnloadRenderTexture(_shadowMask);
            _shadowMask = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_shadowMask.Texture, TextureFilter.Bilinear);
        }
        if (box is not null) Letterbox.Suspend();
        Raylib.BeginTextureMode(_shadowMask);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Letterbox.Begin3D(glCamera, w / (float)h);
        SetFlat(true);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, 255);
        // Overlapping shadows must not darken twice: the mask is one opaque layer, faded once when laid down.
        foreach (var (_, mesh, world) in _raised) Raylib.DrawMesh(mesh, _material, world);
        SetFlat(false);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        box?.Apply();
        return true;
    }

    /// <summary>
    /// The cheap shadow: drawn straight onto the floor with the stencil letting each pixel darken once. No
    /// mask to render and lay over the window, but hard-edged where the mask's are soft.
    /// </summary>
    private unsafe void DrawShadowsDirectly()
    {
        if (_raised.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlNative.BeginOncePerPixel();
        // On the floor and over the shapes lying in it, as the mask would be; what stands is drawn after.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        SetFlat(true);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ShadowColor;
        foreach (var (_, mesh, world) in _raised) Raylib.DrawMesh(mesh, _material, world);
        SetFlat(false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        GlNative.EndOncePerPixel();
    }

    private unsafe void SetFlat(bool on)
    {
        float flat = on ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _locFlat, &flat, ShaderUniformDataType.Float);
    }

    private unsafe void DrawShapes(List<(ShapeRenderer Shape, Mesh Mesh, Matrix4x4 World)> shapes)
    {
        foreach (var (shape, mesh, world) in shapes)
        {
            float emphasis = shape.Emphasis ? 1f : 0f;
            Raylib.SetShaderValue(_shader, _locEmphasis, &emphasis, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(shape.Color);
            Raylib.DrawMesh(mesh, _material, world);
        }
    }

    private void DrawBalls(Runtime rt, in ViewBasis view)
    {
        // Looked up, never made: a scene without physics has no balls.
        if (rt.FindSystem<FluidSystem>() is not { Count: > 0 } fluid) return;
        if (rt.FindSystem<BallLooks>() is { } looks) _balls.UseLooks(looks);
        _balls.Draw(view, fluid.X, fluid.Z, fluid.Radius, fluid.Colors, BallPlaneY);
    }

    private static void DrawConfetti(Runtime rt, in ViewBasis view)
    {
        var right = ViewBasis.Mirror(view.Right);
        var up = ViewBasis.Mirror(view.Up);
        bool any = false;
        foreach (var fx in rt.AllComponents<ConfettiEffect>())
        {
            if (!fx.IsActiveAndEnabled || !fx.IsPlaying) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            foreach (ref readonly var p in fx.Pieces)
            {
                if (p.Life <= 0) continue;
                float a = p.Angle * MathF.PI / 180f;
                // A paper strip tumbling: it turns in the picture and its width breathes as it flips over.
                float flip = MathF.Cos(a * 1.7f);
                var c = ViewBasis.Mirror(p.Position);
                var ax = (right * MathF.Cos(a) + up * MathF.Sin(a)) * 0.09f;
                var ay = (up * MathF.Cos(a) - right * MathF.Sin(a)) * 0.05f * (0.25f + 0.75f * MathF.Abs(flip));
                float alpha = Math.Clamp(p.Life / 0.5f, 0f, 1f);
                var col = ColorConvert.ToRaylib(p.Color, p.Color.A * alpha);
                if (flip < 0) col = new Color((byte)(col.R * 0.8f), (byte)(col.G * 0.8f), (byte)(col.B * 0.8f), col.A);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                V(c - ax - ay); V(c + ax - ay); V(c + ax + ay); V(c - ax + ay);
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        // Bound too, then off again: outside 3D mode the window draws without a depth test (the UI's
        // graphics lie in one plane, and a test would drop the later of two).
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthTest();
    }

    private static void V(Vector3 p) { Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    public void Dispose()
    {
        _meshes.Dispose();
        _balls.Dispose();
        if (_shadowMask.Id != 0) Raylib.UnloadRenderTexture(_shadowMask);
        Raylib.UnloadMaterial(_material); // also releases the shading shader
    }
}
