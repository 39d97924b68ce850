using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

// What code wrote into a rigidbody since the last step (forces, velocity changes, kinematic moves), applied before Jitter2 steps.
public sealed partial class PhysicsWorld
{
    private static void ApplyRigidbody(PhysicsBody b, float dt)
    {
        var rb = b.Rigidbody!;
        var j = b.J;
        if (rb.IsKinematic)
        {
            if (rb._movedThisStep)
            {
                // The last move is done: a kinematic body stays where code put it.
                rb._movedThisStep = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            if (rb._hasMovePosition || rb._hasMoveRotation)
            {
                var current = j.Orientation.ToV();
                var targetRot = rb._hasMoveRotation ? rb._moveRotation : current;
                var ownerPos = j.Position.ToV() - Vector3.Transform(b.ComLocal, current);
                var targetPos = rb._hasMovePosition ? rb._movePosition : ownerPos;
                var targetCom = targetPos + Vector3.Transform(b.ComLocal, targetRot);
                float inv = 1f / dt;
                var v = (targetCom - j.Position.ToV()) * inv;
                var dq = targetRot * Quaternion.Conjugate(current);
                if (dq.W < 0) dq = -dq;
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float sinHalf = axis.Length();
                var w = sinHalf > 1e-9f ? axis * (2f * MathF.Atan2(sinHalf, dq.W) / sinHalf * inv) : Vector3.Zero;
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                j.SetActivationState(true);
                rb._movedThisStep = true;
                rb._hasMovePosition = rb._hasMoveRotation = false;
            }
            rb.ClearPending();
        }
        else
        {
            if (rb._hasPending)
            {
                var v = j.Velocity.ToV() + rb._forceImpulse * (1f / rb.Mass) + rb._deltaV;
                var w = j.AngularVelocity.ToV() + MulInverseInertia(j, rb._torqueImpulse) + rb._deltaW;
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                j.SetActivationState(true);
                rb.ClearPending();
            }
            if (j.IsActive)
            {
                if (rb.Drag > 0f) j.Velocity = j.Velocity * MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0f) j.AngularVelocity = j.AngularVelocity * MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
            if (rb._hasMovePosition)
            {
                // Swept, not teleported: the velocity that reaches the goal this step (gravity, added by the solver
                // before it moves the body, taken out beforehand); the body's own velocity is given back after, so a
                // move is a displacement, not a launch.
                rb._hasMovePosition = false;
                var r = j.Orientation.ToV();
                var targetCom = rb._movePosition + Vector3.Transform(b.ComLocal, r);
                var v = (targetCom - j.Position.ToV()) * (1f / dt);
                if (j.AffectedByGravity) v -= b.World.Gravity * dt;
                rb._velocityBeforeSweep = j.Velocity.ToV();
                rb._sweptThisStep = true;
                j.Velocity = v.ToJ();
                j.SetActivationState(true);
            }
        }
        b.PreVelocity = j.Velocity.ToV();
        b.PreAngularVelocity = j.AngularVelocity.ToV();
    }

    private static Vector3 MulInverseInertia(RigidBody j, Vector3 v)
    {
        if (v == Vector3.Zero) return v;
        ref var m = ref j.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }
}
