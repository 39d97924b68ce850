/*
 * Describes the movement section as a table: each entry ties a JSON key to a setter on
 * PlayerMovementController7, numbers also carry a rule, and required: true marks those that must
 * be given. TuningLoader.Load calls Validate on the section with the path "$.movement" and throws
 * only after the other sections have been checked too. Limits on a single number belong in the
 * table; limits between numbers belong in CheckTogether, which looks them up by key through
 * Number. A key compared there is therefore spelled in both places, and the two spellings must
 * change together.
 */
using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;
using Value = Shardfall.Content.Tuning.TuningValue<Shardfall.Game.PlayerControl.PlayerMovementController7>;

namespace Shardfall.Content.Tuning;

/// <summary>
/// The "movement" section of content/tuning.json: the rolling movement's designer values, named as on
/// <see cref="PlayerMovementController7"/>. The values the controller has no sensible default for are required;
/// a value left out keeps the controller's own default.
/// </summary>
[JsonConverter(typeof(TuningSectionConverter<MovementTuning, PlayerMovementController7>))]
public sealed class MovementTuning : TuningSection<PlayerMovementController7>
{
    /// <summary>
    /// Wording shared by the three angle entries that are limited to 0 to 90.
    /// </summary>
    private const string Degrees = "degrees";

    /// <summary>
    /// The condition given to Also describes the refused case, and the text after it what was
    /// expected: an accelerationRate of -1 is refused and 0 passes, a maxRollVolume of 1.2 is
    /// refused while 0 and 1 pass. The volume condition tests IsFinite first, because infinity
    /// would otherwise match "&gt; 1f" and be reported as a volume out of range. Gravity entries
    /// use the plain Number rule, so their sign is free here; three of them, and the two roll
    /// pitches, are held to each other in CheckTogether.
    /// </summary>
    private static readonly Value[] s_values =
    [
        // Speed caps by ground kind.
        Value.Number("maxVelocity", (c, v) => c.maxVelocity = v, TuningRule.Positive),
        Value.Number("maxVelocityOnInput", (c, v) => c.maxVelocityOnInput = v, TuningRule.Positive),
        Value.Number("maxVelocityOnStairs", (c, v) => c.maxVelocityOnStairs = v, TuningRule.Positive),
        Value.Number("maxVelocityOnUphill", (c, v) => c.maxVelocityOnUphill = v, TuningRule.Positive),
        // Drive and steering.
        Value.Number("forwardForce", (c, v) => c.forwardForce = v, TuningRule.Number),
        Value.Number("forwardForceUphill", (c, v) => c.forwardForceUphill = v, TuningRule.Number),
        Value.Number("sideForce", (c, v) => c.sideForce = v, TuningRule.Number),
        Value.Number("sideForceOnGliding", (c, v) => c.sideForceOnGliding = v, TuningRule.Number),
        Value.Number("horizontalSpeedFactor", (c, v) => c.horizontalSpeedFactor = v, TuningRule.Number),
        Value.Number("accelerationRate", (c, v) => c.accelerationRate = v,
            TuningRule.Number.Also(v => v < 0f, "0 or more (thousandths of the drive per step)"), required: true),
        Value.Number("maxXPosition", (c, v) => c.maxXPosition = v, TuningRule.NotBelowZero("the course half-width (0 or more)")),
        Value.Number("steeringSpeed", (c, v) => c.steeringSpeed = v, TuningRule.Number),
        Value.Number("steeringSpeedOnDownhill", (c, v) => c.steeringSpeedOnDownhill = v, TuningRule.Number),
        Value.Number("maxRotationAngleForward", (c, v) => c.maxRotationAngleForward = v, TuningRule.Number),
        Value.Number("maxRotationAngleBackward", (c, v) => c.maxRotationAngleBackward = v, TuningRule.Number),
        // Swipe direction.
        Value.Number("minDistanceForSwipe", (c, v) => c.minDistanceForSwipe = v, TuningRule.Number),
        Value.Switch("detectSwipeOnlyAfterRelease", (c, v) => c.detectSwipeOnlyAfterRelease = v),
        // Slopes.
        Value.Number("maxSlopeAngle", (c, v) => c.maxSlopeAngle = v, TuningRule.Range(0f, 90f, Degrees), required: true),
        Value.Number("minimumSlopeAngleModifier", (c, v) => c.minimumSlopeAngleModifier = v, TuningRule.Range(0f, 90f, Degrees), required: true),
        Value.Number("maxAngleSlipMultiplier", (c, v) => c.maxAngleSlipMultiplier = v, TuningRule.NotNegative, required: true),
        Value.Number("minimumSlipAngle", (c, v) => c.minimumSlipAngle = v, TuningRule.Range(0f, 90f, Degrees), required: true),
        Value.Choice<DownSlopeMode>("downSlopeSpeed", (c, v) => c.downSlopeSpeed = v),
        Value.Number("downHillMultiplier", (c, v) => c.downHillMultiplier = v, TuningRule.NotNegative, required: true),
        Value.Choice<UpSlopeMode>("upSlopeMode", (c, v) => c.upSlopeMode = v),
        Value.Number("upHillMultiplier", (c, v) => c.upHillMultiplier = v, TuningRule.NotNegative, required: true),
        Value.Number("slipForce", (c, v) => c.slipForce = v, TuningRule.Number, required: true),
        // Ground probe and gravity.
        Value.Number("groundCheckRadiusMultiplier", (c, v) => c.groundCheckRadiusMultiplier = v, TuningRule.Positive, required: true),
        Value.Number("groundCheckDistance", (c, v) => c.groundCheckDistance = v, TuningRule.NotNegative, required: true),
        Value.Number("groundedGravityForce", (c, v) => c.groundedGravityForce = v, TuningRule.Number, required: true),
        Value.Number("initialGravityForce", (c, v) => c.initialGravityForce = v, TuningRule.Number, required: true),
        Value.Number("maxGravityForce", (c, v) => c.maxGravityForce = v, TuningRule.Number, required: true),
        Value.Number("gravityIncrementAmount", (c, v) => c.gravityIncrementAmount = v, TuningRule.Number, required: true),
        Value.Number("gravityOnStairs", (c, v) => c.gravityOnStairs = v, TuningRule.Number),
        Value.Number("gravityOnGliding", (c, v) => c.gravityOnGliding = v, TuningRule.Number),
        Value.Number("gravityOnBigFall", (c, v) => c.gravityOnBigFall = v, TuningRule.Number),
        Value.Number("gravityOnJumping", (c, v) => c.gravityOnJumping = v, TuningRule.Number),
        // Rolling sound.
        Value.Number("minRollPitch", (c, v) => c.minRollPitch = v, TuningRule.Positive, required: true),
        Value.Number("maxRollPitch", (c, v) => c.maxRollPitch = v, TuningRule.Number, required: true),
        Value.Number("maxRollVolume", (c, v) => c.maxRollVolume = v,
            TuningRule.Number.Also(v => float.IsFinite(v) && v is < 0f or > 1f, "a volume from 0 to 1"), required: true),
        Value.Number("voulmeMultiplie", (c, v) => c.voulmeMultiplie = v, TuningRule.Number),
    ];

    /// <summary>
    /// The setters receive the controller as an argument, so one static table serves every instance
    /// of the section.
    /// </summary>
    internal override IReadOnlyList<Value> Values => s_values;

    /// <summary>
    /// The five numbers read here are all required entries; when one is null its comparison is
    /// skipped, so no error is raised about a value that was not given. Neither check returns
    /// early, so a pitch problem and a gravity problem can be reported together. For gravity, a
    /// start of -5 with a bound of -20 accepts a step of -0.5 but refuses 0 or 0.5; with a start at
    /// or below the bound this check accepts any step.
    /// </summary>
    private protected override void CheckTogether(ContentChecker check, string path)
    {
        // Equal pitches pass; 1.2 for minRollPitch with 0.8 for maxRollPitch is reported on the
        // maxRollPitch path. The finite tests keep an infinite pitch from being compared.
        if (Number("minRollPitch") is { } lo && Number("maxRollPitch") is { } hi && float.IsFinite(lo) && float.IsFinite(hi) && lo > hi)
            check.Error(path + ".maxRollPitch", $"expected at least minRollPitch ({lo}), got {hi}");
        // A ramp that starts above its bound must step downwards, or the airborne pull grows without end.
        if (Number("initialGravityForce") is { } start && Number("maxGravityForce") is { } bound && Number("gravityIncrementAmount") is { } step
            && float.IsFinite(start + bound + step) && start > bound && !(step < 0f))
            check.Error(path + ".gravityIncrementAmount",
                $"expected a negative step: the ramp runs from initialGravityForce ({start}) down to maxGravityForce ({bound}), got {step}");
    }
}
