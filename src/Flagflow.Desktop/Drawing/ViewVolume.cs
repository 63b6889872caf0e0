using System.Numerics;

namespace Flagflow.Desktop;

/// <summary>What a perspective view takes in, in engine coordinates: a test of bounding spheres against it.</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public ViewVolume(in ViewBasis view)
    {
        _eye = view.Position;
        _forward = view.Forward;
        _right = view.Right;
        _up = view.Up;
        _tanY = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * view.Width / Math.Max(1, view.Height);
        // Dividing by the secant turns "x beyond z * tan" into a distance from the side plane.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = view.Near;
        _far = view.Far;
    }

    /// <summary>Whether any part of the sphere may show; false only when it lies wholly outside one side.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        return (x - z * _tanX) / _secX <= radius && (y - z * _tanY) / _secY <= radius;
    }
}
