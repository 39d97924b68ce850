using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// The physics world of one runtime, on Jitter2. Per fixed step the runtime calls <see cref="Step"/> (after every
/// component's fixed step) and then <see cref="DeliverContacts"/>:
/// <list type="number">
/// <item>transforms written by code since the last step are pushed into their bodies (teleports keep contacts);
///   pending forces, drag and kinematic moves are applied;</item>
/// <item>Jitter2 steps once, single-threaded;</item>
/// <item>dynamic and kinematic poses are written back into the transforms;</item>
/// <item>the touching collider pairs and the trigger overlaps are compared with the last step's, giving begin,
///   persist and end — delivered by <see cref="DeliverContacts"/>.</item>
/// </list>
/// Everything here runs on the thread that runs the frame, and allocates nothing per step once warmed up.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<Collider> _triggers = new();
    private int _nextColliderId = 1;
    private float _defaultFriction = 0.6f;
    private float _defaultBounciness;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = new LayerFilter(runtime.Layers);
        _world.DynamicTree.Filter = KeepsTriggersApart;
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
        _proxySink = new ProxySink(_proxies);
        _world.PreSubStep += SetContactFriction;
        _onLayerChanged = OnLayerChanged;
        _layersVersion = runtime.Layers.Version;
    }

    private readonly Action<GameObject> _onLayerChanged;

    internal Runtime Runtime { get; }

    /// <summary>The Jitter2 world (adapter and benchmarks only).</summary>
    internal World Jitter => _world;

    // ---- settings ----

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Velocity iterations of the contact solver (Jitter2 default 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set { ArgumentOutOfRangeException.ThrowIfLessThan(value, 1); _world.SolverIterations = (value, _world.SolverIterations.relaxation); }
    }

    /// <summary>Relaxation iterations after the position update (Jitter2 default 4).</summary>
    public int RelaxationIterations
    {
        get => _world.SolverIterations.relaxation;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _world.SolverIterations = (_world.SolverIterations.solver, value); }
    }

    /// <summary>Substeps per fixed step (default 1).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set { ArgumentOutOfRangeException.ThrowIfLessThan(value, 1); _world.SubstepCount = value; }
    }

    /// <summary>Deterministic (the default) gives the same game in every process; replays need it.</summary>
    public PhysicsSolveMode SolveMode
    {
        get => _world.SolveMode == Jitter2.SolveMode.Deterministic ? PhysicsSolveMode.Deterministic : PhysicsSolveMode.Regular;
        set => _world.SolveMode = value == PhysicsSolveMode.Deterministic ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>Bodies at rest fall asleep (default on). Sleeping pairs keep their contacts and overlaps.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Friction of colliders without a material (default 0.6).</summary>
    public float DefaultFriction
    {
        get => _defaultFriction;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _defaultFriction = value; }
    }

    /// <summary>Bounciness of colliders without a material (default 0).</summary>
    public float DefaultBounciness
    {
        get => _defaultBounciness;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f); _defaultBounciness = value; }
    }

    /// <summary>
    /// Where drawing sits between the last two fixed steps (0 = previous, 1 = latest); set by the host each frame,
    /// read by <see cref="Rigidbody.GetInterpolatedPose"/>.
    /// </summary>
    public float InterpolationAlpha { get; set; } = 1f;

    /// <summary>A contact counts as touching while its surfaces are closer than this, or the solver pushed.</summary>
    public float TouchDistance { get; set; } = 0.002f;

    /// <summary>Bodies in the world (static bodies included).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Touching pairs and trigger overlaps currently on record.</summary>
    public int PairCount => _pairs.Count;

    // ---- stepping ----

    /// <summary>Steps the world once by the fixed step.</summary>
    internal void Step(float dt)
    {
        SyncIn(dt);
        _world.Step(dt, false);
        SyncOut();
        CollectPairs();
    }

    /// <summary>Pushes transforms written by code into their bodies now (queries see them at once).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.OwnerTransform.Revision != b.SyncedRevision) OnOwnerMoved(b);
            if (b.HasChildColliders) CheckChildColliders(b);
        }
    }

    private void SyncIn(float dt)
    {
        SyncTransforms();
        for (int i = 0; i < _moving.Count; i++) ApplyRigidbody(_moving[i], dt);
        if (_layersChanged || Runtime.Layers.Version != _layersVersion) DropContactsOfLayersApart();
    }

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
                var c1 = pb1.FindByShapeId(cd.Key.Key1) ?? pb1.FindByShapeId(cd.Key.Key2);
                var c2 = pb2.FindByShapeId(cd.Key.Key2) ?? pb2.FindByShapeId(cd.Key.Key1);
                if (c1 == null || c2 == null || layers.Collides(c1.GameObject.Layer, c2.GameObject.Layer)) continue;
                if (!_dropped.Contains(arbiter)) _dropped.Add(arbiter);
            }
        }
        for (int i = 0; i < _dropped.Count; i++) _world.Remove(_dropped[i]);
        _dropped.Clear();
    }

    private void OnOwnerMoved(PhysicsBody b)
    {
        var t = b.OwnerTransform;
        var scale = t.LossyScale;
        if (!JitterMath.Near(scale, b.SyncedScale, 1e-6f))
        {
            RebuildBody(b);
            return;
        }
        var p = t.Position;
        var r = t.Rotation;
        // Code that rewrites the pose the body already has (a controller easing a frozen rotation towards
        // upright every step) is no move: telling the solver would discard the body's contacts each step.
        if (JitterMath.Near(p, b.CurrPosition, 1e-6f) && JitterMath.Near(r, b.CurrRotation))
        {
            b.SyncedRevision = t.Revision;
            return;
        }
        b.J.Position = (p + Vector3.Transform(b.ComLocal, r)).ToJ();
        b.J.Orientation = r.ToJ();
        b.SyncedRevision = t.Revision;
        b.SetPose(p, r, resetInterpolation: true);
        if (!b.IsStatic) b.J.SetActivationState(true);
    }

    private void CheckChildColliders(PhysicsBody b)
    {
        var list = b.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var ct = c.Transform;
            if (ct == b.OwnerTransform || ct.Revision == c._placedRevision) continue;
            Placement(b, c, out var relPos, out var relRot, out var scale);
            if (!JitterMath.Near(relPos, c._relPos) || !JitterMath.Near(relRot, c._relRot) || !JitterMath.Near(scale, c._scale, 1e-6f))
            {
                RebuildBody(b);
                return;
            }
            c._placedRevision = ct.Revision;
        }
    }

    private static void ApplyRigidbody(PhysicsBody b, float dt)
    {
        var rb = b.Rigidbody!;
        var j = b.J;
        if (rb.IsKinematic)
        {
            if (rb._movedThisStep)
            {
                // The last move is done: a kinematic body stays where code put it.
                rb._movedThisStep = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            if (rb._hasMovePosition || rb._hasMoveRotation)
            {
                var current = j.Orientation.ToV();
                var targetRot = rb._hasMoveRotation ? rb._moveRotation : current;
                var ownerPos = j.Position.ToV() - Vector3.Transform(b.ComLocal, current);
                var targetPos = rb._hasMovePosition ? rb._movePosition : ownerPos;
                var targetCom = targetPos + Vector3.Transform(b.ComLocal, targetRot);
                float inv = 1f / dt;
                var v = (targetCom - j.Position.ToV()) * inv;
                var dq = targetRot * Quaternion.Conjugate(current);
                if (dq.W < 0) dq = -dq;
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float sinHalf = axis.Length();
                var w = sinHalf > 1e-9f ? axis * (2f * MathF.Atan2(sinHalf, dq.W) / sinHalf * inv) : Vector3.Zero;
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                j.SetActivationState(true);
                rb._movedThisStep = true;
                rb._hasMovePosition = rb._hasMoveRotation = false;
            }
            rb.ClearPending();
        }
        else
        {
            if (rb._hasPending)
            {
                var v = j.Velocity.ToV() + rb._forceImpulse * (1f / rb.Mass) + rb._deltaV;
                var w = j.AngularVelocity.ToV() + MulInverseInertia(j, rb._torqueImpulse) + rb._deltaW;
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                j.SetActivationState(true);
                rb.ClearPending();
            }
            if (j.IsActive)
            {
                if (rb.Drag > 0f) j.Velocity = j.Velocity * MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0f) j.AngularVelocity = j.AngularVelocity * MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
            if (rb._hasMovePosition)
            {
                // Swept, not teleported: the velocity that reaches the goal this step (gravity, added by the solver
                // before it moves the body, taken out beforehand); the body's own velocity is given back after, so a
                // move is a displacement, not a launch.
                rb._hasMovePosition = false;
                var r = j.Orientation.ToV();
                var targetCom = rb._movePosition + Vector3.Transform(b.ComLocal, r);
                var v = (targetCom - j.Position.ToV()) * (1f / dt);
                if (j.AffectedByGravity) v -= b.World.Gravity * dt;
                rb._velocityBeforeSweep = j.Velocity.ToV();
                rb._sweptThisStep = true;
                j.Velocity = v.ToJ();
                j.SetActivationState(true);
            }
        }
        b.PreVelocity = j.Velocity.ToV();
        b.PreAngularVelocity = j.AngularVelocity.ToV();
    }

    private static Vector3 MulInverseInertia(RigidBody j, Vector3 v)
    {
        if (v == Vector3.Zero) return v;
        ref var m = ref j.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    private void SyncOut()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            var rb = b.Rigidbody!;
            if (rb._sweptThisStep)
            {
                rb._sweptThisStep = false;
                j.Velocity = rb._velocityBeforeSweep.ToJ();
            }
            if (!j.IsActive)
            {
                b.PrevPosition = b.CurrPosition;
                b.PrevRotation = b.CurrRotation;
                continue;
            }
            var r = j.Orientation.ToV();
            var p = j.Position.ToV() - Vector3.Transform(b.ComLocal, r);
            b.PrevPosition = b.CurrPosition;
            b.PrevRotation = b.CurrRotation;
            b.CurrPosition = p;
            b.CurrRotation = r;
            var t = b.OwnerTransform;
            t.SetPositionAndRotation(p, r);
            b.SyncedRevision = t.Revision;
        }
    }

    /// <summary>64-bit FNV-1a over every moving body's position, orientation, velocity and angular velocity bits.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < _moving.Count; i++)
        {
            var j = _moving[i].J;
            h = Mix(h, j.Position);
            var q = j.Orientation;
            h = MixFloat(h, q.X); h = MixFloat(h, q.Y); h = MixFloat(h, q.Z); h = MixFloat(h, q.W);
            h = Mix(h, j.Velocity);
            h = Mix(h, j.AngularVelocity);
        }
        return h;
    }

    private static ulong Mix(ulong h, JVector v)
    {
        h = MixFloat(h, v.X);
        h = MixFloat(h, v.Y);
        return MixFloat(h, v.Z);
    }

    private static ulong MixFloat(ulong h, float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int k = 0; k < 4; k++)
        {
            h ^= (bits >> (8 * k)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    // ---- bodies and colliders ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb._body != null) return;
        var go = rb.GameObject;
        var j = _world.CreateRigidBody();
        j.Damping = (0f, 0f);
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        var body = new PhysicsBody(this, j, go, rb);
        rb._body = body;
        AddBodyToLists(body);

        // Adopt the colliders below that now have this body as their nearest rigid body.
        var found = new List<Collider>();
        go.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (!c._active) continue;
            if (c._body == body) continue;
            if (FindRigidbody(c.GameObject) != rb) continue;
            var old = c._body;
            if (old != null)
            {
                DetachCollider(c);
                if (old.IsStatic && old.Colliders.Count == 0) DestroyBody(old);
                else if (!old.IsStatic) RebuildBody(old);
            }
            AttachCollider(c, body);
        }
        RebuildBody(body);
        if (!rb.IsKinematic)
        {
            j.Velocity = rb._velocity.ToJ();
            j.AngularVelocity = rb._angularVelocity.ToJ();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null) return;
        if (!rb.IsKinematic)
        {
            rb._velocity = body.J.Velocity.ToV();
            rb._angularVelocity = body.J.AngularVelocity.ToV();
        }
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) DetachCollider(c);
        DestroyBody(body);
        rb._body = null;
        rb._movedThisStep = false;
        // Colliders that stay in the game fall back to a rigid body further up, or become static.
        foreach (var c in colliders)
            if (c._active && c.IsAlive && c.GameObject.ActiveInHierarchy) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c._body != null) return;
        var rb = FindRigidbody(c.GameObject);
        var body = rb != null ? rb._body! : GetOrCreateStaticBody(c.GameObject);
        AttachCollider(c, body);
        RebuildBody(body);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c._body;
        if (body == null) return;
        DetachCollider(c);
        if (body.Colliders.Count == 0 && body.IsStatic) DestroyBody(body);
        else if (!body.IsStatic) RebuildBody(body);
    }

    private void AttachCollider(Collider c, PhysicsBody body)
    {
        c.GameObject.LayerChanged += _onLayerChanged;
        // The id is given once, in the order colliders first join the world: contacts are delivered in id order.
        if (c._id == 0) c._id = _nextColliderId++;
        c._body = body;
        body.Colliders.Add(c);
        if (c.GameObject != body.Owner) body.HasChildColliders = true;
        if (c.IsTrigger) AddTrigger(c);
    }

    /// <summary>Takes a collider out of its body; its contacts and overlaps end in our records.</summary>
    private void DetachCollider(Collider c)
    {
        var body = c._body!;
        EndPairsOf(c);
        RemoveTrigger(c);
        if (c._shape != null)
        {
            body.J.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            c._shape = null;
        }
        body.Colliders.Remove(c);
        c.GameObject.LayerChanged -= _onLayerChanged;
        c._body = null;
        c._placedRevision = -1;
        bool child = false;
        foreach (var o in body.Colliders) child |= o.GameObject != body.Owner;
        body.HasChildColliders = child;
    }

    private void AddTrigger(Collider c)
    {
        if (c._triggerSlot >= 0) return;
        c._triggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c._triggerSlot;
        if (slot < 0) return;
        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[slot] = moved;
        moved._triggerSlot = slot;
        _triggers.RemoveAt(last);
        c._triggerSlot = -1;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        var body = c._body;
        if (body == null) return;
        EndPairsOf(c);
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        // Static bodies too: the shape's pairs in the broad phase are filtered when they are made.
        RebuildBody(body);
    }

    private static Rigidbody? FindRigidbody(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r._body != null) return r;
        }
        return null;
    }

    private PhysicsBody GetOrCreateStaticBody(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider o && o._body != null && o._body.IsStatic && o._body.Owner == go) return o._body;
        var j = _world.CreateRigidBody();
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
        foreach (var c in body.Colliders.ToArray()) DetachCollider(c);
        _world.Remove(body.J);
        RemoveAt(_bodies, body.Slot, static (b, i) => b.Slot = i);
        body.Slot = -1;
        if (body.MovingSlot >= 0)
        {
            RemoveAt(_moving, body.MovingSlot, static (b, i) => b.MovingSlot = i);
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
            if (c._shape != null) { j.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve); c._shape = null; }
        }

        var t = b.OwnerTransform;
        var p = t.Position;
        var r = t.Rotation;
        int n = colliders.Count;
        var raw = new RigidBodyShape?[n];
        float totalMass = 0f;
        var com = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            Placement(b, c, out c._relPos, out c._relRot, out c._scale);
            c._placedRevision = c.Transform.Revision;
            raw[i] = c.CreateShape(c._scale);
            if (b.IsStatic || c.IsTrigger || raw[i] == null) continue;
            raw[i]!.CalculateMassInertia(out _, out JVector localCom, out float m);
            totalMass += m;
            com += (c._relPos + Vector3.Transform(localCom.ToV(), c._relRot)) * m;
        }
        b.ComLocal = totalMass > 0f ? com / totalMass : Vector3.Zero;

        for (int i = 0; i < n; i++)
        {
            var s = raw[i];
            if (s == null) continue;
            var c = colliders[i];
            var offset = c._relPos - b.ComLocal;
            RigidBodyShape placed = JitterMath.Near(offset, Vector3.Zero, 1e-7f) && JitterMath.NearlyIdentity(c._relRot)
                ? s
                : new ColliderTransformedShape(c, s, offset.ToJ(), JMatrix.CreateFromQuaternion(c._relRot.ToJ()));
            c._shape = placed;
            j.AddShape(placed, MassInertiaUpdateMode.Preserve);
        }

        if (!b.IsStatic) UpdateMassOnly(b);
        j.Position = (p + Vector3.Transform(b.ComLocal, r)).ToJ();
        j.Orientation = r.ToJ();
        b.SyncedRevision = t.Revision;
        b.SyncedScale = t.LossyScale;
        b.SetPose(p, r, resetInterpolation: true);
        ApplyMaterial(b);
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
            if (c.IsTrigger || c._shape == null) continue;
            c._shape.CalculateMassInertia(out JSymmetricMatrix ii, out _, out float m);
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

    /// <summary>
    /// A trigger never makes a pair in Jitter2's broad phase, so its overlaps cost Jitter2 nothing from one step to the
    /// next: the pairs the tree keeps are re-filtered each step, where this filter runs only when two boxes first
    /// overlap. A collider turned into a trigger or back rebuilds its body, so its pairs are made again.
    /// </summary>
    private static bool KeepsTriggersApart(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && a is not IColliderShape { Collider.IsTrigger: true }
        && b is not IColliderShape { Collider.IsTrigger: true };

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
