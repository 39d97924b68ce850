using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// One brick of a brick wall: a moving body that runs into it brings the whole wall down
/// (<see cref="Obstacle.ReleaseBricks"/>). Bricks touching each other or the ground do not.
/// </summary>
public sealed class ObstacleBrick : Component
{
    /// <summary>The wall this brick belongs to; found above it when not given.</summary>
    public Obstacle? wall;

    protected override void OnCreate() => wall ??= GetComponentInParent<Obstacle>();

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.Rigidbody;
        if (wall == null || other == null || other.IsKinematic) return;
        if (other.GetComponent<ObstacleBrick>() != null) return;
        // The speed it came in with: by now the solver has already stopped it against the resting brick.
        wall.ReleaseBricks(collision.RelativeVelocity);
    }
}
