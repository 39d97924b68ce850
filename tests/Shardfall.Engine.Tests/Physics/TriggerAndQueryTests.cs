/*
 * Exercises trigger events, world queries and layer rules through small scenes built in a
 * PhysicsFixture. The event tests attach a ContactRecorder, step the world and compare its counts
 * of enters, stays, exits and solid contacts. The query tests call the world directly after
 * building the scene, without stepping it, and compare hits with distances worked out from the
 * boxes' sizes. The last test runs steps and queries together and requires that they allocate
 * nothing once warmed up.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Tests.Core;

namespace Shardfall.Engine.Tests.Physics;

// Counts bytes while the frame runs: the pools of the whole process (Jitter2's islands, the shared array pool)
// can be left empty for this test by another stepping at the same time.
[Collection("Shares the process")]
public class TriggerAndQueryTests
{
    [Fact]
    public void BodyPassingThroughATriggerVolumeEntersOnceAndExitsOnceOnBothSidesAndIsNotPushed()
    {
        using var f = new PhysicsFixture();
        var gate = f.Box("Gate", Vector3.Zero, new Vector3(1, 2, 2), trigger: true);
        var onGate = gate.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(-3, 0, 0), gravity: false);
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector3(5, 0, 0);
        // 60 steps at 5 m/s carry the ball 6 units, from -3 to 3. It overlaps the gate while its
        // centre is between -1 and 1, about 20 steps, so it is well clear at the end.
        f.Steps(60);

        Assert.Equal(1, onGate.Enters);
        Assert.Equal(1, onGate.Exits);
        Assert.Equal(1, onBall.Enters);
        Assert.Equal(1, onBall.Exits);
        Assert.True(onGate.TriggerStays > 3, "stays once per step while inside");
        Assert.Equal(0, onBall.Begins);
        // An unchanged speed shows the gate gave no push.
        Assert.Equal(5f, ball.Velocity.X, 3);
        Assert.Equal("Ball", onGate.LastOther);
    }

    [Fact]
    public void TriggerOnAChildOfADynamicBodyIsATriggerWhileTheBodyStaysSolid()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var coin = f.Box("Coin", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var ball = f.Ball("Player", new Vector3(0, 0.5f, 0));
        var swallow = new GameObject("Swallow");
        swallow.Transform.SetParent(ball.Transform);
        swallow.Transform.LocalPosition = Vector3.Zero;
        var volume = swallow.AddComponent<SphereCollider>();
        volume.Radius = 1f;
        volume.IsTrigger = true;
        // The recorder sits on the body's object, yet it also hears the events of the trigger on
        // the child.
        var onPlayer = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(30);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f); // rests on its solid sphere
        // The one solid contact is the ball's own sphere on the ground; it is counted in Begins
        // and does not appear in Log.
        Assert.Equal(1, onPlayer.Begins);
        // The swallow volume meets the coin (trigger vs trigger) and the ground; the solid sphere meets the coin too.
        Assert.Equal(["enter Coin", "enter Coin", "enter Ground"], onPlayer.Log.Order());
        Assert.Equal(0, onPlayer.Exits);
    }

    [Theory]
    [InlineData(false)] // a static pad
    [InlineData(true)]  // a kinematic one
    public void TriggerTurnedSolidPushesOutABodyAlreadyInsideIt(bool kinematic)
    {
        // The ball floats sunk into the pad while the pad is a trigger; once solid the pad must push it out, though
        // the two boxes overlapped before the pad could collide.
        using var f = new PhysicsFixture();
        var pad = f.Box("Pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        if (kinematic) pad.AddComponent<Rigidbody>().IsKinematic = true;
        // The pad's top is at y = 0 and the ball's lowest point at -0.2. With gravity off, any
        // rise can only come from the pad.
        var ball = f.Ball("Ball", new Vector3(0, 0.3f, 0), gravity: false);
        f.Steps(5);
        Assert.Equal(0.3f, ball.Transform.Position.Y, 3);
        pad.GetComponent<BoxCollider>()!.IsTrigger = false;
        f.Steps(60);
        // Fully pushed out, the centre stands at about 0.5; the margin allows for a little
        // remaining penetration.
        Assert.True(ball.Transform.Position.Y > 0.45f, $"ball still sunk at y = {ball.Transform.Position.Y}");
    }

    [Fact]
    public void StaticAndKinematicTriggersOverlapAndADisabledTriggerEndsItsOverlap()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = zone.AddComponent<ContactRecorder>();
        // The platform spans x 0.5 to 1.5, wholly inside the zone's -2 to 2, so the overlap exists
        // from the start without either one moving.
        var platform = f.Box("Platform", new Vector3(1, 0, 0), Vector3.One, trigger: true);
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var onPlatform = platform.AddComponent<ContactRecorder>();
        f.Steps(5);
        Assert.Equal(1, onZone.Enters);
        Assert.Equal(1, onPlatform.Enters);

        // Nothing moves apart here: switching the collider off must itself send the exit to both
        // sides and drop the pair.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        f.Steps(3);
        Assert.Equal(1, onZone.Exits);
        Assert.Equal(1, onPlatform.Exits);
        Assert.Equal(0, f.World.PairCount);
    }

    [Fact]
    public void SleepingBodyInsideATriggerGetsNoFalseExit()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var onZone = zone.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        // The wait has a limit of 600, so a ball that never sleeps fails the test here instead of
        // hanging it.
        Assert.True(f.Host.RunUntil(() => ball.IsSleeping, 600), "the ball falls asleep");
        // Stepping on after the ball falls asleep gives a wrongly dropped overlap time to show up
        // as an exit.
        f.Steps(50);
        Assert.Equal(1, onZone.Enters);
        Assert.Equal(0, onZone.Exits);
    }

    /// <summary>
    /// What the ray is told to leave out: nothing, the caster's Rigidbody, or just its
    /// SphereCollider. The caster has that one collider, so both ways of naming it must give the
    /// same hit.
    /// </summary>
    public enum Ignore { Nothing, CasterBody, CasterCollider }

    // A ray straight down from inside the caster: caster (y 5), trigger (y 4), ignore-raycast box (y 3),
    // box on layer 8 (y 2), ground on the Ground layer (y 0).
    [Theory]
    [InlineData(Layers.DefaultQueryMask, QueryTriggers.Ignore, Ignore.CasterBody, "Box8", 2.75f)]
    [InlineData(Layers.DefaultQueryMask, QueryTriggers.Ignore, Ignore.CasterCollider, "Box8", 2.75f)]
    [InlineData(Layers.DefaultQueryMask, QueryTriggers.Ignore, Ignore.Nothing, "Caster", 0f)]
    [InlineData(Layers.DefaultQueryMask, QueryTriggers.Collide, Ignore.CasterBody, "Trigger", 0.75f)]
    [InlineData(~0, QueryTriggers.Ignore, Ignore.CasterBody, "NoRay", 1.75f)]
    [InlineData(1 << Layers.Ground, QueryTriggers.Ignore, Ignore.CasterBody, "Ground", 5f)]
    [InlineData(1 << Layers.Ground, QueryTriggers.Collide, Ignore.CasterBody, "Ground", 5f)]
    [InlineData(1 << 9, QueryTriggers.Collide, Ignore.CasterBody, null, 0f)]
    public void RaycastHonoursLayerMaskTriggersAndSelfExclusion(int mask, QueryTriggers triggers, Ignore ignore, string? expected, float distance)
    {
        // Boxes are 0.5 tall, so each top lies 0.25 above its centre. From y = 5 the ray meets
        // Trigger after 0.75, NoRay after 1.75, Box8 after 2.75 and the ground after 5. No object
        // is on layer 9, so that mask finds nothing.
        using var f = new PhysicsFixture();
        f.Ground(layer: Layers.Ground);
        f.Box("Box8", new Vector3(0, 2, 0), new Vector3(1, 0.5f, 1), layer: 8);
        f.Box("NoRay", new Vector3(0, 3, 0), new Vector3(1, 0.5f, 1), layer: Layers.IgnoreRaycast);
        f.Box("Trigger", new Vector3(0, 4, 0), new Vector3(1, 0.5f, 1), trigger: true);
        var caster = f.Ball("Caster", new Vector3(0, 5, 0), gravity: false);
        Component? ignored = ignore switch
        {
            Ignore.CasterBody => caster,
            Ignore.CasterCollider => caster.GetComponent<SphereCollider>(),
            _ => null,
        };

        // The ray starts at the caster's centre, so unless the caster is left out it is hit at
        // distance 0.
        bool found = f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 100f, mask, triggers, ignored);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // A hit at distance 0 starts inside the collider and crosses no surface, so its normal is
        // not checked.
        if (distance > 0) Assert.Equal(Vector3.UnitY, hit.Normal);
        // Only the caster has a Rigidbody; the other colliders are static and must report null.
        Assert.Equal(expected == "Caster" ? caster : null, hit.Rigidbody);
    }

    [Fact]
    public void SphereCastAndOverlapSphereFindTheRightColliders()
    {
        using var f = new PhysicsFixture();
        f.Ground(layer: Layers.Ground);
        var wall = f.Box("Wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4));
        f.Box("Far", new Vector3(-20, 1, 0), Vector3.One);

        Assert.True(f.World.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Equal(wall, hit.Collider.GameObject);
        // The distance is how far the sphere's centre travels: the wall's face is at 4.5, less the
        // radius of 0.5.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.True(hit.Normal.X < -0.99f, $"{hit.Normal}");

        var results = new List<Collider>();
        // The centre is 0.3 from the wall's face and 0.2 above the ground, both within the radius
        // of 0.5.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(4.2f, 0.2f, 0), 0.5f, results));
        // The same sphere with the ground's layer taken out of the mask leaves only the wall. The
        // list is used again, so reading results[0] relies on each call filling it from the start.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(4.2f, 0.2f, 0), 0.5f, results, ~(1 << Layers.Ground)));
        Assert.Equal(wall, results[0].GameObject);
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 5, 0), 1f, results));
    }

    [Fact]
    public void LayerMatrixDecidesWhichLayersMeet()
    {
        using var f = new PhysicsFixture();
        f.Runtime.Layers.SetCollides(8, Layers.Ground, false);
        f.Ground(layer: Layers.Ground);
        var ghost = f.Ball("Ghost", new Vector3(0, 0.5f, 0));
        // The layer changes after the ball was made, so the collider already in the world must
        // follow it.
        ghost.GameObject.Layer = 8;
        var solid = f.Ball("Solid", new Vector3(3, 0.5f, 0));
        f.Steps(30);
        // 30 steps are 0.6 s, enough for a free fall of about 1.8, far below the limit. Solid,
        // still on its first layer, shows that the ground itself holds.
        Assert.True(ghost.Transform.Position.Y < -0.5f, "layer 8 falls through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void QueriesAndStepsAllocateNothingOnceWarm()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Ball("Resting", new Vector3(0, 0.5f, 0)).GameObject.AddComponent<ContactRecorder>();
        var slider = f.Ball("Rolling", new Vector3(3, 0.5f, 0));
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<ContactRecorder>();
        // The scene has four colliders, so eight slots hold any result without the list growing
        // and being counted as garbage.
        var results = new List<Collider>(8);
        void Frame()
        {
            // The push on each frame keeps one body moving, so the steps have real work to do.
            slider.AddForce(new Vector3(1, 0, 0));
            f.Host.Step();
            f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            f.World.SphereCast(new Vector3(-5, 0.5f, 0), 0.3f, Vector3.UnitX, out _, 20f);
            f.World.OverlapSphere(Vector3.Zero, 2f, results);
        }
        // The warm-up lets pools and buffers reach their working size before bytes are counted.
        for (int i = 0; i < 100; i++) Frame();

        long allocated = ThreadBytes.Fewest(() => { for (int i = 0; i < 100; i++) Frame(); }, out _);
        Assert.Equal(0, allocated);
        // Guards against an empty success: the resting ball touches the ground and lies in the
        // zone, so pairs must exist while nothing is allocated.
        Assert.True(f.World.PairCount >= 2);
    }
}
