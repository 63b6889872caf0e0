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
        TanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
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
    public float TanHalf { get; }

    /// <summary>
    /// GL's camera is right-handed, so seen through it the engine's +x would land on the left. Everything is
    /// drawn with x negated, camera included; the picture then shows the engine's right on the right.
    /// </summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Pixels per world unit at a point <paramref name="depth"/> units in front of the camera.</summary>
    public float PixelsPerUnit(float depth) => depth <= 1e-6f ? 0f : Height * 0.5f / (depth * TanHalf);

    /// <summary>Where a world point lands on the window, and its depth along the view.</summary>
    public (Vector2 Pixel, float Depth) Project(Vector3 world)
    {
        var rel = world - Position;
        float z = Vector3.Dot(rel, Forward);
        if (z <= 1e-6f) return (Vector2.Zero, z);
        float aspect = Width / (float)Height;
        float ndcX = Vector3.Dot(rel, Right) / (z * TanHalf * aspect);
        float ndcY = Vector3.Dot(rel, Up) / (z * TanHalf);
        return (new Vector2((ndcX + 1f) * 0.5f * Width, (1f - ndcY) * 0.5f * Height), z);
    }
}
