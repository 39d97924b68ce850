
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Shardfall.Engine.Physics;

// Contacts and trigger overlaps are our own records: Jitter2 has no persist event, no triggers, and does not
// report the end of a contact whose body or shape was removed. Each step the touching pairs are collected,
// compared with the records of the last step, and turned into begin / stay / end events.
public sealed partial class PhysicsWorld
{
    private enum PairEventKind : byte { Begin, Stay, End }

    private struct PairRecord
    {
        public Collider A, B;
        public Rigidbody? RbA, RbB;
        public int LastSeen;
        public bool Trigger;
    }

    private struct PairEvent
    {
        public PairEventKind Kind;
        public bool Trigger;
        public Collider A, B;
        public Rigidbody? RbA, RbB;
        public long Key;
        public int First, Count;
        // Seen from A: B's velocity minus A's, and the impulse A received.
        public Vector3 RelativeVelocity, Impulse;
    }

    // Sized for a break: thirty-odd shards landing together meet the ground and each other in a few hundred
    // pairs, which must not grow these in the middle of play.
    private const int PairCapacity = 512;
    private readonly Dictionary<long, PairRecord> _pairs = new(PairCapacity);
    private PairEvent[] _events = new PairEvent[PairCapacity];
    private int _eventCount;
    private List<PairEvent> _pendingEnds = new(PairCapacity / 2);
    private List<PairEvent> _deliveringEnds = new(PairCapacity / 2);
    private ContactPoint[] _contacts = new ContactPoint[PairCapacity * 4];
    private int _contactCount;
    private int _stepIndex;

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // Records marked in this step (of them, overlaps), and overlaps on record: when every record was seen, no
    // record has ended and no resting overlap waits, and neither is looked for over all the records.
    private int _seenPairs, _seenOverlaps, _overlapsOnRecord;

    private void CollectPairs()
    {
        _stepIndex++;
        _seenPairs = _seenOverlaps = 0;
        _contactCount = 0;
        // Jitter2's per-body contact sets iterate in an order that differs from one process to the next, so each
        // group of events is put in the order of its collider ids (given when a collider joins the world) before it
        // is delivered: the first pot an item touches in a step is the same pot in every run.
        int from = _eventCount;
        CollectContacts();
        SortEvents(from);
        from = _eventCount;
        CollectTriggerOverlaps();
        SortEvents(from);
        from = _eventCount;

        // Whatever was not seen this step has ended.
        if (_seenPairs == _pairs.Count) return;
        foreach (var kv in _pairs)
        {
            if (kv.Value.LastSeen == _stepIndex) continue;
            var rec = kv.Value;
            AddEvent(new PairEvent { Kind = PairEventKind.End, Trigger = rec.Trigger, A = rec.A, B = rec.B, RbA = rec.RbA, RbB = rec.RbB });
            Forget(rec);
            _pairs.Remove(kv.Key);
        }
        SortEvents(from);
    }

    private void SortEvents(int from) => SortByPairKey(_events.AsSpan(from, _eventCount - from));

    private long[] _sortKeys = new long[PairCapacity];
    private int[] _sortOrder = new int[PairCapacity];
    private PairEvent[] _sortScratch = new PairEvent[PairCapacity];

    /// <summary>
    /// Orders events by their pair of collider ids, in place and allocation-free: the keys are sorted with their
    /// positions (a sort of primitives allocates nothing, where one with a comparer boxes it on every call), then
    /// the events are laid out again in that order. Pair keys are unique, so the order is fully decided.
    /// </summary>
    private void SortByPairKey(Span<PairEvent> events)
    {
        int n = events.Length;
        if (n < 2) return;
        bool sorted = true;
        for (int i = 1; i < n && sorted; i++) sorted = events[i - 1].Key <= events[i].Key;
        if (sorted) return;
        if (_sortKeys.Length < n)
        {
            int size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new long[size];
            _sortOrder = new int[size];
            _sortScratch = new PairEvent[size];
        }
        var keys = _sortKeys.AsSpan(0, n);
        var order = _sortOrder.AsSpan(0, n);
        var scratch = _sortScratch.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = events[i].Key;
            order[i] = i;
        }
        keys.Sort(order);
        events.CopyTo(scratch);
        for (int i = 0; i < n; i++) events[i] = scratch[order[i]];
        scratch.Clear(); // no references kept past the step
    }

    private void CollectContacts()
    {
        float touch = TouchDistance;
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i];
            var j = body.J;
            foreach (var arbiter in j.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // A pair of two moving bodies is seen from both; take it once, from body 1.
                if (b1 != j && b1.Tag is PhysicsBody { MovingSlot: >= 0 }) continue;
                if (b1.Tag is not PhysicsBody pb1 || b2.Tag is not PhysicsBody pb2) continue;

                ref var cd = ref arbiter.Handle.Data;
                var c1 = pb1.FindByShapeIds(cd.Key.Key1, cd.Key.Key2);
                var c2 = pb2.FindByShapeIds(cd.Key.Key2, cd.Key.Key1);
                if (c1 == null || c2 == null) continue;

                // Normals run from body 1 to body 2; A (lower id) is the receiver the records are written for.
                bool aIsBody2 = c2.Id < c1.Id;
                var a = aIsBody2 ? c2 : c1;
                var bodyA = aIsBody2 ? pb2 : pb1;
                var bodyB = aIsBody2 ? pb1 : pb2;
                float sign = aIsBody2 ? 1f : -1f;

                int first = _contactCount;
                bool touching = false;
                var relVel = Vector3.Zero;
                float impulse = 0f;
                var normalSum = Vector3.Zero;
                var p1Base = b1.Position.ToV();
                var p2Base = b2.Position.ToV();
                // Bits 0-3 mark points that survived the last position update, bits 4-7 points the solver uses this
                // step. A body moving more than the library's break distance (2 cm) per step along the surface (a slide
                // written by code) has every point re-made each step: only the upper bits are set, and the contact
                // is just as real.
                uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var c = ref ContactAt(ref cd, k);
                    var n = c.Normal.ToV();
                    var p1 = p1Base + c.RelativePosition1.ToV();
                    var p2 = p2Base + c.RelativePosition2.ToV();
                    float penetration = Vector3.Dot(p1 - p2, n);
                    float imp = c.Impulse;
                    if (penetration >= -touch || imp > 0f) touching = true;
                    var point = (p1 + p2) * 0.5f;
                    var nA = n * sign;
                    EnsureContactCapacity();
                    _contacts[_contactCount++] = new ContactPoint(point, nA, -penetration);
                    relVel += bodyB.PreVelocityAt(point) - bodyA.PreVelocityAt(point);
                    impulse += imp;
                    normalSum += nA;
                }
                int count = _contactCount - first;
                if (!touching || count == 0)
                {
                    _contactCount = first;
                    continue;
                }
                var nAvg = normalSum.LengthSquared() > 1e-12f ? Vector3.Normalize(normalSum) : Vector3.Zero;
                MarkPair(a, aIsBody2 ? c1 : c2, trigger: false, first, count, relVel / count, nAvg * impulse);
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Records that a pair touches this step. Contact data is seen from the lower-id collider.</summary>
    private void MarkPair(Collider x, Collider y, bool trigger, int first, int count, Vector3 relVelA, Vector3 impulseA)
    {
        var a = x.Id < y.Id ? x : y;
        var b = ReferenceEquals(a, x) ? y : x;
        if (!ReferenceEquals(a, x))
        {
            // Data came in seen from y: turn it round.
            relVelA = -relVelA;
            impulseA = -impulseA;
            for (int i = first; i < first + count; i++) _contacts[i] = _contacts[i].Flipped();
        }
        ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(a, b), out bool exists);
        if (exists && rec.LastSeen == _stepIndex) return;
        if (!exists)
        {
            rec.A = a;
            rec.B = b;
            rec.RbA = a.AttachedRigidbody;
            rec.RbB = b.AttachedRigidbody;
            rec.Trigger = trigger;
            a.PairsOnRecord++;
            b.PairsOnRecord++;
            if (trigger) _overlapsOnRecord++;
        }
        rec.LastSeen = _stepIndex;
        _seenPairs++;
        if (rec.Trigger) _seenOverlaps++;
        AddEvent(new PairEvent
        {
            Kind = exists ? PairEventKind.Stay : PairEventKind.Begin,
            Trigger = rec.Trigger,
            A = a,
            B = b,
            RbA = rec.RbA,
            RbB = rec.RbB,
            First = first,
            Count = count,
            RelativeVelocity = relVelA,
            Impulse = impulseA,
        });
    }

    /// <summary>Ends every record of a collider leaving the world; delivered with the next contacts.</summary>
    private void EndPairsOf(Collider c)
    {
        if (c.PairsOnRecord == 0) return;
        foreach (var kv in _pairs)
        {
            var rec = kv.Value;
            if (!ReferenceEquals(rec.A, c) && !ReferenceEquals(rec.B, c)) continue;
            _pendingEnds.Add(new PairEvent { Kind = PairEventKind.End, Trigger = rec.Trigger, A = rec.A, B = rec.B, RbA = rec.RbA, RbB = rec.RbB, Key = kv.Key });
            Forget(rec);
            _pairs.Remove(kv.Key);
        }
    }

    /// <summary>Counts a record out as it is removed.</summary>
    private void Forget(in PairRecord rec)
    {
        rec.A.PairsOnRecord--;
        rec.B.PairsOnRecord--;
        if (rec.Trigger) _overlapsOnRecord--;
    }

    private void AddEvent(in PairEvent e)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var slot = ref _events[_eventCount++];
        slot = e;
        slot.Key = PairKey(e.A, e.B);
    }

    private void EnsureContactCapacity()
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
    }
}
