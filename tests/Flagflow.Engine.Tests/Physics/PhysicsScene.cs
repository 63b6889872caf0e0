using System.Numerics;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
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

    /// <summary>A closed emitter at (x, z) facing <paramref name="yaw"/>; enable it to start the balls.</summary>
    public static ParticleEmitter Emitter(Runtime rt, float x, float z, float yaw, int count, Color? color = null, float speed = 7f)
    {
        var go = Place(rt, "Emitter", x, z, yaw);
        go.AddComponent<ParticleRenderer>().ParticleColor = color ?? Color.White;
        var e = go.AddComponent<ParticleEmitter>();
        e.ParticleCount = count;
        e.EmissionSpeed = speed;
        return e;
    }

    /// <summary>A standing wall the balls meet, centred on (x, z).</summary>
    public static BoxCollider Wall(Runtime rt, string name, float x, float z, float width, float depth, float yaw = 0f)
    {
        var go = Place(rt, name, x, z, yaw);
        go.AddComponent<ParticleCollider>();
        return Box(go, width, depth);
    }

    /// <summary>Order-free fingerprint of every ball's identity and exact position.</summary>
    public static ulong BallHash(FluidSystem fluid)
    {
        var balls = new (int Id, float X, float Z)[fluid.Count];
        for (int i = 0; i < balls.Length; i++) balls[i] = (fluid.Solver.Ids[i], fluid.X[i], fluid.Z[i]);
        Array.Sort(balls, (a, b) => a.Id.CompareTo(b.Id));
        ulong h = 14695981039346656037UL;
        foreach (var (id, x, z) in balls)
        {
            h = (h ^ (uint)id) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(z)) * 1099511628211UL;
        }
        return h;
    }
}
