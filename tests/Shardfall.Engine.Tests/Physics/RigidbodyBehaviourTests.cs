/*
 * Checks rigid-body motion against figures worked out by hand: rolling, kinematic switching and
 * pushing, compound mass and repeatability. Each test makes its own PhysicsFixture, places
 * objects, runs a set number of fixed steps and then reads the bodies back. Objects built with new
 * GameObject land in the fixture's world without being handed it, so the fixture is made first.
 * Fifty steps are one second, so a step is 0.02 s and all speeds and distances below follow from
 * that.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

public class RigidbodyBehaviourTests
{
    [Fact]
    public void SphereRollingDownA20DegreeSlopeReachesTheRollingSpeedAfterOneSecond()
    {
        using var f = new PhysicsFixture();
        float theta = 20f * MathF.PI / 180f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, theta);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var slope = new GameObject("Slope");
        slope.Transform.Rotation = tilt;
        // The box is 1 thick, so moving its centre half a unit down its own normal puts the top
        // face through the origin. The ball, of radius 0.5, then starts just touching it.
        slope.Transform.Position = -up * 0.5f;
        slope.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 10);

        var ball = f.Ball("Ball", up * 0.5f);
        // The expected speed leaves drag out, so spin must not be damped.
        ball.AngularDrag = 0f;
        f.Steps(50); // one second of fixed steps

        // A solid sphere that rolls spends part of the pull on spin: a = g·sin θ / (1 + 2/5) =
        // 5/7·g·sin θ, here about 2.40 m/s after one second.
        float expected = 5f / 7f * 9.81f * MathF.Sin(theta) * 1f;
        float speed = ball.Velocity.Length();
        Assert.InRange(speed, expected * 0.95f, expected * 1.05f);
        // Rolling, not sliding: the contact point is at rest, so ω·r equals the speed.
        Assert.InRange(ball.AngularVelocity.Length() * 0.5f, speed * 0.95f, speed * 1.05f);
    }

    [Fact]
    public void KinematicSwitchKeepsPositionAndVelocityValueAndIgnoresGravityAndForces()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 10, 0));
        f.Steps(20);
        var velocity = ball.Velocity;
        Assert.True(velocity.Y < -1f);

        ball.IsKinematic = true;
        var held = ball.Transform.Position;
        // If this impulse were stored up while kinematic, the ball would shoot upwards on release
        // and the last assertion would fail.
        ball.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        f.Steps(30);
        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(velocity, ball.Velocity);

        ball.IsKinematic = false;
        f.Steps(1);
        Assert.True(ball.Transform.Position.Y < held.Y, "falls again, with the kept velocity");
    }

    [Fact]
    public void KinematicMovePositionCarriesItsVelocityIntoContacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = new GameObject("Pusher");
        pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var prb = pusher.AddComponent<Rigidbody>();
        prb.IsKinematic = true;
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var rec = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(10);

        for (int i = 0; i < 40; i++)
        {
            // Stepping from the current position needs one call per fixed step: 0.06 in 0.02 s.
            prb.MovePosition(prb.Transform.Position + new Vector3(0.06f, 0, 0)); // 3 m/s
            f.Steps(1);
        }
        // Forty moves take the pusher from -2 to 0.4, past the ball's start at 0, so the ball has
        // to give way.
        Assert.InRange(pusher.Transform.Position.X, -2 + 40 * 0.06f - 0.01f, -2 + 40 * 0.06f + 0.01f);
        Assert.True(ball.Transform.Position.X > 0.9f, $"pushed along, at {ball.Transform.Position.X}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
    }

    [Fact]
    public void CompoundOfTwoChildCollidersIsOneBodyWithItsCentreOfMassBetweenThem()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 3f })
        {
            var child = new GameObject("Weight");
            child.Transform.SetParent(root.Transform);
            // Equal boxes at -1 and 3 balance at x = 1, which is one unit from the root's origin.
            child.Transform.LocalPosition = new Vector3(x, 0, 0);
            child.AddComponent<BoxCollider>();
        }

        Assert.Equal(1, f.World.BodyCount);
        Assert.Equal(new Vector3(1, 5, 0), rb.WorldCenterOfMass);

        rb.UseGravity = false;
        rb.AngularVelocity = new Vector3(0, 2, 0);
        f.Steps(25);
        // Spinning about the centre of mass: the centre stays, the object's origin circles it.
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(1, 5, 0)) < 1e-3f);
        Assert.Equal(1f, Vector3.Distance(root.Transform.Position, rb.WorldCenterOfMass), 3);
        // 25 steps at 2 rad/s turn the body by about 1 rad, so the origin moves a chord of about
        // 2·sin(0.5) = 0.96.
        Assert.True(Vector3.Distance(root.Transform.Position, new Vector3(0, 5, 0)) > 0.5f);
    }

    [Fact]
    public void SameSceneInTwoWorldsGivesTheSameStateHashAndADifferentPushChangesIt()
    {
        ulong Run(float push)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            for (int i = 0; i < 5; i++)
            {
                // Balls are 1.1 apart in height but only 0.3 sideways, so they start clear of each
                // other and collide while falling, which brings contact solving into the hash.
                var b = f.Ball("B" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, 0));
                b.AddForce(new Vector3(push, 0, 0), ForceMode.VelocityChange);
            }
            f.Steps(120);
            return f.World.StateHash();
        }

        Assert.Equal(Run(1f), Run(1f));
        // A push differing by 0.001 m/s must show up, which proves the hash really depends on the
        // motion.
        Assert.NotEqual(Run(1f), Run(1.001f));
    }
}
