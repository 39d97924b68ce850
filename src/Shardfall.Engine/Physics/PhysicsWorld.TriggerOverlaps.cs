using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

// Trigger overlaps: Jitter2 has no triggers. Two colliders that both stay where they are cannot start or stop
// overlapping, so only the colliders of bodies that may have moved since the last step ask the tree what their
// boxes meet: awake bodies (and those that fell asleep in this step), and bodies written somewhere by code or
// rebuilt. The coins and gates of a course, and the wall of sleeping bricks, wait to be found. An overlap of two
// bodies that both rest stays as it was. The events are put in the order of their collider ids afterwards, so
// the order of asking does not show.
// A collider that is no trigger only meets triggers here, so it asks a tree of the triggers alone (a course's
// coins, gates and zones) instead of the world's, where the shards of a break found the floor, the walls and each
// other every step only to pass them over. A trigger asks the world's tree. The triggers' boxes in their tree are
// those of their shapes: placed when a trigger comes in or its body is written by code or rebuilt, and followed
// each step for triggers on moving bodies.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapProxies = new();
    // Static bodies written by code or rebuilt since the last step: they ask too.
    private readonly List<PhysicsBody> _touchedStatics = new(256);
    private long[] _restingKeys = new long[64];
    // The triggers' own tree (it makes no pairs), the triggers whose box is to be placed before the next asking,
    // and the boxes of triggers on moving bodies (followed each step).
    private readonly DynamicTree _triggerTree = new(static (_, _) => false);
    private readonly List<Collider> _triggersToPlace = new(256);
    private readonly List<TriggerBox> _movingTriggerBoxes = new(64);

    /// <summary>
    /// A trigger's box in the world's tree of triggers: its shape's box, grown by a margin on a moving body so
    /// that a small move needs no new place in the tree (the tree's boxes need only hold the shapes; the overlap
    /// itself is tested on the shapes).
    /// </summary>
    internal sealed class TriggerBox(Collider collider) : IDynamicTreeProxy
    {
        public readonly Collider Collider = collider;
        /// <summary>True while the box is in the tree.</summary>
        public bool InTree;
        /// <summary>True while the trigger waits in the list of boxes to place.</summary>
        public bool ToPlace;
        /// <summary>True for a trigger on a moving body (its box is followed each step).</summary>
        public bool Moving;
        public int NodePtr { get; set; } = -1;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; private set; }

        /// <summary>How far a moving trigger's box reaches past its shape's.</summary>
        private const float Margin = 0.2f;

        /// <summary>Takes the shape's box (grown on a moving body).</summary>
        public void Fit()
        {
            var box = Collider.Shape!.WorldBoundingBox;
            if (Moving)
            {
                var m = new JVector(Margin, Margin, Margin);
                box = new JBoundingBox(box.Min - m, box.Max + m);
            }
            WorldBoundingBox = box;
        }

        /// <summary>True when the shape's box has left this box.</summary>
        public bool Outgrown()
        {
            var box = WorldBoundingBox;
            var shape = Collider.Shape!.WorldBoundingBox;
            return shape.Min.X < box.Min.X || shape.Min.Y < box.Min.Y || shape.Min.Z < box.Min.Z
                || shape.Max.X > box.Max.X || shape.Max.Y > box.Max.Y || shape.Max.Z > box.Max.Z;
        }
    }

    /// <summary>A body written by code or rebuilt: its colliders look for trigger overlaps after the next step.</summary>
    private void Touch(PhysicsBody b)
    {
        int round = _stepIndex + 1;
        if (b.TouchedRound == round) return;
        b.TouchedRound = round;
        if (b.IsStatic) _touchedStatics.Add(b);
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].TriggerSlot >= 0) PlaceTriggerBox(colliders[i]);
    }

    /// <summary>The trigger's box is placed (again) in the triggers' tree before the next asking.</summary>
    private void PlaceTriggerBox(Collider c)
    {
        var box = c.TriggerBox ??= new TriggerBox(c);
        if (box.ToPlace) return;
        box.ToPlace = true;
        _triggersToPlace.Add(c);
    }

    private void TakeOutTriggerBox(Collider c)
    {
        var box = c.TriggerBox;
        if (box is not { InTree: true }) return;
        // The tree is Jitter2's: the room it makes for freed nodes is the library's, as a body's removal is.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _triggerTree.RemoveProxy(box);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        box.InTree = false;
        if (box.Moving) _movingTriggerBoxes.Remove(box);
    }

    /// <summary>Brings the triggers' tree up to date: boxes to place, then those of triggers on moving bodies.</summary>
    private void PlaceTriggerBoxes()
    {
        for (int i = 0; i < _triggersToPlace.Count; i++)
        {
            var c = _triggersToPlace[i];
            var box = c.TriggerBox!;
            box.ToPlace = false;
            if (c.TriggerSlot < 0) continue; // left the world's triggers since
            if (c.Shape == null)
            {
                TakeOutTriggerBox(c);
                continue;
            }
            if (box.InTree)
            {
                box.Fit();
                _triggerTree.Update(box);
                continue;
            }
            box.Moving = !c.Body!.IsStatic;
            box.Fit();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _triggerTree.AddProxy(box, active: false);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            box.InTree = true;
            if (box.Moving) _movingTriggerBoxes.Add(box);
        }
        _triggersToPlace.Clear();
        for (int i = 0; i < _movingTriggerBoxes.Count; i++)
        {
            var box = _movingTriggerBoxes[i];
            if (!box.Outgrown()) continue;
            box.Fit();
            _triggerTree.Update(box);
        }
    }

    /// <summary>True when the body may have moved since the last step (the step's round is <see cref="_stepIndex"/>).</summary>
    private bool MayHaveMoved(PhysicsBody b) =>
        b.TouchedRound == _stepIndex || (!b.IsStatic && (b.J.IsActive || b.ActiveRound >= _stepIndex - 1));

    private void CollectTriggerOverlaps()
    {
        if (_triggers.Count == 0)
        {
            _touchedStatics.Clear();
            // Only triggers that left since: the tree is empty.
            for (int i = 0; i < _triggersToPlace.Count; i++) _triggersToPlace[i].TriggerBox!.ToPlace = false;
            _triggersToPlace.Clear();
            return;
        }
        PlaceTriggerBoxes();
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
            // What is no trigger meets only triggers.
            if (mine.IsTrigger) tree.Query(ref sink, in box);
            else _triggerTree.Query(ref sink, in box);
            for (int k = 0; k < _overlapProxies.Count; k++)
            {
                var found = _overlapProxies[k];
                var other = found is TriggerBox tb ? tb.Collider : (found as IColliderShape)?.Collider;
                if (other?.Shape == null) continue;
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
        if (_seenOverlaps == _overlapsOnRecord) return; // every overlap on record was seen in this step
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
