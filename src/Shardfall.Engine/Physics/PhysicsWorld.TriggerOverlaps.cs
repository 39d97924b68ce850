using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Shardfall.Engine.Physics;

// Trigger overlaps: Jitter2 has no triggers. Two colliders that both stand still cannot start or stop overlapping,
// so only the colliders of moving bodies ask the tree what their boxes meet: the coins and gates of a course wait
// in the tree to be found by the item instead of each asking for it every step. Sleeping bodies ask too (a
// trigger written somewhere by code still finds what sleeps there). The events are put in the order of their
// collider ids afterwards, so the order of asking does not show.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapProxies = new();

    private void CollectTriggerOverlaps()
    {
        if (_triggers.Count == 0) return;
        var layers = Runtime.Layers;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i];
            var colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var mine = colliders[c];
                var shapeM = mine.Shape;
                if (shapeM == null) continue;
                var box = shapeM.WorldBoundingBox;
                _overlapProxies.Clear();
                var sink = new ProxySink(_overlapProxies);
                tree.Query(ref sink, in box);
                for (int k = 0; k < _overlapProxies.Count; k++)
                {
                    if (_overlapProxies[k] is not IColliderShape cs) continue;
                    var other = cs.Collider;
                    var bodyO = other.Body;
                    if (bodyO == null || bodyO == body) continue;
                    if (!mine.IsTrigger && !other.IsTrigger) continue;
                    // Two moving bodies meet from both sides: the pair is taken once, from the lower id.
                    if (!bodyO.IsStatic && other.Id < mine.Id) continue;
                    // The overlap is tested from the trigger (of two triggers, the lower id's).
                    bool mineTests = mine.IsTrigger && (!other.IsTrigger || mine.Id < other.Id);
                    var trigger = mineTests ? mine : other;
                    var with = mineTests ? other : mine;
                    if (!layers.Collides(trigger.GameObject.Layer, with.GameObject.Layer)) continue;
                    var bodyT = trigger.Body!;
                    var bodyW = with.Body!;
                    var shapeT = trigger.Shape!;
                    var shapeW = with.Shape!;
                    var oriT = bodyT.J.Orientation;
                    var posT = bodyT.J.Position;
                    var oriW = bodyW.J.Orientation;
                    var posW = bodyW.J.Position;
                    if (!NarrowPhase.Overlap(in shapeT, in shapeW, in oriT, in oriW, in posT, in posW)) continue;
                    MarkPair(trigger, with, trigger: true, 0, 0, Vector3.Zero, Vector3.Zero);
                }
            }
        }
        // The last query's shapes would keep their colliders (and their objects) alive until the next step's.
        _overlapProxies.Clear();
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
