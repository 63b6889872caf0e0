using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Flagflow.Engine.Physics;

/// <summary>
/// The trigger contacts of a world. They are found by overlap tests after the step, because the physics makes
/// no contacts between two kinematic bodies, and are delivered on the main thread once per beginning.
/// </summary>
internal sealed class TriggerContacts
{
    // Room for a busy level from the start: a set or list growing on the first touches would make garbage then.
    private HashSet<long> _touching = new(256);
    private HashSet<long> _touchingNext = new(256);
    private List<(Collider A, SceneObject? BodyA, Collider B, SceneObject? BodyB)> _begun = new(256), _delivering = new(256);
    private readonly List<long> _dropped = new(64);
    private readonly List<Component> _deliverBuffer = new(64);
    private readonly QueryReportFixtureDelegate _overlapCandidate;

    // State of the query running in the world's callbacks (one at a time, main thread).
    private Collider _qCollider = null!;
    private Fixture _qFixture = null!;
    private int _qChild;
    private DistanceProxy[] _qProxies = null!;
    private ATransform _qXfA;

    public TriggerContacts() => _overlapCandidate = OnOverlapCandidate;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Forgets what a collider touched: it starts afresh wherever it comes back.</summary>
    public void Drop(Collider c)
    {
        if (_touching.Count == 0) return;
        int id = c.Id;
        _dropped.Clear();
        foreach (long k in _touching)
            if ((int)(k >> 32) == id || (int)k == id) _dropped.Add(k);
        foreach (long k in _dropped) _touching.Remove(k);
        _dropped.Clear();
    }

    public void Find(World world, IReadOnlyList<Collider> colliders)
    {
        _touchingNext.Clear();
        _begun.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Built.IsTrigger || c.Bound is null) continue;
            _qCollider = c;
            for (int k = 0; k < c.Fixtures.Count; k++)
            {
                var f = c.Fixtures[k];
                _qFixture = f;
                _qProxies = c.Proxies[k];
                f.Body.GetTransform(out _qXfA);
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    _qChild = child;
                    // The fixture's own cached box can lag behind a body that was placed; work it out afresh.
                    f.Shape.ComputeAABB(out AABB box, ref _qXfA, child);
                    world.QueryAABB(_overlapCandidate, ref box);
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private bool OnOverlapCandidate(Fixture other)
    {
        if (other.Tag is not Collider oc || oc == _qCollider || other.Body == _qFixture.Body) return true;
        var a = _qCollider;
        // Two standing colliders never report: neither of them can be what moved.
        if (a.Bound!.Rigidbody is null && oc.Bound?.Rigidbody is null) return true;
        long key = PairKey(a.Id, oc.Id);
        if (_touchingNext.Contains(key)) return true;
        int index = oc.Fixtures.IndexOf(other);
        if (index < 0) return true;
        var proxies = oc.Proxies[index];
        var input = new DistanceInput { ProxyA = _qProxies[_qChild], TransformA = _qXfA, UseRadii = true };
        other.Body.GetTransform(out input.TransformB);
        for (int j = 0; j < proxies.Length; j++)
        {
            // The physics' own overlap test, on proxies made once instead of at every call.
            input.ProxyB = proxies[j];
            Distance.ComputeDistance(out DistanceOutput output, out _, input);
            if (output.Distance >= 10f * Settings.Epsilon) continue;
            _touchingNext.Add(key);
            if (!_touching.Contains(key)) _begun.Add((a, a.Bound.Rigidbody?.Object, oc, oc.Bound?.Rigidbody?.Object));
            break;
        }
        return true;
    }

    /// <summary>Tells both sides of every contact that began in the last step, skipping any side removed meanwhile.</summary>
    public void Deliver()
    {
        if (_begun.Count == 0) return;
        // What a contact handler begins meanwhile waits for the next delivery.
        (_begun, _delivering) = (_delivering, _begun);
        _begun.Clear();
        foreach (var (a, bodyA, b, bodyB) in _delivering)
        {
            if (!a.Live || !b.Live) continue;
            DeliverTo(a.Object, b);
            if (bodyA is not null && bodyA != a.Object) DeliverTo(bodyA, b);
            if (!a.Live || !b.Live) continue;
            DeliverTo(b.Object, a);
            if (bodyB is not null && bodyB != b.Object) DeliverTo(bodyB, a);
        }
        _delivering.Clear();
    }

    private void DeliverTo(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed) return;
        _deliverBuffer.Clear();
        _deliverBuffer.AddRange(obj.Components);
        foreach (var comp in _deliverBuffer)
        {
            if (!other.Live) return;
            if (comp.IsActiveAndEnabled) comp.OnContactBegin(other);
        }
        _deliverBuffer.Clear();
    }
}
