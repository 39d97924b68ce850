using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

// Which colliders meet: the layer matrix, triggers kept out of Jitter2's pairs, and pairs parted when layers change.
public sealed partial class PhysicsWorld
{
    private bool _layersChanged;
    private int _layersVersion;
    private readonly List<Arbiter> _dropped = new();

    private void OnLayerChanged(GameObject go) => _layersChanged = true;

    /// <summary>
    /// Layers that no longer meet (the matrix changed, or an object went to another layer) part at once: Jitter2
    /// only asks the layer filter about pairs it meets anew, and would keep pushing an existing pair apart until
    /// its contact breaks by itself. The pair's record ends with this step's contacts.
    /// </summary>
    private void DropContactsOfLayersApart()
    {
        _layersChanged = false;
        _layersVersion = Runtime.Layers.Version;
        var layers = Runtime.Layers;
        for (int i = 0; i < _moving.Count; i++)
        {
            var j = _moving[i].J;
            foreach (var arbiter in j.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody pb1 || arbiter.Body2.Tag is not PhysicsBody pb2) continue;
                ref var cd = ref arbiter.Handle.Data;
                var c1 = pb1.FindByShapeIds(cd.Key.Key1, cd.Key.Key2);
                var c2 = pb2.FindByShapeIds(cd.Key.Key2, cd.Key.Key1);
                if (c1 == null || c2 == null || layers.Collides(c1.GameObject.Layer, c2.GameObject.Layer)) continue;
                if (!_dropped.Contains(arbiter)) _dropped.Add(arbiter);
            }
        }
        for (int i = 0; i < _dropped.Count; i++) _world.Remove(_dropped[i]);
        _dropped.Clear();
    }

    /// <summary>
    /// A trigger never makes a pair in Jitter2's broad phase, so its overlaps cost Jitter2 nothing from one step to the
    /// next: the pairs the tree keeps are re-filtered each step, where this filter runs only when two boxes first
    /// overlap. A collider turned into a trigger or back rebuilds its body, so its pairs are made again.
    /// Two pieces of static scenery make no pair either: Jitter2 would carry it from step to step and never
    /// test it (neither side moves), and a course's walls, floors and steps touching each other made hundreds
    /// of such pairs at each segment's build. Our static bodies stay static for life (a rigid body gets a body of
    /// its own), so the answer cannot change while the pair would be kept.
    /// </summary>
    private static bool KeepsTriggersApart(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && a is not IColliderShape { Collider.IsTrigger: true }
        && b is not IColliderShape { Collider.IsTrigger: true }
        && !BothStatic(a, b);

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>True while Jitter2 walks the pairs it keeps (the start of its step): they passed the filter when made.</summary>
    private bool _walkingKeptPairs;

    /// <summary>
    /// The tree's filter. Jitter2 runs it when two boxes first overlap, and again on every kept pair at every
    /// step; what it reads (which body a shape is on, whether a collider is a trigger, whether a body is static)
    /// cannot change for a shape while it stays in the tree (a change rebuilds the body, taking its shapes out and
    /// putting them back), so the second asking is answered at once. We use no continuous collision, the one
    /// thing that would make pairs in that part of the step.
    /// </summary>
    private bool MakesPair(IDynamicTreeProxy a, IDynamicTreeProxy b) => _walkingKeptPairs || KeepsTriggersApart(a, b);

    /// <summary>Layers decide which colliders meet; triggers never reach Jitter2's narrow phase (the adapter tests them).</summary>
    private sealed class LayerFilter(Layers layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
