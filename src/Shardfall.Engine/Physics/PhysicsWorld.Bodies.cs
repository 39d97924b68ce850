using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

// Bodies and colliders coming and going: Jitter2 bodies made, rebuilt, weighed and given their material.
public sealed partial class PhysicsWorld
{
    // Scratch lists of the body changes below, so a body coming or going allocates nothing of ours.
    private readonly List<Collider> _adopted = new(64);
    private readonly List<Collider> _released = new(16);
    private RigidBodyShape?[] _rawShapes = new RigidBodyShape?[4];
    private readonly List<PhysicsBody> _wakeAfterStep = new(256);

    /// <summary>Bodies taken back this step that Jitter2 left asleep are woken again (see <see cref="ParkBody"/>).</summary>
    private void WakeTakenBackBodies()
    {
        for (int i = 0; i < _wakeAfterStep.Count; i++)
        {
            var b = _wakeAfterStep[i];
            if (b.Slot >= 0 && !b.J.IsActive && b.Rigidbody is { IsKinematic: false } rb && rb.Velocity != Vector3.Zero) b.J.SetActivationState(true);
        }
        _wakeAfterStep.Clear();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var go = rb.GameObject;
        // A rigid body that was in the world before takes back its own Jitter2 body, kept static and without
        // shapes while it was away: shards and other objects switched off and on again make no new body.
        var parked = rb.TakeParkedBody();
        var body = parked ?? new PhysicsBody(this, NewJitterBody(), go, rb);
        // A body built ahead comes in as a new one: its Jitter2 body is made now.
        bool builtAhead = body.WaitsForJitterBody;
        if (builtAhead) body.TakeJitterBody(NewJitterBody());
        var j = body.J;
        j.Damping = (0f, 0f);
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        rb.EnteredWorld(body);
        AddBodyToLists(body);

        // Adopt the colliders below that now have this body as their nearest rigid body.
        var found = _adopted;
        found.Clear();
        go.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Body == body) continue;
            if (FindRigidbody(c.GameObject) != rb) continue;
            var old = c.Body;
            if (old != null)
            {
                DetachCollider(c);
                if (old.IsStatic && old.Colliders.Count == 0) DestroyBody(old);
                else if (!old.IsStatic) RebuildBody(old);
            }
            AttachCollider(c, body);
        }
        found.Clear();
        RebuildBody(body);
        rb.RestoreKeptVelocity();
        // Jitter2 may have put the kept body to sleep just now; a wake-up asked for in the same step is lost.
        if (parked != null && !builtAhead && !rb.IsKinematic && _wakeAfterStep.Count < _wakeAfterStep.Capacity) _wakeAfterStep.Add(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.KeepVelocity();
        var colliders = _released;
        colliders.Clear();
        colliders.AddRange(body.Colliders);
        foreach (var c in colliders) DetachCollider(c);
        ParkBody(body);
        rb.LeftWorld();
        rb.Park(body);
        // Colliders that stay in the game fall back to a rigid body further up, or become static. Those below a
        // rigid body whose object is being switched off go with it: their own objects are switched off a moment
        // later, and a static body made for them now would only be thrown away.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.IsAlive && c.GameObject.ActiveInHierarchy && !GoesOffWith(c, rb)) AddCollider(c);
        colliders.Clear();
    }

    /// <summary>True when <paramref name="c"/> sits at or below <paramref name="rb"/>'s object and that object is off.</summary>
    private static bool GoesOffWith(Collider c, Rigidbody rb)
    {
        var owner = rb.GameObject;
        if (owner.ActiveInHierarchy) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject == owner) return true;
        return false;
    }

    /// <summary>
    /// Takes a rigid body's Jitter2 body out of play without removing it from Jitter2: shapeless (so in no pair
    /// and alone in its island), still and weightless, and out of our lists, until its rigid body comes back or
    /// is destroyed. It is left dynamic and awake for Jitter2 to put to sleep in its own time: a body sent to
    /// sleep (or made static) and woken again one step later stays asleep in Jitter2 2.13.
    /// </summary>
    private void ParkBody(PhysicsBody body)
    {
        var j = body.J;
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        j.Force = JVector.Zero;
        j.Torque = JVector.Zero;
        j.AffectedByGravity = false;
        if (j.MotionType == MotionType.Kinematic) j.MotionType = MotionType.Dynamic;
        RemoveFromLists(body);
    }

    /// <summary>A destroyed rigid body's kept Jitter2 body leaves Jitter2 for good.</summary>
    internal void ReleaseParkedBody(PhysicsBody body)
    {
        if (!body.WaitsForJitterBody) RemoveJitterBody(body.J);
    }

    /// <summary>
    /// Builds ahead what <paramref name="rb"/> needs of ours to come into play: its body record and its
    /// colliders' shapes, kept aside as a parked body, so the rigid body's first switch-on only has Jitter2 make
    /// its own body. The Jitter2 body itself is made then and not now: Jitter2 numbers bodies in the order they
    /// are made and solves by those numbers, so one made ahead would play differently. Works whether or not the
    /// object is switched on or its components created yet (a scene being built); does nothing for a body in the
    /// world or one already kept.
    /// </summary>
    internal void BuildAhead(Rigidbody rb)
    {
        if (rb.Body != null || rb.HasParkedBody) return;
        var go = rb.GameObject;
        var body = new PhysicsBody(this, null, go, rb);
        rb.Park(body);
        var found = _adopted;
        found.Clear();
        go.GetComponentsInChildren(found, includeInactive: true);
        int mine = 0;
        foreach (var c in found)
        {
            if (c.IsDestroyed || NearestRigidbody(c.GameObject) != rb) continue;
            c.BuildShapeAhead();
            mine++;
        }
        found.Clear();
        body.Colliders.EnsureCapacity(mine);
    }

    /// <summary>The nearest rigid body at or above <paramref name="go"/>, in the world or not.</summary>
    private static Rigidbody? NearestRigidbody(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && !r.IsDestroyed) return r;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        var rb = FindRigidbody(c.GameObject);
        // A rigid body on the way in (its object is being switched on or copied, the collider came first) will
        // adopt the collider: a static body for it now would only be thrown away.
        if (rb == null && HasRigidbodyComing(c.GameObject)) return;
        var body = rb != null ? rb.Body! : GetOrCreateStaticBody(c.GameObject);
        AttachCollider(c, body);
        RebuildBody(body);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        DetachCollider(c);
        if (body.Colliders.Count == 0 && body.IsStatic) DestroyBody(body);
        else if (!body.IsStatic) RebuildBody(body);
    }

    private void AttachCollider(Collider c, PhysicsBody body)
    {
        c.GameObject.LayerChanged += _onLayerChanged;
        // The id is given once, in the order colliders first join the world: contacts are delivered in id order.
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.Body = body;
        body.Colliders.Add(c);
        if (c.GameObject != body.Owner) body.HasChildColliders = true;
        if (c.IsTrigger) AddTrigger(c);
    }

    /// <summary>Takes a collider out of its body; its contacts and overlaps end in our records.</summary>
    private void DetachCollider(Collider c)
    {
        var body = c.Body!;
        EndPairsOf(c);
        RemoveTrigger(c);
        if (c.Shape != null)
        {
            RemoveJitterShape(body.J, c.Shape);
            c.ShapeRemoved();
        }
        body.Colliders.Remove(c);
        c.GameObject.LayerChanged -= _onLayerChanged;
        c.Body = null;
        c.PlacedRevision = -1;
        bool child = false;
        foreach (var o in body.Colliders) child |= o.GameObject != body.Owner;
        body.HasChildColliders = child;
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
        PlaceTriggerBox(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0) return;
        TakeOutTriggerBox(c);
        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[slot] = moved;
        moved.TriggerSlot = slot;
        _triggers.RemoveAt(last);
        c.TriggerSlot = -1;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        EndPairsOf(c);
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        // Static bodies too: the shape's pairs in the broad phase are filtered when they are made.
        RebuildBody(body);
    }

    private static bool HasRigidbodyComing(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.Body == null && !r.IsActiveAndEnabled && r.Enabled && !r.IsDestroyed && t.GameObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static Rigidbody? FindRigidbody(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.Body != null) return r;
        }
        return null;
    }

    private PhysicsBody GetOrCreateStaticBody(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider o && o.Body != null && o.Body.IsStatic && o.Body.Owner == go) return o.Body;
        var j = NewJitterBody();
        j.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, j, go, null);
        AddBodyToLists(body);
        return body;
    }

    private void AddBodyToLists(PhysicsBody body)
    {
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        if (!body.IsStatic)
        {
            body.MovingSlot = _moving.Count;
            _moving.Add(body);
        }
    }

    private void DestroyBody(PhysicsBody body)
    {
        for (int i = body.Colliders.Count - 1; i >= 0; i--) DetachCollider(body.Colliders[i]);
        RemoveJitterBody(body.J);
        RemoveFromLists(body);
    }

    // Made with the world: a lambda's delegate is made at its first run, and the first moving body to leave
    // goes in the middle of play (the item at a level's end).
    private readonly Action<PhysicsBody, int> _setSlot = static (b, i) => b.Slot = i, _setMovingSlot = static (b, i) => b.MovingSlot = i;
    // A body's collider list finds the one leaving through the colliders' default comparer, made at its first use:
    // the first coin collected in play.
    private readonly object _colliderComparer = EqualityComparer<Collider>.Default;

    private void RemoveFromLists(PhysicsBody body)
    {
        RemoveAt(_bodies, body.Slot, _setSlot);
        body.Slot = -1;
        if (body.MovingSlot >= 0)
        {
            RemoveAt(_moving, body.MovingSlot, _setMovingSlot);
            body.MovingSlot = -1;
        }
    }

    // Order-keeping removal: the step order (and so the state hash) depends only on the order bodies came in.
    private static void RemoveAt(List<PhysicsBody> list, int slot, Action<PhysicsBody, int> setSlot)
    {
        list.RemoveAt(slot);
        for (int i = slot; i < list.Count; i++) setSlot(list[i], i);
    }

    /// <summary>A collider's place in its body's owner frame (rotated, unscaled) and the world scale of its object.</summary>
    private static void Placement(PhysicsBody b, Collider c, out Vector3 relPos, out Quaternion relRot, out Vector3 scale)
    {
        var ot = b.OwnerTransform;
        var ct = c.Transform;
        scale = ct.LossyScale;
        if (ct == ot)
        {
            relPos = c.LocalCenter * scale;
            relRot = c.LocalAxisRotation;
            return;
        }
        var inv = Quaternion.Conjugate(ot.Rotation);
        relPos = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - ot.Position, inv);
        relRot = Quaternion.Normalize(inv * ct.Rotation * c.LocalAxisRotation);
    }

    /// <summary>Re-creates the body's shapes from its colliders: placement, scale, centre of mass, mass and inertia.</summary>
    internal void RebuildBody(PhysicsBody b)
    {
        var j = b.J;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape != null) { RemoveJitterShape(j, c.Shape); c.ShapeRemoved(); }
        }

        var t = b.OwnerTransform;
        var p = t.Position;
        var r = t.Rotation;
        int n = colliders.Count;
        if (_rawShapes.Length < n) _rawShapes = new RigidBodyShape?[Math.Max(n, _rawShapes.Length * 2)];
        var raw = _rawShapes;
        float totalMass = 0f;
        var com = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            Placement(b, c, out var relPos, out var relRot, out var scale);
            c.PlacedPosition = relPos;
            c.PlacedRotation = relRot;
            c.PlacedScale = scale;
            c.PlacedRevision = c.Transform.Revision;
            raw[i] = c.RawShape = c.ShapeFor(c.PlacedScale);
            if (b.IsStatic || c.IsTrigger || raw[i] == null) continue;
            raw[i]!.CalculateMassInertia(out _, out JVector localCom, out float m);
            totalMass += m;
            com += (c.PlacedPosition + Vector3.Transform(localCom.ToV(), c.PlacedRotation)) * m;
        }
        b.ComLocal = totalMass > 0f ? com / totalMass : Vector3.Zero;

        for (int i = 0; i < n; i++)
        {
            var s = raw[i];
            if (s == null) continue;
            var c = colliders[i];
            var offset = c.PlacedPosition - b.ComLocal;
            RigidBodyShape placed = JitterMath.Near(offset, Vector3.Zero, 1e-7f) && JitterMath.NearlyIdentity(c.PlacedRotation)
                ? s
                : c.PlacedShapeFor(s, offset.ToJ(), JMatrix.CreateFromQuaternion(c.PlacedRotation.ToJ()));
            c.Shape = placed;
            AddJitterShape(j, placed);
        }

        Array.Clear(raw, 0, n);
        if (!b.IsStatic) UpdateMassOnly(b);
        j.Position = (p + Vector3.Transform(b.ComLocal, r)).ToJ();
        j.Orientation = r.ToJ();
        b.SyncedRevision = t.Revision;
        b.SyncedScale = t.LossyScale;
        b.SetPose(p, r, resetInterpolation: true);
        ApplyMaterial(b);
        Touch(b);
        if (!b.IsStatic) j.SetActivationState(true);
    }

    internal void UpdateMass(PhysicsBody b) => UpdateMassOnly(b);

    private static void UpdateMassOnly(PhysicsBody b)
    {
        var rb = b.Rigidbody!;
        if (rb.IsKinematic) return;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out JSymmetricMatrix ii, out _, out float m);
            inertia = inertia + ii;
            total += m;
        }
        if (total > 0f)
            b.J.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.Mass / total), rb.Mass);
        else
            b.J.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.1f), rb.Mass);
    }

    internal void ApplyMaterial(PhysicsBody b)
    {
        float friction = _defaultFriction, bounce = _defaultBounciness;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var m = colliders[i].Material;
            if (m == null) continue;
            friction = m.Friction;
            bounce = m.Bounciness;
            break;
        }
        b.J.Friction = friction;
        b.J.Restitution = bounce;
    }
}
