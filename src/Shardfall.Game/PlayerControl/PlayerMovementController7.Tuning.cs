using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

// The designer's values of the rolling movement. content/tuning.json's "movement" section sets them by these
// names, each declared once with its rule where the tuning is read; a value the file leaves out keeps the
// default written here.
public sealed partial class PlayerMovementController7
{
    // Speed caps by ground kind.
    /// <summary>Speed cap on <see cref="PlayerGroundType.Downhill"/>.</summary>
    public float maxVelocity = 100f;
    /// <summary>Speed cap on every ground kind without a cap of its own (none, Ground, Slops, Trampoline).</summary>
    public float maxVelocityOnInput = 20f;
    /// <summary>Speed cap on stairs and the stairs camera zone.</summary>
    public float maxVelocityOnStairs = 15f;
    /// <summary>Speed cap on <see cref="PlayerGroundType.Uphill"/>.</summary>
    public float maxVelocityOnUphill = 100f;

    // Drive and steering.
    /// <summary>Forward drive, as an acceleration.</summary>
    public float forwardForce = 25f;
    /// <summary>Forward drive on an uphill.</summary>
    public float forwardForceUphill = 40f;
    /// <summary>Lateral gain.</summary>
    public float sideForce = 25f;
    /// <summary>Lateral gain while gliding.</summary>
    public float sideForceOnGliding = 40f;
    /// <summary>With <see cref="sideForce"/>, bounds how far the lateral step moves in one physics step.</summary>
    public float horizontalSpeedFactor = 0.5f;
    /// <summary>Growth of the drive ramp per physics step, in thousandths.</summary>
    public float accelerationRate;
    /// <summary>Half-width of the course for lateral input; 0 means the level never set it.</summary>
    public float maxXPosition = 5f;
    /// <summary>Turn rate of the steering pivot.</summary>
    public float steeringSpeed = 2.5f;
    /// <summary>Turn rate of the steering pivot on a downhill.</summary>
    public float steeringSpeedOnDownhill = 2.5f;
    /// <summary>Per-step turn limit (degrees) when travelling across or against the facing direction.</summary>
    public float maxRotationAngleForward = 45f;
    /// <summary>Per-step turn limit (degrees) when travelling along the facing direction.</summary>
    public float maxRotationAngleBackward = 10f;

    // Swipe direction.
    /// <summary>Finger travel (pixels) below which no swipe direction is taken.</summary>
    public float minDistanceForSwipe = 20f;
    /// <summary>Evaluate the swipe only when the finger goes up, not on every held frame.</summary>
    public bool detectSwipeOnlyAfterRelease;

    // Slopes.
    /// <summary>Degrees: the boundary between a climbable slope and a too-steep one.</summary>
    public float maxSlopeAngle;
    /// <summary>Degrees: ground flatter than this counts as flat.</summary>
    public float minimumSlopeAngleModifier;
    /// <summary>Uphill slow-down factor on too-steep slopes.</summary>
    public float maxAngleSlipMultiplier;
    /// <summary>Degrees: ground steeper than this makes the body slide.</summary>
    public float minimumSlipAngle;
    /// <summary>Whether a push down a slope is sped up.</summary>
    public DownSlopeMode downSlopeSpeed = DownSlopeMode.NormalSpeed;
    /// <summary>Downhill speed-up factor.</summary>
    public float downHillMultiplier;
    /// <summary>Whether a push up a slope is slowed.</summary>
    public UpSlopeMode upSlopeMode = UpSlopeMode.NormalSpeed;
    /// <summary>Uphill slow-down factor.</summary>
    public float upHillMultiplier;
    /// <summary>Sliding strength per degree of slope.</summary>
    public float slipForce;

    // Ground probe and gravity.
    /// <summary>Ground probe radius as a fraction of the item's radius.</summary>
    public float groundCheckRadiusMultiplier;
    /// <summary>Extra reach of the ground probe below the item.</summary>
    public float groundCheckDistance;
    /// <summary>Vertical acceleration while grounded.</summary>
    public float groundedGravityForce;
    /// <summary>Airborne pull at the moment of leaving the ground.</summary>
    public float initialGravityForce;
    /// <summary>Bound of the airborne gravity ramp.</summary>
    public float maxGravityForce;
    /// <summary>Step of the airborne ramp, every <see cref="GravityRampInterval"/> seconds.</summary>
    public float gravityIncrementAmount;
    /// <summary>Pull while airborne over stairs.</summary>
    public float gravityOnStairs = -300f;
    /// <summary>Pull while gliding.</summary>
    public float gravityOnGliding = -10f;
    /// <summary>Pull while falling over ground.</summary>
    public float gravityOnBigFall = -10f;
    /// <summary>Pull while jumping.</summary>
    public float gravityOnJumping = -10f;

    // Rolling sound.
    public float minRollPitch;
    public float maxRollPitch;
    /// <summary>Volume of the rolling sound at full speed.</summary>
    public float maxRollVolume;
    /// <summary>Turns the speed into the [0, 1] share of the rolling sound's volume and pitch.</summary>
    public float voulmeMultiplie = 0.03f;
}
