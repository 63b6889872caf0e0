using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// An outline in the level plane that bodies meet. It belongs to the nearest rigid body on its own object or
/// above it, in that body's frame; with no body above it, it stands still where its object is. Its layer and
/// tag are those of its object. A trigger senses contacts (delivered as <see cref="Component.OnContactBegin"/>)
/// but pushes nothing, and balls pass through it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Senses contacts instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Surface friction against other bodies.</summary>
    public float Friction { get; set; } = 0.2f;

    /// <summary>How much of an impact speed bodies keep when they bounce off (0 = none).</summary>
    public float Bounciness { get; set; }

    public int Layer => Object.Layer;
    public string Tag => Object.Tag;

    /// <summary>The nearest enabled rigid body on this object or its parents; null for a standing collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                foreach (var c in t.Object.Components)
                    if (c is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
            return null;
        }
    }

    // ---- kept by the physics world ----
    internal bool Live;
    internal int Id;
    internal PhysicsBody? Bound;
    internal PhysicsBody? LoneBody;
    internal bool NeedsBuild = true;
    internal List<Fixture> Fixtures = new();
    // Overlap tests read these, one per fixture and child; made once so a test costs no allocation.
    internal List<DistanceProxy[]> Proxies = new();
    internal ColliderGeometry Built = new();

    /// <summary>Writes the outline in the object's own (x, z), before its scale.</summary>
    internal abstract void Describe(ColliderGeometry g);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).Unregister(this);
    protected internal override void OnDestroy() { if (Live) PhysicsWorld.Of(Runtime).Unregister(this); }

    protected internal override void OnCopied()
    {
        // A copy starts with no fixtures of its own; the template's stay with the template.
        Live = false; Id = 0; Bound = null; LoneBody = null; NeedsBuild = true;
        Fixtures = new(); Proxies = new(); Built = new();
    }
}
