/*
 * Builds one scene twice, as engine game objects and as raw Jitter2 bodies, and times a single
 * step of either. Setup fills both sides from the same position helpers, then warms them up
 * through the two benchmark methods themselves. EngineStep and RawStep each keep a counter that
 * turns their own ball round, so neither depends on how often the other runs. A change to shapes,
 * friction, damping or sleeping on one side needs its match on the other, or the ratio compares
 * different work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Bench.Physics;

/// <summary>
/// One fixed step of a course of 2000 static floor tiles with one rolling sphere and 50 dynamic boxes (kept
/// awake), through the engine (a headless frame that runs exactly one fixed step) and through raw Jitter2 on the
/// same shapes and settings. The budget: engine within 1.15 × raw, 0 B per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int TilesX = 40, TilesZ = 50, Boxes = 50;
    private const float Dt = Clock.DefaultFixedDeltaTime;

    private HeadlessHost _host = null!;
    private Rigidbody _engineBall = null!;
    private World _raw = null!;
    private RigidBody _rawBall = null!;
    private int _engineSteps, _rawSteps;

    [GlobalSetup]
    public void Setup()
    {
        // The host comes first because the objects below are created without naming one. Its frame
        // time equals the fixed step, so one Step call advances physics exactly once.
        _host = new HeadlessHost(frameTime: Dt);
        var physics = _host.Runtime.Physics;
        physics.AllowSleeping = false;
        for (int x = 0; x < TilesX; x++)
            for (int z = 0; z < TilesZ; z++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.Position = TilePosition(x, z);
                tile.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            }
        var ball = new GameObject("Ball");
        ball.Transform.Position = BallStart;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _engineBall = ball.AddComponent<Rigidbody>();
        _engineBall.AngularDrag = 0f;
        _engineBall.Velocity = BallVelocity;
        for (int i = 0; i < Boxes; i++)
        {
            var box = new GameObject("Box");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().AngularDrag = 0f;
        }

        // Deactivation is off to match AllowSleeping above; otherwise resting boxes could drop out
        // of the solver on this side only.
        _raw = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        for (int x = 0; x < TilesX; x++)
            for (int z = 0; z < TilesZ; z++)
            {
                var tile = _raw.CreateRigidBody();
                tile.MotionType = MotionType.Static;
                tile.AddShape(new BoxShape(1, 0.2f, 1));
                var p = TilePosition(x, z);
                tile.Position = new JVector(p.X, p.Y, p.Z);
                tile.Friction = 0.6f;
            }
        _rawBall = RawBody(new SphereShape(0.5f), BallStart);
        _rawBall.Velocity = new JVector(BallVelocity.X, BallVelocity.Y, BallVelocity.Z);
        for (int i = 0; i < Boxes; i++) RawBody(new BoxShape(1), BoxPosition(i));

        // Lets contacts settle and buffers grow before measuring. Both counters end at 150, so the
        // first reversal comes on the 50th call after set-up.
        for (int i = 0; i < 150; i++) { EngineStep(); RawStep(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine: one fixed step")]
    public void EngineStep()
    {
        // The ball rolls back and forth so the scene stays the same however long the run.
        if (++_engineSteps % 200 == 0) _engineBall.Velocity = -_engineBall.Velocity;
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2: one step")]
    public void RawStep()
    {
        if (++_rawSteps % 200 == 0) _rawBall.Velocity = -_rawBall.Velocity;
        // False keeps the step on the calling thread instead of Jitter2's worker threads.
        _raw.Step(Dt, false);
    }

    private RigidBody RawBody(RigidBodyShape shape, Vector3 position)
    {
        var b = _raw.CreateRigidBody();
        b.AddShape(shape);
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.Position = new JVector(position.X, position.Y, position.Z);
        return b;
    }

    /// <summary>
    /// Centres the grid on the origin: x runs from -19.5 to 19.5 and z from -24.5 to 24.5. At y =
    /// -0.1 a 0.2 thick tile has its top at y = 0.
    /// </summary>
    private static Vector3 TilePosition(int x, int z) => new(x - TilesX / 2f + 0.5f, -0.1f, z - TilesZ / 2f + 0.5f);
    /// <summary>
    /// Five rows of ten, resting on the floor: box 0 is at (-13.5, 0.5, -16) and box 49 at (13.5,
    /// 0.5, -4), so the ball starts beyond the last row.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 10) * 3f - 13.5f, 0.5f, (i / 10) * 3f - 6f - 10f);
    private static readonly Vector3 BallStart = new(0, 0.5f, 5);
    private static readonly Vector3 BallVelocity = new(0, 0, 2);
}
