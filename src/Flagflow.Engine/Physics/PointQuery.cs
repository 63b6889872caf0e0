using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagflow.Engine.Physics;

/// <summary>Which collider holds a point of the plane, asked of the world's broad phase without allocating.</summary>
internal sealed class PointQuery
{
    private readonly QueryReportFixtureDelegate _candidate;
    private AVector2 _point;
    private int _mask;
    private Collider? _best;

    public PointQuery() => _candidate = OnCandidate;

    /// <summary>
    /// The collider on <paramref name="layerMask"/> whose outline holds the point. Where several do, the one
    /// whose object stands highest wins, then the one that came first.
    /// </summary>
    public Collider? Find(World world, System.Numerics.Vector2 point, int layerMask)
    {
        _point = new AVector2(point.X, point.Y);
        _mask = layerMask;
        _best = null;
        var e = new AVector2(1e-4f, 1e-4f);
        var box = new AABB(_point - e, _point + e);
        world.QueryAABB(_candidate, ref box);
        var best = _best;
        _best = null;
        return best;
    }

    private bool OnCandidate(Fixture f)
    {
        if (f.Tag is not Collider c || !LayerTable.InMask(c.Object.Layer, _mask)) return true;
        if (!f.TestPoint(ref _point)) return true;
        if (_best is null) { _best = c; return true; }
        float y = c.Transform.Position.Y, by = _best.Transform.Position.Y;
        if (y > by || (y == by && c.Id < _best.Id)) _best = c;
        return true;
    }
}
