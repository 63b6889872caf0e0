using System.Numerics;

namespace Flagflow.Engine.Rendering;

public enum ShapeKind
{
    /// <summary>A box of Size, centred on the object.</summary>
    Box,
    /// <summary>An upright cylinder of diameter Size.X and height Size.Y.</summary>
    Cylinder,
    /// <summary>A sphere of diameter Size.X.</summary>
    Sphere,
    /// <summary>A flat polygon (Points, in local x,z) raised to a prism of height Size.Y.</summary>
    Prism,
    /// <summary>A curved wall: ring between InnerRadius and OuterRadius from StartAngle over SweepAngle (degrees, yaw sense), height Size.Y.</summary>
    Arc,
}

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
