using System.Runtime.InteropServices;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

// Delivering the step's begin / stay / end events to the components of both objects of each pair.
public sealed partial class PhysicsWorld
{
    private readonly Collision _collision = new();

    /// <summary>Delivers the ends of colliders that left the world, then this step's begin / stay / end.</summary>
    internal void DeliverContacts()
    {
        if (_pendingEnds.Count > 0)
        {
            (_pendingEnds, _deliveringEnds) = (_deliveringEnds, _pendingEnds);
            SortByPairKey(CollectionsMarshal.AsSpan(_deliveringEnds));
            for (int i = 0; i < _deliveringEnds.Count; i++) Deliver(_deliveringEnds[i]);
            _deliveringEnds.Clear();
        }
        int n = _eventCount;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            // A collider that left the world in an earlier callback has its end queued already.
            if (e.Kind != PairEventKind.End && (e.A.Body == null || e.B.Body == null)) continue;
            Deliver(e);
        }
        // The delivered events let go of their colliders: a slot left holding one kept its whole object tree
        // (a torn-down course segment, a broken item's shards) alive after it was destroyed, a few kilobytes
        // more with every attempt as the slots filled with different ones.
        Array.Clear(_events, 0, n);
        _eventCount = 0;
        _collision.Set(null!, null, default, default, _contacts, 0, 0, flip: false);
    }

    private void Deliver(in PairEvent e)
    {
        DeliverSide(e, receiver: e.A, own: e.RbA, other: e.B, otherBody: e.RbB, flip: false);
        DeliverSide(e, receiver: e.B, own: e.RbB, other: e.A, otherBody: e.RbA, flip: true);
    }

    private void DeliverSide(in PairEvent e, Collider receiver, Rigidbody? own, Collider other, Rigidbody? otherBody, bool flip)
    {
        var go = receiver.AttachedObject;
        if (go == null) return;
        DeliverToObject(e, go, other, otherBody, flip);
        var rbGo = own?.AttachedObject;
        if (rbGo != null && rbGo != go) DeliverToObject(e, rbGo, other, otherBody, flip);
    }

    private void DeliverToObject(in PairEvent e, GameObject go, Collider other, Rigidbody? otherBody, bool flip)
    {
        var flag = e.Trigger ? ComponentCallbacks.Triggers : ComponentCallbacks.Contacts;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (c.Callbacks & flag) == 0) continue;
            try
            {
                if (e.Trigger)
                {
                    switch (e.Kind)
                    {
                        case PairEventKind.Begin: c.OnTriggerEnter(other); break;
                        case PairEventKind.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    var rv = flip ? -e.RelativeVelocity : e.RelativeVelocity;
                    var imp = flip ? -e.Impulse : e.Impulse;
                    _collision.Set(other, otherBody, rv, imp, _contacts, e.First, e.Count, flip);
                    switch (e.Kind)
                    {
                        case PairEventKind.Begin: c.OnContactBegin(_collision); break;
                        case PairEventKind.Stay: c.OnContactStay(_collision); break;
                        default: c.OnContactEnd(_collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Runtime.Logger.Exception(ex, $"{c} threw in a contact callback.");
                if (Runtime.RethrowExceptions) throw;
            }
        }
    }
}
