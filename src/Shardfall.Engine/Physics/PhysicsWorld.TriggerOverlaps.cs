using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Shardfall.Engine.Physics;

// Trigger overlaps: Jitter2 has no triggers. Two colliders that both stay where they are cannot start or stop
// overlapping, so only the colliders of bodies that may have moved since the last step ask the tree what their
// boxes meet: awake bodies (and those that fell asleep in this step), and bodies written somewhere by code or
// rebuilt. The coins and gates of a course, and the wall of sleeping bricks, wait to be found. An overlap of two
// bodies that both rest stays as it was. The events are put in the order of their collider ids afterwards, so
// the order of asking does not show.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapProxies = new();
    // Static bodies written by code or rebuilt since the last step: they ask too.
    private readonly List<PhysicsBody> _touchedStatics = new(256);
    private long[] _restingKeys = new long[64];

    /// <summary>A body written by code or rebuilt: its colliders look for trigger overlaps after the next step.</summary>
    private void Touch(PhysicsBody b)
    {
        int round = _stepIndex + 1;
        if (b.TouchedRound == round) return;
        b.TouchedRound = round;
        if (b.IsStatic) _touchedStatics.Add(b);
    }

    /// <summary>True when the body may have moved since the last step (the step's round is <see cref="_stepIndex"/>).</summary>
    private bool MayHaveMoved(PhysicsBody b) =>
        b.TouchedRound == _stepIndex || (!b.IsStatic && (b.J.IsActive || b.ActiveRound >= _stepIndex - 1));

    private void CollectTriggerOverlaps()
    {
        if (_triggers.Count == 0)
        {
            _touchedStatics.Clear();
            return;
        }
        int round = _stepIndex;
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i];
            bool awake = body.J.IsActive;
            // Asleep since before the last step and not written by code: it has not moved.
            if (!awake && body.ActiveRound < round - 1 && body.TouchedRound != round) continue;
            if (awake) body.ActiveRound = round;
            AskFrom(body);
        }
        for (int i = 0; i < _touchedStatics.Count; i++)
        {
            var body = _touchedStatics[i];
            if (body.Slot >= 0) AskFrom(body);
        }
        _touchedStatics.Clear();
        KeepRestingOverlaps();
        // The last query's shapes would keep their colliders (and their objects) alive until the next step's.
        _overlapProxies.Clear();
    }

    private void AskFrom(PhysicsBody body)
    {
        var layers = Runtime.Layers;
        var tree = _world.DynamicTree;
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
                if (body.IsStatic && bodyO.IsStatic) continue; // a static pair is never told
                // Both sides asking meet the pair twice: it is taken once, from the lower id.
                if (other.Id < mine.Id && MayHaveMoved(bodyO)) continue;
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

    /// <summary>Overlaps on record whose two bodies have both stayed where they were go on (their layers permitting).</summary>
    private void KeepRestingOverlaps()
    {
        var layers = Runtime.Layers;
        int n = 0;
        foreach (var kv in _pairs)
        {
            var rec = kv.Value;
            if (!rec.Trigger || rec.LastSeen == _stepIndex) continue;
            var bodyA = rec.A.Body;
            var bodyB = rec.B.Body;
            if (bodyA == null || bodyB == null || MayHaveMoved(bodyA) || MayHaveMoved(bodyB)) continue;
            if (!layers.Collides(rec.A.GameObject.Layer, rec.B.GameObject.Layer)) continue;
            if (n == _restingKeys.Length) Array.Resize(ref _restingKeys, n * 2);
            _restingKeys[n++] = kv.Key;
        }
        for (int i = 0; i < n; i++)
        {
            var rec = _pairs[_restingKeys[i]];
            MarkPair(rec.A, rec.B, trigger: true, 0, 0, Vector3.Zero, Vector3.Zero);
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
