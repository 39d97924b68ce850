/*
 * Takes the yaw of the body's velocity and moves steeringControl a capped, time-scaled part of the
 * way there; at speed 1 or below the pivot keeps its rotation unless a glide or fall straightens
 * it.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

// The steering pivot: turned towards the direction of travel, back to straight ahead in a glide or a fall.
public sealed partial class PlayerMovementController7
{
    private void TurnSteeringPivot(Rigidbody body, PlayerState state, PlayerGroundType ground, float dt)
    {
        var pivot = steeringControl;
        if (pivot == null) return;
        var v = body.Velocity;
        if (v.Length() > 1f && state != PlayerState.Gliding)
        {
            var look = MathEx.LookRotation(v);
            var yaw = new Quaternion(0f, look.Y, 0f, look.W);
            // Straight up or down there is no heading to face.
            if (yaw.LengthSquared() > 1e-12f)
            {
                yaw = Quaternion.Normalize(yaw);
                // v is not normalised, so a forward speed of 1 or more gives t = 1 and the
                // backward limit; sideways or backward travel gives 0 and the forward limit.
                float t = MathEx.Clamp01(Vector3.Dot(Transform.Forward, v));
                float limit = maxRotationAngleForward + (maxRotationAngleBackward - maxRotationAngleForward) * t;
                var current = pivot.Rotation;
                var step = MathEx.RotateTowards(current, yaw, limit);
                float speed = ground == PlayerGroundType.Downhill ? steeringSpeedOnDownhill : steeringSpeed;
                // With speed 2.5 and dt 0.02 the pivot covers 5% of the capped step, so 45 degrees
                // become 2.25.
                pivot.Rotation = MathEx.Slerp(current, step, speed * dt);
            }
        }
        // A fall faster than 1 gets both turns in one call, the heading first.
        if (state == PlayerState.Gliding || (state == PlayerState.Falling && ground != PlayerGroundType.Stairs))
            pivot.Rotation = MathEx.Slerp(pivot.Rotation, Quaternion.Identity, steeringSpeed * dt);
    }
}
