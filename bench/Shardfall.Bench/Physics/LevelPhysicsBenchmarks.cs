using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.App;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Timing;

namespace Shardfall.Bench.Physics;

/// <summary>
/// One fixed step of a real level: the box and sphere colliders (triggers included) of a shipped level, as the game
/// built them, copied once into an engine host of their own and into a raw Jitter2 world, with one ball rolling
/// down the course in each. The raw side does what any game on Jitter2 must do for triggers: keep them out of the
/// broad phase and test each one against the tree every step. The budget: engine within 1.15 × raw, 0 B per step.
/// Kinematic props are copied as static colliders, and capsules and hulls are left out (a handful per level).
/// </summary>
[MemoryDiagnoser]
public class LevelPhysicsBenchmarks
{
    private const float Dt = Clock.DefaultFixedDeltaTime;

    /// <summary>Catalogue entries (1-based): the two heaviest levels.</summary>
    [Params(26, 28)]
    public int Level { get; set; }

    private HeadlessHost _host = null!;
    private Rigidbody _engineBall = null!;
    private World _raw = null!;
    private RigidBody _rawBall = null!;
    private readonly List<RigidBodyShape> _rawTriggers = new();
    private readonly HashSet<IDynamicTreeProxy> _isTrigger = new();
    private readonly List<IDynamicTreeProxy> _found = new();
    private Vector3 _start;
    private int _engineSteps, _rawSteps;

    /// <summary>Pieces copied (for the report).</summary>
    public int Pieces { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var pieces = LevelColliderCopy.Read(Level, out _start, "shardfall-levelphysics");
        Pieces = pieces.Count;

        _host = new HeadlessHost(frameTime: Dt);
        _host.Runtime.Logger.Sink = null;
        _engineBall = LevelColliderCopy.Place(pieces, _start);

        _raw = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        _raw.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && !_isTrigger.Contains(a) && !_isTrigger.Contains(b);
        foreach (var p in pieces)
        {
            var body = _raw.CreateRigidBody();
            var scaledCenter = (p.Center * p.Scale).J();
            RigidBodyShape inner = p.Sphere
                ? new SphereShape(p.Size.X * MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z)))
                : new BoxShape((p.Size * p.Scale).J());
            var shape = scaledCenter.LengthSquared() > 0 ? new TransformedShape(inner, scaledCenter, JMatrix.Identity) : inner;
            if (p.Trigger) { _rawTriggers.Add(shape); _isTrigger.Add(shape); }
            body.AddShape(shape);
            body.Position = p.Position.J();
            body.Orientation = new JQuaternion(p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W);
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
        }
        _rawBall = _raw.CreateRigidBody();
        _rawBall.AddShape(new SphereShape(0.5f));
        _rawBall.Position = _start.J();
        _rawBall.Friction = 0.6f;

        for (int i = 0; i < 300; i++) { EngineStep(); RawStep(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine: one fixed step of a real level")]
    public void EngineStep()
    {
        // Down the course and back to the start every 8 s, so the scene stays the same however long the run.
        if (_engineSteps++ % 400 == 0) { _engineBall.Transform.Position = _start; _engineBall.Velocity = new Vector3(0, 0, 6); }
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2: the same level, triggers tested by hand")]
    public void RawStep()
    {
        if (_rawSteps++ % 400 == 0) { _rawBall.Position = _start.J(); _rawBall.Velocity = new JVector(0, 0, 6); }
        _raw.Step(Dt, false);
        var tree = _raw.DynamicTree;
        for (int i = 0; i < _rawTriggers.Count; i++)
        {
            var t = _rawTriggers[i];
            var box = t.WorldBoundingBox;
            _found.Clear();
            var sink = new Sink(_found);
            tree.Query(ref sink, in box);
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

    private struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}

internal static class BenchVector
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
}
