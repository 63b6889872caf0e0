/*
 * Keeps a scene object's place in the hierarchy and its placement relative to its parent. Only
 * local position, rotation and scale are stored: world getters recurse up the parent chain, and
 * world setters convert the value into the parent's space first. The parent link and the parent's
 * child list mirror each other, so SetParent and DetachFromParent change both together.
 */
using System.Numerics;

namespace Flagflow.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. Yaw is a turn about +y; a positive yaw turns +z
/// towards +x. World values are derived on demand: scenes are small and a cache would only add invalidation bugs.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 LocalPosition = Vector3.Zero;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 LocalScale = Vector3.One;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent; a cycle would make the recursive world getters and Root
        // never end.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot put '{Object.Name}' under its own descendant.");
        // Read before the link changes, since these getters go through the current parent.
        var worldPos = Position; var worldRot = Rotation; var worldScale = WorldScale;
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        // Both sides of the link are updated by now, but the local values are still those from
        // under the old parent.
        Object.OnParentChanged(wasRoot);
        if (worldPositionStays)
        {
            Position = worldPos; Rotation = worldRot;
            var ps = newParent?.WorldScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 is stored as 3.
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    /// <summary>
    /// A zero divisor returns the dividend, which keeps infinities and NaN from a flattened axis
    /// out of the stored values.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would cause.</summary>
    public Vector3 WorldScale => _parent is null ? LocalScale : _parent.WorldScale * LocalScale;

    public Vector3 EulerAngles { get => Euler.ToEuler(Rotation); set => Rotation = Euler.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => Euler.ToEuler(LocalRotation); set => LocalRotation = Euler.FromEuler(value); }

    /// <summary>World yaw in degrees, [0, 360).</summary>
    public float Yaw => Euler.ToEuler(Rotation).Y;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * WorldScale, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. With an unrotated
    /// parent at x = 10 and scale 2, world x = 16 gives local 3.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = WorldScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    /// <summary>
    /// Searches direct children only; the earliest added wins among equal names.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.Object.Name == childName) return c;
        return null;
    }

    /// <summary>
    /// Keeps the local values, which now read as world values, and does not call OnParentChanged.
    /// </summary>
    internal void DetachFromParent() { _parent?._children.Remove(this); _parent = null; }
}
