using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// Makes a swinging obstacle (the hammer) follow the pose its animator gives a guide object, by moving its
/// kinematic body there over each physics step. Teleporting the body would hit the ball with no speed; moved
/// this way the head carries its real swing velocity into the contact.
/// </summary>
public sealed class ObstacleSwing : Component
{
    /// <summary>The object the animator swings; this body goes where it is.</summary>
    public Transform? guide;
    [NonCloned] private Rigidbody? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnFixedStep()
    {
        if (guide == null || _body == null) return;
        if (!_body.IsKinematic) return;
        _body.MovePosition(guide.Position);
        _body.MoveRotation(guide.Rotation);
    }
}
