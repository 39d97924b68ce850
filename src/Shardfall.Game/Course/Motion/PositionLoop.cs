using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// Shuttles its object along world x between −<see cref="xClampNeg"/> and <see cref="xClampPos"/>.
/// <see cref="xPosGoal"/> is both the direction and a speed factor: right at xClampPos × movementSpeed, left at
/// xClampNeg × movementSpeed. Placed outside its bounds it turns at once and heads back.
/// <para>Without a body it moves every frame by the frame time. With a kinematic body it moves in the physics
/// step by the step time instead, carried by velocity, so whatever it shoves feels its real speed.</para>
/// </summary>
public sealed class PositionLoop : Component
{
    public float xClampPos;
    public float xClampNeg;
    public float movementSpeed;
    public bool startFromRight;
    public bool startFromLeft;
    [NonCloned] public float xPosGoal;

    [NonCloned] private Rigidbody? _body;

    /// <summary>The start side is read when the prop starts, after the scene has set its fields.</summary>
    protected override void OnFirstFrame()
    {
        _body = GetComponent<Rigidbody>();
        if (startFromRight) xPosGoal = xClampPos;
        if (startFromLeft) xPosGoal = -xClampNeg;
    }

    protected override void OnFrame()
    {
        if (_body != null && _body.IsKinematic) return;
        Transform.Position = Step(Transform.Position, Runtime.Time.FrameDeltaTime);
    }

    protected override void OnFixedStep()
    {
        // Fixed steps may come before the first frame; the prop starts moving from its first frame on.
        if (_body == null || !_body.IsKinematic) return;
        _body.MovePosition(Step(_body.Position, Runtime.Time.FixedDeltaTime));
    }

    private Vector3 Step(Vector3 position, float dt)
    {
        position.X += xPosGoal * movementSpeed * dt;
        if (position.X >= xClampPos) xPosGoal = -xClampNeg;
        if (position.X <= -xClampNeg) xPosGoal = xClampPos;
        return position;
    }
}
