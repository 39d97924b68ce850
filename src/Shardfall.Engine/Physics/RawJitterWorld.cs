using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

/// <summary>
/// A bare physics-library world with the engine's settings, for measuring what the engine adds to a step: static
/// boxes and spheres placed as a level's colliders stand, one ball, and the triggers handled the way any game on this
/// library must, kept out of the broad phase and each tested against the tree every step. No components, no
/// contact records, no events. Used by <c>--bench</c> beside an engine host holding the same colliders.
/// </summary>
public sealed class RawJitterWorld
{
    private readonly World _world;
    private readonly List<RigidBodyShape> _triggers = new();
    private readonly HashSet<IDynamicTreeProxy> _isTrigger = new();
    private readonly List<IDynamicTreeProxy> _found = new();
    private Sink _sink;
    private RigidBody? _ball;

    /// <summary>An empty world: gravity 9.81 m/s² down, deterministic solving, as the engine's; bodies at rest sleep unless <paramref name="allowSleeping"/> is false.</summary>
    public RawJitterWorld(bool allowSleeping = true)
    {
        _sink = new Sink(_found);
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = allowSleeping };
        _world.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && !_isTrigger.Contains(a) && !_isTrigger.Contains(b);
    }

    /// <summary>Static colliders and triggers added so far.</summary>
    public int Pieces { get; private set; }

    /// <summary>
    /// Adds a static box (<paramref name="sphere"/> false: <paramref name="size"/> its edges) or sphere (the radius in
    /// <paramref name="size"/>.X) at its object's pose and scale, offset by <paramref name="center"/> in the object's frame.
    /// </summary>
    public void AddStatic(bool sphere, Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size, bool trigger)
    {
        var body = _world.CreateRigidBody();
        // Static before its shape goes on, as the engine builds its static bodies.
        body.MotionType = MotionType.Static;
        var scaledCenter = (center * scale).ToJ();
        RigidBodyShape inner = sphere
            ? new SphereShape(MathF.Max(1e-3f, size.X * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))))
            : new BoxShape(Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f)).ToJ());
        var shape = scaledCenter.LengthSquared() > 0 ? new TransformedShape(inner, scaledCenter, JMatrix.Identity) : inner;
        if (trigger) { _triggers.Add(shape); _isTrigger.Add(shape); }
        body.Position = position.ToJ();
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Friction = 0.6f;
        Pieces++;
    }

    /// <summary>Adds a dynamic 1 m box at <paramref name="position"/> (no damping, friction 0.6).</summary>
    public void AddDynamicBox(Vector3 position)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(1));
        body.Damping = (0f, 0f);
        body.Friction = 0.6f;
        body.Position = position.ToJ();
    }

    /// <summary>Sends the ball back the way it came.</summary>
    public void ReverseBall()
    {
        if (_ball != null) _ball.Velocity = -_ball.Velocity;
    }

    /// <summary>
    /// Puts the one moving ball (radius 0.5 m) at <paramref name="position"/> with <paramref name="velocity"/>, making it
    /// on first use (with the library's default damping, or none when <paramref name="undamped"/>).
    /// </summary>
    public void ResetBall(Vector3 position, Vector3 velocity, bool undamped = false)
    {
        if (_ball == null)
        {
            _ball = _world.CreateRigidBody();
            _ball.AddShape(new SphereShape(0.5f));
            _ball.Friction = 0.6f;
        }
        if (undamped) _ball.Damping = (0f, 0f);
        _ball.Position = position.ToJ();
        _ball.Velocity = velocity.ToJ();
        _ball.AngularVelocity = JVector.Zero;
    }

    /// <summary>One step of <paramref name="dt"/> seconds on this thread, then every trigger tested against what its box touches.</summary>
    public void Step(float dt)
    {
        _world.Step(dt, false);
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var box = t.WorldBoundingBox;
            _found.Clear();
            tree.Query(ref _sink, in box);
            var tb = t.RigidBody;
            for (int k = 0; k < _found.Count; k++)
            {
                if (_found[k] is not RigidBodyShape o || o.RigidBody == tb) continue;
                var ob = o.RigidBody;
                if (tb.MotionType == MotionType.Static && ob.MotionType == MotionType.Static) continue;
                var to = tb.Orientation; var oo = ob.Orientation; var tp = tb.Position; var op = ob.Position;
                _ = NarrowPhase.Overlap(in t, in o, in to, in oo, in tp, in op);
            }
        }
    }

    private sealed class Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
