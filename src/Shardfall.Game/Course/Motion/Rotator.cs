using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// Turns its object about its own z axis by <see cref="rotationSpeed"/> degrees every physics step while
/// <see cref="rotate"/> is set. With a kinematic body it turns the body over the step, so a spinning bar hits
/// the ball with its real speed.
/// </summary>
public sealed class Rotator : Component
{
    public float rotationSpeed = 2f;
    public bool rotate;

    [NonCloned] private Rigidbody? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnFixedStep()
    {
        if (!rotate) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationSpeed * (MathF.PI / 180f));
        if (_body != null && _body.IsKinematic) _body.MoveRotation(_body.Rotation * turn);
        else Transform.Rotation = Transform.Rotation * turn;
    }
}
