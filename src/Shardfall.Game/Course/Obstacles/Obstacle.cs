using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// A solid thing on the course that hurts the item on a hit (tag "Obstacle"). It only says what it is and can
/// switch its volume off; the damage, the recoil and the pot's shattering are the contact code's.
/// <para>A brick wall is a stack of resting bricks, each its own kinematic body tagged "Obstacle" under the
/// wall: the first real hit lets every brick go, so the wall tumbles under the ball instead of standing like a
/// slab. Resting kinematic bricks meet nothing until then, so a standing wall costs the physics nothing.</para>
/// </summary>
public sealed class Obstacle : Component
{
    public ObstacleType obstacleType;
    /// <summary>The obstacle's solid volume; taken from its own object when not given.</summary>
    public Collider? collider;

    /// <summary>A brick wall's bricks, released together by the first hit.</summary>
    public List<Rigidbody> bricks = new();
    /// <summary>Share of the hitting body's speed each released brick is given.</summary>
    public float brickScatter = 0.6f;
    /// <summary>Upward kick of a released brick, metres per second.</summary>
    public float brickLift = 1.5f;
    /// <summary>
    /// Game seconds after the hit when the fallen bricks are cleared away, like a shattered pot's pieces: a brick
    /// come to rest in the lane (on a stair, against the wall) would otherwise block the item for good, the
    /// drive pressing it into the pile and no steering freeing it.
    /// </summary>
    public float brickClearSeconds = 4f;

    [NonCloned] private bool _bricksReleased;

    public ObstacleType Type => obstacleType;

    /// <summary>True once a brick wall has let its bricks go.</summary>
    public bool BricksReleased => _bricksReleased;

    protected override void OnCreate() => collider ??= GetComponent<Collider>();

    /// <summary>The obstacle no longer blocks or reports contacts (a hammer that struck, a shattered pot); for good.</summary>
    public void DisableCollider()
    {
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>
    /// Lets a brick wall's bricks fall: each becomes dynamic and takes part of <paramref name="hitVelocity"/>
    /// (the hitting body's velocity) with a little lift. Once only; other kinds have no bricks and ignore it.
    /// </summary>
    public void ReleaseBricks(Vector3 hitVelocity)
    {
        if (_bricksReleased) return;
        _bricksReleased = true;
        var push = hitVelocity * brickScatter + new Vector3(0f, brickLift, 0f);
        for (int i = 0; i < bricks.Count; i++)
        {
            var brick = bricks[i];
            if (brick == null || !brick.IsAlive) continue;
            brick.IsKinematic = false;
            brick.Velocity = Vector3.Zero;
            brick.AddForce(push, ForceMode.VelocityChange);
        }
        StartRoutine(_clearBricks.Start());
    }

    // The loose bricks' clearing, made with the wall: a wall knocked down in the middle of play starts it without garbage.
    [NonCloned] private readonly Engine.Timing.KeptRoutine _clearBricks;

    public Obstacle() => _clearBricks = new Engine.Timing.KeptRoutine(ClearBricksStep);

    private Engine.Timing.Wait? ClearBricksStep(int step)
    {
        if (step == 0) return Engine.Timing.Wait.Seconds(brickClearSeconds);
        for (int i = 0; i < bricks.Count; i++)
            if (bricks[i] is { IsAlive: true } brick) GameObject.Destroy(brick.GameObject);
        return null;
    }
}
