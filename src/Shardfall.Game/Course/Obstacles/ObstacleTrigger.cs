using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>A trigger volume that belongs to an obstacle (tag "ObstacleTrigger"). Entering it changes nothing.</summary>
public sealed class ObstacleTrigger : Component
{
    public Obstacle? Obstacle;
    [NonCloned] public Collider? collider;

    protected override void OnCreate() => collider = GetComponent<Collider>();

    /// <summary>Called by the contact code when the player enters; deliberately does nothing.</summary>
    public void Trigger() { }

    public void DisableCollider()
    {
        if (collider != null) collider.Enabled = false;
    }
}
