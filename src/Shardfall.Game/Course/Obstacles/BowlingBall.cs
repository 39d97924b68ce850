using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// A ball that rolls down the course towards the oncoming player (world −z), pushed every physics step and
/// held to a top speed of 50. It pushes the player by its own weight; the contact code does nothing with it.
/// A trigger tagged "BowlingBallStopper" stops it for the rest of the scene.
/// </summary>
public sealed class BowlingBall : Component
{
    public const string s_BowlingBallStopper_Tag = "BowlingBallStopper";
    public const float s_MaxSpeed = 50f;

    public float speed = 40f;

    [NonCloned] private Rigidbody? _body;
    [NonCloned] private bool _stopped;

    public bool IsStopped => _stopped;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnFixedStep()
    {
        if (_stopped || _body == null || _body.IsKinematic) return;
        var v = _body.Velocity;
        if (v.LengthSquared() > s_MaxSpeed * s_MaxSpeed) _body.Velocity = Vector3.Normalize(v) * s_MaxSpeed;
        _body.AddForce(new Vector3(0f, 0f, -speed), ForceMode.Acceleration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_stopped || !other.CompareTag(s_BowlingBallStopper_Tag)) return;
        SetIskinamatic();
        _stopped = true;
    }

    /// <summary>
    /// The ball's body goes kinematic. Its speed is dropped too: a kinematic body keeps moving at the velocity
    /// it had, and a stopped ball must stay where it stopped.
    /// </summary>
    public void SetIskinamatic()
    {
        if (_body == null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.IsKinematic = true;
    }
}
