using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The part of the window the game draws in. The game is laid out for a portrait screen between 9:16 and
/// 3:4; a window narrower or wider than that gets bars, so the board and every panel are always whole. Inside
/// it, drawing works in the box's own pixels (origin at its top left), and the pointer is mapped back to them.
/// </summary>
public sealed class Letterbox
{
    public const float NarrowestAspect = 9f / 16f;
    public const float WidestAspect = 3f / 4f;
    public static readonly RColor BarColor = new(20, 24, 32, 255);

    public ScreenRect Box { get; private set; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>The largest box of an allowed shape that fits a window, centred in it.</summary>
    public static ScreenRect Fit(int windowW, int windowH)
    {
        windowW = Math.Max(1, windowW);
        windowH = Math.Max(1, windowH);
        float aspect = windowW / (float)windowH;
        if (aspect < NarrowestAspect)
        {
            int h = Math.Max(1, Math.Min(windowH, (int)MathF.Round(windowW / NarrowestAspect)));
            return new ScreenRect(0, (windowH - h) / 2, windowW, h);
        }
        if (aspect > WidestAspect)
        {
            int w = Math.Max(1, Math.Min(windowW, (int)MathF.Round(windowH * WidestAspect)));
            return new ScreenRect((windowW - w) / 2, 0, w, windowH);
        }
        return new ScreenRect(0, 0, windowW, windowH);
    }

    /// <summary>A window pixel in the box's own pixels.</summary>
    public Vector2 ToBox(Vector2 windowPixel) => windowPixel - new Vector2(Box.X, Box.Y);

    /// <summary>Sizes the box for this frame's window.</summary>
    public void Update(int windowW, int windowH)
    {
        WindowWidth = Math.Max(1, windowW);
        WindowHeight = Math.Max(1, windowH);
        Box = Fit(WindowWidth, WindowHeight);
    }

    /// <summary>Paints the bars and makes the box the drawing area (call after BeginDrawing).</summary>
    public void BeginFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(BarColor);
        Apply();
    }

    /// <summary>Makes the box the drawing area again, e.g. after a pass into a texture reset it.</summary>
    public void Apply()
    {
        Rlgl.DrawRenderBatchActive();
        // GL counts viewport rows from the bottom of the window.
        Rlgl.Viewport(Box.X, WindowHeight - Box.Y - Box.Height, Box.Width, Box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Box.Width, Box.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Clip(0, 0, Box.Width, Box.Height);
    }

    /// <summary>Cuts drawing off outside a rectangle given in the box's pixels (and always outside the box).</summary>
    public void Clip(float x, float y, float w, float h)
    {
        float x0 = MathF.Max(0f, x), y0 = MathF.Max(0f, y);
        float x1 = MathF.Min(Box.Width, x + w), y1 = MathF.Min(Box.Height, y + h);
        Raylib.BeginScissorMode(Box.X + (int)x0, Box.Y + (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
    }

    /// <summary>Lifts the box's clipping for a pass into a texture; <see cref="Apply"/> brings it back.</summary>
    public static void Suspend()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Hands the whole window back, as raylib expects it between frames.</summary>
    public void EndFrame()
    {
        Suspend();
        Rlgl.Viewport(0, 0, WindowWidth, WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, WindowWidth, WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// raylib's BeginMode3D takes its aspect from the whole framebuffer; this is the same with the aspect of
    /// the area really drawn in. EndMode3D closes it as usual.
    /// </summary>
    public static void Begin3D(Camera3D camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        double top = near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180.0), right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        Rlgl.EnableDepthTest();
    }
}
