using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Shardfall.Engine.Physics;

// Trigger overlaps: Jitter2 has no triggers, so each step every trigger asks the tree which colliders its box meets.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapProxies = new();

    private void CollectTriggerOverlaps()
    {
        var layers = Runtime.Layers;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shapeT = trigger.Shape;
            var bodyT = trigger.Body;
            if (shapeT == null || bodyT == null) continue;
            var box = shapeT.WorldBoundingBox;
            _overlapProxies.Clear();
            var sink = new ProxySink(_overlapProxies);
            tree.Query(ref sink, in box);
            int layerT = trigger.GameObject.Layer;
            var oriT = bodyT.J.Orientation;
            var posT = bodyT.J.Position;
            for (int k = 0; k < _overlapProxies.Count; k++)
            {
                if (_overlapProxies[k] is not IColliderShape cs) continue;
                var other = cs.Collider;
                var bodyO = other.Body;
                if (bodyO == null || bodyO == bodyT) continue;
                if (bodyT.IsStatic && bodyO.IsStatic) continue; // nothing moves: nothing to report
                if (other.IsTrigger && other.Id < trigger.Id) continue; // two triggers: counted once
                if (!layers.Collides(layerT, other.GameObject.Layer)) continue;
                var shapeO = other.Shape!;
                var oriO = bodyO.J.Orientation;
                var posO = bodyO.J.Position;
                if (!NarrowPhase.Overlap(in shapeT, in shapeO, in oriT, in oriO, in posT, in posO)) continue;
                MarkPair(trigger, other, trigger: true, 0, 0, Vector3.Zero, Vector3.Zero);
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
