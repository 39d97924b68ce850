using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Content.Tuning;

/// <summary>
/// The "movement" section of content/tuning.json: the rolling movement's designer values, named as on
/// <see cref="PlayerMovementController7"/>. The values the controller has no sensible default for are required;
/// a value left out keeps the controller's own default.
/// </summary>
public sealed record MovementTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    public float? MaxVelocity { get; set; }
    public float? MaxVelocityOnInput { get; set; }
    public float? MaxVelocityOnStairs { get; set; }
    public float? MaxVelocityOnUphill { get; set; }
    public float? ForwardForce { get; set; }
    public float? ForwardForceUphill { get; set; }
    public float? SideForce { get; set; }
    public float? SideForceOnGliding { get; set; }
    public float? HorizontalSpeedFactor { get; set; }
    public float? AccelerationRate { get; set; }
    public float? MaxXPosition { get; set; }
    public float? SteeringSpeed { get; set; }
    public float? SteeringSpeedOnDownhill { get; set; }
    public float? MaxRotationAngleForward { get; set; }
    public float? MaxRotationAngleBackward { get; set; }
    public float? MinDistanceForSwipe { get; set; }
    public bool? DetectSwipeOnlyAfterRelease { get; set; }
    public float? MaxSlopeAngle { get; set; }
    public float? MinimumSlopeAngleModifier { get; set; }
    public float? MaxAngleSlipMultiplier { get; set; }
    public float? MinimumSlipAngle { get; set; }
    public string? DownSlopeSpeed { get; set; }
    public float? DownHillMultiplier { get; set; }
    public string? UpSlopeMode { get; set; }
    public float? UpHillMultiplier { get; set; }
    public float? SlipForce { get; set; }
    public float? GroundCheckRadiusMultiplier { get; set; }
    public float? GroundCheckDistance { get; set; }
    public float? GroundedGravityForce { get; set; }
    public float? InitialGravityForce { get; set; }
    public float? MaxGravityForce { get; set; }
    public float? GravityIncrementAmount { get; set; }
    public float? GravityOnStairs { get; set; }
    public float? GravityOnGliding { get; set; }
    public float? GravityOnBigFall { get; set; }
    public float? GravityOnJumping { get; set; }
    public float? MinRollPitch { get; set; }
    public float? MaxRollPitch { get; set; }
    public float? MaxRollVolume { get; set; }
    public float? VoulmeMultiplie { get; set; }

    /// <summary>Sets every value given here on <paramref name="controller"/>; the rest keep what it has.</summary>
    public void ApplyTo(PlayerMovementController7 controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Set(ref controller.maxVelocity, MaxVelocity);
        Set(ref controller.maxVelocityOnInput, MaxVelocityOnInput);
        Set(ref controller.maxVelocityOnStairs, MaxVelocityOnStairs);
        Set(ref controller.maxVelocityOnUphill, MaxVelocityOnUphill);
        Set(ref controller.forwardForce, ForwardForce);
        Set(ref controller.forwardForceUphill, ForwardForceUphill);
        Set(ref controller.sideForce, SideForce);
        Set(ref controller.sideForceOnGliding, SideForceOnGliding);
        Set(ref controller.horizontalSpeedFactor, HorizontalSpeedFactor);
        Set(ref controller.accelerationRate, AccelerationRate);
        Set(ref controller.maxXPosition, MaxXPosition);
        Set(ref controller.steeringSpeed, SteeringSpeed);
        Set(ref controller.steeringSpeedOnDownhill, SteeringSpeedOnDownhill);
        Set(ref controller.maxRotationAngleForward, MaxRotationAngleForward);
        Set(ref controller.maxRotationAngleBackward, MaxRotationAngleBackward);
        Set(ref controller.minDistanceForSwipe, MinDistanceForSwipe);
        if (DetectSwipeOnlyAfterRelease is { } release) controller.detectSwipeOnlyAfterRelease = release;
        Set(ref controller.maxSlopeAngle, MaxSlopeAngle);
        Set(ref controller.minimumSlopeAngleModifier, MinimumSlopeAngleModifier);
        Set(ref controller.maxAngleSlipMultiplier, MaxAngleSlipMultiplier);
        Set(ref controller.minimumSlipAngle, MinimumSlipAngle);
        if (DownSlopeSpeed != null && Enum.TryParse<DownSlopeMode>(DownSlopeSpeed, ignoreCase: false, out var down)) controller.downSlopeSpeed = down;
        Set(ref controller.downHillMultiplier, DownHillMultiplier);
        if (UpSlopeMode != null && Enum.TryParse<UpSlopeMode>(UpSlopeMode, ignoreCase: false, out var up)) controller.upSlopeMode = up;
        Set(ref controller.upHillMultiplier, UpHillMultiplier);
        Set(ref controller.slipForce, SlipForce);
        Set(ref controller.groundCheckRadiusMultiplier, GroundCheckRadiusMultiplier);
        Set(ref controller.groundCheckDistance, GroundCheckDistance);
        Set(ref controller.groundedGravityForce, GroundedGravityForce);
        Set(ref controller.initialGravityForce, InitialGravityForce);
        Set(ref controller.maxGravityForce, MaxGravityForce);
        Set(ref controller.gravityIncrementAmount, GravityIncrementAmount);
        Set(ref controller.gravityOnStairs, GravityOnStairs);
        Set(ref controller.gravityOnGliding, GravityOnGliding);
        Set(ref controller.gravityOnBigFall, GravityOnBigFall);
        Set(ref controller.gravityOnJumping, GravityOnJumping);
        Set(ref controller.minRollPitch, MinRollPitch);
        Set(ref controller.maxRollPitch, MaxRollPitch);
        Set(ref controller.maxRollVolume, MaxRollVolume);
        Set(ref controller.voulmeMultiplie, VoulmeMultiplie);
    }

    private static void Set(ref float field, float? value)
    {
        if (value is { } v) field = v;
    }

    private static readonly string[] s_downModes = Enum.GetNames<DownSlopeMode>();
    private static readonly string[] s_upModes = Enum.GetNames<UpSlopeMode>();

    internal void Validate(ContentChecker check, string path)
    {
        // Values the controller has no default for: the designer sets every one.
        check.Number(AccelerationRate, path + ".accelerationRate", required: true);
        check.Range(MaxSlopeAngle, path + ".maxSlopeAngle", 0f, 90f, required: true, "degrees");
        check.Range(MinimumSlopeAngleModifier, path + ".minimumSlopeAngleModifier", 0f, 90f, required: true, "degrees");
        check.NotNegative(MaxAngleSlipMultiplier, path + ".maxAngleSlipMultiplier", required: true);
        check.Range(MinimumSlipAngle, path + ".minimumSlipAngle", 0f, 90f, required: true, "degrees");
        check.NotNegative(DownHillMultiplier, path + ".downHillMultiplier", required: true);
        check.NotNegative(UpHillMultiplier, path + ".upHillMultiplier", required: true);
        check.Number(SlipForce, path + ".slipForce", required: true);
        check.Positive(GroundCheckRadiusMultiplier, path + ".groundCheckRadiusMultiplier", required: true);
        check.NotNegative(GroundCheckDistance, path + ".groundCheckDistance", required: true);
        check.Number(GroundedGravityForce, path + ".groundedGravityForce", required: true);
        check.Number(InitialGravityForce, path + ".initialGravityForce", required: true);
        check.Number(MaxGravityForce, path + ".maxGravityForce", required: true);
        check.Number(GravityIncrementAmount, path + ".gravityIncrementAmount", required: true);
        check.Positive(MinRollPitch, path + ".minRollPitch", required: true);
        check.Number(MaxRollPitch, path + ".maxRollPitch", required: true);
        check.Number(MaxRollVolume, path + ".maxRollVolume", required: true);

        // Values with a default on the controller.
        check.Positive(MaxVelocity, path + ".maxVelocity", required: false);
        check.Positive(MaxVelocityOnInput, path + ".maxVelocityOnInput", required: false);
        check.Positive(MaxVelocityOnStairs, path + ".maxVelocityOnStairs", required: false);
        check.Positive(MaxVelocityOnUphill, path + ".maxVelocityOnUphill", required: false);
        check.Number(ForwardForce, path + ".forwardForce", required: false);
        check.Number(ForwardForceUphill, path + ".forwardForceUphill", required: false);
        check.Number(SideForce, path + ".sideForce", required: false);
        check.Number(SideForceOnGliding, path + ".sideForceOnGliding", required: false);
        check.Number(HorizontalSpeedFactor, path + ".horizontalSpeedFactor", required: false);
        check.Number(SteeringSpeed, path + ".steeringSpeed", required: false);
        check.Number(SteeringSpeedOnDownhill, path + ".steeringSpeedOnDownhill", required: false);
        check.Number(MaxRotationAngleForward, path + ".maxRotationAngleForward", required: false);
        check.Number(MaxRotationAngleBackward, path + ".maxRotationAngleBackward", required: false);
        check.Number(MinDistanceForSwipe, path + ".minDistanceForSwipe", required: false);
        check.Number(GravityOnStairs, path + ".gravityOnStairs", required: false);
        check.Number(GravityOnGliding, path + ".gravityOnGliding", required: false);
        check.Number(GravityOnBigFall, path + ".gravityOnBigFall", required: false);
        check.Number(GravityOnJumping, path + ".gravityOnJumping", required: false);
        check.Number(VoulmeMultiplie, path + ".voulmeMultiplie", required: false);
        if (check.Number(MaxXPosition, path + ".maxXPosition", required: false) && MaxXPosition is < 0f)
            check.Error(path + ".maxXPosition", $"expected the course half-width (0 or more), got {MaxXPosition}");
        if (AccelerationRate is < 0f)
            check.Error(path + ".accelerationRate", $"expected 0 or more (thousandths of the drive per step), got {AccelerationRate}");

        if (MaxRollVolume is { } volume && float.IsFinite(volume) && (volume < 0f || volume > 1f))
            check.Error(path + ".maxRollVolume", $"expected a volume from 0 to 1, got {volume}");
        if (MinRollPitch is { } lo && MaxRollPitch is { } hi && float.IsFinite(lo) && float.IsFinite(hi) && lo > hi)
            check.Error(path + ".maxRollPitch", $"expected at least minRollPitch ({lo}), got {hi}");
        // A ramp that starts above its bound must step downwards, or the airborne pull grows without end.
        if (InitialGravityForce is { } start && MaxGravityForce is { } bound && GravityIncrementAmount is { } step
            && float.IsFinite(start + bound + step) && start > bound && !(step < 0f))
            check.Error(path + ".gravityIncrementAmount",
                $"expected a negative step: the ramp runs from initialGravityForce ({start}) down to maxGravityForce ({bound}), got {step}");

        CheckName(DownSlopeSpeed, path + ".downSlopeSpeed", s_downModes, check);
        CheckName(UpSlopeMode, path + ".upSlopeMode", s_upModes, check);
    }

    private static void CheckName(string? text, string path, string[] names, ContentChecker check)
    {
        if (text == null || Array.IndexOf(names, text) >= 0) return;
        check.Error(path, $"unknown value '{text}' (expected one of: {string.Join(", ", names)})");
    }
}
