using System.Numerics;

namespace Flagflow.Engine;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
