using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void FallingSphereOnGroundNormalPointsToEachReceiverAndTheImpactApproaches()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground().AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 3, 0));
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(60);

        Assert.Equal(1, onBall.Begins);
        Assert.Equal(1, ground.Begins);
        Assert.True(onBall.BeginContactCount > 0);
        // On the sphere's side the normal points up, from the ground to the sphere; on the ground's side, down.
        Assert.True(onBall.BeginNormal.Y > 0.99f, $"ball normal {onBall.BeginNormal}");
        Assert.True(ground.BeginNormal.Y < -0.99f, $"ground normal {ground.BeginNormal}");
        // Approaching: v·n > 0 for both receivers (relative velocity = touched minus receiver).
        Assert.True(Vector3.Dot(onBall.BeginRelativeVelocity, onBall.BeginNormal) > 3f, $"ball rel {onBall.BeginRelativeVelocity}");
        Assert.True(Vector3.Dot(ground.BeginRelativeVelocity, ground.BeginNormal) > 3f, $"ground rel {ground.BeginRelativeVelocity}");
        Assert.True(onBall.BeginImpulse.Y > 0f, $"the ground pushes the ball up: {onBall.BeginImpulse}");
        Assert.Equal("Ground", onBall.LastOther);
    }

    [Fact]
    public void RestingSphereBeginsOncePersistsEachStepKeepsOneContactWhenRotatedByCodeEndsOnceWhenLifted()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var rec = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(20);
        Assert.Equal(1, rec.Begins);

        int stays = rec.Stays;
        for (int i = 0; i < 30; i++)
        {
            // The movement controller damps the rotation every step: the contact must not flicker.
            ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
            f.Steps(1);
            Assert.Equal(stays + i + 1, rec.Stays);
        }
        Assert.Equal(1, rec.Begins);
        Assert.Equal(0, rec.Ends);

        ball.UseGravity = false;
        ball.Transform.Position = new Vector3(0, 3, 0);
        f.Steps(5);
        Assert.Equal(1, rec.Ends);
        Assert.Equal(1, rec.Begins);
    }

    /// <summary>Holds a body's speed along the track every step, the way the movement controller drives the item.</summary>
    private sealed class Slider : Component
    {
        public float Speed;
        protected internal override void OnFixedStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(0f, rb.Velocity.Y, Speed);
        }
    }

    // A ball held from turning slides over a floor and across a pad 5 cm proud of it. Sliding fast, the
    // solver's contact points break at the end of every step and are found again in the next: the floor must
    // still report its contact each step, and the pad must be touched.
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void ABallSlidingAtSpeedStaysInContactEveryStepAndMeetsAPadOnTheWay(float speed)
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 60), new Vector3(10, 1, 220));
        var pad = f.Box("Pad", new Vector3(0, -0.15f, 0), new Vector3(4, 0.4f, 4));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, -40f), radius: 0.45f);
        ball.FreezeRotation = true;
        var rec = ball.GameObject.AddComponent<ContactRecorder>();
        var onPad = pad.AddComponent<ContactRecorder>();
        f.Steps(30);
        Assert.Equal(1, rec.Begins);
        ball.GameObject.AddComponent<Slider>().Speed = speed;

        int stays = rec.Stays, steps = 0;
        while (ball.Transform.Position.Z < -3f)
        {
            f.Steps(1);
            steps++;
            Assert.Equal(stays + steps, rec.Stays);
        }
        Assert.Equal(0, rec.Ends);
        f.Steps((int)(8f / (speed * 0.02f)) + 2);
        Assert.True(ball.Transform.Position.Z > 3f, $"the ball stopped at {ball.Transform.Position}");
        // Riding up its edge may bounce the ball, so it can touch down on the pad more than once.
        Assert.True(onPad.Begins >= 1, "the ball slid over the pad without touching it");
    }

    [Fact]
    public void ContactsAreDeliveredToTheColliderObjectAndToItsRigidbodyObject()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = new GameObject("Player");
        root.Transform.Position = new Vector3(0, 1, 0);
        var onRoot = root.AddComponent<ContactRecorder>();
        root.AddComponent<Rigidbody>();
        var foot = new GameObject("Foot");
        foot.Transform.SetParent(root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var onFoot = foot.AddComponent<ContactRecorder>();
        f.Steps(40);

        Assert.Equal(1, onRoot.Begins);
        Assert.Equal(1, onFoot.Begins);
        Assert.Equal(onRoot.Stays, onFoot.Stays);
    }

    [Fact]
    public void AContactIsToldToTheColliderOfABodyOfSeveralThatWasTouched()
    {
        // A kinematic body of three pieces (the colliders on its object's children) under a ball that lands on
        // the last: only that piece's object hears of it.
        using var f = new PhysicsFixture();
        var stand = new GameObject("Stand");
        stand.AddComponent<Rigidbody>().IsKinematic = true;
        var heard = new List<ContactRecorder>();
        foreach (var (name, x) in new[] { ("Left", -3f), ("Middle", 0f), ("Right", 3f) })
        {
            var piece = new GameObject(name);
            piece.Transform.SetParent(stand.Transform);
            piece.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            heard.Add(piece.AddComponent<ContactRecorder>());
        }
        var ball = f.Ball("Ball", new Vector3(3, 2, 0));
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(60);

        Assert.Equal(new[] { 0, 0, 1 }, heard.Select(r => r.Begins));
        Assert.Equal("Right", onBall.LastOther);
    }

    [Fact]
    public void ColliderAddedAtRunTimeIsSeenByQueriesAtOnceAndCollidesFromTheNextStep()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        var rec = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(10);
        Assert.False(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, ignore: ball));

        var floor = f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, ignore: ball));
        Assert.Equal(floor, hit.Collider.GameObject);

        Assert.True(f.Host.RunUntil(() => rec.Begins == 1, 100));
        f.Steps(20);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ColliderDisabledMidContactEndsItsContactOnceAndTheBallFallsThrough()
    {
        using var f = new PhysicsFixture();
        var floor = f.Ground();
        var onFloor = floor.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var rec = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(10);
        Assert.Equal(1, rec.Begins);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        f.Steps(1);
        Assert.Equal(1, rec.Ends);
        Assert.Equal(1, onFloor.Ends);
        f.Steps(30);
        Assert.Equal(1, rec.Ends);
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void DestroyingATouchingObjectEndsTheContactOnTheOtherSide()
    {
        using var f = new PhysicsFixture();
        var floor = f.Ground();
        var onFloor = floor.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        f.Steps(10);
        Assert.Equal(1, onFloor.Begins);

        GameObject.Destroy(ball.GameObject);
        f.Steps(2);
        Assert.Equal(1, onFloor.Ends);
        Assert.Equal(1, f.World.BodyCount);
        Assert.Equal(0, f.World.PairCount);
    }
}
