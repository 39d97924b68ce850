using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// Puts an object under physics: one Jitter2 body made of every collider on this object and its children.
/// <para>Dynamic bodies are moved by the solver and their pose is written back into the transform after each
/// fixed step; writing the transform (or <see cref="Position"/>) from code teleports the body and keeps its
/// contacts. Kinematic bodies ignore forces and gravity and go where code sends them: use
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/> so they carry a real velocity into contacts.</para>
/// <para>Forces added during a fixed step act in the same step's solve. Drag is applied by the adapter as
/// <c>v · max(0, 1 − drag · dt)</c> each step (Jitter2's own damping is off).</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;

    [NonCloned] internal PhysicsBody? _body;
    // Accumulated over the step, applied just before the solve.
    [NonCloned] internal Vector3 _forceImpulse, _torqueImpulse, _deltaV, _deltaW;
    [NonCloned] internal bool _hasPending;
    [NonCloned] internal bool _hasMovePosition, _hasMoveRotation;
    [NonCloned] internal Vector3 _movePosition;
    [NonCloned] internal Quaternion _moveRotation = Quaternion.Identity;
    [NonCloned] internal bool _movedThisStep;
    // A dynamic body swept by MovePosition: its velocity before the move, given back after the step.
    [NonCloned] internal bool _sweptThisStep;
    [NonCloned] internal Vector3 _velocityBeforeSweep;

    /// <summary>Mass in kilograms, shared by all colliders of the body (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            _mass = value;
            if (_body != null) _body.World.UpdateMass(_body);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _drag = value; }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _angularDrag = value; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) { _body.J.AffectedByGravity = value; WakeUp(); }
        }
    }

    /// <summary>
    /// A kinematic body ignores forces and gravity. Switching keeps the position; the velocity value is kept
    /// (read back unchanged) but no longer moves the body; switching back to dynamic resumes with it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (_body == null) { _isKinematic = value; return; }
            var j = _body.J;
            if (value)
            {
                _velocity = j.Velocity.ToV();
                _angularVelocity = j.AngularVelocity.ToV();
                _isKinematic = true;
                j.MotionType = MotionType.Kinematic;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            else
            {
                _isKinematic = false;
                j.MotionType = MotionType.Dynamic;
                _body.World.UpdateMass(_body);
                j.Velocity = _velocity.ToJ();
                j.AngularVelocity = _angularVelocity.ToJ();
                j.SetActivationState(true);
            }
            _hasMovePosition = _hasMoveRotation = false;
        }
    }

    /// <summary>Frozen axes of motion (world axes).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_body != null) _body.J.AllowedMotion = ToMotionAxes(value);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => _body == null || _isKinematic ? _velocity : _body.J.Velocity.ToV();
        set
        {
            if (_body == null || _isKinematic) { _velocity = value; return; }
            _body.J.Velocity = value.ToJ();
            _body.J.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => _body == null || _isKinematic ? _angularVelocity : _body.J.AngularVelocity.ToV();
        set
        {
            if (_body == null || _isKinematic) { _angularVelocity = value; return; }
            _body.J.AngularVelocity = value.ToJ();
            _body.J.SetActivationState(true);
        }
    }

    /// <summary>The body's position (the object's transform position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World position of the centre of mass of all solid colliders.</summary>
    public Vector3 WorldCenterOfMass => _body != null ? _body.J.Position.ToV() : Transform.Position;

    /// <summary>True while Jitter2 has put the body to sleep.</summary>
    public bool IsSleeping => _body != null && !_body.J.IsActive;

    public void WakeUp() => _body?.J.SetActivationState(true);

    public void Sleep() => _body?.J.SetActivationState(false);

    /// <summary>Adds a force (see <see cref="ForceMode"/>) through the centre of mass. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: _forceImpulse += force * FixedDt; break;
            case ForceMode.Impulse: _forceImpulse += force; break;
            case ForceMode.Acceleration: _deltaV += force * FixedDt; break;
            default: _deltaV += force; break;
        }
        _hasPending = true;
    }

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var r = position - WorldCenterOfMass;
        var torque = Vector3.Cross(r, force);
        AddTorque(torque, mode);
    }

    /// <summary>Adds a torque in world space (see <see cref="ForceMode"/>). Ignored by kinematic bodies.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: _torqueImpulse += torque * FixedDt; break;
            case ForceMode.Impulse: _torqueImpulse += torque; break;
            case ForceMode.Acceleration: _deltaW += torque * FixedDt; break;
            default: _deltaW += torque; break;
        }
        _hasPending = true;
    }

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>: pushes the body away from it with a strength falling
    /// linearly to zero at <paramref name="explosionRadius"/> (0 = no falloff), the push applied at the point of the
    /// body's bounds closest to the explosion. <paramref name="upwardsModifier"/> moves the explosion's centre down
    /// for the direction only, so bodies are lifted. With <see cref="ForceMode.Force"/> the force acts over the step.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || _body == null) return;
        var com = WorldCenterOfMass;
        var closest = com;
        var colliders = _body.Colliders;
        float bestSq = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].IsTrigger) continue;
            var p = colliders[i].ClosestPointOnBounds(explosionPosition);
            float d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < bestSq) { bestSq = d; closest = p; }
        }
        float distance = bestSq == float.MaxValue ? Vector3.Distance(com, explosionPosition) : MathF.Sqrt(bestSq);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - centre;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), closest, mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next fixed step, through the solver: it is given the
    /// velocity that reaches the goal within the step, so it collides with what lies on the way (and stops there)
    /// and carries that velocity into its contacts. A dynamic body gets its own velocity back after the step. A
    /// body not in the world is placed at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_body != null)
        {
            _movePosition = position;
            _hasMovePosition = true;
        }
        else Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next fixed step (by angular velocity); sets a dynamic one's rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && _body != null)
        {
            _moveRotation = Quaternion.Normalize(rotation);
            _hasMoveRotation = true;
        }
        else Transform.Rotation = rotation;
    }

    /// <summary>The pose between the last two fixed steps at the world's <see cref="PhysicsWorld.InterpolationAlpha"/>, for drawing.</summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (_body == null)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        float a = _body.World.InterpolationAlpha;
        position = Vector3.Lerp(_body.PrevPosition, _body.CurrPosition, a);
        rotation = Quaternion.Slerp(_body.PrevRotation, _body.CurrRotation, a);
    }

    protected internal override void OnBecameActive() => Runtime.Physics.AddRigidbody(this);

    protected internal override void OnBecameInactive() => Runtime.Physics.RemoveRigidbody(this);

    private float FixedDt => _gameObject?.Runtime?.Time.FixedDeltaTime ?? Timing.Clock.DefaultFixedDeltaTime;

    internal void ClearPending()
    {
        _forceImpulse = _torqueImpulse = _deltaV = _deltaW = Vector3.Zero;
        _hasPending = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
