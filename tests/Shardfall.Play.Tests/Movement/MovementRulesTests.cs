/*
 * Pins down how the movement controller turns state, ground kind and drags into a capped velocity
 * and a force. The constructor rests the item on a floor, sets its own tuning and starts the
 * rolling; a test then changes the hub or feeds drags, and may lift the body off the floor. After
 * a counted number of physics steps it reads the controller's last force, its input fields or the
 * velocity kept by the probe. Order matters: state and input are set before the step that is to
 * use them.
 */
using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Movement;

/// <summary>
/// The rules of the rolling movement, one physics step at a time on a flat ground box or high in the air: the
/// speed caps by ground kind, the lateral input and its bound, the forward drive switch and the vertical pull.
/// </summary>
public class MovementRulesTests : GameTest
{
    /// <summary>
    /// Named so that the rows of the pull test can show which setting must win.
    /// </summary>
    private const float Grounded = -25f, OnStairs = -300f, OnGliding = -11f, OnBigFall = -12f, OnJumping = -13f;

    private readonly MovementRig _rig;
    private PlayerMovementController7 Controller => _rig.Controller;

    public MovementRulesTests()
    {
        MovementRig.Floor();
        // At a height of one radius the ball just touches the floor, whose top is at y = 0, so a
        // test starts grounded unless it calls Lift.
        _rig = new MovementRig(new Vector3(0f, MovementRig.Radius, 0f));
        // Distinct values, so a rule that takes the wrong one shows.
        Controller.maxVelocity = 100f;
        Controller.maxVelocityOnInput = 20f;
        Controller.maxVelocityOnStairs = 15f;
        Controller.maxVelocityOnUphill = 60f;
        Controller.groundedGravityForce = Grounded;
        // In the air the pull starts from -15 and grows by -3 at a time to -45, which takes ten
        // increments.
        Controller.initialGravityForce = -15f;
        Controller.maxGravityForce = -45f;
        Controller.gravityIncrementAmount = -3f;
        Controller.gravityOnStairs = OnStairs;
        Controller.gravityOnGliding = OnGliding;
        Controller.gravityOnBigFall = OnBigFall;
        Controller.gravityOnJumping = OnJumping;
        Host.Step();
        _rig.StartRolling();
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run (at most one per frame at 60 Hz).</summary>
    private void RunSteps(int steps)
    {
        long until = Runtime.Time.FixedStepCount + steps;
        // Three frames are allowed for each step, so a clock that stops fails the test instead of
        // hanging it.
        Assert.True(Host.RunUntil(() => Runtime.Time.FixedStepCount >= until, steps * 3));
    }

    /// <summary>
    /// Moves the body far above the floor and leaves its velocity alone, so the next step finds no
    /// ground contact.
    /// </summary>
    private void Lift() => _rig.Body.Position = new Vector3(0f, 100f, 0f);

    /// <summary>
    /// Both stairs kinds share the cap of 15, downhill has 100 and uphill 60, and the other kinds
    /// listed fall back to the input cap of 20. The last two rows lie below and exactly at their
    /// cap and must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(PlayerGroundType.none, 150f, 20f)]
    [InlineData(PlayerGroundType.Ground, 150f, 20f)]
    [InlineData(PlayerGroundType.Slops, 150f, 20f)]
    [InlineData(PlayerGroundType.Trampoline, 150f, 20f)]
    [InlineData(PlayerGroundType.Stairs, 150f, 15f)]
    [InlineData(PlayerGroundType.CameraSwitcherStairs, 150f, 15f)]
    [InlineData(PlayerGroundType.Downhill, 150f, 100f)]
    [InlineData(PlayerGroundType.Uphill, 150f, 60f)]
    [InlineData(PlayerGroundType.Downhill, 80f, 80f)]
    [InlineData(PlayerGroundType.Stairs, 15f, 15f)]
    public void TheSpeedIsCappedByTheGroundKindWithItsDirectionKept(PlayerGroundType ground, float speed, float expected)
    {
        _rig.Hub.ChangeGroundType(ground);
        Lift();
        // The vertical part counts towards the capped length too, and all three axes must shrink
        // by the same factor.
        var direction = Vector3.Normalize(new Vector3(1f, -2f, 6f));
        _rig.Body.Velocity = direction * speed;

        RunSteps(1);

        // The probe holds the velocity as it was right after the controller ran in that step, so
        // what the physics does to it later does not blur the result.
        Assert.Equal(expected, _rig.Probe.Velocity.Length(), 3);
        Assert.True(Vector3.Distance(direction, Vector3.Normalize(_rig.Probe.Velocity)) < 1e-4f);
    }

    [Fact]
    public void AJumpIsNotCapped()
    {
        _rig.Hub.ChangeState(PlayerState.Jumping);
        Lift();
        // 150 is above the largest cap set in the constructor, so any cap applied by mistake would
        // show.
        _rig.Body.Velocity = new Vector3(0f, 0f, 150f);

        RunSteps(1);

        Assert.Equal(150f, _rig.Probe.Velocity.Length(), 3);
    }

    /// <summary>Drags of one step add up within ±maxXPosition; the step's lateral push is further bounded by sideForce × horizontalSpeedFactor.</summary>
    [Theory]
    [InlineData(new[] { 0.1f }, 0.5f, 1f, 25f)]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f }, 0.5f, 5f, 125f)]
    [InlineData(new[] { -0.3f, -0.3f, -0.3f }, 0.5f, -5f, -125f)]
    [InlineData(new[] { 0.4f, -0.1f }, 0.5f, 3f, 75f)]
    [InlineData(new[] { 0.6f }, 0.1f, 5f, 62.5f)]
    public void DragsAddUpWithinTheCourseHalfWidthAndAreSpentByOneStep(float[] drags, float speedFactor, float target, float push)
    {
        // A drag of 0.1 moves the target by 1, and the target stops at ±5: three drags of 0.3
        // would make 9 but give 5. The push is 25 for each unit of target, so 5 gives 125. With a
        // speed factor of 0.1 the bound is 62.5, which cuts that push in half; at 0.5 the bound is
        // five times higher and is not reached.
        Controller.horizontalSpeedFactor = speedFactor;
        RunSteps(1);
        foreach (var dx in drags) Controller.SetDeltaPosition(dx, 0.2f);

        // Read before the step runs, since the step spends the target and clears the flag.
        Assert.Equal(target, Controller.targetX, 4);
        Assert.True(Controller.hasSideInput);

        RunSteps(1);

        Assert.Equal(push, Controller.LastForce.X, 3);
        Assert.Equal(0f, Controller.targetX);
        Assert.False(Controller.hasSideInput);
        RunSteps(1);
        Assert.Equal(0f, Controller.LastForce.X);
    }

    [Fact]
    public void ACourseWithoutAHalfWidthLogsItsErrorOnEveryDragAndOnlyRollsForward()
    {
        Controller.maxXPosition = 0f;
        // Errors are counted from here, so anything logged during setup does not matter.
        int before = Runtime.Logger.ErrorCount;

        Controller.SetDeltaPosition(0.5f, 0f);
        Controller.SetDeltaPosition(-0.25f, 0f);
        RunSteps(1);

        Assert.Equal(2, Runtime.Logger.ErrorCount - before);
        Assert.Contains(
            "Player cannot move because SetMaxXPosition has never been called or Level Width is 0. If you are in the LevelEditor scene, ensure a level has been loaded in the LevelEditor Window!",
            Runtime.Logger.Recent.Last());
        Assert.Equal(0f, Controller.LastForce.X);
        Assert.True(Controller.LastForce.Z > 0f);
    }

    [Fact]
    public void ReleasingTheFingerClearsTheLateralInputButKeepsTheDrive()
    {
        Controller.SetDeltaPosition(0.2f, 0f);
        // The release handler is called directly, after a drag that would otherwise push sideways
        // in the next step.
        Controller.PlayerInput_s_OnUserReleasedInp_event();
        RunSteps(1);

        Assert.Equal(0f, Controller.LastForce.X);
        Assert.Equal(1, Controller.zMovement);
        Assert.True(Controller.LastForce.Z > 0f);
    }

    /// <summary>
    /// Falling looks at the ground kind: over plain ground or none the drive goes off, over stairs
    /// or downhill it stays on. A jump keeps it even over plain ground.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Impacted, PlayerGroundType.Ground, 0)]
    [InlineData(PlayerState.Gliding, PlayerGroundType.Ground, 0)]
    [InlineData(PlayerState.BrokenCompletely, PlayerGroundType.Ground, 0)]
    [InlineData(PlayerState.Falling, PlayerGroundType.Ground, 0)]
    [InlineData(PlayerState.Falling, PlayerGroundType.none, 0)]
    [InlineData(PlayerState.Falling, PlayerGroundType.Stairs, 1)]
    [InlineData(PlayerState.Falling, PlayerGroundType.Downhill, 1)]
    [InlineData(PlayerState.Jumping, PlayerGroundType.Ground, 1)]
    public void AStateChangeSwitchesTheForwardDrive(PlayerState state, PlayerGroundType ground, int drive)
    {
        // A drag of zero stands for a finger held still; it makes sure the drive is on, so a 0
        // later can come only from the state change.
        Controller.SetDeltaPosition(0f, 0f);
        Assert.Equal(1, Controller.zMovement);
        // The ground kind has to be set first, because the drive is decided inside ChangeState and
        // checked without running a step.
        _rig.Hub.ChangeGroundType(ground);

        _rig.Hub.ChangeState(state);

        Assert.Equal(drive, Controller.zMovement);
    }

    [Fact]
    public void AfterAnImpactTheDriveStaysOffUntilTheFingerIsHeldWhileRolling()
    {
        Controller.SetDeltaPosition(0f, 0f);
        RunSteps(10);
        Assert.True(Controller.LastForce.Z > 0f);

        _rig.Hub.ChangeState(PlayerState.Impacted);
        // A drag during the impact must not switch the drive back on, and neither must the return
        // to Movement with the steps after it.
        Controller.SetDeltaPosition(0.1f, 0f);
        Assert.Equal(0, Controller.zMovement);
        _rig.Hub.ChangeState(PlayerState.Movement);
        RunSteps(3);
        Assert.Equal(0, Controller.zMovement);
        Assert.Equal(0f, Controller.LastForce.Z);

        Controller.SetDeltaPosition(0f, 0f);
        RunSteps(1);

        Assert.Equal(1, Controller.zMovement);
        Assert.True(Controller.LastForce.Z > 0f);
    }

    /// <summary>
    /// Floor contact wins over state and ground kind. In the air, gliding and jumping win over
    /// stairs, and stairs win for Movement and Impacted. Falling has its own pull over plain ground
    /// but takes the growing pull over downhill. That pull is -18 in its first step: -15 with one
    /// increment of -3 already added.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Movement, PlayerGroundType.Ground, true, Grounded)]
    [InlineData(PlayerState.Movement, PlayerGroundType.Stairs, true, Grounded)]
    [InlineData(PlayerState.Gliding, PlayerGroundType.Stairs, true, Grounded)]
    [InlineData(PlayerState.Movement, PlayerGroundType.Stairs, false, OnStairs)]
    [InlineData(PlayerState.Impacted, PlayerGroundType.Stairs, false, OnStairs)]
    [InlineData(PlayerState.Gliding, PlayerGroundType.Stairs, false, OnGliding)]
    [InlineData(PlayerState.Gliding, PlayerGroundType.Ground, false, OnGliding)]
    [InlineData(PlayerState.Falling, PlayerGroundType.Ground, false, OnBigFall)]
    [InlineData(PlayerState.Jumping, PlayerGroundType.Stairs, false, OnJumping)]
    [InlineData(PlayerState.Jumping, PlayerGroundType.Ground, false, OnJumping)]
    [InlineData(PlayerState.Movement, PlayerGroundType.Ground, false, -18f)]
    [InlineData(PlayerState.Falling, PlayerGroundType.Downhill, false, -18f)]
    public void ThePullFollowsStateAndGround(PlayerState state, PlayerGroundType ground, bool onTheFloor, float expected)
    {
        RunSteps(2);
        _rig.Hub.ChangeGroundType(ground);
        _rig.Hub.ChangeState(state);
        if (!onTheFloor) Lift();

        RunSteps(1);

        Assert.Equal(expected, Controller.LastForce.Y, 3);
    }

    [Fact]
    public void TheAirbornePullGrowsEveryFiftyMillisecondsUntilItReachesItsBound()
    {
        RunSteps(2);
        Lift();
        var pulls = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            RunSteps(1);
            pulls.Add(Controller.LastForce.Y);
        }
        // Steps are 20 ms apart, so the first one at least 50 ms after an increment is the third,
        // at 60 ms. The wait counts from the last increment without carrying over the extra 10 ms,
        // so the pull grows in steps 1, 4 and 7.
        Assert.Equal([-18f, -18f, -18f, -21f, -21f, -21f, -24f], pulls);

        // From -24 to -45 takes seven more increments, or 21 steps; the rest of the 40 show that
        // the pull stays at the bound.
        RunSteps(40);
        Assert.Equal(-45f, Controller.LastForce.Y, 3);
        // The stored value must stop at the bound as well, not just the force applied from it.
        Assert.Equal(-45f, Controller.currentGravityForce, 3);
    }
}
