using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

// What code wrote into a rigidbody since the last step (forces, velocity changes, kinematic moves), applied before
// Jitter2 steps; the world calls these once per step for each moving body.
public sealed partial class Rigidbody
{
    // Accumulated over the step, applied just before the solve.
    [NonCloned] private Vector3 _forceImpulse, _torqueImpulse, _deltaV, _deltaW;
    [NonCloned] private bool _hasPending;
    [NonCloned] private bool _hasMovePosition, _hasMoveRotation;
    [NonCloned] private Vector3 _movePosition;
    [NonCloned] private Quaternion _moveRotation = Quaternion.Identity;
    [NonCloned] private bool _movedThisStep;
    // A dynamic body swept by MovePosition: its velocity before the move, given back after the step.
    [NonCloned] private bool _sweptThisStep;
    [NonCloned] private Vector3 _velocityBeforeSweep;

    /// <summary>Turns this step's forces, velocity changes, drag and moves into the body's velocities, before the solve.</summary>
    internal void ApplyPendingWrites(float dt)
    {
        var b = Body!;
        var j = b.J;
        if (IsKinematic)
        {
            if (_movedThisStep)
            {
                // The last move is done: a kinematic body stays where code put it.
                _movedThisStep = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            if (_hasMovePosition || _hasMoveRotation)
            {
                var current = j.Orientation.ToV();
                var targetRot = _hasMoveRotation ? _moveRotation : current;
                var ownerPos = j.Position.ToV() - Vector3.Transform(b.ComLocal, current);
                var targetPos = _hasMovePosition ? _movePosition : ownerPos;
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
                _movedThisStep = true;
                _hasMovePosition = _hasMoveRotation = false;
            }
            ClearPending();
        }
        else
        {
            if (_hasPending)
            {
                var v = j.Velocity.ToV() + _forceImpulse * (1f / Mass) + _deltaV;
                var w = j.AngularVelocity.ToV() + MulInverseInertia(j, _torqueImpulse) + _deltaW;
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                j.SetActivationState(true);
                ClearPending();
            }
            if (j.IsActive)
            {
                if (Drag > 0f) j.Velocity = j.Velocity * MathF.Max(0f, 1f - Drag * dt);
                if (AngularDrag > 0f) j.AngularVelocity = j.AngularVelocity * MathF.Max(0f, 1f - AngularDrag * dt);
            }
            if (_hasMovePosition)
            {
                // Swept, not teleported: the velocity that reaches the goal this step (gravity, added by the solver
                // before it moves the body, taken out beforehand); the body's own velocity is given back after, so a
                // move is a displacement, not a launch.
                _hasMovePosition = false;
                var r = j.Orientation.ToV();
                var targetCom = _movePosition + Vector3.Transform(b.ComLocal, r);
                var v = (targetCom - j.Position.ToV()) * (1f / dt);
                if (j.AffectedByGravity) v -= b.World.Gravity * dt;
                _velocityBeforeSweep = j.Velocity.ToV();
                _sweptThisStep = true;
                j.Velocity = v.ToJ();
                j.SetActivationState(true);
            }
        }
        b.PreVelocity = j.Velocity.ToV();
        b.PreAngularVelocity = j.AngularVelocity.ToV();
    }

    /// <summary>After the solve: a body swept by <see cref="MovePosition"/> gets back the velocity it had before the move.</summary>
    internal void GiveBackSweptVelocity()
    {
        if (!_sweptThisStep) return;
        _sweptThisStep = false;
        Body!.J.Velocity = _velocityBeforeSweep.ToJ();
    }

    internal void ClearPending()
    {
        _forceImpulse = _torqueImpulse = _deltaV = _deltaW = Vector3.Zero;
        _hasPending = false;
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
