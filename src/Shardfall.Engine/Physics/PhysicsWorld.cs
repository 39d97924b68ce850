
using System.Numerics;
using Jitter2;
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
    // Room for a course and a break's shards flying on top, so bodies coming into play grow no list.
    private readonly List<PhysicsBody> _bodies = new(2048);
    private readonly List<PhysicsBody> _moving = new(512);
    private readonly List<Collider> _triggers = new(512);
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
        _world.DynamicTree.Filter = MakesPair;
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

    /// <summary>
    /// Bytes the physics library allocated inside its own calls, on the stepping thread, since the world was made:
    /// its step, its adding and removing of bodies and shapes, and the tree the trigger boxes are kept in. Jitter2 2.13 grows its contact bookkeeping
    /// (each body's set of contacts, its pool of contact pairs, its island lists) as bodies meet new pairs or fall
    /// asleep, so a break or the first sleep of a course costs a few kilobytes there; taking a shape out of a body
    /// drops its contact pairs through lists of its own (about 130 B a shard as a break's shards are put away);
    /// and a Jitter2 body (its shape list, contact and constraint sets) is made when a rigid body first comes into
    /// play, not ahead: Jitter2 numbers bodies in the order they are made and its deterministic solver goes by
    /// those numbers, so a body made earlier plays differently. Measured apart so our own per-frame count can
    /// exclude exactly that.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    private void AddJitterShape(Jitter2.Dynamics.RigidBody j, Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        // The shape's pairs go into a set with room for them (a break's shards come in a few dozen at once).
        if (j.MotionType != Jitter2.Dynamics.MotionType.Static) _movingShapesComing++;
        FitPairSet();
        long before = GC.GetAllocatedBytesForCurrentThread();
        j.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void RemoveJitterShape(Jitter2.Dynamics.RigidBody j, Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        j.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void RemoveJitterBody(Jitter2.Dynamics.RigidBody j)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Remove(j);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A new Jitter2 body; what Jitter2 allocates for it is counted in <see cref="LibraryAllocatedBytes"/>.</summary>
    private Jitter2.Dynamics.RigidBody NewJitterBody()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var j = _world.CreateRigidBody();
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return j;
    }

    // ---- stepping ----

    /// <summary>Steps the world once by the fixed step.</summary>
    internal void Step(float dt)
    {
        SyncIn(dt);
        FitPairSetForStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Until the first sub-step (see SetContactFriction), Jitter2 walks only pairs it keeps.
        _walkingKeptPairs = true;
        try { _world.Step(dt, false); }
        finally { _walkingKeptPairs = false; }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        WakeTakenBackBodies();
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
        for (int i = 0; i < _moving.Count; i++) _moving[i].Rigidbody!.ApplyPendingWrites(dt);
        if (_layersChanged || Runtime.Layers.Version != _layersVersion) DropContactsOfLayersApart();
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
        Touch(b);
        if (!b.IsStatic) b.J.SetActivationState(true);
    }

    private void CheckChildColliders(PhysicsBody b)
    {
        var list = b.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var ct = c.Transform;
            if (ct == b.OwnerTransform || ct.Revision == c.PlacedRevision) continue;
            Placement(b, c, out var relPos, out var relRot, out var scale);
            if (!JitterMath.Near(relPos, c.PlacedPosition) || !JitterMath.Near(relRot, c.PlacedRotation) || !JitterMath.Near(scale, c.PlacedScale, 1e-6f))
            {
                RebuildBody(b);
                return;
            }
            c.PlacedRevision = ct.Revision;
        }
    }

    private void SyncOut()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            var rb = b.Rigidbody!;
            rb.GiveBackSweptVelocity();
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
    public ulong StateHash() => BodyStateHash.Of(_moving);
}
