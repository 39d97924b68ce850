/*
 * Tries out the course's pieces one at a time: trampolines, pillows, gates, obstacles with their
 * trigger volumes, brick walls, breakable pots, and the props that shuttle, swing, spin or roll.
 * Each test builds a small scene in code, calls the piece or sets something moving, lets the host
 * run and reads the outcome. Waits that must follow the time scale go through RunGameSeconds,
 * which watches the game clock. Where the outcome exists just during physics, such as the speed of
 * a hit, a small component on the body records it for the test to read afterwards.
 */
using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Obstacles;

/// <summary>The operations the contact code calls on obstacles, pillows, gates and trampolines, and the props' own motion.</summary>
public sealed class ObstaclePieceTests : GameTest
{
    /// <summary>
    /// The one step lasts 100 s, so once started the sequence is still playing whenever a test
    /// looks at IsPlaying.
    /// </summary>
    private static FeedbackSequence Effect(GameObject on)
    {
        var seq = on.AddComponent<FeedbackSequence>();
        seq.Add(new SoundStep { Clip = "none", Duration = 100f });
        return seq;
    }

    /// <summary>
    /// Counts on the game clock, not in frames: at a time scale of 0.5 the same wait takes twice
    /// the frames. It ends on the first frame at or past the target, so it can overshoot by up to a
    /// frame.
    /// </summary>
    private void RunGameSeconds(double seconds)
    {
        double start = Runtime.Time.Time;
        // The small slack keeps rounding in the summed clock from costing one more frame, and the
        // frame limit bounds the wait.
        Host.RunUntil(() => Runtime.Time.Time - start >= seconds - 1e-6, 10_000);
    }

    /// <summary>(time scale, game seconds after the launch, still triggered).</summary>
    [Theory]
    [InlineData(1f, 0.4, true)]
    [InlineData(1f, 0.6, false)]
    [InlineData(0.5f, 0.4, true)]
    [InlineData(0.5f, 0.6, false)]
    [InlineData(2f, 0.4, true)]
    [InlineData(2f, 0.6, false)]
    public void ATrampolineRearmsHalfASecondOfGameTimeAfterALaunch(float timeScale, double after, bool triggered)
    {
        var trampoline = new GameObject("Trampoline").AddComponent<Trampoline>();
        trampoline.trampolineTriggered_FB = Effect(trampoline.GameObject);
        Host.Step();
        GameTime.TimeScale = timeScale;

        trampoline.SetTriggered();
        Assert.True(trampoline.IsTriggered);
        Assert.True(trampoline.trampolineTriggered_FB.IsPlaying);
        // The rows read 0.1 s either side of the half second. At double speed a frame of 1/60 s is
        // about 0.033 s of game time, so the overshoot stays inside that margin.
        RunGameSeconds(after);

        Assert.Equal(triggered, trampoline.IsTriggered);
    }

    [Fact]
    public void ASecondLaunchRestartsTheWaitAndAPadThatLeavesTheSceneComesBackReady()
    {
        // No effect is assigned here, so a launch has to work without one.
        var trampoline = new GameObject("Trampoline").AddComponent<Trampoline>();
        Host.Step();
        trampoline.SetTriggered();
        RunGameSeconds(0.3);
        trampoline.SetTriggered();
        RunGameSeconds(0.3);
        // 0.6 s after the first launch but 0.3 s after the second: still triggered, so the first
        // wait no longer counts. The next read comes 0.6 s after the second launch.
        Assert.True(trampoline.IsTriggered);
        RunGameSeconds(0.3);
        Assert.False(trampoline.IsTriggered);

        trampoline.SetTriggered();
        // No frame runs between switching the pad off and on and reading it, so it is the
        // switching that clears the flag, not the wait running out.
        trampoline.GameObject.SetActive(false);
        trampoline.GameObject.SetActive(true);
        Assert.False(trampoline.IsTriggered);
    }

    /// <summary>
    /// Builds a pillow whose state can be read from the y scale of its child: 1 when idle, 0.5 when
    /// compressed. The child's name must match the path in the animation track, and it must stay
    /// the first child, because the test fetches it by index.
    /// </summary>
    private static Pillow NewPillow()
    {
        var go = new GameObject("Pillow") { Tag = TagsAndLayers.s_Pillow_Tag };
        var squash = new GameObject("Squash");
        squash.Transform.SetParent(go.Transform, worldPositionStays: false);
        var animator = go.AddComponent<Animator>();
        // A single key at time 0 holds the same scale for the whole clip, so the result does not
        // depend on how far the clip has played.
        AnimClip Pose(float y) => new() { Name = "p", Length = 0.1f, Tracks = [new AnimTrack { Path = "Squash", Property = AnimProperty.Scale, Keys = [new AnimKey(0f, new Vector3(1, y, 1))] }] };
        animator.States.Add(new AnimState { Name = "Idle", Clip = Pose(1f) });
        animator.States.Add(new AnimState { Name = "Compressed", Clip = Pose(0.5f) });
        animator.Transitions.Add(new AnimTransition { From = "Idle", To = "Compressed", Bool = Pillow.s_Compress_Param });
        // Both transitions watch the same flag; this one fires when it is false, which is what
        // brings the pillow back up.
        animator.Transitions.Add(new AnimTransition { From = "Compressed", To = "Idle", Bool = Pillow.s_Compress_Param, BoolValue = false });
        animator.DefaultState = "Idle";
        // The pillow's animator field is not set here although the test reads it later, so the
        // pillow has to find the animator itself.
        var pillow = go.AddComponent<Pillow>();
        pillow.pillowImpact_FB = Effect(go);
        return pillow;
    }

    [Fact]
    public void APillowSquashesOnceAndStaysUsedAfterItSpringsBack()
    {
        var pillow = NewPillow();
        var squash = pillow.Transform.GetChild(0);
        Host.Run(2);
        Assert.False(pillow.IsUsed);

        pillow.CompressPillow();
        Host.Run(2);
        Assert.True(pillow.IsUsed);
        Assert.True(pillow.pillowImpact_FB!.IsPlaying);
        // Spelled out rather than taken from the pillow's constant, so a change to the parameter's
        // name shows up here.
        Assert.True(pillow.animator!.GetBool("Compress"));
        Assert.Equal(0.5f, squash.LocalScale.Y, 3);

        pillow.UnCompressPillow();
        Host.Run(2);
        // Springing back undoes the pose but not the use, so a pillow counts as used from its
        // first squash on.
        Assert.True(pillow.IsUsed);
        Assert.Equal(1f, squash.LocalScale.Y, 3);
    }

    /// <summary>(gate type, item acted on, liquid refilled, health healed).</summary>
    [Theory]
    [InlineData(DecisionGateType.Refill, true, true, false)]
    [InlineData(DecisionGateType.Heal, true, false, true)]
    [InlineData(DecisionGateType.none, false, false, false)]
    public void ADecisionGateRefillsOrHealsTheItemNowCarried(DecisionGateType type, bool acted, bool refilled, bool healed)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers());
        var item = f.Evolution.Current_FragileItem!;
        // Rows without healing expect 10 health left after this, which also sets the half-health
        // flag. Healing has to restore the full value and clear that flag.
        item.DecrementHealth(20f);
        // Set by hand below the start amount, so that a refill can be told from leaving the liquid
        // alone.
        item.Current_LiquidContained = 10f;
        var go = new GameObject("Gate") { Tag = TagsAndLayers.s_DecisionGate_Tag };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var gate = go.AddComponent<DecisionGate>();
        gate.gateType = type;

        Assert.Equal(acted, gate.ApplyTo(f.Evolution));
        Assert.Equal(refilled ? item.Start_LiquidContained : 10f, item.Current_LiquidContained);
        Assert.Equal(healed ? item.Health : 10f, item.Current_Health);
        Assert.Equal(!healed, item.isHalfHealth);

        Assert.Same(box, gate.collider);
        // Applying the gate does not close it; that takes the separate call below, which the
        // caller has to make.
        Assert.True(gate.IsOpen);
        gate.DisabelCollider();
        Assert.False(gate.IsOpen);
        // With no item chain to act on, the gate reports false instead of throwing.
        Assert.False(gate.ApplyTo(null));
    }

    [Fact]
    public void DisablingAnObstacleOrItsTriggerSwitchesOnlyThatVolumeOffAndATriggerDoesNothing()
    {
        var go = new GameObject("Pot") { Tag = TagsAndLayers.s_Obstacle_Tag };
        var solid = go.AddComponent<BoxCollider>();
        var obstacle = go.AddComponent<Obstacle>();
        obstacle.obstacleType = ObstacleType.FlowerPot;
        var volume = new GameObject("Volume") { Tag = TagsAndLayers.s_ObstacleTrigger_Tag };
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var obstacleTrigger = volume.AddComponent<ObstacleTrigger>();
        obstacleTrigger.Obstacle = obstacle;

        // Triggering must leave both colliders on, so a caller that wants a volume gone has to
        // disable it explicitly.
        obstacleTrigger.Trigger();
        Assert.True(solid.Enabled && trigger.Enabled);
        Assert.Equal(ObstacleType.FlowerPot, obstacle.Type);

        // The two volumes are switched off one after the other, with a look at the trigger in
        // between, to show that the obstacle does not take its trigger volume along.
        obstacle.DisableCollider();
        Assert.False(solid.Enabled);
        Assert.True(trigger.Enabled);
        obstacleTrigger.DisableCollider();
        Assert.False(trigger.Enabled);
    }

    private GameObject Floor()
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground };
        // Puts the top face at y = 0, so a ball whose centre is at its own radius just touches it.
        // The floor reaches 30 m each way along z and 20 m along x.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 60);
        return floor;
    }

    /// <summary>
    /// Hands back the body rather than the object, since callers go on to set its velocity, mass or
    /// gravity.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float radius = 0.4f)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Two rows of three bricks across the lane at z = 5, centred at x = −1, 0 and 1. The sizes
    /// 0.98 and 0.48 leave 2 cm between neighbours spaced 1 m and 0.5 m apart, so they do not start
    /// out overlapping.
    /// </summary>
    private Obstacle BrickWall()
    {
        var wall = new GameObject("Wall") { Tag = TagsAndLayers.s_Obstacle_Tag };
        var obstacle = wall.AddComponent<Obstacle>();
        obstacle.obstacleType = ObstacleType.BrickWall;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
            {
                var brick = new GameObject("Brick") { Tag = TagsAndLayers.s_Obstacle_Tag };
                brick.Transform.SetParent(wall.Transform, worldPositionStays: false);
                brick.Transform.LocalPosition = new Vector3(c - 1f, 0.25f + r * 0.5f, 5f);
                brick.AddComponent<BoxCollider>().Size = new Vector3(0.98f, 0.48f, 0.5f);
                var body = brick.AddComponent<Rigidbody>();
                // Kinematic bricks hang where they are placed; the wall stands until it is
                // released and they become dynamic.
                body.IsKinematic = true;
                brick.AddComponent<ObstacleBrick>();
                // The wall is given its bricks through this list, which the tests also use to
                // check each of them.
                obstacle.bricks.Add(body);
            }
        return obstacle;
    }

    [Fact]
    public void ABallRunningIntoABrickWallBringsEveryBrickDownAndBricksAloneDoNot()
    {
        Floor();
        var obstacle = BrickWall();
        // Half a second with no ball: standing next to each other and the floor must not count as
        // a hit.
        Host.RunSeconds(0.5);
        Assert.False(obstacle.BricksReleased);

        var ball = Ball(new Vector3(0, 0.4f, 0));
        ball.Velocity = new Vector3(0, 0, 8);
        // The ball has about 4.35 m to go before its front meets the bricks' face at z = 4.75. At
        // 8 m/s that takes some 0.55 s, or 33 frames, well within the limit.
        Host.RunUntil(() => obstacle.BricksReleased, 120);

        Assert.True(obstacle.BricksReleased);
        // The ball can touch just a few of the bricks, yet the whole wall has to let go.
        Assert.All(obstacle.bricks, b => Assert.False(b.IsKinematic));
        Host.RunSeconds(0.3);
        // They started at z = 5, so at least one has been knocked 0.2 m onward and not merely
        // released.
        Assert.Contains(obstacle.bricks, b => b.Transform.Position.Z > 5.2f);
    }

    // A brick come to rest in the lane pinned the item for good (the soak's random player found it on the
    // stairs below a wall): the fallen bricks are cleared away a few seconds after the hit.
    [Fact]
    public void TheFallenBricksAreClearedAwayAFewSecondsAfterTheHit()
    {
        Floor();
        var obstacle = BrickWall();
        var ball = Ball(new Vector3(0, 0.4f, 0));
        ball.Velocity = new Vector3(0, 0, 8);
        Assert.True(Host.RunUntil(() => obstacle.BricksReleased, 120));
        // The delay is read from the wall, so the test follows a changed setting. It looks half a
        // second before the bricks are due to go and half a second after.
        Host.RunSeconds(obstacle.brickClearSeconds - 0.5f);
        Assert.All(obstacle.bricks, b => Assert.True(b.IsAlive, "a brick went before its time"));
        Host.RunSeconds(1);
        Assert.All(obstacle.bricks, b => Assert.False(b.IsAlive, "a fallen brick is still in the lane"));
        // Clearing removes the bricks but leaves the wall object, so references to the obstacle
        // stay usable.
        Assert.True(obstacle.IsAlive);
    }

    [Fact]
    public void AShatteredPotCopyAppearsWhereThePotStoodAndIsGoneFiveSecondsLater()
    {
        var template = GameObject.CreateTemplate("Shattered");
        // The removal comes from this component on the template, which the copy receives; the pot
        // itself does not time it.
        template.AddComponent<DestroySelfWhenActive>();
        var pot = new GameObject("Pot").AddComponent<PotFracture>();
        pot.shatteredPot_Template = template;

        // The pot was left at its default position, so the copy's place can come just from the
        // arguments.
        var copy = pot.SpawnFracture(new Vector3(1, 0, 7), Quaternion.Identity)!;
        Assert.Equal(new Vector3(1, 0, 7), copy.Transform.Position);
        RunGameSeconds(4.8);
        Assert.True(copy.IsAlive);
        // 4.8 s and then 5.2 s of game time lie either side of the five-second life.
        RunGameSeconds(0.4);
        Assert.False(copy.IsAlive);
    }

    /// <summary>Records what a body feels when something touches it.</summary>
    private sealed class ContactProbe : Component
    {
        /// <summary>
        /// Null until the first recorded hit, which is what the tests wait for.
        /// </summary>
        public Vector3? Relative;
        public Collider? Other;

        protected override void OnContactBegin(Collision collision)
        {
            // The first contact with a moving body is kept and later ones are ignored, as they
            // would show speeds already changed by the hit. The floor has no rigidbody, so resting
            // on it does not count.
            if (Relative != null || collision.Rigidbody == null) return;
            Relative = collision.RelativeVelocity;
            Other = collision.Collider;
        }
    }

    [Fact]
    public void AShuttlingPropHitsARestingBallWithItsOwnSpeed()
    {
        Floor();
        var prop = new GameObject("Prop");
        // The prop's right face starts at x = −2.5 and the ball's near side is at −0.4, so the
        // prop has 2.1 m to cover before the hit.
        prop.Transform.Position = new Vector3(-3f, 0.5f, 0);
        prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var body = prop.AddComponent<Rigidbody>();
        // A kinematic body is moved by its script, so the hit carries speed only if that motion
        // reaches the physics as velocity and not as a series of jumps.
        body.IsKinematic = true;
        body.UseGravity = false;
        var loop = prop.AddComponent<PositionLoop>();
        loop.xClampPos = 5f;
        loop.xClampNeg = 5f;
        loop.movementSpeed = 1f;
        loop.startFromRight = true;
        var ball = Ball(new Vector3(0, 0.4f, 0));
        var probe = ball.GameObject.AddComponent<ContactProbe>();

        Host.RunUntil(() => probe.Relative != null, 120);

        Assert.Same(prop.GetComponent<BoxCollider>(), probe.Other);
        // Moving right at xClampPos × movementSpeed = 5 m/s.
        Assert.InRange(probe.Relative!.Value.X, 4f, 6f);
        // The recorded speed alone would not show that the ball was pushed, so its own velocity is
        // checked too.
        Assert.True(ball.Velocity.X > 1f, $"the ball was not shoved: {ball.Velocity}");
    }

    [Fact]
    public void ASwingingHammerFollowsItsGuideAndCarriesTheSwingIntoItsBody()
    {
        var root = new GameObject("Hammer");
        var guide = new GameObject("Guide");
        guide.Transform.SetParent(root.Transform, worldPositionStays: false);
        guide.Transform.LocalPosition = new Vector3(0, 4, 0);
        var head = new GameObject("Head") { Tag = TagsAndLayers.s_Obstacle_Tag };
        // The head is not a child of the hammer: it starts at the same pivot as the guide and has
        // to be turned by its own component.
        head.Transform.Position = new Vector3(0, 4, 0);
        var box = head.AddComponent<BoxCollider>();
        // Hangs the box 3 m below the pivot, so at the bottom of the swing it is centred at y = 1,
        // where the ball waits.
        box.Center = new Vector3(0, -3, 0);
        var body = head.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        head.AddComponent<ObstacleSwing>().guide = guide.Transform;
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimState
        {
            Name = "Swing",
            Clip = new AnimClip
            {
                Name = "Swing", Length = 2f, Loop = true,
                Tracks = [new AnimTrack { Path = "Guide", Property = AnimProperty.Rotation, Keys = [new AnimKey(0f, new Vector3(0, 0, -60)), new AnimKey(1f, new Vector3(0, 0, 60)), new AnimKey(2f, new Vector3(0, 0, -60))] }],
            },
        });

        // A ball hanging still where the head passes at the bottom of its swing.
        var ball = Ball(new Vector3(0, 1, 0), 0.3f);
        // There is no floor in this scene, so with gravity the ball would drop away before the
        // head arrives.
        ball.UseGravity = false;
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        Host.RunUntil(() => probe.Relative != null, 120);

        Assert.Same(box, probe.Other);
        // At the bottom the head (3 m below the pivot) sweeps sideways at its fastest, about 2π/3·3 ≈ 6 m/s.
        Assert.True(MathF.Abs(probe.Relative!.Value.X) > 3f, $"the head hit with no swing: {probe.Relative}");
        Host.RunSeconds(0.1);
        // A quaternion and its negative are the same turn, so a dot product near −1 is as good as
        // one near 1.
        Assert.True(Quaternion.Dot(guide.Transform.Rotation, head.Transform.Rotation) is > 0.99f or < -0.99f);
        // The head takes over the guide's rotation but must stay at the pivot.
        Assert.Equal(new Vector3(0, 4, 0), head.Transform.Position, new Vec3Near(1e-3f));
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is the simple choice that holds.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>(start x, right bound, left bound, start from right, start from left, x goal after a frame).</summary>
    [Theory]
    [InlineData(0f, 3f, 2f, true, false, 3f)]
    [InlineData(0f, 3f, 2f, false, true, -2f)]
    [InlineData(0f, 3f, 2f, true, true, -2f)]
    [InlineData(0f, 3f, 2f, false, false, 0f)]
    [InlineData(8f, 3f, 2f, true, false, -2f)]
    [InlineData(-8f, 3f, 2f, false, true, 3f)]
    public void AShuttleHeadsForItsStartSideAndTurnsAtOnceOutsideItsBounds(float x, float pos, float neg, bool right, bool left, float goal)
    {
        var go = new GameObject("Shuttle");
        go.Transform.Position = new Vector3(x, 1, 2);
        var loop = go.AddComponent<PositionLoop>();
        (loop.xClampPos, loop.xClampNeg, loop.movementSpeed, loop.startFromRight, loop.startFromLeft) = (pos, neg, 1f, right, left);
        Host.Step();
        // With both flags set, left wins; with neither, the goal stays 0. From x = 8, beyond the
        // right bound of 3, the goal is already −2 after one frame, although the shuttle was told
        // to start right.
        Assert.Equal(goal, loop.xPosGoal);
        Host.RunSeconds(1);
        float moved = go.Transform.Position.X - x;
        // The sign of 0 is 0, so the row without a start side also demands that the shuttle has
        // not moved.
        Assert.Equal(MathF.Sign(goal), MathF.Sign(moved));
        Assert.Equal((1f, 2f), (go.Transform.Position.Y, go.Transform.Position.Z));
    }

    /// <summary>(x, y, z flags, axis it turns about).</summary>
    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, true, 2)]
    public void ASpinningPickupTurnsAboutItsFirstEnabledAxis(bool x, bool y, bool z, int axis)
    {
        var spin = new GameObject("Pickup").AddComponent<RotateAnim>();
        (spin.xRot, spin.yRot, spin.zRot, spin.rotationSpeed) = (x, y, z, 90f);
        // 90 degrees a second for half a second is 45 degrees, whose quaternion part is sin 22.5°
        // ≈ 0.38, clear of the 0.3 asked for below.
        Host.RunSeconds(0.5);
        var q = spin.Transform.LocalRotation;
        var parts = new[] { q.X, q.Y, q.Z };
        for (int i = 0; i < 3; i++)
            if (i == axis) Assert.True(MathF.Abs(parts[i]) > 0.3f, $"no turn about axis {i}: {q}");
            else Assert.Equal(0f, parts[i], 4);
    }

    [Fact]
    public void ARotatorTurnsItsKinematicBodyByItsSpeedEveryPhysicsStepOnlyWhileRotating()
    {
        var go = new GameObject("Bar");
        go.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var rotator = go.AddComponent<Rotator>();
        rotator.rotationSpeed = 3f;
        // The speed is set but rotating is not switched on, so nothing may turn yet.
        Host.RunSeconds(0.2);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);

        rotator.rotate = true;
        int steps = 0;
        // Added as the turning starts, so it leaves out the steps of the idle phase. Counting real
        // steps avoids assuming how many fit into half a second.
        var counter = go.AddComponent<StepCounter>();
        Host.RunSeconds(0.5);
        steps = counter.Steps;
        // 3 degrees a step in radians: 25 steps would give 75 degrees. The range below allows 3.5
        // degrees less, which is one step and a little slack.
        float expected = steps * 3f * MathF.PI / 180f;
        // Recovers the angle from the quaternion's z and w, which is valid because the bar turns
        // about z alone.
        float angle = 2f * MathF.Atan2(go.Transform.Rotation.Z, go.Transform.Rotation.W);
        // The body follows one step behind the request.
        Assert.InRange(angle, expected - 3.5f * MathF.PI / 180f, expected + 0.01f);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnFixedStep() => Steps++;
    }

    /// <summary>(start speed along −z): the push never starts a step above 50.</summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(49f)]
    public void ABowlingBallIsHeldToFiftyAndStopsForGoodOnItsStopper(float startSpeed)
    {
        Floor();
        var stopper = new GameObject("Stopper") { Tag = BowlingBall.s_BowlingBallStopper_Tag };
        stopper.Transform.Position = new Vector3(0, 1, -20);
        var trigger = stopper.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(10, 3, 1);
        trigger.IsTrigger = true;
        var body = Ball(new Vector3(0, 0.8f, 20), 0.8f);
        body.Mass = 5f;
        var ball = body.GameObject.AddComponent<BowlingBall>();
        body.Velocity = new Vector3(0, 0, -startSpeed);
        // Has to come after the bowling ball component, since the speed is meant to be read once
        // the ball's own step has run.
        var watch = body.GameObject.AddComponent<SpeedWatch>();

        // The ball has under 39 m to go to the stopper, less than a second at 50 m/s, while 600
        // frames are ten seconds.
        Host.RunUntil(() => ball.IsStopped, 600);

        Assert.True(ball.IsStopped);
        Assert.InRange(watch.MaxAfterFirstStep, 0f, 50f + 1e-3f);
        var at = body.Transform.Position;
        Host.RunSeconds(0.5);
        Assert.True(body.IsKinematic);
        // Half a second later the ball must still be where it stopped, so the push does not set it
        // going again.
        Assert.Equal(at, body.Transform.Position, new Vec3Near(1e-3f));
    }

    /// <summary>The ball's speed as each physics step begins, after the ball's own cap (it was added first).</summary>
    private sealed class SpeedWatch : Component
    {
        private bool _first = true;
        public float MaxAfterFirstStep;
        private Rigidbody? _body;
        /// <summary>
        /// The body must already be on the object when this component is added; Ball sees to that.
        /// </summary>
        protected override void OnCreate() => _body = GetComponent<Rigidbody>();
        protected override void OnFixedStep()
        {
            // Leaves the first step out, so the start speed given by the test is not held against
            // the cap.
            if (_first) { _first = false; return; }
            MaxAfterFirstStep = MathF.Max(MaxAfterFirstStep, _body!.Velocity.Length());
        }
    }

    /// <summary>(saved global level, level it shows on, stays shown).</summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(7, 7, true)]
    public void ATutorialArrowShowsOnlyOnItsLevel(int level, int showAt, bool shown)
    {
        // The level is saved before the arrow goes active, and the arrow is set up while inactive,
        // so both numbers are in place when it compares them.
        SimpleSaveSystem.Instance.Save_LevelGlobalNumber(level);
        var go = new GameObject("Arrow");
        go.SetActive(false);
        go.AddComponent<TutorialDirectionalArrow>().ShowAtLevel = showAt;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(shown, go.ActiveSelf);
    }

    [Fact]
    public void AMeshHiderKeepsItsObjectButNotItsMesh()
    {
        var go = new GameObject("Marker");
        var renderer = go.AddComponent<Engine.Rendering.Renderer>();
        go.AddComponent<TurnOffMeshRenderer>();
        Host.Step();
        // The object itself stays active, so whatever else sits on it can go on working while the
        // mesh is not drawn.
        Assert.True(go.ActiveSelf);
        Assert.False(renderer.Enabled);
    }
}
