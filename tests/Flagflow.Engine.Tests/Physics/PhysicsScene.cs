using System.Numerics;
using Flagflow.Engine.Rendering;

namespace Flagflow.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: objects on the plane, bodies, outlines, a camera looking down.</summary>
internal static class PhysicsScene
{
    public static SceneObject Place(Runtime rt, string name, float x, float z, float yaw = 0f, Transform? parent = null)
    {
        var go = new SceneObject(rt, name, parent);
        if (parent is null)
        {
            go.Transform.Position = new Vector3(x, 0f, z);
            go.Transform.Rotation = Euler.FromYaw(yaw);
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(x, 0f, z);
            go.Transform.LocalRotation = Euler.FromYaw(yaw);
        }
        return go;
    }

    public static Rigidbody Body(SceneObject go, BodyKind kind, float gravityScale = 1f, float damping = 0f, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Kind = kind;
        rb.GravityScale = gravityScale;
        rb.LinearDamping = damping;
        rb.AngularDamping = damping;
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider Box(SceneObject go, float width, float depth, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(width, depth);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A camera high above the origin looking straight down, +x right and +z up the screen.</summary>
    public static Camera TopCamera(Runtime rt, float height = 10f)
    {
        var go = new SceneObject(rt, "Camera");
        go.Transform.Position = new Vector3(0f, height, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return go.AddComponent<Camera>();
    }

    /// <summary>The ray through the pixel where the camera sees the level point (x, z).</summary>
    public static Ray RayAt(Camera cam, float x, float z) => cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(x, 0f, z)).Pixel);
}
