using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// Contacts that code must not lose: a body whose velocity code writes, a body pressed under an overhang, a dynamic
/// body sent somewhere with <see cref="Rigidbody.MovePosition"/>, and a contact whose layers stop meeting.
/// </summary>
public class ContactKeepingTests
{
    /// <summary>Writes the body's horizontal velocity every fixed step (a slide), keeping what gravity gave it.</summary>
    private sealed class Slide : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Velocity;

        protected internal override void OnFixedStep() => Body.Velocity = new Vector3(Velocity.X, Body.Velocity.Y, Velocity.Z);
    }

    private static Rigidbody Crate(PhysicsFixture f, Vector3 at, bool sphere)
    {
        if (sphere) return f.Ball("Crate", at);
        var go = f.Box("Crate", at, Vector3.One);
        return go.AddComponent<Rigidbody>();
    }

    // A slide at walking pace moves the body's contact points further each step than the physics library keeps a
    // point; the contact with the ground is the same one all along: one begin, a stay every step, no end.
    [Theory]
    [InlineData(false, 2f, true)]   // a box slid every step (the pouring stage's slide)
    [InlineData(false, 6f, true)]
    [InlineData(true, 3f, true)]    // a ball slid every step
    [InlineData(false, 3f, false)]  // one write (a recoil), then friction brings it to rest
    [InlineData(true, 5f, false)]   // a ball knocked along (the bowling ball)
    public void AVelocityWrittenByCodeKeepsTheGroundContact(bool sphere, float speed, bool everyStep)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = Crate(f, new Vector3(0, 0.5f, 0), sphere);
        var rec = body.GameObject.AddComponent<ContactRecorder>();
        f.Steps(30);
        Assert.Equal(1, rec.Begins);

        if (everyStep) body.GameObject.AddComponent<Slide>().Body = body;
        if (everyStep) body.GameObject.GetComponent<Slide>()!.Velocity = new Vector3(speed, 0, 0.3f * speed);
        else body.Velocity = new Vector3(speed, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            int stays = rec.Stays;
            f.Steps(1);
            Assert.True(rec.Stays == stays + 1, $"step {i}: no stay ({rec.Begins} begins, {rec.Ends} ends)");
        }
        Assert.Equal(1, rec.Begins);
        Assert.Equal(0, rec.Ends);
        Assert.True(body.Transform.Position.X > 0.5f, $"the body did not move: {body.Transform.Position}");
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>Pushes its body with a constant force every fixed step.</summary>
    private sealed class Drive : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Force;

        protected internal override void OnFixedStep() => Body.AddForce(Force);
    }

    // A crate held up against the underside of an overhang (30 N up against its 10 N of weight) and pushed along
    // it: the overhang holds it up but does not grip it, so it keeps moving the way it is pushed.
    [Fact]
    public void ABodyPressedUpIntoAnOverhangKeepsMovingAlongIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Overhang", new Vector3(0, 2f, 0), new Vector3(20, 1, 20));
        var crate = f.Box("Crate", new Vector3(0, 1f, 0), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var drive = crate.AddComponent<Drive>();
        drive.Body = body;
        drive.Force = new Vector3(0, 30f, 0);
        f.Steps(30);
        var start = body.Transform.Position;

        drive.Force = new Vector3(10f, 30f, 0);
        f.Steps(50);
        var moved = body.Transform.Position - start;
        Assert.True(moved.X > 2f, $"the crate stopped under the overhang: moved {moved}, velocity {body.Velocity}");
        Assert.InRange(moved.Y, -0.02f, 0.02f); // still pressed against it
    }

    // The item (a ball that slides, its rotation frozen) driven forward under an overhang's lip and moving sideways
    // along it: the lip pushes it down and back but does not grip it, so only the floor's friction slows it.
    [Theory]
    [InlineData(0.65f)]
    [InlineData(0.7f)]
    [InlineData(0.75f)]
    public void ABallDrivenUnderAnOverhangsLipKeepsSlidingAlongIt(float lipHeight)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Overhang", new Vector3(0, lipHeight + 1f, 1.5f), new Vector3(20, 2, 2));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        ball.FreezeRotation = true;
        var drive = ball.GameObject.AddComponent<Drive>();
        drive.Body = ball;
        drive.Force = new Vector3(0, -12f, 25f); // the item's forward drive and down-force
        f.Steps(30);
        Assert.True(ball.Transform.Position.Z > 0.01f, "the ball never reached the lip");

        ball.Velocity = new Vector3(6f, 0, 0);
        f.Steps(5);
        Assert.True(ball.Velocity.X > 1f, $"the ball stopped dead under the lip: velocity {ball.Velocity}");
    }

    /// <summary>Sends its body towards a goal a fixed stretch per step with <see cref="Rigidbody.MovePosition"/>.</summary>
    private sealed class Mover : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Step;
        public int Steps;

        protected internal override void OnFixedStep()
        {
            if (Steps-- > 0) Body.MovePosition(Body.Position + Step);
        }
    }

    // A dynamic body moved by code goes through the solver: it sweeps to its goal and stops at a wall on the way,
    // with a contact that approaches, instead of appearing inside or beyond the wall.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void MovePositionOnADynamicBodySweepsAndCollides(float stepLength)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var wall = f.Box("Wall", new Vector3(2f, 1f, 0), new Vector3(0.3f, 2f, 4f));
        var onWall = wall.AddComponent<ContactRecorder>();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var rec = crate.AddComponent<ContactRecorder>();
        f.Steps(20);

        // Free of obstacles, the body goes exactly where it is sent within the step.
        var mover = crate.AddComponent<Mover>();
        mover.Body = body;
        mover.Step = new Vector3(0, 0, stepLength);
        mover.Steps = 3;
        var from = body.Position;
        f.Steps(3);
        Assert.Equal(from.Z + 3 * stepLength, body.Position.Z, 2);
        Assert.Equal(from.X, body.Position.X, 3);

        // Sent through the wall, it stops against it, touching it.
        mover.Step = new Vector3(stepLength, 0, 0);
        mover.Steps = (int)MathF.Ceiling(4f / stepLength);
        f.Steps(mover.Steps + 10);
        Assert.InRange(body.Position.X, 1.2f, 1.4f); // touching: the wall's near face is at 1.85, the crate's half width 0.5
        Assert.Equal(1, onWall.Begins);
        Assert.Equal("Wall", rec.LastOther);
        Assert.True(Vector3.Dot(onWall.BeginRelativeVelocity, onWall.BeginNormal) > 0f, $"the crate did not approach the wall: {onWall.BeginRelativeVelocity}");
    }

    // When two layers stop meeting in the middle of a contact (the matrix changed, or an object moved to another
    // layer), the contact ends on the next step, on both sides, and the two stop pushing each other at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALayerChangeEndsTheContactInTheSameStep(bool moveTheObject)
    {
        using var f = new PhysicsFixture();
        const int Shelf = 8, Ghost = 9;
        var floor = f.Ground(layer: Shelf);
        var onFloor = floor.AddComponent<ContactRecorder>();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        var rec = crate.AddComponent<ContactRecorder>();
        f.Steps(30);
        Assert.Equal(1, rec.Begins);
        Assert.Equal(1, onFloor.Begins);

        if (moveTheObject)
        {
            f.Runtime.Layers.SetCollides(Ghost, Shelf, false);
            crate.Layer = Ghost;
        }
        else f.Runtime.Layers.SetCollides(Layers.Default, Shelf, false);
        float y = body.Position.Y;
        f.Steps(1);
        Assert.Equal(1, rec.Ends);
        Assert.Equal(1, onFloor.Ends);
        Assert.True(body.Position.Y < y - 0.002f, $"the floor still held the crate up: {y} -> {body.Position.Y}");
        f.Steps(40);
        Assert.Equal(1, rec.Begins);
        Assert.Equal(1, rec.Ends);
        Assert.True(body.Position.Y < -0.5f, $"the crate did not fall through: {body.Position.Y}");
    }
}
