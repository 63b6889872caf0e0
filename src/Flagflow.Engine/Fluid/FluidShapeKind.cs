namespace Flagflow.Engine.Fluid;

/// <summary>The shapes balls can hit.</summary>
public enum FluidShapeKind : byte
{
    /// <summary>A solid disc.</summary>
    Circle,
    /// <summary>A solid convex polygon, vertices counter-clockwise.</summary>
    Polygon,
    /// <summary>A two-sided segment; chains are made of these.</summary>
    Edge,
}
