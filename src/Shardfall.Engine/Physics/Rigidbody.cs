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
public sealed partial class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    // The velocities kept while the body is out of the world or kinematic (read back unchanged).
    private Vector3 _velocity;
    private Vector3 _angularVelocity;


    /// <summary>The body this rigidbody is in the world as; null while it is out of the world.</summary>
    [field: NonCloned] internal PhysicsBody? Body { get; private set; }

    /// <summary>Mass in kilograms, shared by all colliders of the body (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            _mass = value;
            if (Body != null) Body.World.UpdateMass(Body);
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

    /// <summary>Gravity pulls the body; changing it wakes the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) { Body.J.AffectedByGravity = value; WakeUp(); }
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
            if (Body == null) { _isKinematic = value; return; }
            var j = Body.J;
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
                Body.World.UpdateMass(Body);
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
            if (Body != null) Body.J.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// The body may not turn about any axis (the three rotation constraints together); its position still moves.
    /// </summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => Body == null || _isKinematic ? _velocity : Body.J.Velocity.ToV();
        set
        {
            if (Body == null || _isKinematic) { _velocity = value; return; }
            Body.J.Velocity = value.ToJ();
            Body.J.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null || _isKinematic ? _angularVelocity : Body.J.AngularVelocity.ToV();
        set
        {
            if (Body == null || _isKinematic) { _angularVelocity = value; return; }
            Body.J.AngularVelocity = value.ToJ();
            Body.J.SetActivationState(true);
        }
    }

    /// <summary>The body's position (the object's transform position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's rotation (the object's transform rotation).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World position of the centre of mass of all solid colliders.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.J.Position.ToV() : Transform.Position;

    /// <summary>True while Jitter2 has put the body to sleep.</summary>
    public bool IsSleeping => Body != null && !Body.J.IsActive;

    /// <summary>Wakes the body, so it moves again at the next fixed step; does nothing out of the world.</summary>
    public void WakeUp() => Body?.J.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches it or wakes it; does nothing out of the world.</summary>
    public void Sleep() => Body?.J.SetActivationState(false);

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
        if (_isKinematic || Body == null) return;
        var com = WorldCenterOfMass;
        var closest = com;
        var colliders = Body.Colliders;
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
        if (Body != null)
        {
            _movePosition = position;
            _hasMovePosition = true;
        }
        else Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next fixed step (by angular velocity); sets a dynamic one's rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null)
        {
            _moveRotation = Quaternion.Normalize(rotation);
            _hasMoveRotation = true;
        }
        else Transform.Rotation = rotation;
    }

    /// <summary>The pose between the last two fixed steps at the world's <see cref="PhysicsWorld.InterpolationAlpha"/>, for drawing.</summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (Body == null)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        float a = Body.World.InterpolationAlpha;
        position = Vector3.Lerp(Body.PrevPosition, Body.CurrPosition, a);
        rotation = Quaternion.Slerp(Body.PrevRotation, Body.CurrRotation, a);
    }

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => Runtime.Physics.AddRigidbody(this);

    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => Runtime.Physics.RemoveRigidbody(this);

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        if (_parked == null) return;
        _parked.World.ReleaseParkedBody(_parked);
        _parked = null;
    }

    // The Jitter2 body kept while this rigid body is out of the world, to be taken back when it returns.
    [NonCloned] private PhysicsBody? _parked;

    /// <summary>Keeps <paramref name="body"/> for this rigid body's return.</summary>
    internal void Park(PhysicsBody body) => _parked = body;

    /// <summary>True while a body is kept aside for this rigid body's return.</summary>
    internal bool HasParkedBody => _parked != null;

    /// <summary>
    /// Builds now what this rigid body and its colliders need to come into play (our record of the body, the
    /// colliders' shapes), kept aside, so the first time the object is switched on (a shard sent flying by a
    /// break, say) makes nothing of ours in the middle of play. Call it after the colliders were added; it works
    /// while the object is switched off and while a scene is still being built.
    /// </summary>
    public void BuildBodyAhead() => (GameObject.Runtime ?? Hosting.Runtime.Current).Physics.BuildAhead(this);

    /// <summary>The body kept while away, if any (it is this rigid body's no more).</summary>
    internal PhysicsBody? TakeParkedBody()
    {
        var body = _parked;
        _parked = null;
        return body;
    }

    private float FixedDt => _gameObject?.Runtime?.Time.FixedDeltaTime ?? Timing.Clock.DefaultFixedDeltaTime;

    /// <summary>The world made <paramref name="body"/> for this rigidbody.</summary>
    internal void EnteredWorld(PhysicsBody body)
    {
        Body = body;
    }

    /// <summary>Gives a new dynamic body the velocities kept while it was out of the world.</summary>
    internal void RestoreKeptVelocity()
    {
        if (_isKinematic || Body == null) return;
        Body.J.Velocity = _velocity.ToJ();
        Body.J.AngularVelocity = _angularVelocity.ToJ();
    }

    /// <summary>Before the body goes: a dynamic body's velocities are kept, to be read back and given to its next body.</summary>
    internal void KeepVelocity()
    {
        if (_isKinematic || Body == null) return;
        _velocity = Body.J.Velocity.ToV();
        _angularVelocity = Body.J.AngularVelocity.ToV();
    }

    /// <summary>The body is gone: no move is under way any more.</summary>
    internal void LeftWorld()
    {
        Body = null;
        _movedThisStep = false;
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
