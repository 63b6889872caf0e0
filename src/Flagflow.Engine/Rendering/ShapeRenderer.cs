using System.Numerics;

namespace Flagflow.Engine.Rendering;

/// <summary>A solid, shaded 3D shape drawn at its object's transform.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset = Vector3.Zero;
    public Color Color = Color.White;
    public Vector2[] Points = Array.Empty<Vector2>();
    public float InnerRadius;
    public float OuterRadius = 1f;
    public float StartAngle;
    public float SweepAngle = 360f;
    /// <summary>Draw with a soft glow or emphasis (the renderer decides how).</summary>
    public bool Emphasis;
}
