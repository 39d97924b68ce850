using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

// Ray cast, sphere cast and overlap sphere over Jitter2's dynamic tree. The filter delegates are made once and
// read the current query's mask from fields, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    // Room for every piece a query around a break finds (its shards, the course beside it): it grows nothing in play.
    private readonly List<IDynamicTreeProxy> _proxies = new(256);
    private ProxySink _proxySink;
    private int _queryMask;
    private bool _queryTriggers;
    private PhysicsBody? _queryIgnore;

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Collider);

    private bool Accept(Collider c)
    {
        var body = c.Body;
        if (body == null || body == _queryIgnore) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        return (_queryMask & (1 << c.GameObject.Layer)) != 0;
    }

    private void BeginQuery(int layerMask, QueryTriggers triggers, Component? ignore)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggers.Collide;
        _queryIgnore = ignore switch
        {
            Rigidbody rb => rb.Body,
            Collider c => c.Body,
            null => null,
            _ => ignore.GetComponentInParent<Rigidbody>()?.Body,
        };
    }

    /// <summary>
    /// The nearest collider along a ray. A ray starting inside a collider hits it at distance 0 with a zero
    /// normal — pass the caller's own rigid body or collider as <paramref name="ignore"/> to skip its body.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore, Component? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var d = (direction / len).ToJ();
        BeginQuery(layerMask, triggers, ignore);
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), d, _rayPre, null, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), d, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Collider;
        hit.Distance = lambda;
        hit.Point = origin + d.ToV() * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    /// <summary>True when the ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore, Component? ignore = null)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>;
    /// the hit is the first collider it touches (distance 0 when it starts overlapping one).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore, Component? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var d = (direction / len).ToJ();
        var o = origin.ToJ();
        BeginQuery(layerMask, triggers, ignore);
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in o, in d, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        var n = normal.ToV();
        if (Vector3.Dot(n, d.ToV()) > 0f) n = -n; // the surface faces the caster
        hit.Collider = cs.Collider;
        hit.Distance = lambda;
        hit.Point = pointB.ToV();
        hit.Normal = n;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultQueryMask,
        QueryTriggers triggers = QueryTriggers.Ignore, Component? ignore = null)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        BeginQuery(layerMask, triggers, ignore);
        var box = new JBoundingBox(new JVector(center.X - radius, center.Y - radius, center.Z - radius), new JVector(center.X + radius, center.Y + radius, center.Z + radius));
        _proxies.Clear();
        _world.DynamicTree.Query(ref _proxySink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var c = center.ToJ();
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape cs || !Accept(cs.Collider)) continue;
            var col = cs.Collider;
            var shape = col.Shape!;
            var ori = col.Body!.J.Orientation;
            var pos = col.Body.J.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in c, in pos)) results.Add(col);
        }
        _proxies.Clear();
        _queryIgnore = null;
        return results.Count;
    }
}
