using System.Numerics;

namespace Flagflow.Engine.Rendering;

/// <summary>
/// A perspective camera. It looks along its transform's forward (+z turned by its rotation) with its up along
/// the transform's up; seen through it, the transform's right is the screen's right.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public Color Background = new(0.1f, 0.12f, 0.16f);

    /// <summary>The camera the scene is seen through: the first active one.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Runtime.Current.AllComponents<Camera>()) if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>A ray from the camera through a screen pixel (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var screen = Runtime.Screen;
        float ndcX = 2f * pixel.X / screen.Width - 1f;
        float ndcY = 1f - 2f * pixel.Y / screen.Height;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float aspect = screen.Width / (float)screen.Height;
        var dir = Transform.Forward + Transform.Right * (ndcX * tanHalf * aspect) + Transform.Up * (ndcY * tanHalf);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>The screen pixel where a world point appears, and whether it is in front of the camera.</summary>
    public (Vector2 Pixel, bool InFront) WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        var rel = world - Transform.Position;
        float z = Vector3.Dot(rel, Transform.Forward);
        float x = Vector3.Dot(rel, Transform.Right);
        float y = Vector3.Dot(rel, Transform.Up);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float aspect = screen.Width / (float)screen.Height;
        if (z <= 1e-6f) return (Vector2.Zero, false);
        float ndcX = x / (z * tanHalf * aspect);
        float ndcY = y / (z * tanHalf);
        return (new Vector2((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height), true);
    }
}
