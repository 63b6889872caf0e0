using System.Numerics;
using Flagflow.Engine.Rendering;

namespace Flagflow.Desktop;

/// <summary>
/// The camera as the renderer needs it, for the window's size: its position and axes in engine coordinates,
/// and the same in the mirrored space handed to the right-handed GL camera.
/// </summary>
public readonly struct ViewBasis
{
    public ViewBasis(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        Position = t.Position;
        Forward = Vector3.Normalize(t.Forward);
        Up = Vector3.Normalize(t.Up);
        Right = Vector3.Normalize(t.Right);
        FieldOfView = camera.FieldOfView;
        Near = camera.NearClip;
        Far = camera.FarClip;
        Width = width;
        Height = height;
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public Vector3 Right { get; }
    public float FieldOfView { get; }
    public float Near { get; }
    public float Far { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// GL's camera is right-handed, so seen through it the engine's +x would land on the left. Everything is
    /// drawn with x negated, camera included; the picture then shows the engine's right on the right.
    /// </summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The GL camera that shows this view, mirrored so that +x lands on the right.</summary>
    public Raylib_cs.Camera3D ToGlCamera() => new()
    {
        Position = Mirror(Position),
        Target = Mirror(Position + Forward),
        Up = Mirror(Up),
        FovY = FieldOfView,
        Projection = Raylib_cs.CameraProjection.Perspective,
    };
}
