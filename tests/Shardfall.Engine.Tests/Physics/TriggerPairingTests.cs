using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// Trigger overlaps are looked for only from the colliders of moving bodies (two colliders that stand still cannot
/// start or stop overlapping). Every way a pair can meet must still be found, once, and told in the order of the
/// colliders' ids: what each recorder heard is compared whole.
/// </summary>
public class TriggerPairingTests
{
    private sealed record Scene(string Name, Func<PhysicsFixture, Func<string>> Build, string Expected);

    private static string Heard(params ContactRecorder[] recorders) =>
        string.Join(" | ", recorders.Select(r => r.GameObject.Name + ": " + string.Join(", ", r.Log)));

    /// <summary>A kinematic body moved a little each step, the way a platform is driven.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        private Rigidbody? _rb;

        protected internal override void OnFixedStep()
        {
            _rb ??= GetComponent<Rigidbody>();
            _rb!.MovePosition(Transform.Position + Velocity * Runtime.Time.FixedDeltaTime);
        }
    }

    private static void Kinematic(GameObject go, Vector3 velocity)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.AddComponent<Mover>().Velocity = velocity;
    }

    private static readonly Scene[] s_scenes =
    [
        // A static zone written onto a ball that sleeps: neither moves in the solver, the zone was moved by code.
        new Scene("zone moved onto a sleeping ball", f =>
        {
            f.Ground();
            var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
            var zone = f.Box("Zone", new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            var onZone = zone.AddComponent<ContactRecorder>();
            Assert.True(f.Host.RunUntil(() => ball.IsSleeping, 600), "the ball falls asleep");
            zone.Transform.Position = new Vector3(0, 1, 0);
            f.Steps(5);
            Assert.True(ball.IsSleeping, "the ball still sleeps");
            return () => Heard(onBall, onZone);
        }, "Ball: enter Zone | Zone: enter Ball"),

        // The same zone written away again while the ball sleeps on: the overlap ends though neither woke.
        new Scene("zone moved off a sleeping ball", f =>
        {
            f.Ground();
            var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
            var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            var onZone = zone.AddComponent<ContactRecorder>();
            Assert.True(f.Host.RunUntil(() => ball.IsSleeping, 600), "the ball falls asleep");
            f.Steps(5);
            zone.Transform.Position = new Vector3(10, 1, 0);
            f.Steps(5);
            Assert.True(ball.IsSleeping, "the ball still sleeps");
            return () => Heard(onBall, onZone);
        }, "Ball: enter Zone, exit Zone | Zone: enter Ball, exit Ball"),

        // A sleeping ball inside a zone put on a layer the zone's does not meet: the overlap ends, nothing moved.
        new Scene("sleeping ball moved to a layer apart", f =>
        {
            f.Runtime.Layers.SetCollides(8, Layers.Default, false);
            f.Ground(layer: Layers.Ground);
            var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
            var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            var onZone = zone.AddComponent<ContactRecorder>();
            Assert.True(f.Host.RunUntil(() => ball.IsSleeping, 600), "the ball falls asleep");
            f.Steps(5);
            ball.GameObject.Layer = 8;
            f.Steps(5);
            Assert.True(ball.IsSleeping, "the ball still sleeps on the ground");
            return () => Heard(onBall, onZone);
        }, "Ball: enter Zone, exit Zone | Zone: enter Ball, exit Ball"),

        // Two moving triggers crossing: found from both bodies, told once.
        new Scene("two moving triggers cross", f =>
        {
            var left = f.Box("Left", new Vector3(-2, 0, 0), Vector3.One, trigger: true);
            var right = f.Box("Right", new Vector3(2, 0, 0), Vector3.One, trigger: true);
            Kinematic(left, new Vector3(3, 0, 0));
            Kinematic(right, new Vector3(-3, 0, 0));
            var onLeft = left.AddComponent<ContactRecorder>();
            var onRight = right.AddComponent<ContactRecorder>();
            f.Steps(90);
            return () => Heard(onLeft, onRight);
        }, "Left: enter Right, exit Right | Right: enter Left, exit Left"),

        // A moving trigger over solid boxes that stand still (a pickup volume carried across the course).
        new Scene("moving trigger sweeps standing boxes", f =>
        {
            var a = f.Box("A", new Vector3(0, 0, 0), Vector3.One);
            var b = f.Box("B", new Vector3(3, 0, 0), Vector3.One);
            var sweep = f.Box("Sweep", new Vector3(-2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            Kinematic(sweep, new Vector3(4, 0, 0));
            var onSweep = sweep.AddComponent<ContactRecorder>();
            var onA = a.AddComponent<ContactRecorder>();
            var onB = b.AddComponent<ContactRecorder>();
            f.Steps(120);
            return () => Heard(onSweep, onA, onB);
        }, "Sweep: enter A, exit A, enter B, exit B | A: enter Sweep, exit Sweep | B: enter Sweep, exit Sweep"),

        // A ball rolling into three zones standing in one place: entered in one step, told in the order the
        // zones joined the world, whatever order the tree gives them in.
        new Scene("ball enters three zones in one step", f =>
        {
            var ball = f.Ball("Ball", new Vector3(-3, 0, 0), gravity: false);
            foreach (var name in new[] { "Third", "First", "Second" }) f.Box(name, Vector3.Zero, new Vector3(1, 2, 2), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            ball.Velocity = new Vector3(5, 0, 0);
            f.Steps(90);
            return () => Heard(onBall);
        }, "Ball: enter Third, enter First, enter Second, exit Third, exit First, exit Second"),

        // The scenes below are found from the rolling ball (made first, so of the lower id) in the tree of
        // triggers: each trigger's box there must follow its shape.

        // A moving zone far from where it came into the world meets a rolling ball.
        new Scene("moving zone meets a rolling ball", f =>
        {
            var ball = f.Ball("Ball", new Vector3(0, 0, 0), gravity: false);
            var zone = f.Box("Zone", new Vector3(4, 0, 6), new Vector3(1, 1, 1), trigger: true);
            Kinematic(zone, new Vector3(0, 0, -3));
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            ball.Velocity = new Vector3(2, 0, 0);
            f.Steps(150);
            return () => Heard(onBall);
        }, "Ball: enter Zone, exit Zone"),

        // A standing zone written by code into the path of a rolling ball, then out of it.
        new Scene("zone moved into a rolling ball's path", f =>
        {
            var ball = f.Ball("Ball", new Vector3(0, 0, 0), gravity: false);
            var zone = f.Box("Zone", new Vector3(0, 0, 20), new Vector3(1, 1, 1), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            ball.Velocity = new Vector3(2, 0, 0);
            f.Steps(10);
            zone.Transform.Position = new Vector3(2, 0, 0);
            f.Steps(30);
            zone.Transform.Position = new Vector3(-5, 0, 0);
            f.Steps(30);
            return () => Heard(onBall);
        }, "Ball: enter Zone, exit Zone"),

        // A standing box turned into a trigger in the ball's path, and a zone grown over it by scale.
        new Scene("box turned trigger and zone grown in a ball's path", f =>
        {
            var ball = f.Ball("Ball", new Vector3(0, 0, 0), gravity: false);
            var gate = f.Box("Gate", new Vector3(3, 0, 0), new Vector3(0.2f, 2, 2));
            var zone = f.Box("Zone", new Vector3(6, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), trigger: true);
            var onBall = ball.GameObject.AddComponent<ContactRecorder>();
            f.Steps(2);
            gate.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.Transform.LocalScale = new Vector3(20, 20, 20);
            ball.Velocity = new Vector3(3, 0, 0);
            f.Steps(150);
            return () => Heard(onBall);
        }, "Ball: enter Gate, exit Gate, enter Zone, exit Zone"),

        // Two standing colliders never pair, trigger or not.
        new Scene("standing trigger over a standing box", f =>
        {
            var box = f.Box("Box", Vector3.Zero, Vector3.One);
            var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var onZone = zone.AddComponent<ContactRecorder>();
            var onBox = box.AddComponent<ContactRecorder>();
            f.Steps(5);
            return () => Heard(onZone, onBox);
        }, "Zone:  | Box: "),
    ];

    public static TheoryData<string> Scenes() => new(s_scenes.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryWayATriggerMeetsAColliderIsToldOnceInIdOrder(string name)
    {
        var scene = s_scenes.Single(s => s.Name == name);
        using var f = new PhysicsFixture();
        var heard = scene.Build(f);
        Assert.Equal(scene.Expected, heard());
    }
}
