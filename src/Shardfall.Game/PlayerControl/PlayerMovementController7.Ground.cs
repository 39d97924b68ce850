/*
 * Finds the ground with a downward sphere cast and bends the controller's push to its slope.
 * CheckGrounded stores the hit's normal in GroundNormal; SlopeRule has EvaluateSlope turn that
 * normal into the angle, rotation and direction in _slopeDetail, then rotates and scales the push
 * with them. The probe must therefore run first, and after a miss the slope is still read from the
 * last normal found.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

// The ground probe under the item and the slope rule that lays the controller's push onto the ground.
public sealed partial class PlayerMovementController7
{
    private bool CheckGrounded()
    {
        var shape = collider;
        var body = rb;
        if (shape == null || !shape.IsAlive || body == null) return false;
        float radius = shape switch
        {
            CapsuleCollider c => c.Radius,
            SphereCollider s => s.Radius,
            _ => MathF.Min(shape.Bounds.Size.X, shape.Bounds.Size.Z) * 0.5f,
        };
        float r = radius * groundCheckRadiusMultiplier;
        // For a shape centred on the transform, the probe's lower edge ends groundCheckDistance
        // below it: height 1, r 0.45 and distance 0.1 give a reach of 0.15.
        float reach = groundCheckDistance + (shape.Bounds.Size.Y * 0.5f - r);
        if (!(r > 0f) || !(reach > 0f)) return false;
        if (!Shardfall.Engine.Physics.Physics.SphereCast(Transform.Position, r, -MathEx.Up, out var hit, reach, ~0, QueryTriggers.Ignore, body))
            return false;
        GroundNormal = hit.Normal;
        return true;
    }

    private void EvaluateSlope(Vector3 w)
    {
        var d = _slopeDetail;
        d.Clear();
        d.LocalSpaceGroundNormal = Transform.InverseTransformDirection(GroundNormal);
        d.SlopeAngle = MathEx.Angle(d.LocalSpaceGroundNormal, MathEx.Up);
        if (d.SlopeAngle < minimumSlopeAngleModifier) return;
        d.IsOnSlope = true;
        if (d.LocalSpaceGroundNormal.LengthSquared() > 1e-12f) d.RequiredPlayerRotation = MathEx.FromToRotation(MathEx.Up, d.LocalSpaceGroundNormal);
        var laid = MathEx.Rotate(d.RequiredPlayerRotation, w);
        // A laid push more than 90 degrees from up points downwards; an exactly level one counts
        // as Up.
        d.PlayerMovementDirection = MathEx.Angle(laid, MathEx.Up) > 90f ? SlopeDetailsModel.Direction.Down : SlopeDetailsModel.Direction.Up;
    }

    private Vector3 SlopeRule(Vector3 f, float dt, bool grounded)
    {
        EvaluateSlope(f);
        if (!grounded) return f;
        var d = _slopeDetail;
        float angle = d.SlopeAngle;
        if (angle == 0f) return f;
        // Steps are flat treads: a probe catching a step's edge reads a steep slope tilted back at the item, and
        // turning the drive into that plane pushed the item against the riser and wedged it there for good.
        if (Hub?.GroundType is PlayerGroundType.Stairs or PlayerGroundType.CameraSwitcherStairs) return f;
        f = MathEx.Rotate(d.RequiredPlayerRotation, f);
        if (angle <= minimumSlopeAngleModifier) return f;

        // At 45 degrees k is 0.5, so a multiplier of 0.5 scales an uphill push by 0.75. The
        // too-steep case is tested first and replaces the SlowerSpeed factor.
        float k = angle / 90f;
        bool up = d.PlayerMovementDirection == SlopeDetailsModel.Direction.Up;
        if (up && angle > maxSlopeAngle) f *= 1f - k * maxAngleSlipMultiplier;
        else if (up && upSlopeMode == UpSlopeMode.SlowerSpeed) f *= 1f - k * upHillMultiplier;
        else if (!up && downSlopeSpeed == DownSlopeMode.FasterSpeed) f *= 1f + k * downHillMultiplier;

        if (angle > minimumSlipAngle)
        {
            // The pull grows with SlipTimer: 50 degrees and slipForce -2 give s = -100, so f.Y
            // becomes -50 when the timer stands at 0.5.
            SlipTimer += dt;
            float s = angle * slipForce;
            if (s < f.Y) f.Y = SlipTimer * s;
            return f;
        }
        if (angle < maxSlopeAngle && CurrentSwipeDirection is SwipeDirection.Left or SwipeDirection.Right) f.Y += groundedGravityForce;
        return f;
    }
}
