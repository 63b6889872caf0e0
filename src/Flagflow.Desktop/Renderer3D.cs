/*
 * Draws the engine's active shapes, ball clouds and confetti with raylib, seen through the main
 * camera. The engine's space is flipped in X on the way: points and directions pass through
 * ViewBasis.Mirror and shape matrices end in the same flip, so anything new drawn here must be
 * flipped too. Draw sets up the camera and calls the three passes in order; confetti comes last
 * because it ignores depth and covers what is already there. The constructor loads GPU resources,
 * so the window must be open before it runs and until Dispose is done.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Raylib_cs;
using ECamera = Flagflow.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Draws the 3D part of a frame through the engine's main camera: every shape, then the balls, then confetti.
/// It only reads what the engine holds.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    /// <summary>Height of the plane the balls roll on.</summary>
    public const float BallPlaneY = 0f;
    /// <summary>The key light in engine coordinates: from above, a little from the lower left of the screen.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly Shader _shader;
    private readonly int _locLight, _locView, _locEmphasis;
    private Material _material;
    private readonly MeshCache _meshes = new();
    private readonly BallSprites _balls = new();

    public Renderer3D()
    {
        _shader = Raylib.LoadShaderFromMemory(ShadingShader.Vertex, ShadingShader.Fragment);
        // The names must match the uniforms in ShadingShader: raylib returns -1 for an unknown
        // one, and setting that location has no effect.
        _locLight = Raylib.GetShaderLocation(_shader, "lightDir");
        _locView = Raylib.GetShaderLocation(_shader, "viewPos");
        _locEmphasis = Raylib.GetShaderLocation(_shader, "emphasis");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public MeshCache Meshes => _meshes;
    public BallSprites Balls => _balls;

    /// <summary>Clears to the camera's background and draws the scene; with no camera only clears.</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        var camera = ECamera.Main;
        if (camera is null) { Raylib.ClearBackground(new Color(20, 24, 32, 255)); return; }
        Raylib.ClearBackground(ColorConvert.ToRaylib(camera.Background, 1f));
        var view = new ViewBasis(camera, width, height);

        var glCamera = new Camera3D
        {
            Position = ViewBasis.Mirror(view.Position),
            Target = ViewBasis.Mirror(view.Position + view.Forward),
            Up = ViewBasis.Mirror(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // Must precede BeginMode3D, which builds the projection from these planes. The floors
        // avoid a zero near plane and an empty range: near 0 and far 0 become 0.001 and 0.01.
        Rlgl.SetClipPlanes(Math.Max(1e-3f, view.Near), Math.Max(view.Near + 1e-2f, view.Far));
        Raylib.BeginMode3D(glCamera);

        DrawShapes(rt, view);
        DrawBalls(rt, view);
        DrawConfetti(rt, view);

        Raylib.EndMode3D();
    }

    private unsafe void DrawShapes(Runtime rt, in ViewBasis view)
    {
        // Light and eye are flipped like the geometry, so that the shader compares them in one
        // space.
        var light = ViewBasis.Mirror(LightDirection);
        var eye = ViewBasis.Mirror(view.Position);
        Raylib.SetShaderValue(_shader, _locLight, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locView, &eye, ShaderUniformDataType.Vec3);
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        foreach (var shape in rt.AllComponents<ShapeRenderer>())
        {
            if (!shape.IsActiveAndEnabled) continue;
            var (mesh, meshScale) = _meshes.For(shape);
            var t = shape.Transform;
            // Row vectors apply the leftmost matrix first: mesh scale, offset, then the object's
            // scale, rotation and position, and the flip last. The offset therefore scales and
            // turns with the object: an offset of 1 at world scale 2 moves the mesh by 2.
            var world = Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateTranslation(shape.Offset)
                * Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position) * mirror;
            float emphasis = shape.Emphasis ? 1f : 0f;
            // Set for each shape, plain ones included, because a uniform keeps its value until it
            // is changed.
            Raylib.SetShaderValue(_shader, _locEmphasis, &emphasis, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(shape.Color);
            // raylib multiplies column vectors; System.Numerics composes row vectors.
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        }
    }

    private void DrawBalls(Runtime rt, in ViewBasis view)
    {
        foreach (var cloud in rt.AllComponents<BallCloud>())
        {
            if (!cloud.IsActiveAndEnabled) continue;
            int n = cloud.Count;
            // Only the first Count entries are passed on; the arrays may be longer but must not be
            // shorter, or AsSpan throws.
            _balls.Draw(view, cloud.X.AsSpan(0, n), cloud.Z.AsSpan(0, n), cloud.Radius.AsSpan(0, n), cloud.Color.AsSpan(0, n), BallPlaneY);
        }
    }

    private static void DrawConfetti(Runtime rt, in ViewBasis view)
    {
        var right = ViewBasis.Mirror(view.Right);
        var up = ViewBasis.Mirror(view.Up);
        bool any = false;
        foreach (var fx in rt.AllComponents<ParticleEffect>())
        {
            if (!fx.IsActiveAndEnabled || !fx.IsPlaying) continue;
            if (!any)
            {
                // Flushes what is already batched before depth testing goes off, since batched
                // vertices are drawn with the state in force at the flush. This happens once, at
                // the first playing effect, so a frame without confetti changes no state.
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
                // The half height runs from 0.0125 when flip is 0 to 0.05 when it is 1 or -1, so a
                // strip seen edge-on never vanishes.
                var ay = (up * MathF.Cos(a) - right * MathF.Sin(a)) * 0.05f * (0.25f + 0.75f * MathF.Abs(flip));
                // Fades over the last 0.5 of life: 0.25 left gives half the piece's own alpha.
                float alpha = Math.Clamp(p.Life / 0.5f, 0f, 1f);
                var col = ColorConvert.ToRaylib(p.Color, p.Color.A * alpha);
                // A negative flip shows the back of the strip, drawn at 80% brightness.
                if (flip < 0) col = new Color((byte)(col.R * 0.8f), (byte)(col.G * 0.8f), (byte)(col.B * 0.8f), col.A);
                // Makes room for four vertices before the first is sent, so that a full batch is
                // not flushed in the middle of a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                V(c - ax - ay); V(c + ax - ay); V(c + ax + ay); V(c - ax + ay);
            }
        }
        // With nothing begun there is no quad list to end and no state to restore.
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn before depth testing returns, or they would be tested against
        // the scene.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The texture coordinate comes first because rlgl attaches the current one to the next vertex.
    /// </summary>
    private static void V(Vector3 p) { Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    public void Dispose()
    {
        _meshes.Dispose();
        _balls.Dispose();
        Raylib.UnloadMaterial(_material); // also releases the shading shader
    }
}
