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
